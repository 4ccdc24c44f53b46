/*
 * Tests the player's own spirit through the messages it gets, the packets it sends and its state
 * after a number of frames. Most tests call Out for a healing fairy or fire imp at a chosen
 * distance, set the mode with PetSkillCall or the skill bar, step the host and look at position,
 * cooldown or sent packets. Frames last 0.02 seconds, which the step counts and tolerances rely
 * on.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.session.records;
using Game.ui.labels;
using Game.ui.skills;
using Game.world;
using static Game.Tests.world.OwnSpirit;

namespace Game.Tests.world;

/// <summary>The own spirit: created by the own "psp", following and healing by its mode, its "pm" packets, death and return.</summary>
[Collection(GameCollection.Name)]
public sealed class PetControllerTests : IDisposable
{
    readonly OwnSpirit s = new();

    public void Dispose() => s.Dispose();

    Vector3 Player => s.f.control.transform.position;

    PetController Out(int petid = HealingFairy, float distance = 2.5f)
    {
        var record = s.Own(1, petid, 300, active: true);
        var pet = s.Spawn(record.serialno, petid, Player + new Vector3(distance, 0f, 0f))!;
        // Spawn runs a frame in which the spirit may already have walked or jumped towards the
        // player, so it is put back to get the exact distance.
        pet.transform.position = Player + new Vector3(distance, 0f, 0f);
        return pet;
    }

    void Hurt(int hp, int mp)
    {
        // The maximums are 500 and 200, so those two numbers mean that the player lacks nothing.
        var me = s.f.db.userdata;
        (me.totalmaxhp, me.totalmaxmp, me.curhp, me.curmp) = (500, 200, hp, mp);
    }

    [Fact]
    public void The_own_psp_makes_the_spirit_of_that_serial_untargetable_and_labelled_with_the_own_name_and_its_hp()
    {
        s.f.db.userdata.nick = "Archer";
        var record = s.Own(1, HealingFairy, 300, active: true);
        // No record has the serial number 999, so no spirit may appear.
        Assert.Null(s.Spawn(999, HealingFairy, Vector3.Zero));

        var pet = s.Spawn(record.serialno, HealingFairy, new Vector3(1f, 0f, 2f))!;
        // The cooldown starts at 5 seconds and one frame of 0.02 has passed since, hence 4.98.
        Assert.Equal(("Untagged", PetState.Defense, 5f - 0.02f), (pet.tag, pet.petstate, pet.atkcooldown), new Tolerant());
        Assert.Null(pet.GetComponent<NetworkTransformReceive>());
        Assert.True(SkillController.HasOwnSpirit());
        var label = pet.spirithud!;
        Assert.Equal(("Healing Fairy", "Archer", 400f, 300f), (label.txtname!.text, label.txtplayername!.text, label.hpslider!.maxValue, label.hpslider.value));
        Assert.NotEqual(PlayerHUD.HostileColor, label.txtname.color);

        // A second "psp" while it is out changes nothing; "prm" takes it and its label away.
        Assert.Same(pet, s.Spawn(record.serialno, HealingFairy, Vector3.Zero));
        s.Dispatch("prm", ("i", s.OwnId));
        s.f.session.host.Step();
        // Both must be gone: the spirit and its label.
        Assert.False(pet.Exists() || label.Exists());
        Assert.Null(s.Controller);
    }

    sealed class Tolerant : IEqualityComparer<(string, PetState, float)>
    {
        public bool Equals((string, PetState, float) a, (string, PetState, float) b) => a.Item1 == b.Item1 && a.Item2 == b.Item2 && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;
        /// <summary>
        /// A constant hash keeps the comparer valid, as two tuples within the tolerance count as
        /// equal and so must not hash differently.
        /// </summary>
        public int GetHashCode((string, PetState, float) v) => 0;
    }

    [Fact]
    public void Another_player_s_spirit_has_its_controller_switched_off()
    {
        // The owner's id is not the player's, so this spirit belongs to somebody else and must not
        // become the own controller.
        var o = Psp(s.OwnId + 5, 1, HealingFairy, Vector3.Zero);
        o.PutFloat("w", 0f);
        o.PutUtfString("nk", "Bob");
        o.PutInt("rc", 0);
        o.PutInt("h", 50);
        s.f.db.Dispatch("psp", Game.Tests.session.ServerObjects.Wire(o));
        Assert.False(s.f.db.GetNetworkPetTransform(s.OwnId + 5)!.GetComponent<PetController>()!.enabled);
        Assert.Null(s.Controller);
    }

    [Theory]
    [InlineData(2.9f, 0f)]
    [InlineData(3.1f, PetController.Speed * 0.02f)]
    public void It_stands_within_3_units_and_walks_at_5_units_a_second_beyond(float distance, float step)
    {
        var pet = Out(distance: distance);
        // Idle is the mode in which both kinds follow, so the distance alone decides whether it
        // walks. One frame at 5 units a second is 0.1 units.
        pet.PetSkillCall(PetController.CommandIdle);
        var before = pet.transform.position;
        s.f.session.host.Step();
        Assert.Equal(step, Vector3.Distance(before, pet.transform.position), 3);
        Assert.Equal(step > 0 ? 1f : 0f, pet.animator!.GetFloat(AnimatorManager.forwardid));
    }

    [Fact]
    public void Beyond_20_units_it_is_placed_at_once_one_step_ahead_of_the_follow_point()
    {
        var pet = Out(distance: 20.1f);
        s.f.session.host.Step();
        // The follow point is the player's place plus the offset; the forward vector adds the one
        // step ahead.
        var expected = Player + PetController.FollowOffset + s.f.control.transform.forward;
        Assert.True(Vector3.Distance(expected, pet.transform.position) < 0.05f, $"{pet.transform.position} is not {expected}");
    }

    // Only a healing spirit follows in the attack and defence modes; every kind follows when told to stay by the player.
    [Theory]
    [InlineData(HealingFairy, PetController.CommandAttack, true)]
    [InlineData(HealingFairy, PetController.CommandDefense, true)]
    [InlineData(FireImp, PetController.CommandAttack, false)]
    [InlineData(FireImp, PetController.CommandDefense, false)]
    [InlineData(FireImp, PetController.CommandIdle, true)]
    public void Who_follows_in_which_mode(int petid, int command, bool follows)
    {
        // At 10 units the spirit is beyond the standing range of 3 and short of the jump at 20, so
        // it has to walk. Ten frames give about 1 unit, well over the 0.5 that is checked.
        var pet = Out(petid, distance: 10f);
        pet.PetSkillCall(command);
        var before = pet.transform.position;
        s.f.session.host.Step(10);
        Assert.Equal(follows, Vector3.Distance(before, pet.transform.position) > 0.5f);
    }

    /// <summary>
    /// In defence a missing point of either value is enough, but 0 hp does not count as lacking: 0
    /// and 200 bring no heal, while 0 and 199 do because of the mp. In attack it heals even at full
    /// values, though not from 5.5 units away.
    /// </summary>
    [Theory]
    [InlineData(PetController.CommandDefense, 500, 200, 2.5f, false)]
    [InlineData(PetController.CommandDefense, 499, 200, 2.5f, true)]
    [InlineData(PetController.CommandDefense, 500, 199, 2.5f, true)]
    [InlineData(PetController.CommandDefense, 0, 199, 2.5f, true)]
    [InlineData(PetController.CommandDefense, 0, 200, 2.5f, false)]
    [InlineData(PetController.CommandAttack, 500, 200, 2.5f, true)]
    [InlineData(PetController.CommandAttack, 500, 200, 5.5f, false)]
    public void A_healing_spirit_heals_by_its_mode_what_the_player_lacks_when_near_and_ready(int command, int hp, int mp, float distance, bool heals)
    {
        var pet = Out(distance: distance);
        Hurt(hp, mp);
        pet.PetSkillCall(command);
        // Makes the heal ready at once, so the result depends only on mode, need and distance.
        pet.atkcooldown = 0f;
        s.f.Mark();
        s.f.session.host.Step();
        // A heal sets the cooldown to its own longer time, above the start value; without one it
        // stays below.
        Assert.Equal(heals, pet.atkcooldown > PetController.StartCooldown);
        Assert.Equal(heals ? 1 : 0, s.f.Sent("psk").Count);
    }

    [Fact]
    public void The_first_heal_comes_5_seconds_after_the_spirit_came_out_and_the_next_after_its_heal_time()
    {
        Hurt(100, 100);
        var pet = Out();
        // With the frame inside Out this is about 4.82 seconds, just short of 5, and the next run
        // ends at about 5.12.
        s.f.session.host.RunSeconds(4.8f);
        Assert.Empty(s.f.Sent("psk"));
        s.f.session.host.RunSeconds(0.3f);
        Assert.Single(s.f.Sent("psk"));
        Assert.Equal(10f, pet.maxcooldown);
        // The total is now about 14.9 seconds, still short of the second heal, due 10 seconds
        // after the first.
        s.f.session.host.RunSeconds(9.8f);
        Assert.Single(s.f.Sent("psk"));
    }

    [Fact]
    public void At_a_steady_frame_time_of_0_02_the_pm_packets_leave_every_9_frames()
    {
        var pet = Out();
        // Resets the send timer, so that the 90 frames begin on a fresh interval and hold 90 / 9 =
        // 10 packets.
        pet.timeLastSending = 0f;
        s.f.Mark();
        s.f.session.host.Step(90);
        Assert.Equal(10, s.f.Sent("pm").Count);
    }

    [Theory]
    [InlineData(PetController.CommandAttack, PetState.Attack)]
    [InlineData(PetController.CommandDefense, PetState.Defense)]
    [InlineData(PetController.CommandIdle, PetState.Idle)]
    [InlineData(PetController.CommandSummon, PetState.Attack)]
    public void The_skill_bar_s_spirit_commands_set_the_mode_or_summon_again_and_start_their_cooldown(int command, PetState state)
    {
        var pet = Out();
        // Starts in attack, so the defence and idle rows must really change the mode, and the
        // summon row must leave it alone.
        pet.petstate = PetState.Attack;
        var slot = s.f.Put(0, SlotType.pet, command);
        s.f.Mark();
        s.f.Tap(0);
        Assert.Equal(state, pet.petstate);
        Assert.True(slot.cooldown > 0f);
        // Only the summon command asks the server for a spirit; the others act on the one that is
        // out.
        Assert.Equal(command == PetController.CommandSummon ? 1 : 0, s.f.Sent("psp").Count);
    }

    [Fact]
    public void At_0_hp_it_lies_dead_asks_for_a_new_spirit_after_3_seconds_and_the_server_s_prm_and_psp_bring_a_living_one()
    {
        var pet = Out();
        var record = s.f.db.userpets[0];
        s.Dispatch("pdt", ("i", s.OwnId), ("h", 0), ("d", 300));
        Assert.Equal(0, record.curhp);
        Assert.True(pet.animator!.GetBool(AnimatorManager.deadid));
        Assert.Equal(0f, pet.spirithud!.hpslider!.value);
        // At 2.9 seconds nothing may have been asked yet; at 3.1 exactly one request must have
        // left.
        s.f.session.host.RunSeconds(2.9f);
        Assert.Empty(s.f.Sent("psp"));
        s.f.session.host.RunSeconds(0.2f);
        Assert.Single(s.f.Sent("psp"));

        // The dead spirit has to be removed first, since a "psp" is ignored while one is out.
        s.Dispatch("prm", ("i", s.OwnId));
        s.f.session.host.Step();
        // Set before the spawn, because the new spirit takes its life and its label from the
        // record; with 0 it would come back dead.
        record.curhp = 400;
        var back = s.Spawn(record.serialno, HealingFairy, Player + Vector3.UnitX)!;
        Assert.NotSame(pet, back);
        Assert.False(back.animator!.GetBool(AnimatorManager.deadid));
        Assert.Equal(400f, back.spirithud!.hpslider!.value);
    }

    [Fact]
    public void A_heal_s_psk_reply_sets_the_active_spirit_s_hp_and_its_label()
    {
        var pet = Out();
        // The "h" value is the spirit's new hp, not an amount to add: 300 becomes 250 in the
        // record and on the label.
        s.Dispatch("psk", ("i", s.OwnId), ("h", 250));
        Assert.Equal(250, s.f.db.userpets[0].curhp);
        Assert.Equal(250f, pet.spirithud!.hpslider!.value);
    }
}
