using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="center"/> (object space); the radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public float radius = 0.5f;

    private protected override Shape madeShape
    {
        get
        {
            var t = transform;
            var s = Vector3.Abs(t.lossyScale);
            var c = t.TransformPoint(center);
            return Shape.Capsule(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
    }
}
