using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A collider's geometry in world space. Capsule: ends <see cref="a"/>, <see cref="b"/> and <see cref="radius"/>.
/// Box: <see cref="center"/>, <see cref="rotation"/> and <see cref="half"/> extents. Terrain: the height field.
/// </summary>
internal readonly record struct Shape(ShapeKind kind, Vector3 a, Vector3 b, float radius, Vector3 center, Quaternion rotation, Vector3 half, Terrain? terrain)
{
    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new(ShapeKind.Capsule, a, b, radius, (a + b) / 2f, Quaternion.Identity, Vector3.Zero, null);

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half) => new(ShapeKind.Box, center, center, 0f, center, rotation, half, null);

    public static Shape Ground(Terrain terrain) => new(ShapeKind.Terrain, default, default, 0f, default, Quaternion.Identity, default, terrain);

    public Bounds bounds
    {
        get
        {
            switch (kind)
            {
                case ShapeKind.Capsule:
                    return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
                case ShapeKind.Box:
                    var m = Matrix4x4.CreateFromQuaternion(rotation);
                    var ext = new Vector3(
                        MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                        MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                        MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
                    return new Bounds(center, ext * 2f);
                default:
                    return terrain!.worldBounds;
            }
        }
    }

    /// <summary>A point in box space (centre at the origin, axes along the box).</summary>
    public Vector3 ToBox(Vector3 world) => Vector3.Transform(world - center, Quaternion.Inverse(rotation));

    public Vector3 FromBox(Vector3 local) => Vector3.Transform(local, rotation) + center;

    public Vector3 Axis(int i) => Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, rotation);
}
