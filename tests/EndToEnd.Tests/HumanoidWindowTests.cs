/*
 * Renders two humanoids on a terrain, one opaque and one see-through, and judges the result by the
 * colour of three pixels. WalkerAndGhostOnTerrain registers the scene, WindowRun.Frames runs it
 * for 20 frames and returns a screenshot, and the test projects known world points through the
 * camera to find the pixels to read. Far and Between compare the colours with some tolerance, as
 * lighting keeps them from matching the material colours exactly.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.world;

namespace EndToEnd.Tests;

[Collection("Window")]
public class HumanoidWindowTests
{
    static readonly Color Grass = new(0.25f, 0.6f, 0.2f);
    static readonly Color Armour = new(0.9f, 0.15f, 0.15f);
    static readonly Vector3 Walker = new(-0.7f, 0, 0);
    static readonly Vector3 Ghost = new(0.7f, 0, 0);
    // The front of the chest armour, as built by the humanoid template.
    static readonly Vector3 Chest = new(0, 1.3f, -0.12f);

    static void WalkerAndGhostOnTerrain()
    {
        // The callback holds the whole scene setup; registering it under index 0 does not itself
        // build the objects.
        SceneManager.Register("Humanoid Check", 0, _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2f, -4f);
            cam.transform.LookAt(new Vector3(0, 1f, 0));

            var data = new TerrainData(65, new Vector2(64, 64));
            // Flat within 12 units of the middle line z = 32, then rising by 0.4 per unit: z = 50
            // gives (18 - 12) * 0.4 = 2.4. The figures stand on the flat part.
            data.SetHeights((x, z) => MathF.Max(0f, MathF.Abs(z - 32f) - 12f) * 0.4f);
            data.treePositions.AddRange([new Vector2(20, 50), new Vector2(44, 52), new Vector2(30, 58)]);
            // Moving the 64 x 64 terrain by -32 puts its middle at the world origin, between the
            // two figures.
            Terrain.CreateTerrainGameObject(data, new Material("grass", Grass)).transform.position = new Vector3(-32, 0, -32);

            var walker = Humanoid.Build("Walker", HumanoidControllers.Body(), armour: Armour);
            walker.transform.SetPositionAndRotation(Walker, Rotations.Euler(0, 180, 0));
            // Drives the walking animation; the test expects the pose applied first to be
            // Locomotion.
            walker.GetComponent<Animator>()!.SetFloat("Forward", 0.8f);

            var ghost = Humanoid.Build("Ghost", HumanoidControllers.Body(), armour: Armour);
            ghost.transform.SetPositionAndRotation(Ghost, Rotations.Euler(0, 180, 0));
            // Each renderer gets a new material made from its old one, so the colours stay while
            // shader and opacity change for the ghost alone.
            foreach (var r in ghost.GetComponentsInChildren<Renderer>())
                r.material = new Material(r.material) { shader = ShaderKind.Transparent, opacity = 0.4f };
        });
    }

    [Fact]
    public void A_walking_humanoid_and_a_see_through_one_stand_on_the_terrain()
    {
        var shot = WindowRun.Frames(20, WalkerAndGhostOnTerrain);
        shot.Keep("humanoids-on-terrain.png");
        var cam = Camera.main!;
        Assert.Equal("Locomotion", GameObject.Find("Walker")!.GetComponent<HumanoidPose>()!.applied[0]);

        var solid = Pixel(shot, cam.WorldToScreenPoint(Walker + Chest));
        var seeThrough = Pixel(shot, cam.WorldToScreenPoint(Ghost + Chest));
        // A ground point between the two figures and behind them, so neither hides it from the
        // camera.
        var ground = Pixel(shot, cam.WorldToScreenPoint(new Vector3(0, 0, 1.5f)));

        Assert.True(ground.g > ground.r && ground.g > ground.b, $"ground is {ground}");
        Assert.True(solid.r > 2 * solid.g && Far(solid, ground), $"walker chest is {solid}");
        // The see-through chest lies between the armour and the ground behind it on every channel, near neither.
        Assert.True(Between(seeThrough, solid, ground) && Far(seeThrough, solid) && Far(seeThrough, ground),
            $"see-through chest {seeThrough}, armour {solid}, ground {ground}");
    }

    static (int r, int g, int b) Pixel(Screenshot shot, Vector3 screen)
    {
        var (r, g, b) = shot.At((int)screen.X, (int)screen.Y);
        return (r, g, b);
    }

    /// <summary>
    /// Takes the largest difference on a single channel: (200, 40, 40) and (190, 70, 45) differ by
    /// 30 on green and so count as far apart.
    /// </summary>
    static bool Far((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))) > 25;

    static bool Between((int r, int g, int b) x, (int r, int g, int b) a, (int r, int g, int b) b)
    {
        // Allows 12 levels beyond either end, in whichever order the ends come: for 150 and 40 it
        // accepts 28 to 162.
        static bool In(int v, int p, int q) => v >= Math.Min(p, q) - 12 && v <= Math.Max(p, q) + 12;
        return In(x.r, a.r, b.r) && In(x.g, a.g, b.g) && In(x.b, a.b, b.b);
    }
}
