/*
 * Keeps a GPU copy for each engine mesh and uploads it again when the mesh's version differs from
 * the one last uploaded. Get does this on demand, Upload copies the data into Raylib's own arrays
 * and sends them to the GPU, and Dispose frees the copies. Uploading and freeing need the GL
 * thread.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop;

/// <summary>
/// GPU copies of engine meshes, uploaded on first use and again when a mesh changes.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    sealed class Entry
    {
        public Mesh gpu;
        public int version = -1;
    }

    /// <summary>
    /// The weak table does not keep engine meshes alive; the list beside it holds the entries, so
    /// Dispose can still free a copy whose mesh has been collected.
    /// </summary>
    readonly ConditionalWeakTable<EngineMesh, Entry> entries = new();
    readonly List<Entry> all = new();

    /// <summary>The uploaded mesh, or null for one the GPU path cannot take (empty, or over 65,535 vertices).</summary>
    public Mesh? Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries.Add(mesh, e);
            all.Add(e);
        }
        if (e.version != mesh.version)
        {
            if (e.version >= 0) Raylib.UnloadMesh(e.gpu);
            // Recorded for refused meshes too, so one is not tried again until its version
            // changes.
            e.version = mesh.version;
            e.gpu = Upload(mesh);
        }
        return e.gpu.VertexCount > 0 ? e.gpu : null;
    }

    static Mesh Upload(EngineMesh m)
    {
        var result = new Mesh();
        // The upper limit comes from the 16-bit indices; the empty result makes Get return null.
        if (m.vertices.Length == 0 || m.vertices.Length > ushort.MaxValue || m.triangles.Length == 0) return result;
        result.VertexCount = m.vertices.Length;
        // Integer division drops an incomplete triangle: 7 indices give 2 triangles, and 6 are
        // copied.
        result.TriangleCount = m.triangles.Length / 3;
        result.AllocVertices();
        result.AllocNormals();
        result.AllocIndices();
        var v = result.VerticesAs<float>();
        var n = result.NormalsAs<float>();
        var idx = result.IndicesAs<ushort>();
        for (var i = 0; i < m.vertices.Length; i++)
        {
            v[i * 3] = m.vertices[i].X;
            v[i * 3 + 1] = m.vertices[i].Y;
            v[i * 3 + 2] = m.vertices[i].Z;
            // The normals may be fewer than the vertices; the rest point up.
            var normal = i < m.normals.Length ? m.normals[i] : System.Numerics.Vector3.UnitY;
            n[i * 3] = normal.X;
            n[i * 3 + 1] = normal.Y;
            n[i * 3 + 2] = normal.Z;
        }
        for (var i = 0; i < result.TriangleCount * 3; i++) idx[i] = (ushort)m.triangles[i];
        Raylib.UploadMesh(ref result, false);
        return result;
    }

    public void Dispose()
    {
        foreach (var e in all)
            if (e.version >= 0 && e.gpu.VertexCount > 0) Raylib.UnloadMesh(e.gpu);
        all.Clear();
    }
}
