using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineColor = Engine.Color;

namespace Desktop;

/// <summary>
/// Draws the engine's world through <see cref="EngineCamera.main"/>. The engine's world is left-handed and the GPU's
/// right-handed, so every position is mirrored in Z on the way (<see cref="Mirror"/>), which keeps +X on the right.
/// Opaque renderers first, then transparent ones from far to near without depth writes.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly MeshCache meshes = new();
    readonly LitShader lit = new();
    Raylib_cs.Material material;
    readonly List<(MeshRenderer r, float depth)> transparent = new();

    /// <summary>Extra 3D drawing after the meshes (inside the 3D pass); later layers add to it.</summary>
    public event Action<Camera3D>? Draw3D;
    /// <summary>Extra 2D drawing over the 3D view (the UI).</summary>
    public event Action? Draw2D;

    public RaylibRenderer()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
    }

    public void Render()
    {
        Raylib.BeginDrawing();
        var cam = EngineCamera.main;
        if (cam is null)
        {
            Raylib.ClearBackground(ToRaylib(RenderSettings.skyColor));
        }
        else
        {
            Raylib.ClearBackground(ToRaylib(cam.clearColor));
            var view = ToRaylib(cam);
            Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            Raylib.BeginMode3D(view);
            Rlgl.DisableBackfaceCulling();
            lit.SetLight(Rgb(RenderSettings.ambientLight), Vector3.Transform(RenderSettings.sunDirection, Mirror), Rgb(RenderSettings.sunColor));
            DrawWorld(cam);
            Draw3D?.Invoke(view);
            Raylib.EndMode3D();
        }
        Draw2D?.Invoke();
    }

    /// <summary>Ends the frame; call after any screenshot of it has been taken.</summary>
    public void Present() => Raylib.EndDrawing();

    void DrawWorld(EngineCamera cam)
    {
        transparent.Clear();
        var camPos = cam.transform.position;
        var camForward = cam.transform.forward;
        foreach (var r in Renderer.all)
        {
            if (r is not MeshRenderer mr || !mr.isDrawn || (cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            if (mr.material.isTransparent) transparent.Add((mr, Vector3.Dot(mr.transform.position - camPos, camForward)));
            else DrawMesh(mr);
        }
        if (transparent.Count == 0) return;
        transparent.Sort((a, b) => b.depth.CompareTo(a.depth));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (mr, _) in transparent) DrawMesh(mr);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    unsafe void DrawMesh(MeshRenderer mr)
    {
        var gpu = meshes.Get(mr.mesh);
        if (gpu is null) return;
        var m = mr.material;
        lit.SetLit(m.shader != ShaderKind.Unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.color);
        var world = mr.transform.localToWorldMatrix * Mirror;
        Raylib.DrawMesh(gpu.Value, material, Matrix4x4.Transpose(world));
    }

    static Camera3D ToRaylib(EngineCamera cam)
    {
        var t = cam.transform;
        var pos = Vector3.Transform(t.position, Mirror);
        return new Camera3D(pos, pos + Vector3.Transform(t.forward, Mirror), Vector3.Transform(t.up, Mirror), cam.fieldOfView, CameraProjection.Perspective);
    }

    /// <summary>World point in the GPU's space, for layers that draw with Raylib's own helpers.</summary>
    public static Vector3 ToGpu(Vector3 world) => Vector3.Transform(world, Mirror);

    public static Color ToRaylib(EngineColor c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
    }
}
