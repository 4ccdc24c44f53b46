using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An upright capsule (along the object's Y axis) of <see cref="height"/> end to end and <see cref="radius"/>,
/// around <see cref="center"/> in object space. A character's capsule usually has its centre at half its height,
/// so that the object's position is at the feet.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centre = Vector3.Zero;
    float r = 0.5f;
    float h = 2f;

    public Vector3 center
    {
        get => centre;
        set => Reshape(ref centre, value);
    }

    public float radius
    {
        get => r;
        set => Reshape(ref r, value);
    }

    public float height
    {
        get => h;
        set => Reshape(ref h, value);
    }

    private protected override bool keepsShape => true;

    private protected override Shape madeShape
    {
        get
        {
            var t = transform;
            var s = Vector3.Abs(t.lossyScale);
            var scaled = r * MathF.Max(s.X, s.Z);
            var half = MathF.Max(0f, h * s.Y / 2f - scaled);
            var c = t.TransformPoint(centre);
            var up = t.up * half;
            return Shape.Capsule(c - up, c + up, scaled);
        }
    }
}
