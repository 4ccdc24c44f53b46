using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Turns the joints of a <see cref="Humanoid"/> body after every frame from the animator's current states: the base
/// layer gives the body's pose (idle, locomotion by "Forward", jump, swim, dead), the higher layers lay arm and
/// torso poses over it (attack, cast, hit, combat stance, sit). A state the table does not know adds nothing.
/// The animator is the body's own or, once a parent has taken its controller over, the nearest one above.
/// </summary>
public sealed class HumanoidPose : Behaviour
{
    /// <summary>The joints the poses turn, in the order they are written.</summary>
    public static readonly string[] Joints =
    [
        "Hips", "Spine", "Chest", "Neck", "head",
        "arm1.L", "arm2.L", "hand.L", "arm1.R", "arm2.R", "hand.R",
        "leg1.L", "leg2.L", "foot.L", "leg1.R", "leg2.R", "foot.R",
    ];

    const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    const int UpperArm_L = 5, Forearm_L = 6, Hand_L = 7, UpperArm_R = 8, Forearm_R = 9, Hand_R = 10;
    const int UpperLeg_L = 11, LowerLeg_L = 12, Foot_L = 13, UpperLeg_R = 14, LowerLeg_R = 15, Foot_R = 16;

    static readonly int ForwardId = Animator.StringToHash("Forward");

    /// <summary>Angles in degrees about X (positive swings a hanging limb backward), Y and Z, by joint, and the hips' height.</summary>
    sealed class Pose
    {
        public readonly Vector3[] angles = new Vector3[Joints.Length];
        public float? hipsHeight;
        public float phase;
        public float forward;

        public void Set(int joint, float x, float y = 0f, float z = 0f) => angles[joint] = new Vector3(x, y, z);

        public void Clear()
        {
            Array.Clear(angles);
            hipsHeight = null;
        }
    }

    /// <summary>
    /// The poses by state name, each with the joints whose angles move with the phase and those that move with
    /// "Forward": while the same poses apply, only those are worked out again.
    /// </summary>
    static readonly Dictionary<string, (int byPhase, int byForward, Action<Pose> apply)> poses = new()
    {
        ["Idle"] = (Of(Chest), 0, p =>
        {
            p.Set(Chest, 2f * MathF.Sin(p.phase));
            p.Set(UpperArm_L, 0, 0, -8);
            p.Set(UpperArm_R, 0, 0, 8);
        }),
        ["Locomotion"] = (Of(UpperLeg_L, UpperLeg_R, LowerLeg_L, LowerLeg_R, UpperArm_L, UpperArm_R),
            Of(Chest, UpperLeg_L, UpperLeg_R, LowerLeg_L, LowerLeg_R, UpperArm_L, UpperArm_R, Forearm_L, Forearm_R), p =>
        {
            var f = Math.Clamp(p.forward, 0f, 1.5f);
            var swing = (20f + 25f * f) * MathF.Min(1f, f * 2f);
            var s = MathF.Sin(p.phase);
            p.Set(Chest, -6f * f);
            p.Set(UpperLeg_L, -swing * s);
            p.Set(UpperLeg_R, swing * s);
            p.Set(LowerLeg_L, swing * MathF.Max(0f, s));
            p.Set(LowerLeg_R, swing * MathF.Max(0f, -s));
            p.Set(UpperArm_L, swing * 0.8f * s, 0, -6);
            p.Set(UpperArm_R, -swing * 0.8f * s, 0, 6);
            p.Set(Forearm_L, -15f - 20f * f);
            p.Set(Forearm_R, -15f - 20f * f);
        }),
        ["Jump"] = (0, 0, p =>
        {
            p.Set(UpperLeg_L, -45);
            p.Set(UpperLeg_R, -30);
            p.Set(LowerLeg_L, 70);
            p.Set(LowerLeg_R, 50);
            p.Set(UpperArm_L, -20, 0, -60);
            p.Set(UpperArm_R, -20, 0, 60);
        }),
        ["Swim"] = (Of(UpperArm_L, UpperArm_R, UpperLeg_L, UpperLeg_R), 0, p =>
        {
            var s = MathF.Sin(p.phase);
            p.Set(Hips, 70);
            p.Set(Head, -50);
            p.Set(UpperArm_L, -120f - 50f * s, 0, -20);
            p.Set(UpperArm_R, -120f + 50f * s, 0, 20);
            p.Set(UpperLeg_L, 15f * MathF.Sin(p.phase * 2f));
            p.Set(UpperLeg_R, -15f * MathF.Sin(p.phase * 2f));
        }),
        ["Dead"] = (0, 0, p =>
        {
            p.hipsHeight = 0.15f;
            p.Set(Hips, -88);
            p.Set(Head, 0, 30);
            p.Set(UpperArm_L, 0, 0, -50);
            p.Set(UpperArm_R, 0, 0, 50);
        }),
        ["Sit"] = (0, 0, p =>
        {
            p.hipsHeight = 0.5f;
            p.Set(UpperLeg_L, -90, 0, -5);
            p.Set(UpperLeg_R, -90, 0, 5);
            p.Set(LowerLeg_L, 90);
            p.Set(LowerLeg_R, 90);
            p.Set(UpperArm_L, -25);
            p.Set(UpperArm_R, -25);
            p.Set(Forearm_L, -40);
            p.Set(Forearm_R, -40);
        }),
        ["Ready"] = (0, 0, p =>
        {
            p.Set(UpperArm_L, -30, 0, -10);
            p.Set(UpperArm_R, -30, 0, 10);
            p.Set(Forearm_L, -60);
            p.Set(Forearm_R, -60);
        }),
        ["Attack"] = (Of(UpperArm_R, Chest), 0, p =>
        {
            // Raise the right arm over the first 60 % of the swing, strike down in the rest.
            var k = p.phase / (2f * MathF.PI);
            var arm = k < 0.6f ? Mathf.Lerp(-20f, -160f, k / 0.6f) : Mathf.Lerp(-160f, -10f, (k - 0.6f) / 0.4f);
            p.Set(UpperArm_R, arm, 0, 10);
            p.Set(Forearm_R, -20);
            p.Set(Chest, -8, 15f * MathF.Sin(p.phase));
        }),
        ["Cast"] = (Of(UpperArm_L, UpperArm_R), 0, p =>
        {
            var pulse = 6f * MathF.Sin(p.phase * 2f);
            p.Set(UpperArm_L, -85f + pulse, 0, -10);
            p.Set(UpperArm_R, -85f + pulse, 0, 10);
            p.Set(Forearm_L, -25);
            p.Set(Forearm_R, -25);
        }),
        ["Hit"] = (Of(Chest, Head), 0, p =>
        {
            var k = MathF.Sin(p.phase / 2f);
            p.Set(Chest, -18f * k);
            p.Set(Head, -12f * k);
        }),
    };

    // The known states by name hash: ten hashes side by side are searched faster than a dictionary is asked.
    static readonly int[] poseHashes = poses.Keys.Select(Animator.StringToHash).ToArray();
    static readonly (string name, int byPhase, int byForward, Action<Pose> apply)[] poseEntries =
        poses.Select(p => (p.Key, p.Value.byPhase, p.Value.byForward, p.Value.apply)).ToArray();
    static readonly int DeadPlace = Array.FindIndex(poseEntries, p => p.name == "Dead");
    static readonly int ReadyPlace = Array.FindIndex(poseEntries, p => p.name == "Ready");

    static int Of(params int[] which) => which.Aggregate(0, (mask, joint) => mask | 1 << joint);

    internal readonly Transform?[] joints = new Transform?[Joints.Length];
    Transform? hips;
    // Where the joints' rotations are held, written in place; a joint another pose holds already is turned through its transform.
    readonly JointRotations rotations = new(Joints.Length);
    bool heldElsewhere;
    // A bit for each joint the body has: the frame's loop reads the joints' transforms only to turn them through them.
    int present;
    // Made afresh for each body in its late update: one for every body.
    static readonly Pose pose = new();
    Animator? animator;
    Vector3 hipsRest;
    // The count of joint turns by other code when this body was last posed; -1 before its first pose.
    long seenTurns = -1;
    // The known states of the layers of the body being posed, in layer order: one buffer for every body.
    static (int place, AnimatorStateInfo info, int order)[] found = [];

    // The poses applied this frame by their places in the table, four bits each (place + 1), the first lowest: the
    // body's own fields hold them, where a list would be two more objects written every frame.
    ulong appliedPlaces;
    // Those of the last frame; all ones (no place is 15) before the first pose and after more poses than the field holds.
    ulong lastPlaces = ulong.MaxValue;
    float lastForward;

    /// <summary>The poses applied this frame, base layer first (for tests and tools).</summary>
    public string[] applied
    {
        get
        {
            var names = new List<string>();
            for (var places = appliedPlaces; places != 0; places >>= 4) names.Add(poseEntries[(int)(places & 15) - 1].name);
            return names.ToArray();
        }
    }

    // Set by the body's builder, which fills the joints from the bones it made; otherwise they are looked up by name.
    internal bool jointsBound;

    protected internal override void Awake()
    {
        animator = GetComponentInParent<Animator>();
        if (!jointsBound)
            for (var i = 0; i < Joints.Length; i++) joints[i] = transform.FindDeep(Joints[i]);
        hips = joints[Hips];
        if (hips is not null) hipsRest = hips.localPosition;
        for (var i = 0; i < joints.Length; i++)
        {
            if (joints[i] is not { } joint) continue;
            present |= 1 << i;
            if (joint.jointRotations is null) joint.HoldRotationIn(rotations, i);
            else heldElsewhere = true;
        }
    }

    /// <summary>The base layer's pose, then the combat stance, then the other layers' in order, so an attack or a cast wins over the stance.</summary>
    protected internal override void LateUpdate()
    {
        appliedPlaces = 0;
        if (!animator.Exists()) animator = GetComponentInParent<Animator>();
        pose.Clear();
        var (byPhase, byForward) = (0, 0);
        var forward = 0f;
        var shift = 0;
        if (animator is not null)
        {
            forward = animator.GetFloat(ForwardId);
            var count = Found(animator);
            var dead = false;
            for (var order = 0; order <= 2 && !dead; order++)
                for (var k = 0; k < count; k++)
                {
                    var (place, info, o) = found[k];
                    if (o != order) continue;
                    pose.phase = 2f * MathF.PI * (info.loop ? info.normalizedTime - MathF.Floor(info.normalizedTime) : Math.Clamp(info.normalizedTime, 0f, 1f));
                    pose.forward = forward;
                    poseEntries[place].apply(pose);
                    byPhase |= poseEntries[place].byPhase;
                    byForward |= poseEntries[place].byForward;
                    if (shift < 64) appliedPlaces |= (ulong)(place + 1) << shift;
                    shift += 4;
                    dead = place == DeadPlace;
                    if (dead) break;
                }
        }
        // While the same poses apply, a joint that none of them moves keeps its angles: only the joints they move by the
        // phase, and by "Forward" when it changed, are worked out again. The others are read only when other code may
        // have turned them since, which seldom happens.
        var moving = appliedPlaces != lastPlaces ? present : (byPhase | (forward != lastForward ? byForward : 0)) & present;
        lastPlaces = shift <= 64 ? appliedPlaces : ulong.MaxValue;
        lastForward = forward;
        var turnedElsewhere = Transform.jointTurns != seenTurns;
        // With colliders on or under the joints, a turn goes through the transform, which tells the broad phase.
        var inPlace = !heldElsewhere && rotations.watched == 0;
        for (var i = 0; i < Joints.Length; i++)
        {
            var bit = 1 << i;
            if ((present & bit) == 0) continue;
            if ((moving & bit) == 0)
            {
                if (turnedElsewhere && Rotations.Euler(pose.angles[i]) is var given && joints[i]!.localRotation != given) joints[i]!.TurnJoint(given);
                continue;
            }
            var rotation = Rotations.Euler(pose.angles[i]);
            if (inPlace) rotations.Turn(i, rotation);
            else joints[i]!.TurnJoint(rotation);
        }
        seenTurns = Transform.jointTurns;
        if (hips is not null) hips.localPosition = hipsRest with { Y = pose.hipsHeight ?? hipsRest.Y };
    }

    int Found(Animator a)
    {
        if (found.Length < a.layerCount) found = new (int, AnimatorStateInfo, int)[a.layerCount];
        var count = 0;
        for (var layer = 0; layer < a.layerCount; layer++)
        {
            var info = a.GetCurrentAnimatorStateInfo(layer);
            var at = Array.IndexOf(poseHashes, info.shortNameHash);
            if (at < 0) continue;
            found[count++] = (at, info, layer == 0 ? 0 : at == ReadyPlace ? 1 : 2);
        }
        return count;
    }
}
