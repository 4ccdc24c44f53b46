/*
 * Plays the local player's attacks, skills and emotes through the slot bar and checks what is sent
 * and what the player is told. A test puts an action in a slot, presses and releases it, lets time
 * run on the session host and then reads f.Sent. "A" carries the attack's start and stop, "a" a
 * hit, "K" the skill animation or charge, "k" the skill request and "ea" an emote. Refusals appear
 * as red lines in the chat log, read by f.RedLines.
 */
using Engine;
using Engine.Animation;
using Game.session.catalogue;
using Game.session.records;
using Game.world;

namespace Game.Tests.ui;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which these need because the panels and
/// the catalogue are reached through static members.
/// </summary>
[Collection("Game")]
public sealed class CombatTests : IDisposable
{
    /// <summary>
    /// The bow makes the normal attack a ranged one, which the distance tests below rely on.
    /// </summary>
    readonly Fighter f = new(WeaponMode.TwoHandBow);

    public void Dispose() => f.Dispose();

    Animator animator => f.control.animator!;

    /// <summary>
    /// The "a" flag of the "A" messages in the order they were sent: true for a start, false for a
    /// stop.
    /// </summary>
    static bool[] Flags(List<Net.Entities.Data.ISFSObject> sent) => sent.Select(o => o.GetBool("a")).ToArray();

    [Fact]
    public void A_quick_re_press_keeps_attacking_and_a_release_ends_the_attack_at_the_end_of_the_frame()
    {
        f.EnemyAhead(10f);
        f.Put(0, SlotType.emoaction, 1);
        f.Press(0);
        Assert.True(f.control.isAttack);
        // Release and press fall within one frame. The new press overrides the pending stop, so
        // the server gets a second true and no false between them.
        f.Release(0);
        f.Press(0);
        f.session.host.Step(2);
        Assert.True(f.control.isAttack);
        // A release alone leaves isAttack set until the frame ends, which is what gives a quick
        // new press its chance.
        f.Release(0);
        Assert.True(f.control.isAttack);
        f.session.host.Step();
        Assert.False(f.control.isAttack);
        Assert.Equal([true, true, false], Flags(f.Sent("A")));
    }

    /// <summary>
    /// Two limits apply, 25 units to start and 24 to hit. At 24.5 the attack starts, but its hit is
    /// refused with "Out of Range"; at 26 it does not start and the line is "Not in Range".
    /// </summary>
    [Theory]
    [InlineData(10f, true, "")]
    [InlineData(24.5f, true, "Out of Range")]
    [InlineData(26f, false, "Not in Range")]
    public void A_ranged_attack_needs_its_target_within_25_units_to_start_and_24_to_hit(float distance, bool started, string line)
    {
        var monster = f.EnemyAhead(distance);
        f.control.NormalAttackPress();
        Assert.Equal(started, f.control.isAttack);
        // Calls the hit event of the attack directly instead of waiting for the animation to reach
        // it.
        if (started) f.control.EventAttack1();
        Assert.Equal(line == "" ? [] : [line], f.RedLines());
        var hits = f.Sent("a");
        if (line == "" && started) Assert.Equal(monster.id, Assert.Single(hits).GetInt("T"));
        else Assert.Empty(hits);
    }

    [Fact]
    public void A_ranged_attack_without_an_enemy_sends_nothing()
    {
        // The crosshair claims an enemy though none was placed; the flag alone must not start an
        // attack.
        f.crosshair.istargetenemy = true;
        f.control.NormalAttackPress();
        Assert.False(f.control.isAttack);
        Assert.Empty(f.Sent("A"));
    }

    /// <summary>
    /// "K" goes out on the tap, "k" only after a short pause that 0.12 seconds is enough to cover.
    /// The order matters: the animation is announced first and the effect is requested later.
    /// </summary>
    [Fact]
    public void An_instant_enemy_skill_fires_at_the_target_after_the_pause_and_starts_its_cooldown()
    {
        var monster = f.EnemyAhead(10f);
        f.Learn(13);
        var slot = f.Put(1, SlotType.skill, 13);
        f.Tap(1);
        Assert.Equal(13, animator.GetInteger(AnimatorManager.skillid));
        var anim = Assert.Single(f.Sent("K"));
        Assert.Equal((13, false), (anim.GetInt("K"), anim.GetBool("c")));
        Assert.Empty(f.Sent("k"));
        // The animator's skill is changed meanwhile: the request still names the skill that fired.
        animator.SetInteger(AnimatorManager.skillid, 99);
        f.session.host.RunSeconds(0.12f);
        var fired = Assert.Single(f.Sent("k"));
        Assert.Equal((1301, monster.id), (fired.GetInt("k"), fired.GetInt("T")));
        Assert.Equal(4f, slot.maxcooldown);
        // The cooldown has been running for at most 0.12 of its 4 seconds, so it must still be
        // near 4.
        Assert.InRange(slot.cooldown, 3.5f, 4f);
        Assert.False(f.crosshair.iscasting);
        Assert.Equal(0, animator.GetInteger(AnimatorManager.skillid));
    }

    [Fact]
    public void An_enemy_skill_without_a_target_says_select_target()
    {
        f.crosshair.istargetenemy = true;
        f.Learn(13);
        f.Put(1, SlotType.skill, 13);
        f.Tap(1);
        Assert.Equal(["Select Target"], f.RedLines());
    }

    /// <summary>
    /// The id requested is that of the level reached, 801 for level 1 and 803 for level 3, not that
    /// of the learned level 5, which only sets the maximum. The level is assigned directly, so the
    /// test need not wait for the charge.
    /// </summary>
    [Theory]
    [InlineData(1, 801)]
    [InlineData(3, 803)]
    public void A_charged_skill_fires_at_the_charge_level_reached(int level, int skilllvid)
    {
        // With castself on and no enemy targeted, the charge needs no monster in the scene.
        f.crosshair.istargetenemy = false;
        f.control.castself = true;
        f.Learn(8, level: 5);
        f.Put(2, SlotType.skill, 8);
        f.Press(2);
        Assert.True(f.control.isCasting);
        Assert.True(f.crosshair.iscasting);
        Assert.Equal(5, f.db.caststate.maxcastlevel);
        var start = Assert.Single(f.Sent("K"));
        Assert.Equal((8, true), (start.GetInt("K"), start.GetBool("c")));
        f.session.host.RunSeconds(0.5f);
        Assert.InRange(f.db.casttime, 0.4f, 0.6f);
        f.db.caststate.currentcastlevel = level;
        f.Release(2);
        f.session.host.RunSeconds(0.12f);
        Assert.Equal(skilllvid, Assert.Single(f.Sent("k")).GetInt("k"));
    }

    [Fact]
    public void A_hit_during_a_charge_cancels_it_and_puts_the_skill_on_its_full_cooldown_but_a_blocked_hit_does_not()
    {
        f.control.castself = true;
        var learned = f.Learn(8);
        var slot = f.Put(2, SlotType.skill, 8);
        f.Press(2);
        // The argument says whether the hit was blocked: true leaves the charge running, false
        // ends it.
        f.control.UpdateTriggerHit(true);
        Assert.True(f.control.isCasting);
        f.control.UpdateTriggerHit(false);
        Assert.False(f.control.isCasting);
        Assert.False(f.bar.startskill);
        Assert.False(f.crosshair.iscasting);
        Assert.Equal(5, learned.cooldown);
        Assert.Equal(5f, slot.cooldown);
        // Skill 0 with the flag false is how the others learn that the charge is over.
        Assert.Equal((0, false), (f.Sent("K")[^1].GetInt("K"), f.Sent("K")[^1].GetBool("c")));
        // The release that follows fires nothing, and the slot is cooling down.
        f.db.listchats.Clear();
        f.Release(2);
        Assert.Equal(["Cannot Use Yet"], f.RedLines());
        Assert.Empty(f.Sent("k"));
    }

    /// <summary>
    /// The 0 key drops the charge for free, while the 1 key puts the skill on its full cooldown of
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha0, 0)]
    [InlineData(KeyCode.Alpha1, 5)]
    public void The_0_and_1_keys_cancel_a_charge_with_and_without_cooldown(KeyCode key, int cooldown)
    {
        f.control.castself = true;
        var learned = f.Learn(8);
        f.Put(2, SlotType.skill, 8);
        f.Press(2);
        f.session.host.Tap(key);
        Assert.False(f.control.isCasting);
        Assert.Equal(cooldown, learned.cooldown);
    }

    [Fact]
    public void A_release_refused_after_a_charge_began_unlocks_the_crosshair_and_ends_the_charge_for_the_others()
    {
        f.control.castself = true;
        f.Learn(8);
        f.Put(2, SlotType.skill, 8);
        f.Press(2);
        // The mana is taken away after the press has passed its check, so the refusal comes at the
        // release, when the crosshair is locked and the others have already seen the charge begin.
        f.db.userdata.curmp = 1;
        f.Release(2);
        Assert.Equal(["No Mp"], f.RedLines());
        Assert.False(f.control.isCasting);
        Assert.False(f.crosshair.iscasting);
        Assert.False(f.db.caststate.showcastui);
        var k = f.Sent("K");
        Assert.Equal([(8, true), (0, false)], k.Select(o => (o.GetInt("K"), o.GetBool("c"))).ToArray());
    }

    [Fact]
    public void A_release_stopped_by_a_stun_ends_the_charge_it_began()
    {
        f.control.castself = true;
        f.Learn(8);
        f.Put(2, SlotType.skill, 8);
        f.Press(2);
        // The stun arrives between press and release. The release must still clean up the charge,
        // or the crosshair would stay locked.
        f.control.statusstun = true;
        f.Release(2);
        Assert.False(f.crosshair.iscasting);
        Assert.Equal(0, f.Sent("K")[^1].GetInt("K"));
        Assert.Empty(f.Sent("k"));
    }

    /// <summary>
    /// Moving sends a second "ea" with 0, which ends the emote for the others, and clears the
    /// animator's id as well.
    /// </summary>
    [Fact]
    public void An_emote_plays_for_the_others_and_moving_ends_it()
    {
        f.Put(4, SlotType.emoaction, 12);
        f.Press(4);
        Assert.Equal(12, animator.GetInteger(AnimatorManager.emoactionid));
        f.session.host.Step(3);
        f.session.host.Hold(KeyCode.W);
        f.session.host.Step(2);
        f.session.host.Release(KeyCode.W);
        Assert.Equal(0, animator.GetInteger(AnimatorManager.emoactionid));
        Assert.Equal([12, 0], f.Sent("ea").Select(o => o.GetInt("ea")).ToArray());
    }

    [Fact]
    public void The_return_emote_in_combat_says_so_and_cancels_the_teleport_countdown()
    {
        // A countdown already running at 7 must drop to 0 when the emote is refused. The space at
        // the end of the expected line is part of the message.
        f.control.SetCombatMode();
        f.control.itemtelecount = 7;
        f.control.EmoActionCall(f.db.GetEmoActionById(5)!);
        Assert.Equal(["you are in combat mode "], f.RedLines());
        Assert.Equal(0, f.control.itemtelecount);
    }
}
