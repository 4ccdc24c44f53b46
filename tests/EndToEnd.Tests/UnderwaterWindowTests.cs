/*
 * Renders a small pool scene twice, with the camera below and then above the surface, and compares
 * pixels with the expected colours. Pool builds the scene for a given camera height,
 * WindowRun.Frames draws it, and Screenshot reads the result. Water is both a tagged trigger box
 * and a visible slab at its top.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.world;
using Game.world.maps;

namespace EndToEnd.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps the static camera and
/// render settings used here apart from other window tests.
/// </summary>
[Collection("Window")]
public class UnderwaterWindowTests
{
    static readonly Color Sky = new(0.9f, 0.9f, 0.95f);
    static readonly Color WaterColour = new(0.1f, 0.3f, 0.6f, 0.55f);
    static readonly Color CubeColour = new(0.95f, 0.15f, 0.1f);

    // A pool 4 m deep with its surface at 0, a red cube in it 8 m ahead, and the camera at the given height.
    static Action Pool(float cameraY) => () => SceneManager.Register("Underwater Check", 0, _ =>
    {
        RenderSettings.skyColor = Sky;
        var water = new GameObject("Water") { tag = MapScene.WaterTag };
        // A box 4 high centred at -2 reaches from -4 up to 0.
        water.transform.position = new Vector3(0, -2, 0);
        water.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(60, 4, 60) });
        var surface = new GameObject("Surface", water.transform);
        // Local to the water's centre: -2 + 1.95 = -0.05, so the slab, 0.1 thick, has its top at
        // 0.
        surface.transform.localPosition = new Vector3(0, 1.95f, 0);
        surface.transform.localScale = new Vector3(60, 0.1f, 60);
        surface.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cube), material = new Material("Water", WaterColour, ShaderKind.Transparent) });
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, -1.5f, 8);
        cube.transform.localScale = new Vector3(3, 3, 3);
        cube.GetComponent<MeshRenderer>()!.material = new Material("cube", CubeColour, ShaderKind.Unlit);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraUnderwater>();
        cam.transform.position = new Vector3(0, cameraY, 0);
        // Looks at a point of its own height, so the view is level.
        cam.transform.LookAt(new Vector3(0, cameraY, 8));
    });

    [Fact]
    public void Below_the_surface_the_view_fades_to_the_waters_colour_and_above_it_the_sky_shows()
    {
        var under = WindowRun.Frames(4, Pool(-1.5f));
        under.Keep("underwater.png");
        var fog = WaterColour with { a = 1f };
        // Projected before the second run, whose camera stands at another height.
        var cubeUnder = Camera.main!.WorldToScreenPoint(new Vector3(0, -1.5f, 8));
        var (x, y) = ((int)cubeUnder.X, (int)cubeUnder.Y);

        Assert.True(under.Near(5, under.height - 5, fog), $"corner under water is {under.At(5, under.height - 5)}");
        Assert.True(under.Near(5, 5, fog), $"lower corner under water is {under.At(5, 5)}");
        var (r, g, b) = under.At(x, y);
        // Partly faded: red must lie between about 66 and 202, clear of both the water's 25.5 and
        // the cube's own 242, and blue must exceed 45.5.
        Assert.True(r > fog.r * 255 + 40 && r < CubeColour.r * 255 - 40 && b > CubeColour.b * 255 + 20, $"the cube under water is {(r, g, b)}");

        var above = WindowRun.Frames(4, Pool(3f));
        above.Keep("above-water.png");
        Assert.True(above.Near(5, above.height - 5, Sky), $"corner above water is {above.At(5, above.height - 5)}");
    }
}
