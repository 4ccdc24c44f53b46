using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A moving body: gravity and added forces change its velocity every fixed step, the velocity moves its transform,
/// and its sphere or capsule collider is pushed out of the solid colliders it meets. A kinematic body is moved only
/// by whoever writes its transform. Positions written directly between steps are kept: each step starts from them.
/// </summary>
public sealed class Rigidbody : Component
{
    static readonly ActiveList<Rigidbody> active = new();

    public Vector3 velocity;
    public bool useGravity = true;
    public bool isKinematic;
    public float mass = 1f;

    internal Vector3 pendingForce;

    internal static IReadOnlyList<Rigidbody> all => active.all;

    /// <summary>A force for the next fixed step (acceleration = force / mass); forces added before a step add up.</summary>
    public void AddForce(Vector3 force) => pendingForce += force;

    internal override void OnHierarchyActiveChanged(bool activeNow) => active.Track(this, activeNow);

    internal override void OnRemoved() => active.Remove(this);

    internal static void ResetAll() => active.Clear();
}
