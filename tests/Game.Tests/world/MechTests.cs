/*
 * Covers the mech a player rides: entering and leaving, the rider's nation colours, the wreck left
 * at death, and the animator events on another player's mech. Most tests go through Ride, which
 * puts a mech id into the user data and has PlayerControl act on it. Another player's mech is
 * instead made straight from its template.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.world;
using Game.session.records;

namespace Game.Tests.world;

[Collection("Game")]
public class MechTests
{
    readonly LocalPlayer p = new();

    /// <summary>
    /// An id of 0 means leaving the mech. The frame at the end lets a new mech's scripts run before
    /// anything is checked.
    /// </summary>
    void Ride(int mechid)
    {
        p.db.userdata.mechid = mechid;
        p.control.ShowMech();
        p.host.Step();
    }

    [Fact]
    public void Entering_hides_the_body_and_drives_the_mech_and_leaving_restores_the_body()
    {
        Ride(3);
        var mech = p.control.mech!;
        Assert.True(mech.activeSelf);
        Assert.False(p.rig.gameObject.activeSelf);
        Assert.Same(mech.GetComponent<Animator>(), p.control.animator);
        Assert.True(mech.GetComponent<MechaController>()!.isplayer);
        Assert.Equal(3, p.control.lastmechid);

        Ride(0);
        // Leaving only switches the mech off; the object lives on until the next ride.
        Assert.False(mech.activeSelf);
        Assert.True(p.rig.gameObject.activeSelf);
        Assert.Same(p.control.GetComponent<Animator>(), p.control.animator);

        Ride(3);
        // Even with the same id, a new ride builds a new mech and destroys the old one.
        Assert.NotSame(mech, p.control.mech);
        Assert.False(mech.Exists());
    }

    [Fact]
    public void A_mech_id_without_a_row_is_ignored_with_a_log_line()
    {
        // No mech row has this id, so the player must stay as before: body shown, no mech, and
        // last id still 0.
        Ride(99);
        Assert.Null(p.control.mech);
        Assert.Equal(0, p.control.lastmechid);
        Assert.True(p.rig.gameObject.activeSelf);
        Assert.True(Log.Contains("mech id 99"));
    }

    [Theory]
    [InlineData(Races.Human, 0)]
    [InlineData(Races.Akhan, 1)]
    [InlineData(Races.Neo, 2)]
    public void The_local_mech_takes_the_riders_nation_materials(Races nation, int index)
    {
        // Set before the ride, so that the nation is known when the mech picks its materials. The
        // same index must then hold for body, arms and legs.
        p.db.userdata.selectrace = nation;
        Ride(4);
        var colours = p.control.mech!.GetComponent<MechaMatChange>()!;
        Assert.Same(colours.bodymats[index], colours.skinbody!.material);
        Assert.Same(colours.armmats[index], colours.skinarm!.material);
        Assert.Same(colours.legmats[index], colours.skinleg!.material);
    }

    [Fact]
    public void Another_players_mech_takes_its_riders_nation_not_the_local_one()
    {
        // The local player and the rider get different nations on purpose: index 0 would show that
        // the local one was used, index 1 that the rider's was.
        p.db.userdata.selectrace = Races.Human;
        var rider = new GameObject("Rider").AddComponent<NetworkTransformReceive>();
        rider.userdata.selectrace = Races.Akhan;
        var mech = Engine.Object.Instantiate(Templates.Get("mech_7")!, rider.transform);
        p.host.Step();
        var colours = mech.GetComponent<MechaMatChange>()!;
        Assert.Same(colours.bodymats[1], colours.skinbody!.material);
    }

    [Fact]
    public void A_wreck_lies_where_the_player_stood_in_the_dead_pose_for_three_seconds()
    {
        p.db.userdata.selectrace = Races.Akhan;
        Ride(3);
        p.control.transform.position = new Vector3(4f, 0f, 7f);
        var mech = p.control.mech!;
        mech.GetComponent<MechaController>()!.SpawnDeadMecha(p.control.transform);
        // The player's own mech has the same controller, so it is left out and Single proves that
        // just one wreck was made.
        var wreck = Engine.Object.FindObjectsByType<MechaController>().Single(m => m.gameObject != mech).gameObject;
        Assert.Null(wreck.transform.parent);
        Assert.Equal(new Vector3(4f, 0f, 7f), wreck.transform.position);
        Assert.True(wreck.GetComponent<Animator>()!.GetBool(AnimatorManager.deadid));
        Assert.Null(wreck.GetComponent<MechaMatChange>());
        // The wreck has no MechaMatChange to colour it, so it must already carry the mech's
        // material when it is spawned.
        Assert.Equal(mech.GetComponent<MechaMatChange>()!.skinbody!.material,
            wreck.GetComponentsInChildren<SkinnedMeshRenderer>().Single(r => r.gameObject.name == "MechBody").material);
        // The two runs end at 2.9 and 3.1 seconds, one on each side of the three-second lifetime.
        p.host.RunSeconds(2.9f);
        Assert.True(wreck.Exists());
        p.host.RunSeconds(0.2f);
        Assert.False(wreck.Exists());
    }

    [Fact]
    public void Another_players_mech_clears_its_own_skill_and_emote_at_their_events()
    {
        var other = Engine.Object.Instantiate(Templates.Get("mech_3")!);
        p.host.Step();
        var animator = other.GetComponent<Animator>()!;
        // Both values are set by hand and nothing in the test clears them, so zeros at the end
        // must come from the mech itself while its animations run.
        animator.SetInteger(AnimatorManager.skillid, 7);
        animator.SetInteger(AnimatorManager.emoactionid, 2);
        p.host.RunSeconds(2.5f);
        Assert.Equal((0, 0), (animator.GetInteger(AnimatorManager.skillid), animator.GetInteger(AnimatorManager.emoactionid)));
    }
}
