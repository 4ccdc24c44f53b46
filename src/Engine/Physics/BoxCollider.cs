using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's space; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centre = Vector3.Zero;
    Vector3 extent = Vector3.One;

    public Vector3 center
    {
        get => centre;
        set => Reshape(ref centre, value);
    }

    public Vector3 size
    {
        get => extent;
        set => Reshape(ref extent, value);
    }

    private protected override bool keepsShape => true;

    private protected override Shape madeShape
    {
        get
        {
            var t = transform;
            return Shape.Box(t.TransformPoint(center), t.rotation, Vector3.Abs(size * t.lossyScale) / 2f);
        }
    }
}
