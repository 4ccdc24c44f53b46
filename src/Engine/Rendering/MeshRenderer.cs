namespace Engine.Rendering;

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh = Mesh.Primitive(PrimitiveType.Cube);

    public override Bounds bounds => mesh.bounds.Transformed(transform.World);
}
