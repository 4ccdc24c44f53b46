/*
 * Calls the owner's one-second tick, its potion check and two related methods directly, so one
 * call to UpdateSecondCheck stands for one second and no frame time has to pass. Each test sets
 * fields on the owner, the player control or a target, makes the call, and reads back the state,
 * the red chat lines or the requests that reached the loopback server. Requests are read with
 * f.Sent, except where the logout itself ends the session.
 */
using System.Numerics;
using Engine;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.ui;
using Game.world;

namespace Game.Tests.session;

/// <summary>The one-second tick and the auto-potion check, run directly on a logged-in session with the local player.</summary>
[Collection(GameCollection.Name)]
public sealed class TickTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test and each theory row, so no cooldown or countdown
    /// carries over between cases.
    /// </summary>
    readonly Fighter f = new();

    public TickTests() => f.db.player = f.control.gameObject;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adds the stack straight to the inventory list, without a server reply. A cooldown of 0 means
    /// ready to use, and starting one sets it to max, which is where the 10 in later checks comes
    /// from.
    /// </summary>
    ItemInventory Stack(int id, int itemid, ItemCooldownType kind, int amount = 1, float cooldown = 0, float max = 10)
    {
        var stack = new ItemInventory { id = id, itemid = itemid, amount = amount, cooldowntype = kind, cooldown = cooldown, maxcooldown = max };
        f.db.dbitemsinventory.Add(stack);
        return stack;
    }

    /// <summary>
    /// The guard is strictly above zero and the step is a whole second without a clamp, so 0.5 ends
    /// at -0.5 and is then left alone by later ticks.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.5f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, -0.5f)]
    public void An_item_cooldown_above_zero_drops_by_one_second(float before, float after)
    {
        var stack = Stack(1, 10001, ItemCooldownType.None, cooldown: before);
        var clock = f.db.servermstime;
        f.db.UpdateSecondCheck();
        Assert.Equal(after, stack.cooldown);
        // The server clock is in milliseconds, so one tick adds 1000.
        Assert.Equal(clock + 1000, f.db.servermstime);
    }

    /// <summary>
    /// Skill cooldowns are whole numbers, so unlike item cooldowns they stop exactly at 0 and never
    /// go below it.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_skill_cooldown_of_one_or_more_drops_by_one(int before, int after)
    {
        var skill = f.Learn(1);
        skill.cooldown = before;
        f.db.UpdateSecondCheck();
        Assert.Equal(after, skill.cooldown);
    }

    [Fact]
    public void The_logout_countdown_counts_lines_down_to_one_and_logs_out_on_the_fifteenth_tick()
    {
        f.db.logoutsec = 15;
        // These ticks announce 15 down to 2. The fifteenth announces 1 and sends the logout in the
        // same call.
        for (var i = 0; i < 14; i++) f.db.UpdateSecondCheck();
        Assert.Empty(f.Sent("slg"));
        f.db.UpdateSecondCheck();
        // The server logs the user out on "slg", so it is counted without a sync request after it.
        f.session.Until("logout sent", () => f.session.server.ReceivedCount("slg") == 1);
        Assert.Equal(Enumerable.Range(1, 15).Reverse().Select(n => "Logout Remainig Sec " + n), f.RedLines());
        // One more tick must leave the finished countdown at 0 instead of counting on to -1.
        f.db.UpdateSecondCheck();
        Assert.Equal(0, f.db.logoutsec);
    }

    [Fact]
    public void Without_the_player_controller_the_clock_and_cooldowns_run_but_nobody_regenerates()
    {
        var stack = Stack(1, 10001, ItemCooldownType.None, cooldown: 3);
        f.db.userdata.curhp = 10;
        f.db.userdata.totalmaxhp = 500;
        f.db.userdata.totalregenhp = 5;
        // Removed at once because no frame runs before the tick, and the static instance is
        // cleared as well so that the tick finds no controller.
        Engine.Object.DestroyImmediate(f.control.gameObject);
        PlayerControl.instance = null;
        f.db.logoutsec = 3;
        f.db.UpdateSecondCheck();
        // The item cooldown goes from 3 to 2 and the logout countdown from 3 to 2, but health
        // stays at 10 despite a regeneration of 5.
        Assert.Equal((2f, 2, 10), (stack.cooldown, f.db.logoutsec, f.db.userdata.curhp));
    }

    [Fact]
    public void A_teleport_countdown_sends_the_remembered_stack_and_starts_its_group_when_it_ends()
    {
        var scroll = Stack(7, 10020, ItemCooldownType.None, max: 30);
        f.control.itemtelecount = 2;
        // This is the id of the stack, not of the item. The request carries it when the countdown
        // ends, so it has to be kept until then.
        f.control.useiteminventoryid = 7;
        f.db.UpdateSecondCheck();
        Assert.Empty(f.Sent("us"));
        f.db.UpdateSecondCheck();
        Assert.Equal(7, Assert.Single(f.Sent("us")).GetInt("i"));
        // The cooldown begins only when the scroll is really used, at the end of the countdown,
        // and starts from its maximum of 30.
        Assert.Equal(30f, scroll.cooldown);
        Assert.Equal(["Teleport remaining sec 2", "Teleport remaining sec 1"], f.RedLines());
    }

    [Fact]
    public void The_return_countdown_respawns_and_cancels_a_running_teleport()
    {
        f.control.returncount = 1;
        f.control.itemtelecount = 5;
        f.control.useiteminventoryid = 7;
        f.db.UpdateSecondCheck();
        Assert.Single(f.Sent("r"));
        Assert.Empty(f.Sent("us"));
        // The teleport is dropped to 0 without a request or a red line of its own. returncount
        // stands at -1 after the tick, whereas a direct RespawnRequest leaves it at 0.
        Assert.Equal((-1, 0), (f.control.returncount, f.control.itemtelecount));
        Assert.Equal(["Return remaining sec 1"], f.RedLines());
    }

    [Fact]
    public void The_local_player_regenerates_up_to_the_total_maximum()
    {
        var me = f.db.userdata;
        (me.curhp, me.totalmaxhp, me.totalregenhp, me.curmp, me.totalmaxmp, me.totalregenmp) = (495, 500, 10, 50, 200, 7);
        f.db.UpdateSecondCheck();
        Assert.Equal((500, 57), (me.curhp, me.curmp));
    }

    public enum Kind { Player, Monster }

    /// <summary>
    /// The limit belongs to the culled side: 35 is removed and 34.99 is kept, for players and
    /// monsters alike.
    /// </summary>
    [Theory]
    [InlineData(Kind.Player, 35f, true)]
    [InlineData(Kind.Player, 34.99f, false)]
    [InlineData(Kind.Monster, 35f, true)]
    [InlineData(Kind.Monster, 34.99f, false)]
    public void An_entity_at_the_distance_or_beyond_is_culled(Kind kind, float z, bool culled)
    {
        var at = f.control.transform.position + new Vector3(0f, 0f, z);
        var entity = kind == Kind.Player ? Targets.Player(at, Races.Human) : Targets.Monster(at);
        var registry = kind == Kind.Player ? f.db.recipients : f.db.recipientnonplayers;
        registry[9] = entity;
        entity.userdata.curhp = 10;
        entity.userdata.totalmaxhp = 100;
        entity.userdata.totalregenhp = 3;

        f.db.UpdateSecondCheck();
        // The registry entry goes during the tick, but the object needs a frame before Exists
        // reports it as gone.
        f.session.host.Step();

        Assert.Equal(!culled, registry.ContainsKey(9));
        Assert.Equal(!culled, entity.Exists());
        // Holds in both player rows, 10 + 3 = 13, so a player culled in this tick has still
        // regenerated in it.
        if (kind == Kind.Player) Assert.Equal(13, entity.userdata.curhp);
    }

    [Fact]
    public void A_culled_player_takes_his_spirit_along_and_a_culled_monster_leaves_the_spirit_under_its_id()
    {
        var origin = f.control.transform.position;
        // Id 9 is used for a distant player, his spirit and a nearby monster at once. The
        // registries are separate, so culling the player must not touch the monster with the same
        // id.
        const int Far = 9, Monster = 12;
        f.db.recipients[Far] = Targets.Player(origin + new Vector3(0f, 0f, 40f), Races.Human);
        // This spirit is only 2 away, so it goes because its player is culled and not because of
        // its own distance.
        f.db.recipientpets[Far] = Targets.Spirit(origin + new Vector3(0f, 0f, 2f), Races.Human);
        f.db.recipientnonplayers[Monster] = Targets.Monster(origin + new Vector3(40f, 0f, 0f));
        var spirit = Targets.Spirit(origin + new Vector3(2f, 0f, 0f), Races.Human);
        f.db.recipientpets[Monster] = spirit;
        var nearnpc = Targets.Monster(origin + new Vector3(1f, 0f, 0f));
        f.db.recipientnonplayers[Far] = nearnpc;

        f.db.UpdateSecondCheck();

        Assert.Empty(f.db.recipients);
        Assert.Equal([Monster], f.db.recipientpets.Keys);
        Assert.Same(spirit, f.db.recipientpets[Monster]);
        Assert.Same(nearnpc, Assert.Single(f.db.recipientnonplayers).Value);
    }

    [Theory]
    [InlineData(30, 100, 30, true)]
    [InlineData(31, 100, 30, false)]
    // The base maximum is 100 but items raise the total to 200: 50 HP is 25 percent.
    [InlineData(50, 200, 30, true)]
    [InlineData(70, 200, 30, false)]
    public void The_hp_potion_is_drunk_at_or_below_the_share_of_the_total_maximum(int hp, int totalmax, int percent, bool drinks)
    {
        var potion = Stack(3, 10001, ItemCooldownType.HpPotion, amount: 5);
        var me = f.db.userdata;
        (me.curhp, me.maxhp, me.totalmaxhp) = (hp, 100, totalmax);
        (f.db.autoitems[0].itemid, f.db.autoitems[0].percentage) = (10001, percent);

        f.db.CheckAutoHealthBar();

        // The request names stack 3 rather than item 10001. Drinking also starts the cooldown at
        // 10, and a potion that is not drunk stays at 0.
        Assert.Equal(drinks ? [3] : Array.Empty<int>(), f.Sent("us").Select(o => o.GetInt("i")));
        Assert.Equal(drinks ? 10f : 0f, potion.cooldown);
    }

    [Fact]
    public void A_used_up_hp_potion_switches_itself_off_and_the_mp_potion_is_still_drunk()
    {
        // The slot still names item 10001 but nothing is left of it. The check sets the slot's
        // itemid to 0, which turns it off, and goes on to the mana slot in the same call.
        Stack(3, 10001, ItemCooldownType.HpPotion, amount: 0);
        Stack(4, 10004, ItemCooldownType.MpPotion, amount: 2);
        var me = f.db.userdata;
        (me.curhp, me.totalmaxhp, me.curmp, me.totalmaxmp) = (10, 100, 5, 100);
        (f.db.autoitems[0].itemid, f.db.autoitems[0].percentage) = (10001, 50);
        (f.db.autoitems[1].itemid, f.db.autoitems[1].percentage) = (10004, 50);

        f.db.CheckAutoHealthBar();

        Assert.Equal(0, f.db.autoitems[0].itemid);
        Assert.Equal([4], f.Sent("us").Select(o => o.GetInt("i")));
    }

    [Fact]
    public void A_dead_player_drinks_nothing_and_a_cooling_group_sends_nothing()
    {
        // Mana is at 5 percent with a limit of 50 and the potion is ready, so zero health is all
        // that keeps the first call from drinking.
        Stack(4, 10004, ItemCooldownType.MpPotion, amount: 2);
        var me = f.db.userdata;
        (me.curhp, me.totalmaxhp, me.curmp, me.totalmaxmp) = (0, 100, 5, 100);
        (f.db.autoitems[1].itemid, f.db.autoitems[1].percentage) = (10004, 50);
        f.db.CheckAutoHealthBar();
        Assert.Empty(f.Sent("us"));

        me.curhp = 50;
        f.db.CheckAutoHealthBar();
        // The call before has put the potion on cooldown, so this one sends nothing and the total
        // stays at one request.
        f.db.CheckAutoHealthBar();
        Assert.Single(f.Sent("us"));
    }

    [Fact]
    public void Each_cooldown_group_holds_only_its_own_stacks()
    {
        var used = Stack(1, 10001, ItemCooldownType.HpPotion);
        var otherpotion = Stack(2, 10002, ItemCooldownType.HpPotion);
        var food = Stack(3, 10003, ItemCooldownType.HpFood);
        var plain = Stack(4, 10020, ItemCooldownType.None);
        var plaintwin = Stack(5, 10020, ItemCooldownType.None);
        var otherplain = Stack(6, 10021, ItemCooldownType.None);

        f.db.UpdateCooldownInventory(used);
        f.db.UpdateCooldownInventory(plain);

        // Potions share a cooldown by kind, so using 10001 also blocks 10002 but not the food.
        // Stacks of kind None share it only with the same item: both stacks of 10020 cool down and
        // 10021 does not.
        Assert.Equal([10f, 10f, 0f, 10f, 10f, 0f], new[] { used, otherpotion, food, plain, plaintwin, otherplain }.Select(s => s.cooldown));
    }

    [Fact]
    public void The_respawn_request_without_a_connection_still_ends_both_countdowns()
    {
        // The wait matters because the request must find the connection already closed, so that
        // clearing the countdowns cannot depend on sending.
        f.db.sfs.Disconnect();
        f.session.Until("disconnected", () => !f.db.sfs.IsConnected);
        f.control.returncount = 4;
        f.control.itemtelecount = 6;
        f.db.RespawnRequest();
        Assert.Equal((0, 0), (f.control.returncount, f.control.itemtelecount));
    }
}
