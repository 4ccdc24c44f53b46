using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop;

/// <summary>
/// Draws the engine's world through <see cref="EngineCamera.main"/>. The engine's world is left-handed and the GPU's
/// right-handed, so every position is mirrored in Z on the way (<see cref="Mirror"/>), which keeps +X on the right.
/// Opaque renderers first, then transparent ones from far to near without depth writes, then particles.
/// Cameras with a target texture draw into it before the main camera draws the screen. The fog of
/// <see cref="RenderSettings.fog"/> is the main view's: its sky becomes the fog's colour.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly MeshCache meshes = new();
    readonly LitShader lit = new();
    Raylib_cs.Material material;
    readonly List<(Renderer r, float depth)> transparent = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();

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
        var main = EngineCamera.main;
        foreach (var cam in EngineCamera.allCameras)
        {
            if (cam.targetTexture is not { } texture) continue;
            Raylib.BeginTextureMode(TargetOf(texture));
            DrawView(cam);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        if (main is null || main.targetTexture is not null) Raylib.ClearBackground(ToRaylib(RenderSettings.skyColor));
        else DrawView(main, Draw3D, RenderSettings.fog);
        Draw2D?.Invoke();
    }

    void DrawView(EngineCamera cam, Action<Camera3D>? extra = null, bool fog = false)
    {
        Raylib.ClearBackground(ToRaylib(fog ? RenderSettings.fogColor : cam.clearColor));
        var view = ToRaylib(cam);
        lit.SetFog(view.Position, Rgb(RenderSettings.fogColor), fog ? RenderSettings.fogDensity : 0f);
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        lit.SetLight(Rgb(RenderSettings.ambientLight), Vector3.Transform(RenderSettings.sunDirection, Mirror), Rgb(RenderSettings.sunColor));
        DrawWorld(cam);
        extra?.Invoke(view);
        Raylib.EndMode3D();
    }

    /// <summary>The colour texture a camera drew this render texture into, or null before any camera has.</summary>
    public Texture2D? DrawnTexture(RenderTexture texture) => targets.TryGetValue(texture, out var t) ? t.Texture : null;

    RenderTexture2D TargetOf(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var target)) targets[texture] = target = Raylib.LoadRenderTexture(texture.width, texture.height);
        return target;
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
            if (!r.isDrawn || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (r.material.isTransparent) transparent.Add((r, Vector3.Dot(r.bounds.center - camPos, camForward)));
            else Draw(r);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        transparent.Sort((a, b) => b.depth.CompareTo(a.depth));
        foreach (var (r, _) in transparent) Draw(r);
        DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void Draw(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer mr:
                DrawMesh(mr.mesh, mr.material, mr.transform.localToWorldMatrix);
                break;
            case SkinnedMeshRenderer skin:
                foreach (var piece in skin.pieces) DrawMesh(piece.mesh, skin.material, piece.localToWorldMatrix);
                break;
        }
    }

    unsafe void DrawMesh(EngineMesh mesh, EngineMaterial m, Matrix4x4 world)
    {
        var gpu = meshes.Get(mesh);
        if (gpu is null) return;
        lit.SetLit(m.shader != ShaderKind.Unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.color);
        Raylib.DrawMesh(gpu.Value, material, Matrix4x4.Transpose(world * Mirror));
    }

    /// <summary>Particles as small cubes in their colour, unlit.</summary>
    static void DrawParticles(EngineCamera cam)
    {
        foreach (var system in ParticleSystem.all)
        {
            if ((cam.cullingMask & (1 << system.gameObject.layer)) == 0) continue;
            foreach (var p in system.particles)
                Raylib.DrawCube(ToGpu(p.position), p.size, p.size, p.size, ToRaylib(p.color));
        }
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
        foreach (var target in targets.Values) Raylib.UnloadRenderTexture(target);
        targets.Clear();
        meshes.Dispose();
        lit.Dispose();
    }
}
