using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's space; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;

    internal override Shape shape
    {
        get
        {
            var t = transform;
            return Shape.Box(t.TransformPoint(center), t.rotation, Vector3.Abs(size * t.lossyScale) / 2f);
        }
    }
}
