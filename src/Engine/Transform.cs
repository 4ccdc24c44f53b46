using System.Numerics;

namespace Engine;

/// <summary>
/// Placement in a left-handed, Y-up world (X right, Z forward), with a parent and ordered children.
/// Rotations compose as parent * local (the local rotation applies first).
/// </summary>
public sealed class Transform : Component
{
    Transform? parentTransform;
    // Most transforms never get a child: the array is made when the first one comes.
    internal ObjectList<Transform> children;

    Vector3 position_ = Vector3.Zero;
    // A joint of a posed body holds its rotation in the body's joint rotations instead.
    Quaternion rotation_ = Quaternion.Identity;
    Vector3 scale_ = Vector3.One;
    // The world matrix is made again on reading when this transform changed since, or its parent's matrix was
    // made again after it: a move marks one transform and visits no children.
    Matrix4x4 world;
    bool localChanged = true;
    long worldStamp, parentStamp;
    static long stamps;

    // A write of the value already held changes nothing, and leaves the cached world matrices of the subtree alone.
    public Vector3 localPosition
    {
        get => position_;
        set => Move(ref position_, value);
    }

    public Quaternion localRotation
    {
        get => jointRotations is null ? rotation_ : jointRotations.rotations[jointIndex];
        set
        {
            if (jointRotations is null)
            {
                Move(ref rotation_, value);
                return;
            }
            if (!jointRotations.Turn(jointIndex, value)) return;
            jointTurns++;
            Changed();
        }
    }

    /// <summary>The rotations of the body whose pose turns this joint, where this one's rotation is held; null on any other transform.</summary>
    internal JointRotations? jointRotations;
    int jointIndex;
    /// <summary>Counts the turns of joints by other code than their pose, so that a pose knows when to look at joints whose angles stay.</summary>
    internal static long jointTurns;

    /// <summary>From now on the rotation is held in <paramref name="rotations"/> at <paramref name="index"/>.</summary>
    internal void HoldRotationIn(JointRotations rotations, int index)
    {
        rotations.rotations[index] = rotation_;
        rotations.watched += watchedBelow;
        jointRotations = rotations;
        jointIndex = index;
    }

    /// <summary>A pose turning its own joint through the transform: not counted in <see cref="jointTurns"/>.</summary>
    internal void TurnJoint(Quaternion value)
    {
        if (jointRotations is null) Move(ref rotation_, value);
        else if (jointRotations.Turn(jointIndex, value)) Changed();
    }

    public Vector3 localScale
    {
        get => scale_;
        set => Move(ref scale_, value);
    }

    /// <summary>The filed colliders on this object, told by the broad phase when the transform moves.</summary>
    internal List<Physics.Collider>? watchers;
    // Filed colliders here and below: a move tells only the subtrees that hold some.
    int watchedBelow;

    void Move<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    void Changed()
    {
        localChanged = true;
        if (watchedBelow > 0) TellWatchers();
    }

    void TellWatchers()
    {
        var own = watchers?.Count ?? 0;
        if (own > 0) Physics.BroadPhase.Moved(watchers!);
        if (watchedBelow == own) return;
        foreach (var c in children)
            if (c.watchedBelow > 0) c.TellWatchers();
    }

    /// <summary>A collider here was filed (+1) or taken out (-1).</summary>
    internal void CountWatched(int delta)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            t.watchedBelow += delta;
            if (t.jointRotations is not null) t.jointRotations.watched += delta;
        }
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public IEnumerable<Transform> Children
    {
        get
        {
            for (var i = 0; i < children.Count; i++) yield return children[i];
        }
    }

    public Vector3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform is null ? localRotation : Quaternion.Normalize(parentTransform.rotation * localRotation);
        set => localRotation = parentTransform is null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 lossyScale => parentTransform is null ? localScale : parentTransform.lossyScale * localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parentTransform is null ? p : parentTransform.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parentTransform is null ? world : parentTransform.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    /// <summary>
    /// World matrix in row-vector convention (System.Numerics): scale, then rotate, then translate, then the parent's.
    /// Kept until this transform or a parent moves.
    /// </summary>
    public Matrix4x4 localToWorldMatrix => World;

    // The parents' matrices are read in place: a copy of each on the way down the chain cost more than the test.
    internal ref readonly Matrix4x4 World
    {
        get
        {
            if (parentTransform is null)
            {
                if (localChanged || JointTurned) Remake(Matrix4x4.Identity, 0);
                return ref world;
            }
            ref readonly var parentWorld = ref parentTransform.World;
            if (localChanged || JointTurned || parentStamp != parentTransform.worldStamp) Remake(parentWorld, parentTransform.worldStamp);
            return ref world;
        }
    }

    // A pose turns its joints in their body's rotations, and leaves the transforms unwritten.
    bool JointTurned => jointRotations is not null && (jointRotations.turned & (1 << jointIndex)) != 0;

    /// <summary>Moves on whenever the world matrix does: this transform or a parent moved.</summary>
    internal long worldVersion
    {
        get
        {
            _ = World;
            return worldStamp;
        }
    }

    void Remake(in Matrix4x4 parentWorld, long fromStamp)
    {
        // Scale × rotation × translation, written out: the rotation's rows scaled, the position in the last row.
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        m.M11 *= scale_.X; m.M12 *= scale_.X; m.M13 *= scale_.X;
        m.M21 *= scale_.Y; m.M22 *= scale_.Y; m.M23 *= scale_.Y;
        m.M31 *= scale_.Z; m.M32 *= scale_.Z; m.M33 *= scale_.Z;
        m.Translation = position_;
        world = parentTransform is null ? m : m * parentWorld;
        parentStamp = fromStamp;
        worldStamp = ++stamps;
        localChanged = false;
        if (jointRotations is not null) jointRotations.turned &= ~(1 << jointIndex);
    }

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Rotations.Euler(eulerDegrees);
        rotation = relativeToSelf ? rotation * q : q * rotation;
    }

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Rotations.LookRotation(dir);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Changes the parent; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var t = newParent; t is not null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        var wasActive = gameObject.activeInHierarchy;
        // The world placement is read only when it is kept: each read walks up the parents.
        var (worldPos, worldRot, worldScale) = worldPositionStays ? (position, rotation, lossyScale) : default;

        if (parentTransform is not null)
        {
            parentTransform.CountWatched(-watchedBelow);
            parentTransform.children.Remove(this);
        }
        else gameObject.scene.RemoveRoot(gameObject);

        parentTransform = newParent;
        newParent?.CountWatched(watchedBelow);
        Changed();
        treeVersion++;
        gameObject.UpdateActiveInTree();
        if (newParent is not null)
        {
            newParent.Adopt(this);
            SetSceneRecursive(newParent.gameObject.scene);
        }
        else gameObject.scene.roots.Add(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, ps);
        }

        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Runtime.HierarchyActiveChanged(gameObject, nowActive);
    }

    void Adopt(Transform child) => children.Add(child);

    /// <summary>The first parent of a new object, which holds nothing yet and is in no list of roots.</summary>
    internal void AttachNew(Transform newParent)
    {
        parentTransform = newParent;
        newParent.Adopt(this);
        gameObject.scene = newParent.gameObject.scene;
    }

    internal void SetSceneRecursive(Scene s)
    {
        gameObject.scene = s;
        for (var i = 0; i < children.count; i++) children.items![i].SetSceneRecursive(s);
    }

    internal void DetachForDestroy()
    {
        if (parentTransform is not null)
        {
            parentTransform.CountWatched(-watchedBelow);
            parentTransform.children.Remove(this);
        }
        else gameObject.scene.RemoveRoot(gameObject);
        parentTransform = null;
        localChanged = true;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.scene.roots.IndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            var roots = gameObject.scene.roots;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        ref var list = ref parentTransform.children;
        // Searched from the end, where a child just given to its parent is.
        list.RemoveAt(list.LastIndexOf(this));
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a "a/b/c" path of children; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Child(part);
            if (t is null) return null;
        }
        return t;
    }

    Transform? Child(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName && !c.isDestroyed) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree (this included) by name.</summary>
    public Transform? FindDeep(string childName, bool includeInactive = true)
    {
        if (isDestroyed || (!includeInactive && !gameObject.activeSelf)) return null;
        if (gameObject.name == childName) return this;
        for (var i = 0; i < children.count; i++)
        {
            var hit = children.items![i].FindDeep(childName, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
