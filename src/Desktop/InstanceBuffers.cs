using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws copies of meshes with their transforms taken from GPU buffers that live as long as the renderer. Raylib's own
/// instanced draw makes, fills and frees a buffer for every call, which software GL pays for in allocations and page
/// faults. Here each view puts all its transforms into one buffer of its own (<see cref="Upload"/>), and every mesh
/// draws its range of them.
/// </summary>
internal sealed unsafe class InstanceBuffers : IDisposable
{
    const int Float = 0x1406;

    sealed class Buffer
    {
        public uint id;
        public int capacity;
    }

    readonly List<Buffer> buffers = new();
    int used;
    uint current;

    /// <summary>Starts a frame: its views fill the buffers from the first again.</summary>
    public void BeginFrame() => used = 0;

    /// <summary>Puts the first <paramref name="count"/> transforms (GPU space, as System.Numerics lays them out) into the next buffer of the frame.</summary>
    public void Upload(Matrix4x4[] transforms, int count)
    {
        if (used == buffers.Count) buffers.Add(new Buffer());
        var buffer = buffers[used++];
        var bytes = count * sizeof(Matrix4x4);
        fixed (Matrix4x4* data = transforms)
        {
            if (bytes > buffer.capacity)
            {
                if (buffer.id != 0) Rlgl.UnloadVertexBuffer(buffer.id);
                buffer.capacity = Math.Max(bytes, buffer.capacity * 2);
                buffer.id = Rlgl.LoadVertexBuffer(null, buffer.capacity, true);
            }
            Rlgl.UpdateVertexBuffer(buffer.id, data, bytes, 0);
        }
        current = buffer.id;
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of <paramref name="mesh"/> with the transforms from <paramref name="first"/> on
    /// in the last uploaded buffer; the shader must be enabled, its uniforms set, and <paramref name="location"/> is its
    /// transform attribute.
    /// </summary>
    public void Draw(Mesh mesh, int location, int first, int count)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(current);
        for (var column = 0; column < 4; column++)
        {
            var at = (uint)(location + column);
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, Float, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + column * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var buffer in buffers)
            if (buffer.id != 0) Rlgl.UnloadVertexBuffer(buffer.id);
        buffers.Clear();
    }
}
