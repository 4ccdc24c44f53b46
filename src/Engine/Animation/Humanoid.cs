using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The procedural character body: joints and weapon mounts as named transforms (feet at the root's origin, facing
/// +Z), skin-coloured pieces, the five armour renderers "Helm", "Top", "Bottom", "Glove" and "Boot", an animator
/// with <see cref="CreateController"/> and the <see cref="HumanoidPose"/> that moves the joints from its states.
/// </summary>
public static class Humanoid
{
    public static readonly string[] ArmourParts = ["Helm", "Top", "Bottom", "Glove", "Boot"];

    /// <summary>Every bone: name, parent, position in the parent. Mounts carry the names the rig looks up.</summary>
    static readonly (string name, string parent, Vector3 at)[] Bones =
    [
        ("Hips", "", new(0, 0.95f, 0)),
        ("Spine", "Hips", new(0, 0.12f, 0)),
        ("Chest", "Spine", new(0, 0.22f, 0)),
        ("Neck", "Chest", new(0, 0.24f, 0)),
        ("Head", "Neck", new(0, 0.1f, 0)),
        ("UpperArm_L", "Chest", new(-0.24f, 0.18f, 0)),
        ("Forearm_L", "UpperArm_L", new(0, -0.28f, 0)),
        ("Hand_L", "Forearm_L", new(0, -0.26f, 0)),
        ("UpperArm_R", "Chest", new(0.24f, 0.18f, 0)),
        ("Forearm_R", "UpperArm_R", new(0, -0.28f, 0)),
        ("Hand_R", "Forearm_R", new(0, -0.26f, 0)),
        ("UpperLeg_L", "Hips", new(-0.1f, -0.05f, 0)),
        ("LowerLeg_L", "UpperLeg_L", new(0, -0.42f, 0)),
        ("Foot_L", "LowerLeg_L", new(0, -0.42f, 0)),
        ("UpperLeg_R", "Hips", new(0.1f, -0.05f, 0)),
        ("LowerLeg_R", "UpperLeg_R", new(0, -0.42f, 0)),
        ("Foot_R", "LowerLeg_R", new(0, -0.42f, 0)),
        ("Rhand", "Hand_R", new(0, -0.07f, 0.03f)),
        ("Lhand", "Hand_L", new(0, -0.07f, 0.03f)),
        ("Lshield", "Forearm_L", new(-0.07f, -0.14f, 0)),
        ("LArm", "Forearm_L", new(-0.05f, -0.1f, 0.04f)),
        ("SheatheBackRhand", "Chest", new(0.12f, 0.1f, -0.14f)),
        ("SheatheBackLhand", "Chest", new(-0.12f, 0.1f, -0.14f)),
        ("SheatheShield", "Chest", new(0, 0.02f, -0.16f)),
        ("SheatheBow", "Chest", new(0.04f, 0.06f, -0.15f)),
        ("SheatheStaff", "Chest", new(-0.06f, 0.06f, -0.15f)),
        ("SheatheGun", "Chest", new(0.1f, -0.08f, -0.15f)),
        ("SheatheHipRhand", "Hips", new(0.2f, -0.02f, 0)),
        ("SheatheHipLhand", "Hips", new(-0.2f, -0.02f, 0)),
        ("SheatheAxe", "Hips", new(0.17f, -0.02f, -0.1f)),
    ];

    /// <summary>Skin pieces: bone, primitive, position on the bone, size.</summary>
    static readonly (string bone, PrimitiveType shape, Vector3 at, Vector3 size)[] Skin =
    [
        ("Head", PrimitiveType.Sphere, new(0, 0.1f, 0), new(0.24f, 0.26f, 0.24f)),
        ("Neck", PrimitiveType.Cylinder, new(0, 0.05f, 0), new(0.1f, 0.06f, 0.1f)),
        ("Forearm_L", PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.09f, 0.14f, 0.09f)),
        ("Forearm_R", PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.09f, 0.14f, 0.09f)),
    ];

    /// <summary>Armour pieces: part, bone, primitive, position on the bone, size.</summary>
    static readonly (string part, string bone, PrimitiveType shape, Vector3 at, Vector3 size)[] Armour =
    [
        ("Helm", "Head", PrimitiveType.Sphere, new(0, 0.15f, -0.01f), new(0.27f, 0.17f, 0.27f)),
        ("Top", "Chest", PrimitiveType.Cube, new(0, 0.04f, 0), new(0.4f, 0.44f, 0.22f)),
        ("Top", "UpperArm_L", PrimitiveType.Capsule, new(0, -0.14f, 0), new(0.12f, 0.16f, 0.12f)),
        ("Top", "UpperArm_R", PrimitiveType.Capsule, new(0, -0.14f, 0), new(0.12f, 0.16f, 0.12f)),
        ("Bottom", "Hips", PrimitiveType.Cube, new(0, -0.02f, 0), new(0.34f, 0.18f, 0.21f)),
        ("Bottom", "UpperLeg_L", PrimitiveType.Capsule, new(0, -0.21f, 0), new(0.15f, 0.23f, 0.15f)),
        ("Bottom", "UpperLeg_R", PrimitiveType.Capsule, new(0, -0.21f, 0), new(0.15f, 0.23f, 0.15f)),
        ("Glove", "Hand_L", PrimitiveType.Cube, new(0, -0.06f, 0), new(0.08f, 0.13f, 0.09f)),
        ("Glove", "Hand_R", PrimitiveType.Cube, new(0, -0.06f, 0), new(0.08f, 0.13f, 0.09f)),
        ("Boot", "LowerLeg_L", PrimitiveType.Capsule, new(0, -0.2f, 0), new(0.13f, 0.23f, 0.13f)),
        ("Boot", "LowerLeg_R", PrimitiveType.Capsule, new(0, -0.2f, 0), new(0.13f, 0.23f, 0.13f)),
        ("Boot", "Foot_L", PrimitiveType.Cube, new(0, -0.02f, 0.05f), new(0.12f, 0.08f, 0.24f)),
        ("Boot", "Foot_R", PrimitiveType.Cube, new(0, -0.02f, 0.05f), new(0.12f, 0.08f, 0.24f)),
    ];

    public static readonly Color DefaultSkin = new(0.93f, 0.76f, 0.62f);
    public static readonly Color DefaultArmour = new(0.35f, 0.4f, 0.6f);

    /// <summary>A template that builds a body (for <see cref="Object.Instantiate(Template, Transform?)"/>).</summary>
    public static Template CreateTemplate(string name, Color? skin = null, Color? armour = null) =>
        new(name, () => Build(name, skin, armour));

    public static GameObject Build(string name = "Humanoid", Color? skin = null, Color? armour = null)
    {
        var root = new GameObject(name);
        var bones = new Dictionary<string, Transform>();
        foreach (var (bone, parent, at) in Bones)
        {
            var t = new GameObject(bone, parent == "" ? root.transform : bones[parent]).transform;
            t.localPosition = at;
            bones[bone] = t;
        }

        var skinMaterial = new Material("Skin", skin ?? DefaultSkin);
        foreach (var (bone, shape, at, size) in Skin)
        {
            var piece = new GameObject($"{bone}Skin", bones[bone]);
            piece.transform.localPosition = at;
            piece.transform.localScale = size;
            piece.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(shape), material = skinMaterial });
        }

        foreach (var part in ArmourParts)
        {
            var renderer = new SkinnedMeshRenderer { material = new Material(part, armour ?? DefaultArmour) };
            new GameObject(part, root.transform).AddComponent(renderer);
            foreach (var (p, bone, shape, at, size) in Armour)
                if (p == part) renderer.AddPiece(Mesh.Primitive(shape), bones[bone], at, size);
        }

        root.AddComponent(new Animator { runtimeAnimatorController = CreateController(), avatar = new Avatar($"{name}Avatar") });
        root.AddComponent<HumanoidPose>();
        return root;
    }

    /// <summary>
    /// The body's controller. Layer 0 "Base": Idle, Locomotion ("Forward" above 0.1; footsteps "FootL", "FootR"),
    /// Jump ("StartJump"), Swim ("Swim"), Dead ("Dead"). Layer 1 "Attack": Attack while "Attack" (tag "Attack", event
    /// "EventAttack1"). Layer 2 "Skill": Cast while "Skill" is not 0 (tag "Skill", event "EventSkillAttack").
    /// Layer 3 "Hit": Hit on "HitT". Layer 4 "Combat": Ready while "CombatMode". Layer 5 "EmoAction": Sit while
    /// "EmoAction" is not 0 (tag "EmoAction").
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Humanoid")
            .AddParameter("Forward", AnimatorControllerParameterType.Float)
            .AddParameter("Attack", AnimatorControllerParameterType.Bool)
            .AddParameter("CombatMode", AnimatorControllerParameterType.Bool)
            .AddParameter("Skill", AnimatorControllerParameterType.Int)
            .AddParameter("StartJump", AnimatorControllerParameterType.Bool)
            .AddParameter("OnGround", AnimatorControllerParameterType.Bool)
            .AddParameter("EmoAction", AnimatorControllerParameterType.Int)
            .AddParameter("WeaponMode", AnimatorControllerParameterType.Int)
            .AddParameter("LoopSkill", AnimatorControllerParameterType.Bool)
            .AddParameter("AtkSpd", AnimatorControllerParameterType.Float)
            .AddParameter("Dead", AnimatorControllerParameterType.Bool)
            .AddParameter("HitT", AnimatorControllerParameterType.Trigger)
            .AddParameter("AttackT", AnimatorControllerParameterType.Trigger)
            .AddParameter("MvSpd", AnimatorControllerParameterType.Float)
            .AddParameter("Swim", AnimatorControllerParameterType.Bool)
            .AddParameter("WaterLevel", AnimatorControllerParameterType.Float);

        var b = c.AddLayer("Base");
        var idle = b.AddState("Idle", 2f);
        var move = b.AddState("Locomotion", 0.8f).Event(0f, "FootL").Event(0.4f, "FootR");
        var jump = b.AddState("Jump", 0.7f, loop: false);
        var swim = b.AddState("Swim", 1.6f);
        var dead = b.AddState("Dead", 1f, loop: false);
        b.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        b.AddAnyStateTransition(swim).When(AnimatorConditionMode.If, "Swim").When(AnimatorConditionMode.IfNot, "Dead");
        dead.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Dead");
        swim.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Swim");
        idle.AddTransition(jump).When(AnimatorConditionMode.If, "StartJump");
        move.AddTransition(jump).When(AnimatorConditionMode.If, "StartJump");
        idle.AddTransition(move).When(AnimatorConditionMode.Greater, "Forward", 0.1f);
        move.AddTransition(idle).When(AnimatorConditionMode.Less, "Forward", 0.1f);
        jump.AddTransition(idle).AfterExitTime();

        var attack = c.AddLayer("Attack");
        var noAttack = attack.AddState("Empty");
        var swing = attack.AddState("Attack", 0.8f, tag: "Attack").Event(0.5f, "EventAttack1");
        noAttack.AddTransition(swing).When(AnimatorConditionMode.If, "Attack");
        swing.AddTransition(noAttack).When(AnimatorConditionMode.IfNot, "Attack");

        var skill = c.AddLayer("Skill");
        var noSkill = skill.AddState("Empty");
        var cast = skill.AddState("Cast", 1f, loop: false, tag: "Skill").Event(0.9f, "EventSkillAttack");
        noSkill.AddTransition(cast).When(AnimatorConditionMode.NotEqual, "Skill", 0f);
        cast.AddTransition(noSkill).When(AnimatorConditionMode.Equals, "Skill", 0f);

        var hit = c.AddLayer("Hit");
        var noHit = hit.AddState("Empty");
        var flinch = hit.AddState("Hit", 0.4f, loop: false);
        noHit.AddTransition(flinch).When(AnimatorConditionMode.If, "HitT");
        flinch.AddTransition(noHit).AfterExitTime();

        var combat = c.AddLayer("Combat");
        var calm = combat.AddState("Empty");
        var ready = combat.AddState("Ready");
        calm.AddTransition(ready).When(AnimatorConditionMode.If, "CombatMode");
        ready.AddTransition(calm).When(AnimatorConditionMode.IfNot, "CombatMode");

        var emote = c.AddLayer("EmoAction");
        var noEmote = emote.AddState("Empty");
        var sit = emote.AddState("Sit", 2f, tag: "EmoAction");
        noEmote.AddTransition(sit).When(AnimatorConditionMode.NotEqual, "EmoAction", 0f);
        sit.AddTransition(noEmote).When(AnimatorConditionMode.Equals, "EmoAction", 0f);
        return c;
    }
}
