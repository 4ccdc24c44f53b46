using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The procedural character body: joints and weapon mounts as named transforms (feet at the root's origin, facing
/// +Z), skin-coloured pieces, the five armour renderers "Helm", "Top", "Bottom", "Glove" and "Boot", an animator
/// playing the controller the caller gives, and the <see cref="HumanoidPose"/> that moves the joints from the states
/// it knows by name ("Idle", "Locomotion" by "Forward", "Jump", "Swim", "Dead", "Attack", "Cast", "Hit", "Ready", "Sit").
/// </summary>
public static class Humanoid
{
    public static readonly string[] ArmourParts = ["Helm", "Top", "Bottom", "Glove", "Boot"];

    /// <summary>The weapon mounts: only a character's rig holds anything on them, so a body built without them has none.</summary>
    public static readonly string[] Mounts =
    [
        "Rhand", "Lhand", "Lshield", "LArm", "SheatheBackRhand", "SheatheBackLhand", "SheatheShield", "SheatheBow",
        "SheatheStaff", "SheatheGun", "SheatheHipRhand", "SheatheHipLhand", "SheatheAxe",
    ];

    /// <summary>Every bone: name, parent, position in the parent. Mounts carry the names the rig looks up.</summary>
    static readonly (string name, string parent, Vector3 at)[] Bones =
    [
        ("Hips", "", new(0, 0.95f, 0)),
        ("Spine", "Hips", new(0, 0.12f, 0)),
        ("Chest", "Spine", new(0, 0.22f, 0)),
        ("Neck", "Chest", new(0, 0.24f, 0)),
        ("head", "Neck", new(0, 0.1f, 0)),
        ("head_end", "head", new(0, 0.27f, 0)),
        ("arm1.L", "Chest", new(-0.24f, 0.18f, 0)),
        ("arm2.L", "arm1.L", new(0, -0.28f, 0)),
        ("hand.L", "arm2.L", new(0, -0.26f, 0)),
        ("arm1.R", "Chest", new(0.24f, 0.18f, 0)),
        ("arm2.R", "arm1.R", new(0, -0.28f, 0)),
        ("hand.R", "arm2.R", new(0, -0.26f, 0)),
        ("leg1.L", "Hips", new(-0.1f, -0.05f, 0)),
        ("leg2.L", "leg1.L", new(0, -0.42f, 0)),
        ("foot.L", "leg2.L", new(0, -0.42f, 0)),
        ("leg1.R", "Hips", new(0.1f, -0.05f, 0)),
        ("leg2.R", "leg1.R", new(0, -0.42f, 0)),
        ("foot.R", "leg2.R", new(0, -0.42f, 0)),
        ("Rhand", "hand.R", new(0, -0.07f, 0.03f)),
        ("Lhand", "hand.L", new(0, -0.07f, 0.03f)),
        ("Lshield", "arm2.L", new(-0.07f, -0.14f, 0)),
        ("LArm", "arm2.L", new(-0.05f, -0.1f, 0.04f)),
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
        ("head", PrimitiveType.Sphere, new(0, 0.1f, 0), new(0.24f, 0.26f, 0.24f)),
        ("Neck", PrimitiveType.Cylinder, new(0, 0.05f, 0), new(0.1f, 0.06f, 0.1f)),
        ("arm2.L", PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.09f, 0.14f, 0.09f)),
        ("arm2.R", PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.09f, 0.14f, 0.09f)),
    ];

    /// <summary>Armour pieces: part, bone, primitive, position on the bone, size.</summary>
    static readonly (string part, string bone, PrimitiveType shape, Vector3 at, Vector3 size)[] Armour =
    [
        ("Helm", "head", PrimitiveType.Sphere, new(0, 0.15f, -0.01f), new(0.27f, 0.17f, 0.27f)),
        ("Top", "Chest", PrimitiveType.Cube, new(0, 0.04f, 0), new(0.4f, 0.44f, 0.22f)),
        ("Top", "arm1.L", PrimitiveType.Capsule, new(0, -0.14f, 0), new(0.12f, 0.16f, 0.12f)),
        ("Top", "arm1.R", PrimitiveType.Capsule, new(0, -0.14f, 0), new(0.12f, 0.16f, 0.12f)),
        ("Bottom", "Hips", PrimitiveType.Cube, new(0, -0.02f, 0), new(0.34f, 0.18f, 0.21f)),
        ("Bottom", "leg1.L", PrimitiveType.Capsule, new(0, -0.21f, 0), new(0.15f, 0.23f, 0.15f)),
        ("Bottom", "leg1.R", PrimitiveType.Capsule, new(0, -0.21f, 0), new(0.15f, 0.23f, 0.15f)),
        ("Glove", "hand.L", PrimitiveType.Cube, new(0, -0.06f, 0), new(0.08f, 0.13f, 0.09f)),
        ("Glove", "hand.R", PrimitiveType.Cube, new(0, -0.06f, 0), new(0.08f, 0.13f, 0.09f)),
        ("Boot", "leg2.L", PrimitiveType.Capsule, new(0, -0.2f, 0), new(0.13f, 0.23f, 0.13f)),
        ("Boot", "leg2.R", PrimitiveType.Capsule, new(0, -0.2f, 0), new(0.13f, 0.23f, 0.13f)),
        ("Boot", "foot.L", PrimitiveType.Cube, new(0, -0.02f, 0.05f), new(0.12f, 0.08f, 0.24f)),
        ("Boot", "foot.R", PrimitiveType.Cube, new(0, -0.02f, 0.05f), new(0.12f, 0.08f, 0.24f)),
    ];

    public static readonly Color DefaultSkin = new(0.93f, 0.76f, 0.62f);
    public static readonly Color DefaultArmour = new(0.35f, 0.4f, 0.6f);

    // The tables resolved once: each bone's parent by place (-1 for the root), each skin piece's bone and name, and
    // each armour part's pieces with their bones.
    static readonly int[] BoneParents = Array.ConvertAll(Bones, b => b.parent == "" ? -1 : Array.FindIndex(Bones, p => p.name == b.parent));
    static readonly (int bone, string name)[] SkinBones = Array.ConvertAll(Skin, p => (BoneIndex(p.bone), p.bone + "Skin"));
    static readonly (int bone, PrimitiveType shape, Vector3 at, Vector3 size)[][] ArmourPieces = Array.ConvertAll(ArmourParts,
        part => Armour.Where(p => p.part == part).Select(p => (BoneIndex(p.bone), p.shape, p.at, p.size)).ToArray());

    static readonly bool[] MountBones = Array.ConvertAll(Bones, b => Array.IndexOf(Mounts, b.name) >= 0);
    static readonly int[] JointBones = Array.ConvertAll(HumanoidPose.Joints, BoneIndex);

    static Bounds? restBox;

    static Bounds RestBox(Renderer[] renderers)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var b = r.bounds;
            lo = Vector3.Min(lo, b.min);
            hi = Vector3.Max(hi, b.max);
        }
        return Bounds.FromMinMax(lo, hi);
    }

    static int BoneIndex(string name) => Array.FindIndex(Bones, b => b.name == name);

    /// <summary>A body; without <paramref name="mounts"/> it has no weapon mounts (a body that never carries a weapon).</summary>
    public static GameObject Build(string name = "Humanoid", AnimatorController? controller = null, Color? skin = null, Color? armour = null,
        bool mounts = true)
    {
        var root = new GameObject(name);
        var bones = new Transform[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            // Mounts are leaves, so no other bone misses its parent.
            if (!mounts && MountBones[i]) continue;
            var t = new GameObject(Bones[i].name, BoneParents[i] < 0 ? root.transform : bones[BoneParents[i]]).transform;
            t.localPosition = Bones[i].at;
            bones[i] = t;
        }

        var renderers = new Renderer[Skin.Length + ArmourParts.Length];
        var skinMaterial = new Material("Skin", skin ?? DefaultSkin);
        for (var i = 0; i < Skin.Length; i++)
        {
            var piece = new GameObject(SkinBones[i].name, bones[SkinBones[i].bone]);
            piece.transform.localPosition = Skin[i].at;
            piece.transform.localScale = Skin[i].size;
            renderers[i] = (Renderer)piece.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(Skin[i].shape), material = skinMaterial });
        }

        for (var i = 0; i < ArmourParts.Length; i++)
        {
            var renderer = new SkinnedMeshRenderer { material = new Material(ArmourParts[i], armour ?? DefaultArmour) };
            new GameObject(ArmourParts[i], root.transform).AddComponent(renderer);
            renderer.pieces.Capacity = ArmourPieces[i].Length;
            foreach (var (bone, shape, at, size) in ArmourPieces[i]) renderer.AddPiece(Mesh.Primitive(shape), bones[bone], at, size);
            renderers[Skin.Length + i] = renderer;
        }
        // The body in its rest pose, taken once: the root stands at the origin here, so world boxes are the root's.
        restBox ??= RestBox(renderers);
        var group = new RendererGroup(root.transform, restBox.Value, renderers[Skin.Length + Array.IndexOf(ArmourParts, "Top")]);
        foreach (var r in renderers) r.group = group;

        root.AddComponent(new Animator { runtimeAnimatorController = controller, avatar = new Avatar($"{name}Avatar") });
        var pose = root.AddComponent<HumanoidPose>();
        for (var i = 0; i < JointBones.Length; i++) pose.joints[i] = bones[JointBones[i]];
        pose.jointsBound = true;
        return root;
    }
}
