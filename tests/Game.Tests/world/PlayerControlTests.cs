/*
 * Checks how the local player turns input, status flags and surroundings into movement, animator
 * parameters and weapon display. Each test builds a LocalPlayer, sets fields on its control or
 * database record, then advances p.host by frames or seconds and reads the result. Nothing is
 * asserted about a held key until a frame has run. The distances follow from a base speed of 6
 * units a second and a frame of 0.02 seconds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.startup;
using Game.world;

namespace Game.Tests.world;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters here because Log.Entries,
/// CodeSurvival.instance and ScriptJoyStickArea.instance are static.
/// </summary>
[Collection("Game")]
public class PlayerControlTests
{
    public enum Block { None, Dead, Rooted, Stunned, Silenced, SkillTag, EmoteTag, RangedAttack, MeleeAttack, MechAttack, EngineStart }

    /// <summary>
    /// Silenced still walks, as silence does not stop movement. RangedAttack and MeleeAttack set
    /// the same isAttack flag, so the weapon mode alone decides those rows: bow and guns stand
    /// still, the two-handed sword walks on.
    /// </summary>
    [Theory]
    [InlineData(Block.None, WeaponMode.OneSwordShield, true)]
    [InlineData(Block.Dead, WeaponMode.OneSwordShield, false)]
    [InlineData(Block.Rooted, WeaponMode.OneSwordShield, false)]
    [InlineData(Block.Stunned, WeaponMode.OneSwordShield, false)]
    [InlineData(Block.Silenced, WeaponMode.OneSwordShield, true)]
    [InlineData(Block.SkillTag, WeaponMode.OneSwordShield, false)]
    [InlineData(Block.RangedAttack, WeaponMode.TwoHandBow, false)]
    [InlineData(Block.RangedAttack, WeaponMode.TwoHandGun, false)]
    [InlineData(Block.RangedAttack, WeaponMode.OneBluntGun, false)]
    [InlineData(Block.MeleeAttack, WeaponMode.TwoHandSword, true)]
    [InlineData(Block.MechAttack, WeaponMode.OneSwordShield, false)]
    [InlineData(Block.EngineStart, WeaponMode.OneSwordShield, false)]
    public void Movement_refusals_keep_the_player_in_place(Block block, WeaponMode mode, bool moves)
    {
        var p = new LocalPlayer(mode);
        var c = p.control;
        switch (block)
        {
            case Block.Dead: p.db.userdata.curhp = 0; break;
            case Block.Rooted: c.statusroot = true; break;
            case Block.Stunned: c.statusstun = true; break;
            case Block.Silenced: c.statussilence = true; break;
            case Block.SkillTag: c.animator!.SetInteger(AnimatorManager.skillid, 12); break;
            case Block.EmoteTag: c.animator!.SetInteger(AnimatorManager.emoactionid, 3); break;
            case Block.RangedAttack or Block.MeleeAttack: c.isAttack = true; break;
            // The stance is sword and shield, so the refusal has to come from lastmechid together
            // with isAttack and not from a ranged weapon.
            case Block.MechAttack: c.isAttack = true; c.lastmechid = 3; break;
            case Block.EngineStart: c.isstartmech = true; break;
        }
        // Two frames pass before the walk, so that the state set above has been through the frame
        // loop, including the animator parameters, when movement is first asked for.
        p.host.Step(2);
        var walked = p.Walk(1f);
        // One second at 6 units a second gives 6, compared after rounding to one decimal. A
        // refusal must leave forwardAmount at exactly 0 as well, so the player does not stride on
        // the spot.
        Assert.Equal(moves ? 6f : 0f, walked, 1);
        Assert.Equal(moves ? 1f : 0f, c.forwardAmount);
    }

    [Fact]
    public void Walking_halves_speed_and_forward_amount()
    {
        // Both values halve together: 6 * 0.5 = 3 units in the second, and 0.5 in place of 1 for
        // the forward amount.
        var p = new LocalPlayer();
        p.control.iswalk = true;
        Assert.Equal(3f, p.Walk(1f), 1);
        Assert.Equal(0.5f, p.control.forwardAmount);
    }

    [Fact]
    public void A_direction_ends_auto_run_after_one_more_frame_forward()
    {
        var p = new LocalPlayer();
        p.control.autorun = true;
        p.host.RunSeconds(1f);
        Assert.Equal(6f, p.position.Z, 1);
        var z = p.position.Z;
        // Pressing D clears autorun during the next frame, but that frame still moves forward by 6
        // * 0.02 = 0.12 along Z. A change that clears the flag before the move would break the
        // last assertion.
        p.host.Hold(KeyCode.D);
        p.host.Step();
        Assert.False(p.control.autorun);
        Assert.Equal(z + 6f * 0.02f, p.position.Z, 3);
    }

    [Fact]
    public void Holding_space_moves_straight_along_the_input_at_nine_tenths_of_the_speed()
    {
        var p = new LocalPlayer();
        // Space is held together with a direction, so the move goes along the input: 0.5 s * 6 *
        // 0.9 = 2.7 on X and nothing on Z.
        p.host.Hold(KeyCode.Space);
        p.host.Hold(KeyCode.D);
        p.host.RunSeconds(0.5f);
        Assert.Equal(0.5f * 6f * 0.9f, p.position.X, 2);
        Assert.Equal(0f, p.position.Z, 2);
    }

    [Fact]
    public void The_joystick_drives_the_player_and_its_release_stops_it_on_the_same_frame()
    {
        var p = new LocalPlayer();
        Engine.Object.Instantiate(TouchControlsTemplate.Register());
        // The stick's static instance is read only after this frame has run.
        p.host.Step();
        var stick = ScriptJoyStickArea.instance!;
        (stick.clickstatus, stick.moveposition) = (true, new Vector2(0f, 1f));
        p.host.Step();
        Assert.Equal(1f, p.control.forwardAmount);
        stick.OnPointerUp(new Engine.UI.PointerEventData());
        // The release leaves the old direction in moveposition, so the stop on the next frame
        // cannot come from a zero vector; the player must heed the release itself.
        Assert.NotEqual(Vector2.Zero, stick.moveposition);
        p.host.Step();
        Assert.Equal(0f, p.control.forwardAmount);
    }

    [Fact]
    public void Space_jumps_with_the_jump_power_only_from_the_ground_and_not_when_dead()
    {
        var p = new LocalPlayer();
        Assert.True(p.control.onGround);
        p.host.Hold(KeyCode.Space);
        p.host.Step();
        // The speed is read after a single frame, while the full jump power of 5 is still there
        // and the player has just left the ground.
        Assert.Equal(5f, p.control.myRigid!.velocity.Y, 3);
        Assert.False(p.control.onGround);
        // Space is released before the two seconds run, so that the landing is not followed by
        // another jump and the player can be found at rest on the ground.
        p.host.Release(KeyCode.Space);
        p.host.RunSeconds(2f);
        Assert.True(p.control.onGround);
        Assert.Equal(0f, p.position.Y, 1);

        p.db.userdata.curhp = 0;
        p.host.Tap(KeyCode.Space);
        Assert.Equal(0f, p.position.Y, 1);
    }

    [Fact]
    public void The_survival_map_starts_with_a_jetpack_in_place_of_the_weapons_until_the_first_ground_contact()
    {
        // The same template fills all three slots below, so the result does not depend on which
        // slot the player's race selects.
        var jetpack = new Template("JetPack", () => new GameObject("JetPack"));
        // Starting 3 units up keeps the player off the ground at first. The callback hands
        // LocalPlayer the survival set-up, and CodeSurvival.instance must exist before the player
        // chooses between jetpack and weapons.
        var p = new LocalPlayer(height: 3f, survival: () =>
        {
            CodeSurvival.instance = new GameObject("CodeSurvival").AddComponent<CodeSurvival>();
            CodeSurvival.instance.prefabjetpacks = [jetpack, jetpack, jetpack];
        });
        var back = p.rig.SheatheShield!;
        Assert.True(p.control.usejetpack);
        Assert.False(p.control.myRigid!.useGravity);
        Assert.Equal(["JetPack"], back.Children.Select(c => c.gameObject.name));
        Assert.Equal(0, p.rig.Rhand!.childCount);

        Assert.True(p.host.RunUntil(() => p.control.onGround, 500));
        // Ground contact is seen first and the swap is checked one frame later: gravity returns,
        // the jetpack leaves the back and the right hand gets its weapon.
        p.host.Step();
        Assert.False(p.control.usejetpack);
        Assert.True(p.control.myRigid.useGravity);
        Assert.DoesNotContain("JetPack", back.Children.Select(c => c.gameObject.name));
        Assert.Equal(1, p.rig.Rhand.childCount);
    }

    [Fact]
    public void Moving_cancels_the_logout_return_and_teleport_countdowns()
    {
        var p = new LocalPlayer();
        (p.db.logoutsec, p.control.returncount, p.control.itemtelecount) = (5, 5, 5);
        // A frame without input leaves the countdown at 5, which shows that the walk below cancels
        // it and not the mere passing of a frame.
        p.host.Step();
        Assert.Equal(5, p.control.returncount);
        p.Walk(0.1f);
        Assert.Equal((0, 0, 0), (p.db.logoutsec, p.control.returncount, p.control.itemtelecount));
    }

    [Fact]
    public void The_combat_timer_sheathes_exactly_once_ten_seconds_after_the_last_attack()
    {
        var p = new LocalPlayer();
        p.control.SetCombatMode();
        // Counted after combat mode is entered, so the log line of drawing the weapons is not
        // included and only the sheathing can add to it.
        var switches = Log.Entries.Count(e => e.message == "switch combat");
        // The checks lie on both sides of ten seconds: at 9.9 combat still holds, at 10.1 it has
        // ended. Five more seconds then prove that the ended timer does not fire again.
        p.host.RunSeconds(9.9f);
        Assert.True(p.control.isCombatMode);
        p.host.RunSeconds(0.2f);
        Assert.False(p.control.isCombatMode);
        p.host.RunSeconds(5f);
        Assert.Equal(switches + 1, Log.Entries.Count(e => e.message == "switch combat"));
        Assert.False(p.control.animator!.GetBool(AnimatorManager.combatid));
    }

    /// <summary>
    /// The two depths straddle the limit of 1.3. The player swims at both, but only the deeper one
    /// switches gravity off and raises the camera's lowest angle from -45 to 0.
    /// </summary>
    [Theory]
    [InlineData(1.31f, true)]
    [InlineData(1.29f, false)]
    public void Deep_water_holds_the_player_and_levels_the_camera(float depth, bool deep)
    {
        var p = new LocalPlayer();
        var cam = Engine.Object.Instantiate(MainCameraTemplate.Register()).GetComponent<CameraMovement>()!;
        var water = new GameObject("Water") { tag = "Water" };
        // The water line lies 1.5 below the volume's top.
        water.transform.position = new Vector3(0f, p.position.Y + depth + 1.5f - 2f, 0f);
        // The box is 4 high, so its top is 2 above its centre. With the player at height 0 and a
        // depth of 1.31, the centre is at 0.81, the top at 2.81 and the water line at 1.31.
        water.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(50f, 4f, 50f) });
        p.host.Step(3);
        Assert.True(p.control.isSwim);
        Assert.Equal(depth, p.control.WaterLevel, 2);
        Assert.Equal(!deep, p.control.myRigid!.useGravity);
        Assert.Equal(deep ? 0f : -45f, cam.yMinAngle);
        Assert.True(p.control.animator!.GetBool(AnimatorManager.swimid));

        // The box reaches 25 units each way, so a centre at Z 90 takes it clear of the player, and
        // leaving must undo every effect of the water.
        water.transform.position = new Vector3(0f, 0f, 90f);
        p.host.Step(3);
        Assert.False(p.control.isSwim);
        Assert.True(p.control.myRigid.useGravity);
        Assert.Equal(-45f, cam.yMinAngle);
        Assert.True(Log.Contains("exit water"));
    }

    [Fact]
    public void The_body_controller_moves_to_the_root_animator()
    {
        var p = new LocalPlayer();
        // Inactive children are searched too, so a body animator that was merely switched off
        // would still be counted and fail the test.
        var animators = p.control.GetComponentsInChildren<Animator>(includeInactive: true);
        Assert.Single(animators);
        Assert.Same(p.control.GetComponent<Animator>(), p.control.animator);
        Assert.NotNull(p.control.animator!.runtimeAnimatorController);
    }

    [Fact]
    public void Idle_forward_drifts_below_zero_and_snaps_back_at_minus_0_6()
    {
        var p = new LocalPlayer();
        p.host.RunSeconds(1f);
        var forward = p.control.animator!.GetFloat(AnimatorManager.forwardid);
        Assert.InRange(forward, -0.6f, -0.0001f);
        // The drift may stand anywhere in its range after a second, so the limit is written
        // directly and one frame must bring it back to 0.
        p.control.animator.SetFloat(AnimatorManager.forwardid, -0.6f);
        p.host.Step();
        Assert.Equal(0f, p.control.animator.GetFloat(AnimatorManager.forwardid));
    }

    [Fact]
    public void Move_speed_ratio_stays_finite_with_a_zero_base_speed()
    {
        var p = new LocalPlayer();
        // With a base speed of 0 the ratio would be a division by zero; 1 is the fallback, which
        // plays the move animation at normal rate.
        p.db.userdata.movespeed = 0f;
        p.host.Step();
        Assert.Equal(1f, p.control.animator!.GetFloat(AnimatorManager.mvspdid));
    }
}
