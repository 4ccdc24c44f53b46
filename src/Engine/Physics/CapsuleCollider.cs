using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An upright capsule (along the object's Y axis) of <see cref="height"/> end to end and <see cref="radius"/>,
/// around <see cref="center"/> in object space. A character's capsule usually has its centre at half its height,
/// so that the object's position is at the feet.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public float radius = 0.5f;
    public float height = 2f;

    internal override Shape shape
    {
        get
        {
            var t = transform;
            var s = Vector3.Abs(t.lossyScale);
            var r = radius * MathF.Max(s.X, s.Z);
            var half = MathF.Max(0f, height * s.Y / 2f - r);
            var c = t.TransformPoint(center);
            var up = t.up * half;
            return Shape.Capsule(c - up, c + up, r);
        }
    }
}
