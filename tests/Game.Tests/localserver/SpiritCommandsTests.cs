/*
 * Runs the spirit commands on a real server with two network clients, where Ann owns the stored
 * character and Bob sees what the room is told. A test may set the owned spirits first, then calls
 * Spawned, sends requests as Ann and compares the replies with the stored pets. The single
 * StoredCharacter is shared by the spirit and item commands, so a change made by either is visible
 * to both and to the test. Waiting for a reply takes it out of the client's list, which is why a
 * test can then assert that no second one is left.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Skills;
using LocalServer.Spirits;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;
using Net.Util;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.localserver;

/// <summary>The server's spirits over loopback: Ann plays a character with spirits in the arena, Bob watches.</summary>
public sealed class SpiritCommandsTests : IDisposable
{
    const int HealingFairy = 1, FireImp = 2;
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly SpiritCommands spirits;
    readonly ItemCommands items;
    readonly StoredCharacter character = new() { CharId = 8, AccountId = 3, Nick = "Ann" };
    readonly int port;

    public SpiritCommandsTests()
    {
        port = server.Start();
        var lobby = new LobbyCommands(server);
        // With no login handler the clients get in under a bare name, without a stored account.
        server.LoginHandler = null;
        // Long enough that the immunity after spawning doesn't end in the middle of a test.
        world = new WorldCommands(server) { SpawnImmuneSeconds = 60f };
        spirits = new SpiritCommands(server, world, lobby.Accounts);
        var skills = new SkillCommands(server, new CharacterCommands(server, lobby), lobby.Accounts);
        var combat = new CombatCommands(server, world, skills);
        // The item commands are given the spirit commands because the repair kit, an item, has to
        // mend a spirit.
        items = new ItemCommands(server, world, lobby, skills, combat.Catalogue) { Spirits = spirits };
        character.Bag = items.StartingBag(0);
        // Only ann has a character. Bob gets null, so he can watch but owns no spirits and no bag.
        StoredCharacter? Playing(ServerUser u) => u.Name == "ann" ? character : null;
        spirits.Character = Playing;
        items.Character = Playing;
    }

    public void Dispose()
    {
        world.Dispose();
        server.Stop();
    }

    ServerUser User(RoomClient client) => server.Invoke(() => server.Users.First(u => u.Id == client.Id));

    /// <summary>
    /// User goes through Invoke as well, so this is an Invoke inside an Invoke; the tests rely on
    /// such nesting being allowed.
    /// </summary>
    WorldPlayer Player(RoomClient client) => server.Invoke(() => world.PlayerOf(User(client))!);

    /// <summary>Ann started (her list arrives) and placed in the arena; Bob beside her.</summary>
    (RoomClient ann, RoomClient bob) Spawned()
    {
        var ann = new RoomClient(port, "ann", "arena");
        // Started returns a task, which is waited for so that the spirits are settled before Ann
        // is placed.
        server.Invoke(() => spirits.Started(User(ann), character)).Wait();
        ann.Next("upl");
        var bob = new RoomClient(port, "bob", "arena");
        bob.Send("sm", SFSObject.NewInstance());
        bob.Next("sm");
        ann.Send("sm", SFSObject.NewInstance());
        ann.Next("sm");
        return (ann, bob);
    }

    /// <summary>
    /// Flattens a upl reply into tuples, in the order sent, so that a whole list can be compared at
    /// once. SN is the slot number here, not the serial number.
    /// </summary>
    static List<(int slot, int pet, int hp, bool active)> Listed(ISFSObject upl)
    {
        var array = upl.GetSFSArray("upl");
        return Enumerable.Range(0, array.Size()).Select(i => array.GetSFSObject(i))
            .Select(e => (e.GetInt("SN"), e.GetInt("pid"), e.GetInt("h"), e.GetBool("a"))).ToList();
    }

    /// <summary>
    /// Has to be called before Spawned, which hands the character to Started. Without it Pets stays
    /// null and the character is given its first spirit.
    /// </summary>
    void Owns(params StoredPet[] pets) => character.Pets = [.. pets];

    [Fact]
    public void A_new_character_gets_the_first_healing_spirit_active_and_whole_which_comes_out_beside_it_for_the_room()
    {
        var (ann, bob) = Spawned();
        var pet = Assert.Single(character.Pets!);
        // The gift is stored on the character itself, so the test reads it there and then compares
        // it with what the room hears.
        Assert.Equal((1, HealingFairy, 400, true), (pet.SlotNo, pet.PetId, pet.CurHp, pet.Active));

        var psp = bob.Next("psp");
        Assert.Equal((ann.Id, pet.SerialNo, HealingFairy, 400), (psp.GetInt("i"), psp.GetInt("sn"), psp.GetInt("pid"), psp.GetInt("h")));
        Assert.Equal(ann.Id, ann.Next("psp").GetInt("i"));

        // A second summon while it is out is refused; another player asking about Ann hears of her spirit.
        ann.Send("psp", SFSObject.NewInstance());
        bob.Send("e", Ints(("i", ann.Id)));
        Assert.Equal(HealingFairy, bob.Next("e").GetSFSObject("psp").GetInt("pid"));
        Assert.DoesNotContain(bob.replies, r => r.cmd == "psp");
    }

    [Fact]
    public void The_spirit_s_packets_go_to_the_rest_of_the_room_and_a_packet_of_the_wrong_length_to_nobody()
    {
        var (ann, bob) = Spawned();
        bob.Next("psp");
        var wrong = SFSObject.NewInstance();
        // 11 bytes, one more than the accepted packet below. It is sent first, so if it were
        // relayed Bob's first pm would hold it and the comparison would fail.
        wrong.PutByteArray("x", new ByteArray(new byte[11]));
        ann.Send("pm", wrong);
        var packet = new byte[] { 0, 20, 0, 10, 0, 30, 0, 0, 0, 10 };
        var right = SFSObject.NewInstance();
        right.PutByteArray("x", new ByteArray(packet));
        ann.Send("pm", right);

        var relayed = bob.Next("pm");
        Assert.Equal(ann.Id, relayed.GetInt("i"));
        Assert.Equal(packet, relayed.GetByteArray("x").Bytes);
        Assert.DoesNotContain(bob.replies, r => r.cmd == "pm");
        Assert.DoesNotContain(ann.replies, r => r.cmd == "pm");
    }

    [Fact]
    public void A_healing_spirit_near_its_hurt_owner_heals_him_once_per_its_heal_time()
    {
        var (ann, bob) = Spawned();
        var player = Player(ann);
        // Lowered on the server so that there is something to heal and the healed amount isn't cut
        // off by the maximum.
        server.Invoke(() => (player.CurHp, player.CurMp) = (100, 50));
        ann.Send("psk", SFSObject.NewInstance());
        ann.Send("psk", SFSObject.NewInstance());

        var skill = bob.Next("psk");
        Assert.Equal((ann.Id, 400), (skill.GetInt("i"), skill.GetInt("h")));
        var heal = bob.Next("uh");
        Assert.InRange(heal.GetInt("hph"), 40, 60);
        Assert.InRange(heal.GetInt("mph"), 20, 30);
        // The reply carries both the gain and the new total: a gain of 45 HP must come with a
        // total of 145, and 25 MP with 75.
        Assert.Equal((100 + heal.GetInt("hph"), 50 + heal.GetInt("mph")), (heal.GetInt("h"), heal.GetInt("mp")));
        // The second request came within the heal time: once the server has answered a later one, there was one heal.
        ann.Send("e", Ints(("i", bob.Id)));
        ann.Next("e");
        // Ann's psk and uh were never taken with Next, so all that came are still in her list and
        // can be counted.
        Assert.Equal((1, 1), (ann.replies.Count(r => r.cmd == "psk"), ann.replies.Count(r => r.cmd == "uh")));
    }

    [Fact]
    public void A_fire_imp_does_not_heal()
    {
        // An owned spirit keeps the first healing one from being given, so the imp is the one that
        // is out.
        Owns(new StoredPet { SerialNo = 4, SlotNo = 1, PetId = FireImp, CurHp = 500, Active = true });
        var (ann, bob) = Spawned();
        server.Invoke(() => Player(ann).CurHp = 100);
        ann.Send("psk", SFSObject.NewInstance());
        ann.Send("e", Ints(("i", bob.Id)));
        ann.Next("e");
        Assert.DoesNotContain(ann.replies, r => r.cmd is "psk" or "uh");
    }

    [Fact]
    public void Making_another_held_spirit_active_stores_it_and_swaps_the_spirit_out_and_a_slot_not_held_is_refused()
    {
        Owns(new StoredPet { SerialNo = 1, SlotNo = 1, PetId = HealingFairy, CurHp = 400, Active = true },
            new StoredPet { SerialNo = 2, SlotNo = 2, PetId = FireImp, CurHp = 500 });
        var (ann, bob) = Spawned();
        bob.Next("psp");
        // Slot 5 isn't held. Its request goes first, so a list sent in answer to it would be read
        // in place of the expected one or be left over for the last check.
        ann.Send("pat", Ints(("SN", 5)));
        ann.Send("pat", Ints(("SN", 2)));

        Assert.Equal([(1, HealingFairy, 400, false), (2, FireImp, 500, true)], Listed(ann.Next("upl")));
        // The room is told of the old spirit's leaving and then of the new one's arrival.
        Assert.Equal(ann.Id, bob.Next("prm").GetInt("i"));
        Assert.Equal(FireImp, bob.Next("psp").GetInt("pid"));
        Assert.DoesNotContain(ann.replies, r => r.cmd == "upl");
    }

    [Fact]
    public void Releasing_lets_go_of_the_slot_asked_for_and_a_spirit_out_leaves_the_map()
    {
        Owns(new StoredPet { SerialNo = 1, SlotNo = 1, PetId = HealingFairy, CurHp = 400, Active = true },
            new StoredPet { SerialNo = 2, SlotNo = 2, PetId = FireImp, CurHp = 500 });
        var (ann, bob) = Spawned();
        bob.Next("psp");
        // The spirit in slot 2 is not the one out, so the active spirit must stay as it was.
        // Releasing slot 1 afterwards also takes the spirit out of the map.
        ann.Send("prl", Ints(("SN", 2)));
        Assert.Equal([(1, HealingFairy, 400, true)], Listed(ann.Next("upl")));
        ann.Send("prl", Ints(("SN", 1)));
        Assert.Empty(Listed(ann.Next("upl")));
        Assert.Equal(ann.Id, bob.Next("prm").GetInt("i"));
        Assert.Empty(character.Pets!);
    }

    [Fact]
    public void A_dead_spirit_s_psp_brings_it_back_whole_in_place_of_the_fallen_one()
    {
        var (ann, bob) = Spawned();
        bob.Next("psp");
        // Only the stored HP is set to 0, so the fallen spirit still counts as out. A psp, refused
        // while the spirit lives, must now remove it, send Ann the restored list and bring it out
        // again with 400 HP.
        server.Invoke(() => character.Pets![0].CurHp = 0);
        ann.Send("psp", SFSObject.NewInstance());

        Assert.Equal(ann.Id, bob.Next("prm").GetInt("i"));
        Assert.Equal([(1, HealingFairy, 400, true)], Listed(ann.Next("upl")));
        Assert.Equal(400, bob.Next("psp").GetInt("h"));
    }

    [Fact]
    public void A_blow_at_the_spirit_out_lowers_its_stored_hp_down_to_0_and_after_that_it_takes_none()
    {
        var (ann, _) = Spawned();
        var player = Player(ann);
        // Hit returns the HP left: 400 less 150 is 250, then a blow of 300 stops at 0 instead of
        // -50. A dead spirit gives null, which tells "not hit" apart from "hit and now at 0".
        Assert.Equal(250, server.Invoke(() => spirits.Hit(player, 150)));
        Assert.Equal(0, server.Invoke(() => spirits.Hit(player, 300)));
        Assert.Null(server.Invoke(() => spirits.Hit(player, 10)));
        Assert.Equal(0, character.Pets![0].CurHp);
    }

    [Fact]
    public void The_spirit_repair_kit_makes_a_hurt_spirit_whole_and_is_kept_when_the_spirit_is_whole()
    {
        var (ann, bob) = Spawned();
        bob.Next("psp");
        var bag = character.Bag!;
        // The first empty place of the starting bag, counted from 0. The request counts places
        // from 1, hence the + 1 when the kit is used.
        var position = bag.Stacks.FindIndex(st => st.Amount <= 0);
        bag.Stacks[position] = new StoredStack { ItemId = ItemCommands.SpiritRepairKit, Amount = 2, SerialNo = 99 };
        ann.Send("us", Ints(("i", position + 1)));
        // The answer to this later request shows that the use before it has been handled, so the
        // amount can be read.
        ann.Send("e", Ints(("i", bob.Id)));
        ann.Next("e");
        Assert.Equal(2, bag.Stacks[position].Amount);

        // From 120 HP the kit restores the full 400 and one of the two kits is used up.
        server.Invoke(() => character.Pets![0].CurHp = 120);
        ann.Send("us", Ints(("i", position + 1)));
        var mended = bob.Next("pdt");
        Assert.Equal((ann.Id, 400), (mended.GetInt("i"), mended.GetInt("h")));
        Assert.Equal(1, ann.Next("iv").GetInt("am"));
    }
}
