using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The renderers of one body. Where the whole body is too small on a view for its shape to show, the backend draws
/// it as one box in <see cref="look"/>'s colour in place of its pieces.
/// </summary>
public sealed class RendererGroup(Transform root, Bounds box, Renderer look)
{
    public readonly Transform root = root;
    /// <summary>The box around the body in the root's space.</summary>
    public readonly Bounds box = box;
    /// <summary>The renderer whose material colours the box.</summary>
    public readonly Renderer look = look;

    public Bounds worldBox => box.Transformed(root.localToWorldMatrix);

    /// <summary>
    /// The top joint of the body's skeleton (a child of the root) and how far from its origin, in its space, any piece
    /// of the group reaches in any pose: bones keep their lengths and joints turn, the top joint itself may move.
    /// </summary>
    public (Transform joint, float radius)? reach { get; init; }

    /// <summary>The world box around the ball of <see cref="reach"/>: it holds every piece's box whatever the pose, read from the root's matrix alone.</summary>
    public Bounds? reachBox
    {
        get
        {
            if (reach is not { } held) return null;
            var (joint, radius) = held;
            ref readonly var m = ref root.World;
            var s = joint.localScale;
            var r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            // A ball's image is an ellipsoid whose reach along each world axis is the length of that matrix column.
            var half = r * new Vector3(
                MathF.Sqrt(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31),
                MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32),
                MathF.Sqrt(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33));
            return new Bounds(Vector3.Transform(joint.localPosition, m), 2f * half);
        }
    }
}
