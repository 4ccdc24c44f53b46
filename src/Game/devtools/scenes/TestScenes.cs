/*
 * Builds the developer test scenes from code. RegisterAll gives SceneManager each builder in the
 * Scenes table, and the builder runs when its scene is loaded. A builder combines the helpers at
 * the end of the class: Ground, Eye and Readout make the surroundings, while Shape, Body, Standing
 * and Walker make the objects that carry the script under test. Readout closures hold on to the
 * built components, so the label follows their live fields.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.devtools.interpolation;
using Game.devtools.scripts;
using Color = Engine.Color;
using Object = Engine.Object;

namespace Game.devtools.scenes;

/// <summary>
/// One small scene per developer script, opened by name from the command line: a ground, a camera, the script on
/// its objects and a readout of its fields in the top-left corner.
/// </summary>
public static class TestScenes
{
    public const string PlayerMoveScene = "Test PlayerMove";
    public const string PlayerControllerScene = "Test PlayerController";
    public const string RandomPercentScene = "Test RandomPercentTest";
    public const string VectorScene = "Test VectorTest";
    public const string AngleScene = "Test AngleTest";
    public const string AIMoveScene = "Test AIMove";
    public const string DateScene = "Test DateTest";
    public const string InterpolationScene = "Test Interpolation";

    /// <summary>
    /// Position in this table decides the build index, so inserting an entry in the middle shifts
    /// the index of those after it.
    /// </summary>
    public static readonly (string name, Action build)[] Scenes =
    [
        (PlayerMoveScene, BuildPlayerMove),
        (PlayerControllerScene, BuildPlayerController),
        (RandomPercentScene, BuildRandomPercent),
        (VectorScene, BuildVector),
        (AngleScene, BuildAngle),
        (AIMoveScene, BuildAIMove),
        (DateScene, BuildDate),
        (InterpolationScene, BuildInterpolation),
    ];

    const float GroundSize = 60f;
    /// <summary>
    /// The terrain extends from its own origin toward +X and +Z; placing it at (-30, 0, -30)
    /// centres the 60-unit ground on the world origin.
    /// </summary>
    static readonly Vector3 Corner = new(-GroundSize / 2, 0, -GroundSize / 2);

    static readonly Color Grass = new(0.35f, 0.55f, 0.3f);
    static readonly Color Red = new(0.85f, 0.25f, 0.2f);
    static readonly Color Blue = new(0.25f, 0.4f, 0.85f);
    static readonly Color Gold = new(0.9f, 0.75f, 0.3f);
    /// <summary>
    /// An alpha below 1 makes Shape pick the transparent shader.
    /// </summary>
    static readonly Color Faded = new(0.85f, 0.25f, 0.2f, 0.4f);

    /// <summary>The test scenes at build indexes from <paramref name="firstIndex"/> on, in table order.</summary>
    public static void RegisterAll(int firstIndex)
    {
        for (var i = 0; i < Scenes.Length; i++)
        {
            // A local per pass gives each closure its own builder; capturing i instead would leave
            // the closures sharing the loop variable, already past the table's end when a scene
            // loads.
            var build = Scenes[i].build;
            SceneManager.Register(Scenes[i].name, firstIndex + i, _ => build());
        }
    }

    static void BuildPlayerMove()
    {
        Ground(0f);
        var player = Body("Player", Blue);
        var move = player.AddComponent<PlayerMove>();
        for (var i = 0; i < 6; i++)
        {
            // The loop index serves as an angle in radians, so the donuts sit about 57° apart on a
            // circle of radius 8, the first at (8, 0.6, 0).
            var donut = Shape("Donut", PrimitiveType.Sphere, Gold, new Vector3(MathF.Cos(i) * 8, 0.6f, MathF.Sin(i) * 8), 0.6f);
            // The readout counts donuts by this tag, searching again at each refresh.
            donut.tag = PlayerMove.DonutTag;
            // As a trigger, the collider reports overlaps without blocking the player's body.
            donut.AddComponent(new SphereCollider { isTrigger = true });
        }
        Eye(new Vector3(0, 9, -14), Vector3.Zero);
        Readout("WASD walk (camera-relative), E flies\n",
            () => $"flymode {move.flymode}  height {player.transform.position.Y:0.00}  donuts left {GameObject.FindGameObjectsWithTag(PlayerMove.DonutTag).Length}");
    }

    static void BuildPlayerController()
    {
        Ground(0f);
        var player = Body("Player", Blue);
        player.AddComponent<ScriptPlayerController>();
        // Being a child of the player, the pivot follows its moves and turns; its position is an
        // offset from the player's centre.
        var pivot = new GameObject("Pivot", player.transform);
        pivot.transform.localPosition = new Vector3(0, 3, -6);
        Shape("Pillar", PrimitiveType.Cube, Red, new Vector3(0, 1.5f, 6), 3f).AddComponent<BoxCollider>();
        Eye(new Vector3(0, 3, -6), new Vector3(0, 1, 0));
        // The movement scales with the physics step, so the scene's multipliers are large: 2 u/s on foot, 90°/s turning.
        var controller = new PlayerController { player = player.transform, pivot = pivot.transform, zMultiplier = 100, xMultiplier = 4500 };
        // The controller lives on its own object and reaches the player and pivot through
        // references set before it is attached.
        new GameObject("PlayerController").AddComponent(controller);
        Readout("W/S walk (Shift runs), A/D turn, Space jumps\n",
            () => $"position {player.transform.position.X:0.0} {player.transform.position.Y:0.0} {player.transform.position.Z:0.0}  jump {controller.jump}");
    }

    static void BuildRandomPercent()
    {
        Ground(0f);
        Eye(new Vector3(0, 6, -10), Vector3.Zero);
        var test = new GameObject("RandomPercentTest").AddComponent<RandomPercentTest>();
        Readout("Q splits 1 into random shares\n",
            () => $"max {test.max}  shares {string.Join("  ", test.percentage)}  sum {test.percentage.Sum():0.####}");
    }

    static void BuildVector()
    {
        Ground(0f);
        var self = Shape("VectorTest", PrimitiveType.Cube, Blue, new Vector3(0, 0.5f, 0), 1f);
        var other = Walker("Other", new Vector3(3, 0.5f, 5));
        var test = new VectorTest { other = other.transform };
        self.AddComponent(test);
        Eye(new Vector3(0, 14, -10), Vector3.Zero);
        Readout("WASD walks the red ball; the blue cube faces +Z\n",
            () => $"dot {test.dotvalue:0.00}  angle {test.anglevalue:0.0}°{(test.dotvalue < 0 ? "  behind me!" : "")}");
    }

    static void BuildAngle()
    {
        Ground(0f);
        var self = Shape("AngleTest", PrimitiveType.Cube, Blue, new Vector3(0, 0.5f, 0), 1f);
        var target = Walker("Target", new Vector3(-3, 0.5f, 5));
        // At the start the target lies at (-3, 0, 5) from the cube, so angle is about 31.0°.
        // angle2 compares (-3, 0.5, 5) with (0, 0.5, 1), both taken from the world origin, and
        // gives about 36.6°.
        var test = new AngleTest { target = target.transform };
        self.AddComponent(test);
        Eye(new Vector3(0, 14, -10), Vector3.Zero);
        // The 5 repeats AngleTest's private CloseAngle; change both together, or the label and the
        // log will disagree.
        Readout("WASD walks the red ball; the blue cube faces +Z\n",
            () => $"angle {test.angle:0.0}°{(test.angle < 5 ? "  close" : "")}  angle2 {test.angle2:0.0}°");
    }

    static void BuildAIMove()
    {
        var ground = Ground(2.5f);
        var walker = Standing("AIMove", Blue, new Vector3(12, 0, -12));
        // AIMove looks up this agent in its Start and does nothing without one.
        walker.AddComponent<NavAgent>();
        var ai = walker.AddComponent<AIMove>();
        // HeightAt takes terrain coordinates, measured from the corner: target (-10, 0, 10)
        // becomes (20, 0, 40).
        var mark = ai.target - Corner;
        Shape("Destination", PrimitiveType.Cylinder, Gold, ai.target with { Y = ground.HeightAt(mark.X, mark.Z) }, 0.8f);
        Eye(new Vector3(0, 14, -18), Vector3.Zero);
        Readout("the capsule walks over the ground to the gold marker\n",
            () => $"position {walker.transform.position.X:0.0} {walker.transform.position.Y:0.00} {walker.transform.position.Z:0.0}  target {ai.target.X} {ai.target.Z}");
    }

    static void BuildDate()
    {
        Ground(0f);
        Eye(new Vector3(0, 6, -10), Vector3.Zero);
        new GameObject("DateTest").AddComponent<DateTest>();
        // Shows the four newest log messages, whichever script wrote them.
        Readout($"{DateTest.SampleMilliseconds} ms after 1 January 1970\n",
            () => string.Join("\n", Log.Entries.TakeLast(4).Select(e => e.message)));
    }

    static void BuildInterpolation()
    {
        Ground(0f);
        var clock = new GameObject("TimeManager").AddComponent<TimeManager>();
        var source = Shape("Source", PrimitiveType.Cube, Faded, Vector3.Zero, 1f);
        var remote = Shape("Remote", PrimitiveType.Cube, Blue, Vector3.Zero, 1f);
        // Attached before the receiver, whose Awake looks for it and sets it running. If none were
        // found, the receiver would place each state at once and nothing would be buffered.
        var interpolation = remote.AddComponent<NetworkTransformInterpolation>();
        var receiver = remote.AddComponent<NetworkTransformReceiver>();
        // The feed's Start also calls Init on the clock, which ignores replies until then.
        new GameObject("InterpolationFeed").AddComponent(new InterpolationFeed { source = source.transform, receiver = receiver, clock = clock });
        Eye(new Vector3(0, 10, -10), new Vector3(0, 0, 1));
        // With the feed's 0.05 s delay the round trip reads slightly above 50 ms, which selects a
        // back time of 100 ms; before the first reply the average is 0, which selects 50.
        Readout("the blue cube replays the faded one's states in the past\n",
            () => $"round trip {clock.AveragePing:0} ms  back time {interpolation.interpolationBackTime} ms  states {interpolation.statesCount}");
    }

    static TerrainData Ground(float hills)
    {
        var data = new TerrainData(33, new Vector2(GroundSize, GroundSize));
        // Each (1 - cos) factor runs from 0 to 2, so their product divided by 4 keeps heights
        // between 0 and hills; hills of 0 gives flat ground.
        data.SetHeights((x, z) => hills * (1 - MathF.Cos(x * 0.2f)) * (1 - MathF.Cos(z * 0.15f)) / 4);
        Terrain.CreateTerrainGameObject(data, new Material("Ground", Grass)).transform.position = Corner;
        return data;
    }

    static GameObject Shape(string name, PrimitiveType kind, Color colour, Vector3 at, float size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size);
        var shader = colour.a < 1 ? ShaderKind.Transparent : ShaderKind.Diffuse;
        // Only a renderer is added here; callers attach whatever collider or body they need.
        go.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(kind), material = new Material(name, colour, shader) });
        return go;
    }

    // A capsule standing on the ground with a body of its own; its origin at its centre.
    static GameObject Body(string name, Color colour)
    {
        // Half the capsule's height of 2 is 1, so a centre at 1.05 starts it 0.05 above flat
        // ground, not overlapping it.
        var root = Shape(name, PrimitiveType.Capsule, colour, new Vector3(0, 1.05f, 0), 1f);
        root.AddComponent(new CapsuleCollider { radius = 0.5f, height = 2f });
        root.AddComponent<Rigidbody>();
        return root;
    }

    // A capsule whose origin is at its feet.
    static GameObject Standing(string name, Color colour, Vector3 at)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        // Passing false keeps the model's local values when it is parented; the next step then
        // lifts it by half its height, putting its feet at the root's origin.
        Shape("Model", PrimitiveType.Capsule, colour, Vector3.Zero, 1f).transform.SetParent(root.transform, false);
        root.transform.GetChild(0).localPosition = new Vector3(0, 1, 0);
        return root;
    }

    // A red ball that the keyboard walks about.
    static GameObject Walker(string name, Vector3 at)
    {
        var ball = Shape(name, PrimitiveType.Sphere, Red, at, 1f);
        ball.AddComponent<PlayerMove>();
        return ball;
    }

    static void Eye(Vector3 at, Vector3 lookAt)
    {
        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        eye.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.1f, farClipPlane = 500f });
        eye.transform.position = at;
        // Aims from the current position, so the position must be set first.
        eye.transform.LookAt(lookAt);
    }

    static void Readout(string help, Func<string> fields)
    {
        var canvas = UIBuilder.Canvas("Readout");
        var label = UIBuilder.Label(canvas.transform, "Fields", help, 20, new Vector2(900, 120), new Vector2(16, -16), TextAnchor.UpperLeft);
        // Anchors and pivot at (0, 1) pin the label's top-left corner to the canvas's.
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = label.rectTransform.pivot = new Vector2(0, 1);
        // Each refresh replaces the whole label, so the help text is put in front again.
        canvas.gameObject.AddComponent(new FieldReadout { label = label, text = () => help + fields() });
    }
}
