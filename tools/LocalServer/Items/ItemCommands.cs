using LocalServer.Accounts;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Skills;
using LocalServer.Spirits;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;

namespace LocalServer.Items;

/// <summary>
/// The bags, kept per character: a new character's starting bag, the whole bag ("IV") at every start, and item use
/// ("us", by stack "i" or by item "it"), decided here. Potions heal and buff within their cooldown group; a mech key
/// puts the player in its mech, which "ofm" leaves; a mech repair kit heals the mech ridden; equipment is worn in its
/// slot and what was worn there goes back to the bag; scrolls take the player to their map; the expanders raise the
/// bag, the skill points and the spirit slots; the spirit repair kit mends the spirit out. A use takes one item and is answered once it is written.
/// </summary>
public sealed class ItemCommands
{
    public const int PageSlots = 42, FirstSlots = PageSlots, MaxSlots = 5 * PageSlots;
    public const int FirstPetSlots = 1, MaxPetSlots = 5;
    public const int BackpackExpander = 13011, SkillShard = 13012, SpiritSlotExpander = 13013;
    public const int HealingPotion = 10001, ManaPotion = 10007, MechKey = 10501, MechRepairKit = 10527, SpiritRepairKit = 10572;
    /// <summary>The item's job for every job.</summary>
    public const int AnyJob = 5;
    public const string FullBag = "Inventory Is Full", WrongJob = "Cannot Equip", NotRiding = "Only Useable On Mech", Riding = "Already On Mech",
        LargestBag = "Max Slot";
    /// <summary>How much earlier than its cooldown a use may come: the client counts cooldowns down on its own clock.</summary>
    public const double CooldownSlack = 0.5;

    static readonly string[] EquipTypes = ["MainWeapon", "Head", "Body", "Belt", "Lower", "Boot", "Glove", "Neklace", "LockSlot", "Ring", "Bracelet"];

    readonly GameServer server;
    readonly WorldCommands world;
    readonly LobbyCommands lobby;
    readonly SkillCommands? skills;
    readonly CombatCatalogue? buffs;
    // By character: when each cooldown group is free again (server seconds).
    readonly Dictionary<int, Dictionary<string, double>> cooldowns = [];

    public ItemCatalogue Catalogue { get; }

    /// <summary>The character a user plays; none by default.</summary>
    public Func<ServerUser, StoredCharacter?> Character { get; set; } = _ => null;

    /// <summary>The spirits the spirit repair kit mends; none without it.</summary>
    public SpiritCommands? Spirits { get; set; }

    public ItemCommands(GameServer server, WorldCommands world, LobbyCommands lobby, SkillCommands? skills = null, CombatCatalogue? buffs = null,
        string? catalogueFolder = null)
    {
        (this.server, this.world, this.lobby, this.skills, this.buffs) = (server, world, lobby, skills, buffs);
        Catalogue = new ItemCatalogue(catalogueFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "catalogue"));
        var joined = server.UserJoinedRoom;
        server.UserJoinedRoom = (user, room) =>
        {
            joined?.Invoke(user, room);
            Dress(user);
        };
        server.On("us", Use);
        server.On("ofm", (user, _) => OffMech(user));
    }

    AccountService Accounts => lobby.Accounts;

    /// <summary>At a start: the starting bag when the character has none yet, then the whole bag.</summary>
    public async Task Started(ServerUser user, StoredCharacter c)
    {
        if (c.Bag is null)
        {
            c.Bag = StartingBag(c.Job);
            await Accounts.Store(db => db.SaveBag(c, Enumerable.Range(0, c.Bag.Stacks.Count), []));
        }
        server.PushToUser(user, "IV", WholeBag(c));
    }

    /// <summary>Two healing and two mana potion stacks' worth, a mech key with repair kits, the job's weapon, three armour pieces, a book of a job skill and a bag expander.</summary>
    public StoredBag StartingBag(int job)
    {
        var bag = new StoredBag { MaxSlot = FirstSlots, MaxPetSlot = FirstPetSlots, Stacks = Enumerable.Range(0, FirstSlots).Select(_ => new StoredStack()).ToList() };
        var rows = Catalogue.Items.Values.OrderBy(r => r.ItemId).ToList();
        var weapon = rows.FirstOrDefault(r => r.Type == "Equipment" && r.EquipType == "MainWeapon" && r.WeaponType != "Shield" && r.CharType == job);
        var armour = new[] { "Head", "Body", "Boot" }.Select(t => rows.FirstOrDefault(r => r.Type == "Equipment" && r.EquipType == t && (r.CharType == AnyJob || r.CharType == job)));
        var book = rows.FirstOrDefault(r => r.Type == "SkillBook" && skills?.Knows(job, r.SkillId) == true);
        (int item, int amount)[] items = [(HealingPotion, 10), (ManaPotion, 10), (MechKey, 1), (MechRepairKit, 3), (BackpackExpander, 1)];
        foreach (var (item, amount) in items.Where(i => Catalogue.Item(i.item) is not null)) Put(bag, item, amount);
        foreach (var row in armour.Prepend(weapon).Append(book))
            if (row is not null) Put(bag, row.ItemId, 1);
        return bag;
    }

    // Into the first empty position; -1 when the bag is full.
    static int Put(StoredBag bag, int itemid, int amount)
    {
        var position = FirstEmpty(bag);
        if (position < 0) return -1;
        var stack = bag.Stacks[position];
        (stack.ItemId, stack.Amount, stack.SerialNo) = (itemid, amount, bag.NextSerial++);
        return position;
    }

    // A stack used up is an empty position: no item, no amount.
    static void TakeOne(StoredStack stack)
    {
        if (--stack.Amount <= 0) (stack.ItemId, stack.Amount) = (0, 0);
    }

    static int FirstEmpty(StoredBag bag) => bag.Stacks.FindIndex(0, Math.Min(bag.MaxSlot, bag.Stacks.Count), s => s.Amount <= 0);

    SFSObject WholeBag(StoredCharacter c)
    {
        var array = SFSArray.NewInstance();
        for (var p = 0; p < c.Bag!.Stacks.Count; p++) array.AddSFSObject(StackReply(c, p));
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("IV", array);
        reply.PutInt("maxslot", c.Bag.MaxSlot);
        return reply;
    }

    /// <summary>The stacks of the positions, as an "IV" array carries them.</summary>
    internal static SFSArray StackReplies(StoredCharacter c, IEnumerable<int> positions)
    {
        var array = SFSArray.NewInstance();
        foreach (var position in positions) array.AddSFSObject(StackReply(c, position));
        return array;
    }

    // A position's stack: its inventory id is the position plus one.
    internal static SFSObject StackReply(StoredCharacter c, int position)
    {
        var stack = c.Bag!.Stacks[position];
        var o = SFSObject.NewInstance();
        o.PutInt("i", position + 1);
        o.PutInt("it", stack.ItemId);
        o.PutInt("am", stack.Amount);
        o.PutInt("ui", c.AccountId);
        o.PutInt("sn", stack.SerialNo);
        o.PutInt("SN", position);
        return o;
    }

    // A player joining a map wears the character's equipment.
    void Dress(ServerUser user)
    {
        if (world.PlayerOf(user) is not { } player || Character(user) is not { Bag: { } bag } c) return;
        player.CharId = c.CharId;
        player.Equipment = bag.Equipment;
        Worn(player);
    }

    void Worn(WorldPlayer player)
    {
        var rows = player.Equipment.Select(Catalogue.Item).OfType<ItemRow>().ToList();
        (player.EquipHp, player.EquipMp) = (rows.Sum(r => r.MaxHpAdd), rows.Sum(r => r.MaxMpAdd));
        (player.CurHp, player.CurMp) = (Math.Min(player.CurHp, player.MaxHp), Math.Min(player.CurMp, player.MaxMp));
    }

    /// <summary>The equipment slot an item is worn in: by its kind, a shield in the second weapon's; of a pair, the first free one.</summary>
    public static int SlotOf(ItemRow row, int[] worn)
    {
        var first = row.EquipType switch
        {
            "MainWeapon" => row.WeaponType == "Shield" ? 1 : 0,
            "LockSlot" => 9,
            "Ring" => 11,
            "Bracelet" => 13,
            _ => Array.IndexOf(EquipTypes, row.EquipType) + 1,
        };
        var paired = row.EquipType is "LockSlot" or "Ring" or "Bracelet";
        return paired && worn[first] > 0 && worn[first + 1] <= 0 ? first + 1 : first;
    }

    Task? Use(ServerUser user, ISFSObject p)
    {
        if (world.PlayerOf(user) is not { Spawned: true } player || Character(user) is not { Bag: { } bag } c)
        {
            server.Refuse(user, "us", "not in a map");
            return null;
        }
        var position = p.ContainsKey("i") ? p.GetInt("i") - 1
            : p.ContainsKey("it") ? bag.Stacks.FindIndex(0, Math.Min(bag.MaxSlot, bag.Stacks.Count), s => s.ItemId == p.GetInt("it") && s.Amount > 0) : -1;
        if (position < 0 || position >= Math.Min(bag.MaxSlot, bag.Stacks.Count) || bag.Stacks[position] is not { Amount: > 0 } stack
            || Catalogue.Item(stack.ItemId) is not { } row)
        {
            server.Refuse(user, "us", "no such stack");
            return null;
        }
        if (!player.Alive)
        {
            server.Refuse(user, "us", "dead");
            return null;
        }
        var now = CombatRules.Now;
        var groups = cooldowns.TryGetValue(c.CharId, out var held) ? held : cooldowns[c.CharId] = [];
        var group = row.CooldownType != "None" ? "type " + row.CooldownType : "item " + row.ItemId;
        if (groups.GetValueOrDefault(group) > now + CooldownSlack)
        {
            server.Refuse(user, "us cooldown", $"item {row.ItemId} cooling down");
            return null;
        }
        var changed = new List<int> { position };
        Action? answer = row.Type switch
        {
            "Equipment" => Wear(user, player, c, position, row, changed),
            "Mecha" => Ride(user, player, row),
            "Potion" when row.MechId > 0 => RepairMech(user, player, row),
            "Potion" => Drink(player, row, now),
            "TeleportScroll" when WorldCommands.MapRooms.TryGetValue(row.SpawnId, out var map) => () => server.JoinRoom(user, map),
            "Other" when row.ItemId == SpiritRepairKit => Spirits?.Repair(user, c),
            "Other" => Expand(user, c, row, changed),
            _ => null,
        };
        if (answer is null)
        {
            server.Refuse(user, "us", $"item {row.ItemId} not usable now");
            return null;
        }
        if (row.Type != "Equipment") TakeOne(stack);
        if (row.MaxCooldown > 0) groups[group] = now + row.MaxCooldown;
        return Answer(user, c, changed, row.Type == "Equipment", row.ItemId == SpiritRepairKit, answer);
    }

    async Task Answer(ServerUser user, StoredCharacter c, List<int> changed, bool worn, bool pets, Action answer)
    {
        await Accounts.Store(db => db.SaveBag(c, changed, worn ? Enumerable.Range(0, StoredBag.EquipmentSlots) : []));
        if (pets) await Accounts.Store(db => db.SavePets(c));
        foreach (var position in changed) server.PushToUser(user, "iv", StackReply(c, position));
        answer();
    }

    // The item goes into its slot; what was worn there takes the stack's place, or the first empty one when more remain.
    Action? Wear(ServerUser user, WorldPlayer player, StoredCharacter c, int position, ItemRow row, List<int> changed)
    {
        var bag = c.Bag!;
        if (row.CharType != AnyJob && row.CharType != c.Job)
        {
            lobby.Info(user, WrongJob);
            return null;
        }
        var slot = SlotOf(row, bag.Equipment);
        var old = bag.Equipment[slot];
        var stack = bag.Stacks[position];
        if (stack.Amount == 1)
        {
            if (old > 0) (stack.ItemId, stack.SerialNo) = (old, bag.NextSerial++);
            else TakeOne(stack);
        }
        else
        {
            var free = old > 0 ? FirstEmpty(bag) : -1;
            if (old > 0 && free < 0)
            {
                lobby.Info(user, FullBag);
                return null;
            }
            TakeOne(stack);
            if (old > 0) changed.Add(Put(bag, old, 1));
        }
        bag.Equipment[slot] = row.ItemId;
        Worn(player);
        return () => PushRecord(player);
    }

    Action? Ride(ServerUser user, WorldPlayer player, ItemRow row)
    {
        if (player.MechId > 0)
        {
            lobby.Info(user, Riding);
            return null;
        }
        if (!Catalogue.Mechs.TryGetValue(row.MechId, out var mech)) return null;
        player.Pilot = (player.CurHp, player.CurMp);
        (player.MechId, player.Mech) = (row.MechId, mech);
        (player.CurHp, player.CurMp) = mech;
        return () => PushRecord(player);
    }

    void OffMech(ServerUser user)
    {
        if (world.PlayerOf(user) is not { MechId: > 0 } player) return;
        player.MechId = 0;
        (player.CurHp, player.CurMp) = (Math.Min(player.Pilot.hp, player.MaxHp), Math.Min(player.Pilot.mp, player.MaxMp));
        PushRecord(player);
    }

    Action? RepairMech(ServerUser user, WorldPlayer player, ItemRow row)
    {
        if (player.MechId <= 0)
        {
            lobby.Info(user, NotRiding);
            return null;
        }
        return Heal(player, row);
    }

    Action? Drink(WorldPlayer player, ItemRow row, double now)
    {
        var heal = row.HpHeal > 0 || row.MpHeal > 0 || row.HpHealPercent > 0 || row.MpHealPercent > 0 ? Heal(player, row) : null;
        if (row.BuffId <= 0 || buffs?.Buff(row.BuffId) is not { } buff) return heal;
        ActiveBuff.Apply(player.Buffs, buff, now);
        return () =>
        {
            heal?.Invoke();
            PushRecord(player);
        };
    }

    // The heal is the row's amount and its share of the maximum, up to the maximum; the room sees it ("uh").
    Action Heal(WorldPlayer player, ItemRow row)
    {
        var hp = Math.Min(player.MaxHp - player.CurHp, row.HpHeal + (int)(row.HpHealPercent / 100f * player.MaxHp));
        var mp = Math.Min(player.MaxMp - player.CurMp, row.MpHeal + (int)(row.MpHealPercent / 100f * player.MaxMp));
        player.CurHp += Math.Max(0, hp);
        player.CurMp += Math.Max(0, mp);
        return () =>
        {
            if (player.User.Room is not { } room) return;
            var o = SFSObject.NewInstance();
            o.PutInt("i", player.User.Id);
            o.PutInt("hph", Math.Max(0, hp));
            o.PutInt("mph", Math.Max(0, mp));
            o.PutInt("h", player.CurHp);
            o.PutInt("mp", player.CurMp);
            server.PushToRoom(room.Name, "uh", o);
        };
    }

    Action? Expand(ServerUser user, StoredCharacter c, ItemRow row, List<int> changed)
    {
        var bag = c.Bag!;
        switch (row.ItemId)
        {
            case BackpackExpander when bag.MaxSlot < MaxSlots:
                var first = bag.Stacks.Count;
                bag.MaxSlot += PageSlots;
                while (bag.Stacks.Count < bag.MaxSlot) bag.Stacks.Add(new StoredStack());
                changed.AddRange(Enumerable.Range(first, bag.Stacks.Count - first));
                return () =>
                {
                    server.PushToUser(user, "IV", WholeBag(c));
                    server.PushToUser(user, "umi", Int("maxslot", bag.MaxSlot));
                };
            case BackpackExpander:
                lobby.Info(user, LargestBag);
                return null;
            case SkillShard:
                c.MaxSkillPoin++;
                return () => server.PushToUser(user, "ums", Int("maxskillpoin", c.MaxSkillPoin));
            case SpiritSlotExpander when bag.MaxPetSlot < MaxPetSlots:
                bag.MaxPetSlot++;
                return () => server.PushToUser(user, "ump", Int("maxpetslot", bag.MaxPetSlot));
            default:
                return null;
        }
    }

    static SFSObject Int(string key, int value)
    {
        var o = SFSObject.NewInstance();
        o.PutInt(key, value);
        return o;
    }

    void PushRecord(WorldPlayer player)
    {
        if (player.User.Room is { } room) server.PushToRoom(room.Name, "eu", player.Record());
    }
}
