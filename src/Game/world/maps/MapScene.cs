using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.startup;
using Game.ui.events;
using Game.ui.hud;
using Game.ui.maps;
using Game.ui.settings;
using Game.ui.skills;
using Game.world.audio;
using Color = Engine.Color;
using Object = Engine.Object;

namespace Game.world.maps;

/// <summary>
/// Builds the three map scenes in code: a terrain with a flat centre and hills beyond it, a sunken pool with its
/// water volume, buildings to collide with, spawn points, the main camera, the skies and the map's start-up object.
/// The playable area is the square inside the stone walls, each with an invisible barrier above it to the sky that
/// neither the player nor the camera passes; a player that still falls below the world is put back at the first
/// spawn point.
/// </summary>
public static class MapScene
{
    public const string WaterTag = "Water";
    public const float TerrainSize = 240f;
    public const float FlatRadius = 40f;
    public const float PoolDepth = 3f;
    public const float PoolRadius = 9f;
    /// <summary>Half the side of the playable square, to the inner face of the walls.</summary>
    public const float PlayableHalf = FlatRadius + 29f;
    public const float BarrierHeight = 150f;
    /// <summary>The height under which a player has left the world (below the pool's floor).</summary>
    public const float WorldFloor = -PoolDepth - 20f;
    public static readonly Vector2 PoolCentre = new(22f, 22f);
    public static readonly Vector3 Corner = new(-TerrainSize / 2, 0, -TerrainSize / 2);

    /// <summary>One map: scene, survival start-up, ground, skies, ambient light, hill height, buildings.</summary>
    public sealed record Map(string name, bool survival, Color ground, Color darksky, Color lightsky, Color ambient, float hills,
        (Vector3 at, Vector3 size)[] buildings);

    static readonly Color Stone = new(0.62f, 0.6f, 0.56f);
    static readonly Color WaterColour = new(0.15f, 0.35f, 0.7f, 0.55f);

    public static readonly Map[] Maps =
    [
        new(CanvasManager.SceneCity, false, new(0.3f, 0.55f, 0.25f), new(0.12f, 0.14f, 0.25f), new(0.5f, 0.7f, 0.95f), new(0.5f, 0.5f, 0.55f), 9f,
            [(new(-18, 0, 12), new(8, 6, 8)), (new(-18, 0, -14), new(10, 8, 6)), (new(14, 0, -20), new(6, 5, 12)), (new(0, 0, 30), new(16, 10, 6))]),
        new(CanvasManager.SceneArena, false, new(0.55f, 0.48f, 0.33f), new(0.2f, 0.1f, 0.12f), new(0.85f, 0.7f, 0.55f), new(0.55f, 0.5f, 0.45f), 6f,
            [(new(-26, 0, 0), new(3, 4, 20)), (new(26, 0, 0), new(3, 4, 20)), (new(0, 0, -30), new(20, 4, 3))]),
        new(CanvasManager.SceneSurvival, true, new(0.35f, 0.45f, 0.28f), new(0.08f, 0.1f, 0.12f), new(0.6f, 0.68f, 0.75f), new(0.4f, 0.42f, 0.45f), 14f,
            [(new(-12, 0, -12), new(5, 7, 5)), (new(16, 0, -8), new(4, 12, 4)), (new(-6, 0, 24), new(9, 5, 9))]),
    ];

    /// <summary>Where the server places players of every map; the centre is flat ground.</summary>
    public static readonly Vector3[] SpawnPoints = [new(0, 0, 0), new(6, 0, -4), new(-6, 0, -4), new(0, 0, -8)];

    /// <summary>The templates of what stands in the maps, then the map scenes at build indexes from <paramref name="firstIndex"/> on, in table order.</summary>
    public static void RegisterAll(int firstIndex)
    {
        WorldTemplates.RegisterAll();
        for (var i = 0; i < Maps.Length; i++)
        {
            var map = Maps[i];
            SceneManager.Register(map.name, firstIndex + i, _ => Build(map));
        }
    }

    /// <summary>The ground's height at a point of every map (the pool's basin included).</summary>
    public static float GroundHeight(Map map, float x, float z)
    {
        var r = MathF.Sqrt(x * x + z * z);
        var hill = r <= FlatRadius ? 0f : MathF.Min(1f, (r - FlatRadius) / 40f) * map.hills * (0.75f + 0.25f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f));
        var pool = Vector2.Distance(new Vector2(x, z), PoolCentre);
        var basin = pool >= PoolRadius ? 0f : PoolDepth * (1f - MathF.Pow(pool / PoolRadius, 4f));
        return hill - basin;
    }

    public static void Build(Map map)
    {
        var data = new TerrainData(97, new Vector2(TerrainSize, TerrainSize));
        data.SetHeights((x, z) => GroundHeight(map, x + Corner.X, z + Corner.Z));
        for (var i = 0; i < 40; i++)
        {
            var angle = i * 2.39996f;
            var radius = FlatRadius + 8f + (i * 37 % 60);
            data.treePositions.Add(new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius) - new Vector2(Corner.X, Corner.Z));
        }
        Terrain.CreateTerrainGameObject(data, new Material("Ground", map.ground)).transform.position = Corner;

        Water();
        if (map.name == CanvasManager.SceneArena) MusicZones();
        var stone = new Material("Stone", Stone);
        foreach (var (at, size) in map.buildings) Block("Building", at + new Vector3(0, size.Y / 2, 0), size, stone);
        Walls(stone, map.hills);
        var towers = SceneObjects.Build(map);

        var spawns = new GameObject("SpawnPoints");
        for (var i = 0; i < SpawnPoints.Length; i++)
            new GameObject("SpawnPoint " + i, spawns.transform).transform.position = SpawnPoints[i];
        spawns.AddComponent(new MapBounds { floor = WorldFloor, spawn = SpawnPoints[0] });

        var camera = Object.Instantiate(Templates.Get(MainCameraTemplate.Name)!);
        camera.transform.position = new Vector3(0, 6, -10);
        camera.transform.rotation = Rotations.Euler(20, 0, 0);
        camera.GetComponent<Camera>()!.cullingMask &= ~MiniMapCamera.LayerBit;
        Object.Instantiate(Templates.Get(TouchControlsTemplate.Name)!);
        Object.Instantiate(Templates.Get(CrossHairTemplate.Name)!);
        Object.Instantiate(Templates.Get(SkillBarTemplate.Name)!);
        Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!);
        Object.Instantiate(Templates.Get(MiniMapTemplate.Name)!);
        Object.Instantiate(Templates.Get(CanvasTutorialTemplate.Name)!);
        EventDisplayTemplate.Build(towers);

        RenderSettings.ambientLight = map.ambient;
        var dark = new Material("Dark Sky", map.darksky, ShaderKind.Unlit);
        var light = new Material("Light Sky", map.lightsky, ShaderKind.Unlit);
        RenderSettings.skybox = light;

        var start = new GameObject(map.survival ? "CodeSurvival" : "CodeGameplay");
        if (map.survival)
        {
            var survival = start.AddComponent<CodeSurvival>();
            for (var race = 0; race < survival.prefabjetpacks.Length; race++) survival.prefabjetpacks[race] = JetPack(race);
        }
        else
        {
            var gameplay = start.AddComponent<CodeGameplay>();
            gameplay.ambientcolor = map.ambient;
            gameplay.darkskymat = dark;
            gameplay.lightskymat = light;
        }
    }

    static void Water()
    {
        var water = new GameObject("Water") { tag = WaterTag };
        water.transform.position = new Vector3(PoolCentre.X, -PoolDepth / 2, PoolCentre.Y);
        water.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(PoolRadius * 2, PoolDepth, PoolRadius * 2) });
        var surface = new GameObject("Surface", water.transform);
        surface.transform.localPosition = new Vector3(0, PoolDepth / 2 - 0.05f, 0);
        surface.transform.localScale = new Vector3(PoolRadius * 2, 0.1f, PoolRadius * 2);
        surface.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cube), material = new Material("Water", WaterColour, ShaderKind.Transparent) });
    }

    /// <summary>The arena's music: the second track over the map, the first by the pool.</summary>
    static void MusicZones()
    {
        var music = MusicManager.instance;
        var pool = new GameObject("Sound_Zone");
        pool.transform.position = new Vector3(PoolCentre.X, 0f, PoolCentre.Y);
        pool.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(PoolRadius * 3, 10f, PoolRadius * 3) });
        var zone = (Sound_Zone)pool.AddComponent(new Sound_Zone { bgmzone = music?.bgm1, bgmzonearena = music?.bgm2 });
        new GameObject("Sound_Zone_Arena").AddComponent(new Sound_Zone_Arena { bgmzonearena = music?.bgm2, Zone_Area = [zone] });
    }

    // Stone walls standing 5 m above the highest hill they cross, each with its barrier from below the ground to the sky.
    static void Walls(Material stone, float hills)
    {
        const float half = PlayableHalf + 1f;
        const float length = half * 2 + 2;
        var height = hills + 5f;
        foreach (var (at, size) in new (Vector3, Vector3)[]
        {
            (new(0, 0, half), new(length, 1, 2)), (new(0, 0, -half), new(length, 1, 2)),
            (new(half, 0, 0), new(2, 1, length)), (new(-half, 0, 0), new(2, 1, length)),
        })
        {
            Block("Wall", at + new Vector3(0, height / 2, 0), size with { Y = height }, stone);
            var barrier = new GameObject("Barrier");
            barrier.transform.position = at + new Vector3(0, BarrierHeight / 2 + WorldFloor, 0);
            barrier.AddComponent(new BoxCollider { size = size with { Y = BarrierHeight } });
        }
    }

    static void Block(string name, Vector3 centre, Vector3 size, Material material)
    {
        var block = new GameObject(name);
        block.transform.position = centre;
        block.transform.localScale = size;
        block.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cube), material = material });
        block.AddComponent<BoxCollider>();
    }

    static readonly Color[] JetPackColours = [new(0.7f, 0.2f, 0.2f), new(0.2f, 0.6f, 0.3f), new(0.25f, 0.35f, 0.8f)];

    static Template JetPack(int race) => new("JetPack " + race, () =>
    {
        var pack = new GameObject("JetPack " + race);
        var body = new GameObject("Tank", pack.transform);
        body.transform.localScale = new Vector3(0.35f, 0.5f, 0.2f);
        body.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cube), material = new Material("JetPack", JetPackColours[race]) });
        return pack;
    });
}
