using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;
using Net.Util;
using static LocalServer.Combat.CombatRules;

namespace LocalServer.Spirits;

/// <summary>
/// The spirits, kept per character: a new character's healing spirit, the list ("upl") at every start, the active
/// spirit out beside the player at every spawn ("psp" to the room), its "pm" packets relayed, its heals ("psk")
/// decided here, a dead spirit brought back and an absent one summoned by "psp", make active ("pat") and release
/// ("prl") of a slot the character holds, and the spirit repair kit. A change is answered once it is written.
/// </summary>
public sealed class SpiritCommands
{
    /// <summary>The length of the "x" of a "pm" packet: x, y, z, heading and forward (int16 each).</summary>
    public const int PetPacketLength = 10;
    public const int FirstPetSlots = 1;
    /// <summary>How far from the player a spirit may heal him: the client's five units and some slack for the packets' delay.</summary>
    public const float HealRange = 6f;
    /// <summary>How much earlier than its cooldown a heal may come: the client counts it down on its own clock.</summary>
    public const double CooldownSlack = 0.5;

    readonly GameServer server;
    readonly WorldCommands world;
    readonly AccountService accounts;
    readonly Dictionary<ServerUser, (RateLimit moves, float x, float z, double nextheal)> spirits = [];

    public SpiritCatalogue Catalogue { get; }
    public Random Random { get; set; } = new(13);

    /// <summary>The character a user plays; none by default.</summary>
    public Func<ServerUser, StoredCharacter?> Character { get; set; } = _ => null;

    public SpiritCommands(GameServer server, WorldCommands world, AccountService accounts, string? catalogueFolder = null)
    {
        (this.server, this.world, this.accounts) = (server, world, accounts);
        Catalogue = new SpiritCatalogue(catalogueFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "catalogue"));
        var spawned = world.Spawned;
        world.Spawned = player =>
        {
            spawned?.Invoke(player);
            Spawned(player);
        };
        server.On("psp", Summon);
        server.On("pat", Activate);
        server.On("prl", Release);
        server.On("pm", Relay);
        server.On("psk", Heal);
    }

    /// <summary>At a start: the first healing spirit of the catalogue when the character has none yet, then the list.</summary>
    public async Task Started(ServerUser user, StoredCharacter c)
    {
        if (c.Pets is null)
        {
            c.Pets = [];
            if (Catalogue.Pets.Values.OrderBy(r => r.PetId).FirstOrDefault(r => r.Type == "Healing") is { } row)
                c.Pets.Add(new StoredPet { SerialNo = 1, SlotNo = 1, PetId = row.PetId, CurHp = row.MaxHp, Active = true });
            await accounts.Store(db => db.SavePets(c));
        }
        server.PushToUser(user, "upl", List(c));
    }

    SFSObject List(StoredCharacter c)
    {
        var array = SFSArray.NewInstance();
        foreach (var pet in c.Pets ?? [])
        {
            var o = SFSObject.NewInstance();
            o.PutInt("ci", c.CharId);
            o.PutInt("SN", pet.SlotNo);
            o.PutInt("pid", pet.PetId);
            o.PutInt("h", pet.CurHp);
            o.PutInt("sn", pet.SerialNo);
            o.PutBool("a", pet.Active);
            array.AddSFSObject(o);
        }
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("upl", array);
        reply.PutInt("maxpetslot", c.Bag?.MaxPetSlot ?? FirstPetSlots);
        return reply;
    }

    // A player placed in a map takes his active spirit out, if it lives.
    void Spawned(WorldPlayer player)
    {
        if (Character(player.User)?.Pets?.Find(p => p.Active) is { CurHp: > 0 } active) Out(player, active);
    }

    void Out(WorldPlayer player, StoredPet pet)
    {
        (player.PetId, player.PetSerial, player.PetHp) = (pet.PetId, pet.SerialNo, pet.CurHp);
        spirits[player.User] = (new RateLimit(world.MovesPerSecond, world.MovesPerSecond), player.X, player.Z, 0);
        if (player.User.Room is { } room) server.PushToRoom(room.Name, "psp", player.Pet());
    }

    void In(WorldPlayer player)
    {
        if (player.PetId <= 0) return;
        player.PetId = 0;
        spirits.Remove(player.User);
        var o = SFSObject.NewInstance();
        o.PutInt("i", player.User.Id);
        if (player.User.Room is { } room) server.PushToRoom(room.Name, "prm", o);
    }

    (WorldPlayer player, StoredCharacter c)? Owner(ServerUser user, string cmd)
    {
        if (world.PlayerOf(user) is { Spawned: true } player && Character(user) is { Pets: not null } c) return (player, c);
        server.Refuse(user, cmd, "not in a map");
        return null;
    }

    /// <summary>"psp": the active spirit comes out; a dead one comes back with full HP in place of the fallen one.</summary>
    async Task Summon(ServerUser user, ISFSObject _)
    {
        if (Owner(user, "psp") is not var (player, c)) return;
        if (c.Pets!.Find(p => p.Active) is not { } active || Catalogue.Pet(active.PetId) is not { } row)
        {
            server.Refuse(user, "psp", "no active spirit");
            return;
        }
        if (active.CurHp > 0 && player.PetId > 0)
        {
            server.Refuse(user, "psp", "the spirit is out");
            return;
        }
        if (active.CurHp <= 0)
        {
            active.CurHp = row.MaxHp;
            await accounts.Store(db => db.SavePets(c));
            In(player);
            server.PushToUser(user, "upl", List(c));
        }
        if (world.PlayerOf(user) == player) Out(player, active);
    }

    /// <summary>"pat": the spirit of that slot becomes the active one and goes out in place of the one out.</summary>
    async Task Activate(ServerUser user, ISFSObject p)
    {
        if (Owner(user, "pat") is not var (player, c)) return;
        if (Slot(c, p) is not { } chosen)
        {
            server.Refuse(user, "pat", "no spirit in that slot");
            return;
        }
        if (chosen.Active) return;
        foreach (var pet in c.Pets!) pet.Active = pet == chosen;
        await accounts.Store(db => db.SavePets(c));
        server.PushToUser(user, "upl", List(c));
        if (world.PlayerOf(user) != player) return;
        In(player);
        if (chosen.CurHp > 0) Out(player, chosen);
    }

    /// <summary>"prl": the spirit of that slot is let go for good; if it was out, it leaves the map.</summary>
    async Task Release(ServerUser user, ISFSObject p)
    {
        if (Owner(user, "prl") is not var (player, c)) return;
        if (Slot(c, p) is not { } chosen)
        {
            server.Refuse(user, "prl", "no spirit in that slot");
            return;
        }
        c.Pets!.Remove(chosen);
        await accounts.Store(db => db.SavePets(c));
        server.PushToUser(user, "upl", List(c));
        if (chosen.Active && world.PlayerOf(user) == player) In(player);
    }

    static StoredPet? Slot(StoredCharacter c, ISFSObject p)
    {
        var slot = p.ContainsKey("SN") ? p.GetInt("SN") : 0;
        return slot > 0 ? c.Pets!.Find(pet => pet.SlotNo == slot) : null;
    }

    void Relay(ServerUser user, ISFSObject data)
    {
        if (world.PlayerOf(user) is not { PetId: > 0 } player || !spirits.TryGetValue(user, out var spirit) || user.Room is not { } room) return;
        var bytes = data.GetByteArray("x");
        if (bytes.Length != PetPacketLength)
        {
            server.Refuse(user, "pm", $"\"x\" of {bytes.Length} bytes, not {PetPacketLength}");
            return;
        }
        if (!spirit.moves.Take())
        {
            server.Refuse(user, "pm rate", $"more than {world.MovesPerSecond} a second");
            return;
        }
        bytes.Position = 0;
        var x = bytes.ReadShort() / 10f;
        bytes.ReadShort();
        var z = bytes.ReadShort() / 10f;
        spirits[user] = spirit with { x = x, z = z };
        var relay = SFSObject.NewInstance();
        relay.PutInt("i", user.Id);
        relay.PutByteArray("x", new ByteArray(bytes.Bytes));
        server.PushToRoom(room.Name, "pm", relay, user);
    }

    /// <summary>"psk": a living healing spirit near its living owner heals his HP and MP within the row's ranges, once per its heal time.</summary>
    void Heal(ServerUser user, ISFSObject _)
    {
        if (world.PlayerOf(user) is not { PetId: > 0, Alive: true } player || !spirits.TryGetValue(user, out var spirit) || user.Room is not { } room
            || Character(user)?.Pets?.Find(p => p.Active) is not { CurHp: > 0 } pet || Catalogue.Pet(pet.PetId) is not { Type: "Healing" } row)
        {
            server.Refuse(user, "psk", "no healing spirit out");
            return;
        }
        var now = Now;
        if (now + CooldownSlack < spirit.nextheal || Distance(spirit.x, spirit.z, player.X, player.Z) > HealRange)
        {
            server.Refuse(user, "psk", "not ready or too far");
            return;
        }
        spirits[user] = spirit with { nextheal = now + row.HealHpTime };
        var hp = Math.Min(player.MaxHp - player.CurHp, Roll(row.MinHealHp, row.MaxHealHp, Random));
        var mp = Math.Min(player.MaxMp - player.CurMp, Roll(row.MinHealMp, row.MaxHealMp, Random));
        player.CurHp += hp;
        player.CurMp += mp;
        var skill = SFSObject.NewInstance();
        skill.PutInt("i", user.Id);
        skill.PutInt("h", pet.CurHp);
        server.PushToRoom(room.Name, "psk", skill);
        var heal = SFSObject.NewInstance();
        heal.PutInt("i", user.Id);
        heal.PutInt("hph", hp);
        heal.PutInt("mph", mp);
        heal.PutInt("h", player.CurHp);
        heal.PutInt("mp", player.CurMp);
        server.PushToRoom(room.Name, "uh", heal);
    }

    /// <summary>A blow at the living spirit the player has out: its HP after it (stored), or null when none is out.</summary>
    public int? Hit(WorldPlayer owner, int damage)
    {
        if (owner.PetId <= 0 || Character(owner.User)?.Pets?.Find(p => p.Active) is not { CurHp: > 0 } pet) return null;
        var c = Character(owner.User)!;
        pet.CurHp = owner.PetHp = Math.Max(0, pet.CurHp - damage);
        _ = accounts.Store(db => db.SavePets(c));
        return pet.CurHp;
    }

    /// <summary>
    /// The spirit repair kit: the active spirit out, when hurt, is whole again; the answer tells the room ("pdt").
    /// Null when there is nothing to repair.
    /// </summary>
    public Action? Repair(ServerUser user, StoredCharacter c)
    {
        if (world.PlayerOf(user) is not { PetId: > 0 } player || c.Pets?.Find(p => p.Active) is not { } pet || Catalogue.Pet(pet.PetId) is not { } row
            || pet.CurHp >= row.MaxHp)
            return null;
        pet.CurHp = player.PetHp = row.MaxHp;
        return () =>
        {
            var o = SFSObject.NewInstance();
            o.PutInt("i", user.Id);
            o.PutInt("h", pet.CurHp);
            if (player.User.Room is { } room) server.PushToRoom(room.Name, "pdt", o);
        };
    }
}
