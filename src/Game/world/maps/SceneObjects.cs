using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.ui.hud;
using Game.ui.labels;
using Color = Engine.Color;

namespace Game.world.maps;

/// <summary>
/// What stands in the maps with a behaviour of its own: the teleport pads with their panel (each pad under a spinning
/// crystal), the survival map's zone with its smoke, and the arena's nation towers and nation camps behind barriers
/// that only their own nation passes.
/// </summary>
public static class SceneObjects
{
    public const string EnemyTag = "Enemy";
    /// <summary>The size the survival zone has before the server places it: wider than the whole map.</summary>
    public const float OpenZone = 400f;
    public const float ZoneWallHeight = 40f;

    static readonly Color[] NationColours = [new(0.8f, 0.25f, 0.2f), new(0.25f, 0.7f, 0.3f), new(0.3f, 0.4f, 0.9f)];

    /// <summary>Where the nation towers stand in the arena, by tower number (1-based): one per nation.</summary>
    public static readonly (int id, Vector3 at)[] Towers = [(1, new(-16, 0, 10)), (2, new(16, 0, 10)), (3, new(0, 0, -20))];

    /// <summary>The centres of the nations' camps in the arena, index = <c>Races</c> value.</summary>
    public static readonly Vector3[] Camps = [new(-26, 0, 26), new(26, 0, 26), new(0, 0, -38)];
    public const float CampHalf = 5f;

    /// <summary>The teleport pads of each map: where, and which map move they offer.</summary>
    static readonly Dictionary<string, (Vector3 at, int button)[]> Pads = new()
    {
        [CanvasManager.SceneCity] = [(new(12, 0, 6), 1), (new(-8, 0, 16), 2)],
        [CanvasManager.SceneArena] = [(new(0, 0, 24), 0)],
        [CanvasManager.SceneSurvival] = [(new(8, 0, 14), 0)],
    };

    /// <summary>Builds the map's objects; the arena's towers come back as the records the nation-war panel keeps.</summary>
    public static List<NationTowerData> Build(MapScene.Map map)
    {
        var towers = new List<NationTowerData>();
        Teleports(map.name);
        if (map.survival) SurvivalZone();
        if (map.name == CanvasManager.SceneArena)
        {
            for (var race = 0; race < Towers.Length; race++) towers.Add(Tower(map, race));
            NationCamps(map);
        }
        return towers;
    }

    // One panel for the map, one button per map move; each pad shows only its own.
    static void Teleports(string scene)
    {
        if (!Pads.TryGetValue(scene, out var pads)) return;
        var canvas = UIBuilder.Canvas("TeleportUI", CanvasLayer.Normal, sortingOrder: 25);
        var panel = UIBuilder.Panel(canvas.transform, "Panel", new Color(0f, 0f, 0f, 0.55f), new Vector2(260, 60), new Vector2(0, -200));
        panel.raycastTarget = false;
        (string caption, Action move)[] moves =
        [
            ("Go to City", () => CanvasGameplay.instance?.LoadSceneCity()),
            ("Go to Arena", () => CanvasGameplay.instance?.LoadSceneArena()),
            ("Go to Survival", () => CanvasGameplay.instance?.LoadSceneSurvival()),
        ];
        var buttons = new Button[moves.Length];
        for (var i = 0; i < moves.Length; i++)
        {
            buttons[i] = UIBuilder.Button(panel.transform, moves[i].caption.Replace("Go to ", ""), moves[i].caption, new Vector2(240, 44));
            buttons[i].onClick.AddListener(moves[i].move);
        }
        canvas.gameObject.SetActive(false);

        var stone = new Material("Pad", new Color(0.75f, 0.8f, 0.9f));
        var crystal = new Material("Crystal", new Color(0.45f, 0.85f, 1f, 0.8f), ShaderKind.Transparent);
        foreach (var (at, button) in pads)
        {
            var pad = new GameObject("Teleport " + moves[button].caption[6..]);
            pad.transform.position = at;
            pad.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3, 4, 3), center = new Vector3(0, 2, 0) });
            pad.AddComponent(new TeleportTrigger { teleportui = canvas.gameObject, btnteleport = buttons[button] });
            Part(pad.transform, "Base", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(3, 0.05f, 3), stone);
            var gem = Part(pad.transform, "Crystal", PrimitiveType.Cube, new Vector3(0, 2.2f, 0), new Vector3(0.6f, 0.6f, 0.6f), crystal);
            gem.transform.rotation = Rotations.Euler(45, 0, 45);
            gem.AddComponent<Rotate>();
        }
    }

    static void SurvivalZone()
    {
        var smoke = UIBuilder.Canvas("SmokeUI", CanvasLayer.Normal, sortingOrder: 5);
        UIBuilder.Panel(smoke.transform, "Smoke", new Color(0.45f, 0.4f, 0.45f, 0.45f), Vector2.Zero, stretch: true).raycastTarget = false;
        smoke.gameObject.SetActive(false);

        var root = new GameObject("NetworkSurvivalZone");
        var zone = root.AddComponent<NetworkSurvivalZone>();
        zone.smokeui = smoke.gameObject;
        zone.circleredzone = Circle(root.transform, "CircleRed", new Color(0.9f, 0.15f, 0.1f, 0.3f), ZoneWallHeight);
        zone.deathzone = Circle(root.transform, "DeathZone", new Color(0.35f, 0.05f, 0.05f, 0.35f), 0.2f);
        zone.minicircleredzone = Circle(root.transform, "MiniCircleRed", null, 0f);
        zone.circlewhitezone = Circle(null, "CircleWhite", new Color(1f, 1f, 1f, 0.25f), ZoneWallHeight / 2);
        zone.minicirclewhitezone = Circle(null, "MiniCircleWhite", null, 0f);
        zone.UpdateRadius(OpenZone, OpenZone, true);

        // A beacon over the centre, on the ground wherever the centre moves.
        var beacon = Part(root.transform, "Beacon", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.6f, 6f, 0.6f), new Material("Beacon", new Color(1f, 0.4f, 0.2f, 0.6f), ShaderKind.Transparent));
        beacon.AddComponent<FollowTerrain>();
    }

    // A circle scaled in its local x and y axes, which lie flat; its model a wall of the given height around it (none for a minimap circle).
    static Transform Circle(Transform? parent, string name, Color? colour, float height)
    {
        var circle = new GameObject(name, parent).transform;
        circle.localRotation = Rotations.Euler(-90, 0, 0);
        if (colour is not { } c) return circle;
        var wall = Part(circle, "Wall", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1, height / 2, 1), new Material(name, c, ShaderKind.Transparent));
        wall.transform.localRotation = Rotations.Euler(90, 0, 0);
        return circle;
    }

    static NationTowerData Tower(MapScene.Map map, int race)
    {
        var (id, at) = Towers[race];
        var row = Catalogue.current.datanationtowers.dbnationtowers.Find(t => t.towerid == id);
        var tower = new GameObject(row?.towername ?? "Tower " + id) { tag = EnemyTag };
        tower.transform.position = at + new Vector3(0, MapScene.GroundHeight(map, at.X, at.Z), 0);
        tower.AddComponent(new CapsuleCollider { radius = 1.6f, height = 9f, center = new Vector3(0, 4.5f, 0) });
        var hp = row?.maxhp ?? 0;
        var entity = (NetworkTransformReceive)tower.AddComponent(new NetworkTransformReceive { isnpc = true, istower = true, id = id, npchp = hp, npcmaxhp = hp, targetposition = tower.transform.position });
        var model = tower.AddComponent<NationTowerModel>();
        model.winrace = race;
        model.prefabhud = Templates.Get(LabelTemplates.TowerHud);
        for (var nation = 0; nation < NationColours.Length; nation++)
        {
            var body = TowerBody(tower.transform, nation);
            body.SetActive(nation == race);
            model.racetowers.Add(body);
            model.toweranimatorlist.Add(body.GetComponent<Animator>()!);
        }
        return new NationTowerData { towerid = id, networktrans = entity, nationtowermodel = model, curhp = hp, maxhp = hp, race = race, winrace = race };
    }

    static GameObject TowerBody(Transform parent, int nation)
    {
        var body = new GameObject("Body " + nation, parent);
        var colour = new Material("Tower", NationColours[nation]);
        var stone = new Material("Tower Stone", new Color(0.55f, 0.55f, 0.58f));
        Part(body.transform, "Foot", PrimitiveType.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(3.2f, 0.5f, 3.2f), stone);
        Part(body.transform, "Shaft", PrimitiveType.Cylinder, new Vector3(0, 4f, 0), new Vector3(2f, 3f, 2f), stone);
        Part(body.transform, "Crown", PrimitiveType.Cube, new Vector3(0, 7.6f, 0), new Vector3(2.6f, 0.8f, 2.6f), colour);
        Part(body.transform, "Flame", PrimitiveType.Sphere, new Vector3(0, 8.8f, 0), new Vector3(1.2f, 1.2f, 1.2f), colour);
        var animator = (Animator)body.AddComponent(new Animator { runtimeAnimatorController = TowerControllers.Tower() });
        animator.SetFloat(AnimatorManager.percentid, 1f);
        return body;
    }

    // Each nation's camp: four walls in its colour that its own nation walks through.
    static void NationCamps(MapScene.Map map)
    {
        var arena = new GameObject("ArenaBox");
        var box = arena.AddComponent<ArenaBox>();
        for (var race = 0; race < Camps.Length; race++)
        {
            var fence = new GameObject("Barrier " + race, arena.transform);
            fence.transform.position = Camps[race] + new Vector3(0, MapScene.GroundHeight(map, Camps[race].X, Camps[race].Z), 0);
            var glass = new Material("Barrier", NationColours[race] with { a = 0.35f }, ShaderKind.Transparent);
            foreach (var (offset, size) in new (Vector3, Vector3)[]
            {
                (new(0, 0, CampHalf), new(CampHalf * 2, 4, 0.3f)), (new(0, 0, -CampHalf), new(CampHalf * 2, 4, 0.3f)),
                (new(CampHalf, 0, 0), new(0.3f, 4, CampHalf * 2)), (new(-CampHalf, 0, 0), new(0.3f, 4, CampHalf * 2)),
            })
            {
                var wall = Part(fence.transform, "Wall", PrimitiveType.Cube, offset + new Vector3(0, 2, 0), size, glass);
                wall.AddComponent<BoxCollider>();
            }
            box.racesbox[race] = fence;
        }
    }

    static GameObject Part(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 scale, Material material)
    {
        var part = new GameObject(name, parent);
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        part.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(shape), material = material });
        return part;
    }
}
