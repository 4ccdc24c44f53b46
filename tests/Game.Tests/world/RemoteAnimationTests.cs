/*
 * Checks how another player's animator follows received packets, skill calls, its user record and
 * contact with ground or water. The constructor builds one remote player on a floor; since xunit
 * makes a new instance for each test, no test sees another's animator state. Packets and skill
 * calls write some parameters at once, while ground, swimming, speeds and death are written by the
 * frame, so those tests step the host before asserting.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Game.session;
using Game.world;
using Net.Util;
using Object = Engine.Object;

namespace Game.Tests.world;

[Collection("Game")]
public class RemoteAnimationTests
{
    readonly HeadlessHost host = HeadlessHost.Create(0.02f);
    readonly NetworkTransformReceive remote;
    readonly NetworkAnimatorReceive anim;
    readonly PlayerBoneControl rig;
    readonly GameObject castsfx;

    public RemoteAnimationTests()
    {
        WeaponTemplates.Register();
        var floor = new GameObject("Floor");
        // The box is 1 high, so a centre at -0.5 puts its top at height 0, where the player
        // stands.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(50f, 1f, 50f) });
        var root = Object.Instantiate(RemotePlayerTemplate.Register());
        var body = CharacterBodyTemplates.Build("Body", WeaponMode.TwoHandBow, Color.gray, true, null);
        body.transform.SetParent(root.transform, false);
        remote = root.GetComponent<NetworkTransformReceive>()!;
        anim = root.GetComponent<NetworkAnimatorReceive>()!;
        castsfx = anim.castsfx!;
        Assert.False(castsfx.activeSelf);
        // The body must already hang below the root here, because the set-up moves the body's
        // controller to the root animator.
        anim.SetUpAnimator();
        rig = body.GetComponent<PlayerBoneControl>()!;
        host.Step();
    }

    Animator animator => anim.animator!;

    /// <summary>
    /// The packet repeats the current position with heading 0, so only the combat flag and the
    /// forward amount can change anything.
    /// </summary>
    void Packet(bool combat, float forward = 1f) =>
        remote.ReceiveTransForm(new ByteArray(MovementPacket.Player(remote.transform.position, 0f, forward, combat)));

    [Fact]
    public void The_root_takes_the_body_controller_over_with_the_body_stance()
    {
        Assert.Single(remote.GetComponentsInChildren<Animator>(true));
        Assert.NotNull(animator.runtimeAnimatorController);
        Assert.Equal((int)WeaponMode.TwoHandBow, animator.GetInteger(AnimatorManager.weaponmodeid));
        Assert.Same(rig, remote.playerbonecontrol);
    }

    [Fact]
    public void A_change_of_combat_flag_switches_the_weapons_once()
    {
        // The log is static and may hold earlier entries, so switches are measured as a difference
        // from the count taken first.
        var switches = () => Log.Entries.Count(e => e.message == "switch combat");
        var before = switches();
        Packet(true);
        Assert.Equal(1f, animator.GetFloat(AnimatorManager.forwardid));
        host.Step();
        Packet(true);
        host.Step();
        // Three packets with the same flag give one switch, as only a change of the flag moves the
        // weapons. Switching on every packet would add three.
        Packet(true);
        Assert.Equal(before + 1, switches());
        Assert.True(animator.GetBool(AnimatorManager.combatid));
        Assert.True(rig.Rhand!.GetChild(0).gameObject.activeSelf);
        Assert.False(rig.SheatheBow!.GetChild(0).gameObject.activeSelf);

        Packet(false);
        host.Step();
        Assert.Equal(before + 2, switches());
        Assert.True(rig.SheatheBow.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_charge_without_an_end_loops_60_seconds_then_stops_by_itself()
    {
        // A charge starts with 60 seconds of cast time. The loop is still on at 59.5 and off at
        // 60.1, although no end was ever received.
        anim.UpdateSkillAnimation(7, true);
        Assert.True(castsfx.activeSelf);
        Assert.Equal(7, animator.GetInteger(AnimatorManager.skillid));
        host.RunSeconds(59.5f);
        Assert.True(animator.GetBool(AnimatorManager.loopskillid));
        host.RunSeconds(0.6f);
        Assert.False(animator.GetBool(AnimatorManager.loopskillid));

        anim.UpdateSkillAnimation(7, true);
        // An explicit end takes effect within the call: cast time is 0 and the effect hidden
        // before any frame runs.
        anim.UpdateSkillAnimation(7, false);
        Assert.Equal((0f, false), (anim.casttime, castsfx.activeSelf));
    }

    [Fact]
    public void A_camouflaged_charge_shows_no_cast_effect()
    {
        // The effect is switched on by hand first, so the test shows that the camouflaged start
        // hides it and does not just leave it alone. The 60 second loop still runs as in a plain
        // charge.
        castsfx.SetActive(true);
        anim.UpdateSkillAnimationCamouflage(3, true);
        Assert.False(castsfx.activeSelf);
        Assert.Equal(60f, anim.casttime);
        Assert.True(animator.GetBool(AnimatorManager.loopskillid));
    }

    [Fact]
    public void The_frame_writes_ground_swim_and_the_move_speed_ratio_with_a_zero_base_guarded()
    {
        // The ratio is total over base, 9 / 6 = 1.5. With a base of 0 the frame writes 1 in place
        // of dividing.
        remote.userdata.movespeed = 6f;
        remote.userdata.totalmovespeed = 9f;
        host.Step();
        Assert.True(animator.GetBool(AnimatorManager.ongroundid));
        Assert.Equal(1.5f, animator.GetFloat(AnimatorManager.mvspdid));

        remote.userdata.movespeed = 0f;
        host.Step();
        Assert.Equal(1f, animator.GetFloat(AnimatorManager.mvspdid));

        var water = new GameObject("Water") { tag = "Water" };
        // The volume is centred on the origin and so encloses the player. Switching the object
        // off, without moving it, must also end the swimming.
        water.AddComponent(new BoxCollider { size = new Vector3(10f, 4f, 10f), isTrigger = true });
        host.Step(2);
        Assert.True(animator.GetBool(AnimatorManager.swimid));
        water.SetActive(false);
        host.Step(2);
        Assert.False(animator.GetBool(AnimatorManager.swimid));

        // Only the height differs from the start: 3 units above the floor's top there is no ground
        // contact, so the next frame clears the flag.
        var up = new Net.Entities.Data.SFSObject();
        foreach (var key in new[] { "x", "z", "w" }) up.PutFloat(key, 0f);
        up.PutFloat("y", 3f);
        remote.ReceiveTransFormInstant(up);
        host.Step();
        Assert.False(animator.GetBool(AnimatorManager.ongroundid));
    }

    [Fact]
    public void The_record_drives_attack_speed_and_death()
    {
        // Attack speed is passed on as it stands, with no division by a base as for the move
        // speed.
        remote.userdata.totalatkspeed = 1.25f;
        remote.userdata.curhp = 0;
        host.Step();
        Assert.Equal(1.25f, animator.GetFloat(AnimatorManager.atkspdid));
        Assert.True(animator.GetBool(AnimatorManager.deadid));
    }
}
