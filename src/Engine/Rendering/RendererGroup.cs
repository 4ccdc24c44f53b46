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
}
