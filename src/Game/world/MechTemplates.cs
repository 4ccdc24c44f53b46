using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.session.catalogue;
using Game.session.records;

namespace Game.world;

/// <summary>
/// The mech models of the catalogue's rows: a large plated frame on the humanoid skeleton (so the body poses drive
/// it), its arm, body and leg plates coloured per nation, and a controller whose clips raise the mech's events.
/// </summary>
public static class MechTemplates
{
    public const float Scale = 1.6f;

    /// <summary>Plate colours by part, one per nation (Human, Akhan, Neo).</summary>
    static readonly (string part, Color[] nations)[] Colours =
    [
        ("Arm", [new(0.25f, 0.4f, 0.75f), new(0.75f, 0.25f, 0.2f), new(0.25f, 0.65f, 0.35f)]),
        ("Body", [new(0.35f, 0.5f, 0.85f), new(0.85f, 0.35f, 0.25f), new(0.35f, 0.75f, 0.45f)]),
        ("Leg", [new(0.2f, 0.3f, 0.55f), new(0.55f, 0.2f, 0.15f), new(0.2f, 0.5f, 0.25f)]),
    ];

    /// <summary>Plates: part, bone, primitive, position on the bone, size.</summary>
    static readonly (string part, string bone, PrimitiveType shape, Vector3 at, Vector3 size)[] Plates =
    [
        ("Body", "Chest", PrimitiveType.Cube, new(0, 0.06f, 0), new(0.56f, 0.5f, 0.36f)),
        ("Body", "Hips", PrimitiveType.Cube, new(0, 0, 0), new(0.44f, 0.22f, 0.3f)),
        ("Body", "head", PrimitiveType.Cube, new(0, 0.1f, 0.02f), new(0.26f, 0.2f, 0.28f)),
        ("Arm", "arm1.L", PrimitiveType.Cube, new(-0.03f, -0.12f, 0), new(0.18f, 0.28f, 0.18f)),
        ("Arm", "arm1.R", PrimitiveType.Cube, new(0.03f, -0.12f, 0), new(0.18f, 0.28f, 0.18f)),
        ("Arm", "arm2.L", PrimitiveType.Cube, new(0, -0.14f, 0), new(0.2f, 0.3f, 0.2f)),
        ("Arm", "arm2.R", PrimitiveType.Cube, new(0, -0.14f, 0), new(0.2f, 0.3f, 0.2f)),
        ("Leg", "leg1.L", PrimitiveType.Cube, new(0, -0.2f, 0), new(0.2f, 0.38f, 0.22f)),
        ("Leg", "leg1.R", PrimitiveType.Cube, new(0, -0.2f, 0), new(0.2f, 0.38f, 0.22f)),
        ("Leg", "leg2.L", PrimitiveType.Cube, new(0, -0.22f, 0.02f), new(0.22f, 0.4f, 0.26f)),
        ("Leg", "leg2.R", PrimitiveType.Cube, new(0, -0.22f, 0.02f), new(0.22f, 0.4f, 0.26f)),
        ("Leg", "foot.L", PrimitiveType.Cube, new(0, -0.03f, 0.06f), new(0.22f, 0.1f, 0.34f)),
        ("Leg", "foot.R", PrimitiveType.Cube, new(0, -0.03f, 0.06f), new(0.22f, 0.1f, 0.34f)),
    ];

    /// <summary>
    /// A new model of the mech <paramref name="mechid"/> under <paramref name="parent"/> in place of <paramref name="current"/>;
    /// null, with the current one kept, when the id has no model.
    /// </summary>
    public static GameObject? Replace(GameObject? current, int mechid, Transform parent)
    {
        if (Templates.Get(Catalogue.current.FindMechaById(mechid)?.prefabmech ?? "") is not { } template)
        {
            Log.Warning($"mech id {mechid} has no mech model; ignored");
            return null;
        }
        if (current.Exists()) Engine.Object.Destroy(current);
        return Engine.Object.Instantiate(template, parent);
    }

    /// <summary>Registers a model under each mech row's model name.</summary>
    public static void Register(Catalogue catalogue)
    {
        foreach (var row in catalogue.datamechas.dbmechs)
        {
            var name = row.prefabmech;
            Templates.Register(name, () => Build(name));
        }
    }

    public static GameObject Build(string name)
    {
        var frame = new Color(0.4f, 0.42f, 0.45f);
        var root = Humanoid.Build(name, CreateController(), frame, frame);
        root.transform.localScale = new Vector3(Scale);

        var matchange = new MechaMatChange();
        var renderers = new Dictionary<string, SkinnedMeshRenderer>();
        foreach (var (part, nations) in Colours)
        {
            var mats = nations.Select((c, i) => new Material($"{name}_{part}_{(Races)i}", c)).ToArray();
            var renderer = new SkinnedMeshRenderer { material = mats[0] };
            new GameObject($"Mech{part}", root.transform).AddComponent(renderer);
            renderers[part] = renderer;
            switch (part)
            {
                case "Arm": matchange.skinarm = renderer; matchange.armmats = mats; break;
                case "Body": matchange.skinbody = renderer; matchange.bodymats = mats; break;
                default: matchange.skinleg = renderer; matchange.legmats = mats; break;
            }
        }
        foreach (var (part, bone, shape, at, size) in Plates)
            renderers[part].AddPiece(Mesh.Primitive(shape), root.transform.FindDeep(bone)!, at, size);

        root.AddComponent<MechaController>();
        root.AddComponent(matchange);
        return root;
    }

    /// <summary>
    /// The mech's controller: the body's layers and states (so the poses apply), a start-up state raising
    /// "EventRobotStart", steps raising "EventRobotWalk", the attack "EventAttack1", the cast "EventSkillAttack"
    /// and emotes that end with "EventEmoAction".
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = AnimatorManager.NewController("Mecha");

        var b = c.AddLayer("Base");
        var start = b.AddState("Start", 1f, loop: false).Event(0f, "EventRobotStart");
        var idle = b.AddState("Idle", 2f);
        var move = b.AddState("Locomotion", 1f).Event(0f, "EventRobotWalk").Event(0.5f, "EventRobotWalk");
        var dead = b.AddState("Dead", 1f, loop: false);
        b.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        start.AddTransition(idle).AfterExitTime();
        dead.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Dead");
        HumanoidControllers.Walk(idle, move);

        HumanoidControllers.Attack(c, 1f, 0.5f);
        HumanoidControllers.Skill(c, 1.2f, 1f);
        HumanoidControllers.Hit(c);
        HumanoidControllers.Combat(c);
        HumanoidControllers.Emote(c, 2f, loop: false).Event(1.9f, "EventEmoAction");
        return c;
    }
}
