/*
 * Checks how received positions move players, monsters, spirits and towers. A packet sets
 * targetposition and stopdistance, and each frame then covers 4 * frame time of the way that is
 * left; instant forms place the object directly. The kinds differ in height lift, in turning and
 * in whether they ease at all, and the flags on NetworkTransformReceive choose between them.
 * Player and Creature build the objects, while Form, S and M build the messages.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Game.session;
using Game.startup;
using Game.world;
using Net.Entities.Data;
using Net.Util;
using Object = Engine.Object;
using Game.session.catalogue;
using Game.session.records;

namespace Game.Tests.world;

[Collection("Game")]
public class RemoteMovementTests
{
    readonly HeadlessHost host = HeadlessHost.Create(0.02f);

    /// <summary>Another player as the "e" reply builds it: the root, a body child, the animator taken over, placed.</summary>
    NetworkTransformReceive Player(Vector3 at, bool? combat = null, Action<UserData>? record = null)
    {
        // The order counts: the body is attached and the record changed before SetUpAnimator, and
        // the first frame runs only after the placement, so that frame sees the race, position and
        // combat flag together.
        WeaponTemplates.Register();
        var root = Object.Instantiate(RemotePlayerTemplate.Register());
        var body = CharacterBodyTemplates.Build("Body", WeaponMode.OneSwordShield, Color.gray, true, null);
        body.transform.SetParent(root.transform, false);
        var receive = root.GetComponent<NetworkTransformReceive>()!;
        record?.Invoke(receive.userdata);
        root.GetComponent<NetworkAnimatorReceive>()!.SetUpAnimator();
        var form = Form(at, 0f);
        // Without a given flag the key is left out altogether, which is not the same message as
        // one carrying false.
        if (combat is { } flag) form.PutBool("combatmode", flag);
        receive.ReceiveTransFormInstant(form);
        host.Step();
        return receive;
    }

    [Fact]
    public void A_player_spawned_in_combat_draws_its_weapons_once_they_are_put_on()
    {
        // The flag arrives before the first frame, so the weapons must end up in the hand although
        // no later packet repeats it.
        var remote = Player(new Vector3(1, 0, 1), combat: true);
        Assert.Equal(new Vector3(1, 0, 1), remote.transform.position);
        Assert.True(remote.playerbonecontrol!.Rhand!.GetChild(0).gameObject.activeSelf);
        Assert.False(remote.playerbonecontrol.SheatheBackRhand!.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// No frame runs in here. Callers set their data and step the host themselves before they read
    /// npcanimator.
    /// </summary>
    static NetworkTransformReceive Creature(bool npc = true, bool pet = false)
    {
        var go = new GameObject("Creature");
        go.AddComponent(new Animator { runtimeAnimatorController = AnimatorManager.NewController("Creature") });
        return (NetworkTransformReceive)go.AddComponent(new NetworkTransformReceive { isnpc = npc, ispet = pet });
    }

    /// <summary>
    /// The heading travels under "w" as a single angle in degrees, and the form carries no forward
    /// amount.
    /// </summary>
    static SFSObject Form(Vector3 at, float heading)
    {
        var o = new SFSObject();
        o.PutFloat("x", at.X);
        o.PutFloat("y", at.Y);
        o.PutFloat("z", at.Z);
        o.PutFloat("w", heading);
        return o;
    }

    static ByteArray S(Vector3 at, float heading, float forward = 1f, bool combat = false) =>
        new(MovementPacket.Player(at, heading, forward, combat));

    /// <summary>
    /// A monster packet has no height, only x, z and heading in that order. The position is set
    /// back to 0 so that reading starts at the first value.
    /// </summary>
    static ByteArray M(float x, float z, float heading)
    {
        var b = new ByteArray();
        MovementPacket.Write(b, x);
        MovementPacket.Write(b, z);
        MovementPacket.Write(b, heading);
        b.Position = 0;
        return b;
    }

    [Fact]
    public void A_player_within_0_3_stays_unturned_and_one_5_units_away_turns_at_once_and_eases_4_dt_of_the_way()
    {
        var remote = Player(new Vector3(10, 0, 10));
        // Player packets add 0.1 to the height, so -0.1 becomes a target of 0. The target is 0.2
        // away, within 0.3, so neither the position nor the heading of 90 is taken up.
        remote.ReceiveTransForm(S(new Vector3(10.2f, -0.1f, 10), 90f));
        Assert.Equal(0f, remote.targetposition.Y, 3);
        Assert.True(remote.stopdistance);
        host.Step(10);
        Assert.Equal(new Vector3(10, 0, 10), remote.transform.position);
        Assert.Equal(0f, remote.transform.eulerAngles.Y, 3);

        remote.ReceiveTransForm(S(new Vector3(15, 0, 10), 90f));
        Assert.False(remote.stopdistance);
        host.Step();
        Assert.Equal(90f, remote.transform.eulerAngles.Y, 2);
        // Each frame covers 4 * 0.02 = 0.08 of what is left, not of the whole way: 10 + 5 * 0.08 =
        // 10.4, then 10.4 + 4.6 * 0.08 = 10.768. The turn is not eased and is complete after one
        // frame.
        Assert.Equal(10f + 5f * 4f * 0.02f, remote.transform.position.X, 3);
        host.Step();
        Assert.Equal(10.4f + 4.6f * 0.08f, remote.transform.position.X, 3);
    }

    [Fact]
    public void In_the_survival_map_a_player_wears_the_jetpack_until_its_first_grounded_frame()
    {
        var survival = new GameObject("CodeSurvival").AddComponent<CodeSurvival>();
        // Only slot 2 is given this template, so the jetpack appears only if the race Neo selects
        // that slot.
        survival.prefabjetpacks[2] = new Template("JetPack", () => new GameObject("JetPack"));
        host.Step();
        var remote = Player(new Vector3(0, 3, 0), record: r => r.selectrace = Races.Neo);
        var rig = remote.playerbonecontrol!;
        // There is no floor yet, so these frames are all without ground contact and the jetpack
        // has to stay on.
        host.Step(3);
        Assert.Equal(["JetPack"], rig.SheatheShield!.Children.Select(c => c.gameObject.name));
        Assert.Equal(0, rig.Rhand!.childCount);

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new Engine.Physics.BoxCollider { size = new Vector3(20f, 1f, 20f) });
        // The floor's top is at height 0, and placing the player there gives it its first ground
        // contact. The shield then takes the jetpack's place on the same mount.
        remote.ReceiveTransFormInstant(Form(Vector3.Zero, 0f));
        host.Step(2);
        Assert.False(remote.networkanimator!.usejetpack);
        Assert.Equal([WeaponTemplates.Shield], rig.SheatheShield.Children.Select(c => c.gameObject.name));
        Assert.Equal(1, rig.Rhand.childCount);
    }

    [Fact]
    public void A_frame_of_a_quarter_second_lands_on_the_target()
    {
        var remote = Player(Vector3.Zero);
        remote.ReceiveTransForm(S(new Vector3(3, 1, 4), 0f));
        // The share of the way is 4 * 0.25 = 1, so one frame covers it all. The height ends at 1 +
        // 0.1 = 1.1 because of the lift.
        host.frameTime = 0.25f;
        host.Step();
        Assert.Equal(new Vector3(3, 1.1f, 4), remote.transform.position);
    }

    [Fact]
    public void The_transform_form_adds_no_height_and_keeps_the_state_of_motion()
    {
        var remote = Player(Vector3.Zero);
        remote.ReceiveTransForm(S(new Vector3(0.1f, 0, 0), 0f));
        Assert.True(remote.stopdistance);
        // This overload takes the form and not the byte packet. The target is more than 6 units
        // away, yet stopdistance stays true, because only the byte packet decides it anew; the
        // height of 5 is kept without the lift.
        remote.ReceiveTransForm(Form(new Vector3(6, 5, 0), 45f));
        Assert.Equal(new Vector3(6, 5, 0), remote.targetposition);
        Assert.True(remote.stopdistance);
    }

    [Fact]
    public void A_monster_within_0_3_turns_anyway_and_stands_with_forward_0()
    {
        var monster = Creature();
        host.Step();
        monster.ReceiveTransFormInstantMonster(2f, 2f, 0f);
        // The step is only 0.1, so the monster stands, but unlike a player it still takes the new
        // heading, and does so before any frame runs.
        monster.ReceiveTransFormMonster(M(2.1f, 2f, 180f));
        Assert.True(monster.stopdistance);
        Assert.Equal(180f, monster.transform.eulerAngles.Y, 2);
        host.Step();
        Assert.Equal(0f, monster.npcanimator!.GetFloat(AnimatorManager.forwardid));

        // Six units away is beyond the limit, so the same animator parameter goes to 1 and the
        // position starts to ease.
        monster.ReceiveTransFormMonster(M(8f, 2f, 90f));
        host.Step();
        Assert.Equal(1f, monster.npcanimator.GetFloat(AnimatorManager.forwardid));
        Assert.True(monster.transform.position.X > 2f);
    }

    [Fact]
    public void A_new_monster_stands_at_the_terrain_height_facing_its_heading_until_its_next_packet()
    {
        var data = new TerrainData(17, new Vector2(64, 64));
        // The ground rises by 0.25 per unit of x, so at x = 12 the height is 3, which the monster
        // has to find itself as its placement carries none.
        data.SetHeights((x, z) => x * 0.25f);
        Terrain.CreateTerrainGameObject(data);
        host.Step();
        var monster = Creature();
        host.Step();
        monster.ReceiveTransFormInstantMonster(12f, 20f, 270f);
        // Twenty frames without a packet would show any easing towards an unset target or any
        // turning back.
        host.Step(20);
        Assert.Equal(new Vector3(12f, 3f, 20f), monster.transform.position);
        Assert.Equal(270f, monster.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void An_npc_without_hp_is_not_dead_while_a_monster_at_0_hp_is()
    {
        var npc = Creature();
        npc.UpdateData(new Npc());
        var monster = Creature();
        // Hit points are left at 0 with a maximum of 50, which counts as dead. The plain Npc has
        // no hit points either but must not be taken for dead, so 0 alone is not enough.
        monster.UpdateData(new Monster { maxhp = 50 });
        host.Step();
        Assert.False(npc.npcanimator!.GetBool(AnimatorManager.deadid));
        Assert.True(monster.npcanimator!.GetBool(AnimatorManager.deadid));
        // Death is worked out anew each frame, so raising the hit points clears it without another
        // UpdateData.
        monster.npchp = 10;
        host.Step();
        Assert.False(monster.npcanimator.GetBool(AnimatorManager.deadid));
    }

    [Fact]
    public void A_spirit_packet_eases_with_the_lift_and_sets_its_forward()
    {
        var spirit = Creature(npc: false, pet: true);
        host.Step();
        Assert.False(spirit.stopdistance);
        // The lift of 0.1 applies here too, 2 + 0.1 = 2.1, and the forward amount reaches the
        // animator as the packet is read, without a frame.
        spirit.ReceiveTransFormPet(new ByteArray(MovementPacket.Pet(new Vector3(1, 2, 3), 10f, 0.5f).Bytes));
        Assert.Equal(new Vector3(1, 2.1f, 3), spirit.targetposition);
        Assert.Equal(0.5f, spirit.npcanimator!.GetFloat(AnimatorManager.forwardid));
    }

    [Fact]
    public void A_tower_is_placed_and_never_eased()
    {
        var tower = (NetworkTransformReceive)new GameObject("Tower").AddComponent(new NetworkTransformReceive { isnpc = true, istower = true });
        tower.ReceivePositionInstant(4, 5, 6);
        // Any other object with a distant target and stopdistance off would start to ease. Setting
        // both by hand proves that istower alone keeps it in place.
        tower.targetposition = Vector3.Zero;
        tower.stopdistance = false;
        host.Step(5);
        Assert.Equal(new Vector3(4, 5, 6), tower.transform.position);
    }
}
