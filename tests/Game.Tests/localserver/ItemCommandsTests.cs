/*
 * Lets one Shooter use items over loopback and checks both the replies he gets and the bag the
 * server keeps. The constructor gives the item commands a fixed stored character, whatever the
 * user, and fills his bag with the starting items; tests then put further items straight into
 * empty stacks. The same character object is held by the test and the server, so changes made
 * during play go through server.Invoke. Commands count bag positions from 1 while the list counts
 * from 0, and Use does that conversion.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Skills;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>The server deciding item use, played over loopback by a Shooter in the arena with his starting bag.</summary>
public sealed class ItemCommandsTests : IDisposable
{
    const int ShooterJob = 2, TrainingBow = 11021, KnightsBow = 11022, TrainingSword = 11001, Bread = 10004, LeatherArmour = 11111;
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly ItemCommands items;
    readonly StoredCharacter character = new() { CharId = 8, AccountId = 3, Nick = "Archer", Job = ShooterJob };
    readonly int port;

    public ItemCommandsTests()
    {
        port = server.Start();
        var lobby = new LobbyCommands(server);
        server.LoginHandler = null;
        var skills = new SkillCommands(server, new CharacterCommands(server, lobby), lobby.Accounts);
        world = new WorldCommands(server) { SpawnImmuneSeconds = 60f, Character = u => new WorldCharacter(u.Name, ShooterJob, 0, true) };
        var combat = new CombatCommands(server, world, skills);
        items = new ItemCommands(server, world, lobby, skills, combat.Catalogue) { Character = _ => character };
        // Filled last, because the starting bag is made by the item commands themselves from the
        // job.
        character.Bag = items.StartingBag(ShooterJob);
    }

    public void Dispose()
    {
        world.Dispose();
        server.Stop();
    }

    RoomClient Spawned()
    {
        var client = new RoomClient(port, "archer", "arena");
        client.Send("sm", SFSObject.NewInstance());
        client.Next("sm");
        return client;
    }

    /// <summary>
    /// The live world player, not the stored character: health is set on this object, while the bag
    /// and equipment belong to the stored one.
    /// </summary>
    WorldPlayer Player(RoomClient client) => server.Invoke(() => world.PlayerOf(server.Users.First(u => u.Id == client.Id))!);

    /// <summary>
    /// The first stack with the item, counted from 0. An item that is not held gives -1, which Use
    /// would send as 0, a position the server ignores.
    /// </summary>
    int Position(int itemid) => character.Bag!.Stacks.FindIndex(s => s.ItemId == itemid);

    /// <summary>
    /// Adds the 1 that the command expects: list index 40 is sent as 41.
    /// </summary>
    static SFSObject Use(int position)
    {
        var p = SFSObject.NewInstance();
        p.PutInt("i", position + 1);
        return p;
    }

    /// <summary>
    /// Item ids of the worn equipment in the order sent, taken from an "eu" record.
    /// </summary>
    static List<int> Worn(ISFSObject record)
    {
        var ce = record.GetSFSArray("ce");
        return Enumerable.Range(0, ce.Size()).Select(i => ce.GetSFSObject(i).GetInt("it")).ToList();
    }

    [Fact]
    public void A_new_character_gets_potions_a_mech_key_with_repair_kits_its_job_s_weapon_armour_a_book_and_an_expander()
    {
        var bag = items.StartingBag(ShooterJob);
        var held = bag.Stacks.Where(s => s.Amount > 0).Select(s => (s.ItemId, s.Amount)).ToList();

        // The bag has a stack for each slot from the start; empty ones have amount 0, which is why
        // the held items are filtered by amount.
        Assert.Equal((ItemCommands.FirstSlots, ItemCommands.FirstSlots), (bag.MaxSlot, bag.Stacks.Count));
        Assert.Contains((ItemCommands.HealingPotion, 10), held);
        Assert.Contains((ItemCommands.ManaPotion, 10), held);
        Assert.Contains((ItemCommands.MechKey, 1), held);
        Assert.Contains((ItemCommands.BackpackExpander, 1), held);
        Assert.Contains((TrainingBow, 1), held);
        Assert.Contains((LeatherArmour, 1), held);
        Assert.DoesNotContain((TrainingSword, 1), held);
        Assert.Contains(held, h => items.Catalogue.Item(h.ItemId)!.Type == "SkillBook");
        // As many different serial numbers as held stacks, so no two starting items share one.
        Assert.Equal(bag.Stacks.Where(s => s.Amount > 0).Select(s => s.SerialNo).Distinct().Count(), held.Count);
    }

    [Fact]
    public void A_potion_heals_by_its_amount_up_to_the_maximum_takes_one_and_blocks_its_cooldown_group_only()
    {
        var client = Spawned();
        var player = Player(client);
        server.Invoke(() => player.CurHp = 50);
        var potion = Position(ItemCommands.HealingPotion);

        client.Send("us", Use(potion));
        var stack = client.Next("iv");
        var heal = client.Next("uh");
        // One potion of ten is gone and the reply names the position counted from 1. The healing
        // is 100, from 50 to 150.
        Assert.Equal((potion + 1, ItemCommands.HealingPotion, 9), (stack.GetInt("i"), stack.GetInt("it"), stack.GetInt("am")));
        Assert.Equal((client.Id, 100, 150), (heal.GetInt("i"), heal.GetInt("hph"), heal.GetInt("h")));

        // Another healing potion shares the group; bread (HpFood) and mana potions do not.
        server.Invoke(() => (character.Bag!.Stacks[40].ItemId, character.Bag.Stacks[40].Amount, character.Bag.Stacks[41].ItemId, character.Bag.Stacks[41].Amount) =
            (10002, 1, Bread, 1));
        // Three uses go out together. The first reply belongs to the bread at position 42, so the
        // two healing potions before it were refused without a stack update; the bread then adds
        // 60 to 150.
        client.Send("us", Use(40));
        client.Send("us", Use(potion));
        client.Send("us", Use(41));
        var bread = client.Next("iv");
        Assert.Equal((42, 0, 0), (bread.GetInt("i"), bread.GetInt("it"), bread.GetInt("am")));
        Assert.Equal(210, client.Next("uh").GetInt("h"));
        // A refused use costs nothing: the first potion stack is still at 9 and the other at 1.
        Assert.Equal((9, 1), server.Invoke(() => (character.Bag!.Stacks[potion].Amount, character.Bag.Stacks[40].Amount)));
    }

    [Fact]
    public void Worn_equipment_goes_to_its_slot_with_the_record_sent_and_the_one_worn_before_comes_back_to_the_stack()
    {
        var client = Spawned();
        var bow = Position(TrainingBow);
        client.Send("us", Use(bow));
        var emptied = client.Next("iv");
        Assert.Equal((0, 0), (emptied.GetInt("it"), emptied.GetInt("am")));
        Assert.Equal([TrainingBow], Worn(client.Next("eu")));

        // Puts the second bow into the very stack that the first one left empty, so using it must
        // swap the two in place.
        server.Invoke(() => (character.Bag!.Stacks[bow].ItemId, character.Bag.Stacks[bow].Amount) = (KnightsBow, 1));
        client.Send("us", Use(bow));
        var back = client.Next("iv");
        Assert.Equal((TrainingBow, 1), (back.GetInt("it"), back.GetInt("am")));
        Assert.Equal([KnightsBow], Worn(client.Next("eu")));
        Assert.Equal(KnightsBow, server.Invoke(() => character.Bag!.Equipment[0]));
    }

    [Fact]
    public void Another_job_s_weapon_is_refused_with_a_notice_and_nothing_changes()
    {
        var client = Spawned();
        server.Invoke(() => (character.Bag!.Stacks[41].ItemId, character.Bag.Stacks[41].Amount) = (TrainingSword, 1));
        client.Send("us", Use(41));
        Assert.Equal(ItemCommands.WrongJob, client.Next("pi").GetUtfString("if"));
        // The sword is still in its stack and weapon slot 0 is still empty, shown as 0.
        Assert.Equal((1, 0), server.Invoke(() => (character.Bag!.Stacks[41].Amount, character.Bag.Equipment[0])));
    }

    [Fact]
    public void A_mech_key_puts_the_player_in_its_mech_the_repair_kit_heals_it_and_leaving_gives_back_the_pilot_s_hp()
    {
        var client = Spawned();
        var player = Player(client);
        // A value other than the maximum, so that getting exactly 300 back at the end proves the
        // pilot's health was kept aside during the ride.
        server.Invoke(() => player.CurHp = 300);
        client.Send("us", Use(Position(ItemCommands.MechKey)));
        var key = client.Next("iv");
        Assert.Equal((0, 0), (key.GetInt("it"), key.GetInt("am")));
        var riding = client.Next("eu");
        Assert.Equal((3, 2000), (riding.GetInt("mc"), riding.GetInt("h")));

        // While he rides, the player's current health is the mech's, so this damages the mech; the
        // kit then adds 500, from 1000 to 1500.
        server.Invoke(() => player.CurHp = 1000);
        client.Send("us", Use(Position(ItemCommands.MechRepairKit)));
        Assert.Equal(1500, client.Next("uh").GetInt("h"));

        client.Send("ofm", SFSObject.NewInstance());
        // Mech number 0 in the record means on foot.
        var off = client.Next("eu", d => d.GetInt("mc") == 0);
        Assert.Equal(300, off.GetInt("h"));
    }

    [Fact]
    public void The_repair_kit_on_foot_is_refused_with_a_notice()
    {
        var client = Spawned();
        client.Send("us", Use(Position(ItemCommands.MechRepairKit)));
        Assert.Equal(ItemCommands.NotRiding, client.Next("pi").GetUtfString("if"));
    }

    [Fact]
    public void The_backpack_expander_adds_a_page_sent_whole_with_the_new_size()
    {
        var client = Spawned();
        client.Send("us", Use(Position(ItemCommands.BackpackExpander)));
        var bag = client.Next("IV");
        // The whole bag is sent, empty slots included, so the array is as long as the new slot
        // count.
        Assert.Equal((84, 84), (bag.GetInt("maxslot"), bag.GetSFSArray("IV").Size()));
        Assert.Equal(84, client.Next("umi").GetInt("maxslot"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(43)]
    [InlineData(30)]
    public void A_use_of_no_held_stack_changes_nothing(int inventoryid)
    {
        var client = Spawned();
        var before = server.Invoke(() => character.Bag!.Stacks.Select(s => s.Amount).ToList());
        var p = SFSObject.NewInstance();
        p.PutInt("i", inventoryid);
        client.Send("us", p);
        // A valid use sent as a marker. Commands are answered in order, so if the first and only
        // stack update is the mana potion's, the bad use before it caused none.
        client.Send("us", Use(Position(ItemCommands.ManaPotion)));
        Assert.Equal(ItemCommands.ManaPotion, client.Next("iv").GetInt("it"));
        Assert.DoesNotContain(client.replies, r => r.cmd == "iv");
        var after = server.Invoke(() => character.Bag!.Stacks.Select(s => s.Amount).ToList());
        // Compares the amounts stack by stack; the single difference is the mana potion taken by
        // the marker.
        Assert.Equal(1, before.Zip(after).Count(x => x.First != x.Second));
    }

    [Fact]
    public void The_use_by_item_id_takes_the_first_stack_of_that_item()
    {
        var client = Spawned();
        var p = SFSObject.NewInstance();
        // Names the item by "it" instead of a position. The server picks the stack itself and
        // answers with its position, one potion fewer.
        p.PutInt("it", ItemCommands.ManaPotion);
        client.Send("us", p);
        var stack = client.Next("iv");
        Assert.Equal((Position(ItemCommands.ManaPotion) + 1, 9), (stack.GetInt("i"), stack.GetInt("am")));
    }
}
