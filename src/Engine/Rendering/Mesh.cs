using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals (and optional colours). Front faces wind clockwise seen from outside,
/// in the left-handed world. Primitives are shared instances: box 1×1×1, sphere and cylinder/capsule of radius 0.5
/// (cylinder and capsule 2 high), plane 10×10 facing +Y; all centred on the origin.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Color[]? colors;
    public int[] triangles = [];

    /// <summary>Bumped by every <see cref="MarkChanged"/>, so a backend knows to upload again.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; private set; }

    /// <summary>Beyond this distance from the camera a mesh is drawn as its <see cref="lod"/>, when it has one; its own lod beyond twice that, and so on.</summary>
    public const float LodDistance = 6f;

    /// <summary>A coarser mesh of the same shape, drawn in its place far from the camera.</summary>
    public Mesh? lod;

    /// <summary>The mesh to draw at <paramref name="distance"/> from the camera.</summary>
    public Mesh At(float distance)
    {
        var m = this;
        for (var reach = LodDistance; distance > reach && m.lod is not null; reach *= 2f) m = m.lod;
        return m;
    }

    public void MarkChanged()
    {
        version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var lo = vertices[0];
        var hi = vertices[0];
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Normals from the faces, averaged at shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = Vectors.Normalized(n[i]);
        normals = n;
    }

    static readonly Mesh?[] primitives = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    public static Mesh Primitive(PrimitiveType type)
    {
        // Made once under the lock; read without it after that (every body asks for them).
        if (Volatile.Read(ref primitives[(int)type]) is { } made) return made;
        lock (primitives)
        {
            if (primitives[(int)type] is null) Volatile.Write(ref primitives[(int)type], MeshBuilder.Build(type));
            return primitives[(int)type]!;
        }
    }
}
