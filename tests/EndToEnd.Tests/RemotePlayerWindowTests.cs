/*
 * Draws two other players in a small scene built in code and checks where movement packets take
 * them, whether the combat flag shows the shield, and how a see-through body blends with the
 * ground. TwoOtherPlayers registers the scene, Spawn builds the figures, and Walk hands them their
 * packets from a helper's Start. WindowRun.Frames plays 120 frames and returns the picture; the
 * test then reads both the scene objects, which are still there, and the picture's pixels.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.world;
using Net.Util;
using Object = Engine.Object;

namespace EndToEnd.Tests;

[Collection("Window")]
public class RemotePlayerWindowTests
{
    static readonly Color Ground = new(0.25f, 0.6f, 0.2f);
    /// <summary>
    /// The two stand 0.9 either side of the camera's line of sight, so neither covers the other or
    /// the ground sampled between them.
    /// </summary>
    static readonly Vector3 Fighter = new(-0.9f, 0, 0);
    static readonly Vector3 Ghost = new(0.9f, 0, 0);
    static readonly Vector3 Chest = new(0, 1.3f, 0);

    static void TwoOtherPlayers()
    {
        SceneManager.Register("Remote Check", 0, _ =>
        {
            new GameObject("AnimatorManager").AddComponent<AnimatorManager>();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 1.8f, -4.5f);
            cam.transform.LookAt(new Vector3(0, 1f, 0));
            var data = new TerrainData(9, new Vector2(40, 40));
            // The 40 by 40 ground is shifted by half its size to lie centred on the origin, under
            // both figures and the camera.
            Terrain.CreateTerrainGameObject(data, new Material("ground", Ground)).transform.position = new Vector3(-20, 0, -20);

            WeaponTemplates.Register();
            var root = RemotePlayerTemplate.Register();
            var fighter = Spawn(root, "Fighter");
            var ghost = Spawn(root, "Ghost");
            // The packets come in a later frame, as from the session's pump.
            new GameObject("Server").AddComponent(new OnStart(() =>
            {
                Walk(fighter, Fighter, combat: true);
                Walk(ghost, Ghost, combat: false);
                ghost.GetComponentInChildren<PlayerBoneControl>()!.ChangeToTransparentShader(0.4f);
            }));
        });
    }

    /// <summary>
    /// Runs a given action from Start, which lets the scene setup put off work without a behaviour
    /// class for each case.
    /// </summary>
    sealed class OnStart(Action action) : Behaviour
    {
        protected override void Start() => action();
    }

    // An other player as the spawn reply builds it, standing 3 units behind where its packet sends it.
    static NetworkTransformReceive Spawn(Template root, string name)
    {
        var go = Object.Instantiate(root);
        go.name = name;
        CharacterBodyTemplates.Build("Body", WeaponMode.OneSwordShield, new Color(0.8f, 0.2f, 0.2f), true, null)
            .transform.SetParent(go.transform, false);
        go.GetComponent<NetworkAnimatorReceive>()!.SetUpAnimator();
        return go.GetComponent<NetworkTransformReceive>()!;
    }

    static void Walk(NetworkTransformReceive remote, Vector3 to, bool combat)
    {
        // The start lies 3 units from the target, far beyond the test's 0.1 tolerance, so a figure
        // that ignored its packet would fail. Yaw 180 turns it towards the camera at negative z.
        remote.transform.position = to + new Vector3(0, 0, 3f);
        remote.ReceiveTransForm(new ByteArray(MovementPacket.Player(to, 180f, 0f, combat)));
    }

    [Fact]
    public void Other_players_walk_to_their_packets_with_weapons_by_combat_flag_and_one_drawn_see_through()
    {
        var shot = WindowRun.Frames(120, TwoOtherPlayers);
        shot.Keep("remote-players.png");
        var cam = Camera.main!;
        var fighter = GameObject.Find("Fighter")!;
        // The expected height is 0.1 above the packet's; with the 0.1 tolerance, a resting height
        // between 0 and 0.2 passes.
        Assert.True(Vector3.Distance(fighter.transform.position, Fighter + new Vector3(0, 0.1f, 0)) < 0.1f, $"fighter at {fighter.transform.position}");
        Assert.Equal(180f, fighter.transform.eulerAngles.Y, 1);
        var rig = fighter.GetComponentInChildren<PlayerBoneControl>()!;
        Assert.True(rig.Lshield!.GetChild(0).gameObject.activeSelf);
        Assert.False(GameObject.Find("Ghost")!.GetComponentInChildren<PlayerBoneControl>()!.Lshield!.GetChild(0).gameObject.activeSelf);

        var solid = Pixel(shot, cam.WorldToScreenPoint(Fighter + Chest));
        // Before lighting, white at 0.4 over the ground's blue of 0.2 gives 0.4 + 0.6 * 0.2 =
        // 0.52, about 80 steps of 255 above the bare ground, where the check below asks for more
        // than 25.
        var seeThrough = Pixel(shot, cam.WorldToScreenPoint(Ghost + Chest));
        var ground = Pixel(shot, cam.WorldToScreenPoint(new Vector3(0, 0, -1f)));
        // Compares channels with each other instead of with fixed values, which leaves room for
        // shading: the armour colour has four times as much red as green, and twice is enough.
        Assert.True(solid.r > 2 * solid.g, $"fighter chest is {solid}");
        // White at 0.4 over the ground: no longer the red armour, and paler than the ground behind it.
        Assert.True(seeThrough.g > solid.g + 60 && seeThrough.b > ground.b + 25, $"see-through chest {seeThrough}, armour {solid}, ground {ground}");
    }

    static (int r, int g, int b) Pixel(Screenshot shot, Vector3 screen)
    {
        var (r, g, b) = shot.At((int)screen.X, (int)screen.Y);
        return (r, g, b);
    }
}
