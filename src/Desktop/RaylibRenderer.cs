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
/// Renderers whose boxes lie outside the camera's frustum are left out, and far meshes are drawn as their coarser
/// copies, farther out at higher quality levels (<see cref="QualitySettings.lodBias"/>). Opaque renderers first, the copies of one mesh in one colour drawn together, then transparent ones from far
/// to near without depth writes, then particles. Cameras with a target texture draw into it before the main camera
/// draws the screen, and only while something on the screen shows that texture (<see cref="isShown"/>), every second frame once drawn. The screen's world is flushed to the driver before the interface is drawn over it (<see cref="OpenGl.Flush"/>). The fog of <see cref="RenderSettings.fog"/> is the main view's: its sky becomes the fog's colour.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly MeshCache meshes = new();
    readonly LitShader lit = new();
    Raylib_cs.Material material;
    readonly InstanceBuffers instances = new();
    Matrix4x4[] viewTransforms = new Matrix4x4[1024];
    readonly List<(Renderer r, float depth)> transparent = new();
    readonly List<Renderer> seeThrough = new();
    Copy[] copies = new Copy[1024];
    int copyCount;

    /// <summary>Under this many pixels across, a copy is drawn as its box.</summary>
    const float BoxPixels = 4f;
    static readonly EngineMesh Box = EngineMesh.Primitive(PrimitiveType.Cube);

    /// <summary>An opaque mesh to draw this frame: its GPU transform and the ball around it.</summary>
    struct Copy
    {
        public Matrix4x4 world;
        public Vector3 centre;
        public float radius;
        public EngineMesh mesh;
        public EngineMaterial material;
        public int layerBit;
        public bool turned;
        /// <summary>The place of the copy's body in <see cref="groups"/>, or -1.</summary>
        public int group;
    }

    /// <summary>A body seen this frame whose pieces may be drawn as one box: its world box and the ball around it.</summary>
    struct Group
    {
        public Vector3 centre;
        public Vector3 extents;
        public float radius;
        public EngineMaterial look;
        public int layerBit;
    }
    Group[] groups = new Group[256];
    int groupCount;
    /// <summary>For each group and view (group × view count + view): whether that view draws the body as its box.</summary>
    bool[] boxed = new bool[1024];
    bool[] pieces = new bool[256];
    readonly Dictionary<RendererGroup, int> groupPlaces = new();
    /// <summary>How far a posed limb may reach out of the body's rest box.</summary>
    const float Reach = 1f;

    /// <summary>A camera drawn this frame, with what culling and the box rule ask of it.</summary>
    struct View
    {
        public EngineCamera camera;
        public Frustum frustum;
        public Vector3 position, right, up, forward;
        /// <summary>Pixels across per unit of size at unit distance.</summary>
        public float pixels;
    }
    View[] views = new View[4];
    int viewCount;
    readonly Dictionary<(EngineMesh mesh, EngineColor color, bool lit, bool turned), Batch> batches = new();
    readonly List<Batch> drawn = new();

    /// <summary>The copies of one mesh in one colour this frame: their GPU transforms. Copies whose transforms mirror the mesh (a negative scale) are <see cref="turned"/> inside out, and batched apart.</summary>
    sealed class Batch(EngineMesh mesh, EngineColor color, bool lit, bool turned)
    {
        public readonly EngineMesh mesh = mesh;
        public readonly EngineColor color = color;
        public readonly bool lit = lit;
        public readonly bool turned = turned;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;
        /// <summary>Where the transforms start in the view's buffer.</summary>
        public int first;
    }
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();

    /// <summary>Extra 3D drawing after the meshes (inside the 3D pass); later layers add to it.</summary>
    public event Action<Camera3D>? Draw3D;
    /// <summary>Extra 2D drawing over the 3D view (the UI).</summary>
    public event Action? Draw2D;
    /// <summary>Whether something on the screen shows a render texture; cameras draw only into textures that are shown.</summary>
    public Func<RenderTexture, bool> isShown = _ => true;

    public RaylibRenderer()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
    }

    public void Render()
    {
        var main = EngineCamera.main;
        instances.BeginFrame();
        PlanViews(main);
        Gather();
        var v = 0;
        for (; v < viewCount && views[v].camera.targetTexture is { } texture; v++)
        {
            Raylib.BeginTextureMode(TargetOf(texture));
            DrawView(v);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        if (v == viewCount) Raylib.ClearBackground(ToRaylib(RenderSettings.skyColor));
        else
        {
            DrawView(v, Draw3D, RenderSettings.fog);
            Rlgl.DrawRenderBatchActive();
            OpenGl.Flush();
        }
        Draw2D?.Invoke();
    }

    /// <summary>The views drawn this frame, the cameras with textures first and the screen's last.</summary>
    void PlanViews(EngineCamera? main)
    {
        viewCount = 0;
        // By index: a read-only list's enumerator is boxed.
        var cameras = EngineCamera.allCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.targetTexture is not { } texture || !isShown(texture)) continue;
            // A texture already drawn is drawn again every second frame: the minimap's icons move a fraction of a pixel a frame.
            if (targets.ContainsKey(texture) && Engine.Time.frameCount % 2 == 1) continue;
            AddView(cam);
        }
        if (main is not null && main.targetTexture is null) AddView(main);
    }

    void AddView(EngineCamera cam)
    {
        if (viewCount == views.Length) Array.Resize(ref views, viewCount * 2);
        var t = cam.transform;
        views[viewCount++] = new View
        {
            camera = cam,
            frustum = new Frustum(cam),
            position = t.position,
            right = t.right,
            up = t.up,
            forward = t.forward,
            pixels = cam.pixelHeight / (2f * MathF.Tan(cam.fieldOfView * Engine.Mathf.Deg2Rad / 2f)),
        };
    }

    void DrawView(int v, Action<Camera3D>? extra = null, bool fog = false)
    {
        var cam = views[v].camera;
        Raylib.ClearBackground(ToRaylib(fog ? RenderSettings.fogColor : cam.clearColor));
        var view = ToRaylib(cam);
        lit.SetFog(view.Position, Rgb(RenderSettings.fogColor), fog ? RenderSettings.fogDensity : 0f);
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        Raylib.BeginMode3D(view);
        lit.SetLight(Rgb(RenderSettings.ambientLight), Vector3.Transform(RenderSettings.sunDirection, Mirror), Rgb(RenderSettings.sunColor));
        DrawWorld(v);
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

    /// <summary>
    /// The opaque meshes of this frame and the transparent renderers, worked out once for every view: each copy's
    /// transform in GPU space, the ball around it, and the layer bit its renderer's object is on.
    /// </summary>
    void Gather()
    {
        copyCount = 0;
        groupCount = 0;
        groupPlaces.Clear();
        seeThrough.Clear();
        var renderers = Renderer.all;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isDrawn) continue;
            var m = r.material;
            if (m.isTransparent)
            {
                seeThrough.Add(r);
                continue;
            }
            var bit = 1 << r.gameObject.layer;
            var group = -1;
            if (r.group is { } g && !Needed(g, out group)) continue;
            switch (r)
            {
                case MeshRenderer mr:
                    AddCopy(mr.mesh, mr.transform.localToWorldMatrix, m, bit, group);
                    break;
                case SkinnedMeshRenderer skin:
                    foreach (var piece in skin.pieces) AddCopy(piece.mesh, piece.localToWorldMatrix, m, bit, group);
                    break;
            }
        }
    }

    /// <summary>
    /// Whether some view of this frame draws the body's pieces; <paramref name="place"/> is its place among the
    /// frame's groups, or -1 while its look is see-through (its pieces are then drawn as they are). A body that every
    /// view draws as its box, or that lies outside every view with the reach of its limbs, needs no pieces.
    /// </summary>
    bool Needed(RendererGroup g, out int place)
    {
        if (groupPlaces.TryGetValue(g, out place)) return place < 0 || pieces[place];
        var look = g.look.material;
        if (look.isTransparent)
        {
            groupPlaces[g] = place = -1;
            return true;
        }
        if (groupCount == groups.Length)
        {
            Array.Resize(ref groups, groupCount * 2);
            Array.Resize(ref pieces, groups.Length);
        }
        if (boxed.Length < groups.Length * viewCount) Array.Resize(ref boxed, groups.Length * viewCount);
        var box = g.worldBox;
        place = groupCount++;
        groupPlaces[g] = place;
        ref var group = ref groups[place];
        group = new Group { centre = box.center, extents = box.extents, radius = box.extents.Length(), look = look, layerBit = 1 << g.look.gameObject.layer };
        var needed = false;
        for (var v = 0; v < viewCount; v++)
        {
            ref var view = ref views[v];
            var depth = Vector3.Dot(group.centre - view.position, view.forward);
            // Half the box across the view's two axes.
            var across = MathF.Max(Across(group.extents, view.right), Across(group.extents, view.up));
            var small = depth > 0f && 2f * across * view.pixels < BoxPixels * depth;
            boxed[place * viewCount + v] = small;
            if (!small && (view.camera.cullingMask & group.layerBit) != 0 && view.frustum.Intersects(group.centre, group.radius + Reach)) needed = true;
        }
        pieces[place] = needed;
        return needed;
    }

    void AddCopy(EngineMesh mesh, in Matrix4x4 world, EngineMaterial m, int bit, int group)
    {
        if (copyCount == copies.Length) Array.Resize(ref copies, copyCount * 2);
        ref var c = ref copies[copyCount++];
        // The ball around the mesh's box, carried by the transform: cheaper than the box's eight corners.
        var scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        c.centre = Vector3.Transform(mesh.bounds.center, world);
        c.radius = mesh.bounds.extents.Length() * scale;
        c.mesh = mesh;
        c.material = m;
        c.layerBit = bit;
        c.turned = Determinant(world) < 0f;
        c.world = Mirrored(world);
        c.group = group;
    }

    void DrawWorld(int v)
    {
        transparent.Clear();
        ref var plan = ref views[v];
        var cam = plan.camera;
        var view = plan.frustum;
        var camPos = plan.position;
        var camForward = plan.forward;
        var pixels = plan.pixels;
        BoxSmallBodies(v);
        for (var i = 0; i < copyCount; i++)
        {
            ref var c = ref copies[i];
            if (c.group >= 0 && boxed[c.group * viewCount + v]) continue;
            if ((cam.cullingMask & c.layerBit) != 0 && view.Intersects(c.centre, c.radius)) Add(ref c, camPos, pixels);
        }
        foreach (var r in seeThrough)
        {
            if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var box = r.bounds;
            if (view.Intersects(box)) transparent.Add((r, Vector3.Dot(box.center - camPos, camForward)));
        }
        DrawBatches();
        Rlgl.DrawRenderBatchActive();
        // See-through things show their insides, as do particles.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        transparent.Sort((a, b) => b.depth.CompareTo(a.depth));
        foreach (var (r, _) in transparent) Draw(r, camPos);
        DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// A body whose box is under <see cref="BoxPixels"/> pixels across on this view, where its pieces would be specks,
    /// is drawn as that box in its look's colour.
    /// </summary>
    void BoxSmallBodies(int v)
    {
        ref var view = ref views[v];
        for (var i = 0; i < groupCount; i++)
        {
            ref var g = ref groups[i];
            if (!boxed[i * viewCount + v] || (view.camera.cullingMask & g.layerBit) == 0 || !view.frustum.Intersects(g.centre, g.radius)) continue;
            var copy = new Copy
            {
                world = Mirrored(Matrix4x4.CreateScale(2f * g.extents) * Matrix4x4.CreateTranslation(g.centre)),
                centre = g.centre,
                radius = g.radius,
                mesh = Box,
                material = g.look,
                layerBit = g.layerBit,
                group = -1,
            };
            Add(ref copy, view.position, view.pixels);
        }
    }

    static float Across(Vector3 extents, Vector3 axis) =>
        MathF.Abs(extents.X * axis.X) + MathF.Abs(extents.Y * axis.Y) + MathF.Abs(extents.Z * axis.Z);

    /// <summary>
    /// Files a copy in its batch. Far meshes are drawn as their coarser levels; a copy under <see cref="BoxPixels"/>
    /// pixels across, where no shape shows, as the box around its mesh.
    /// </summary>
    void Add(ref Copy c, Vector3 camPos, float pixels)
    {
        var distance = Vector3.Distance(c.centre, camPos);
        var shown = c.mesh.At(distance / QualitySettings.lodBias);
        var world = c.world;
        if (2f * c.radius * pixels < BoxPixels * distance && shown.vertices.Length > Box.vertices.Length)
        {
            var size = shown.bounds.size;
            if (size.X > 0f && size.Y > 0f && size.Z > 0f)
            {
                world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(shown.bounds.center) * world;
                shown = Box;
            }
        }
        var m = c.material;
        var key = (shown, m.color, m.shader != ShaderKind.Unlit, c.turned);
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch(shown, m.color, key.Item3, key.Item4);
        if (batch.count == 0) drawn.Add(batch);
        if (batch.count == batch.transforms.Length) Array.Resize(ref batch.transforms, batch.count * 2);
        batch.transforms[batch.count++] = world;
    }

    static float Determinant(in Matrix4x4 w) =>
        w.M11 * (w.M22 * w.M33 - w.M23 * w.M32) - w.M12 * (w.M21 * w.M33 - w.M23 * w.M31) + w.M13 * (w.M21 * w.M32 - w.M22 * w.M31);

    /// <summary>Draws the batches with their back faces left out, which only closed meshes' insides have.</summary>
    unsafe void DrawBatches()
    {
        var total = 0;
        foreach (var batch in drawn) total += batch.count;
        if (total > 0)
        {
            if (viewTransforms.Length < total) viewTransforms = new Matrix4x4[Math.Max(total, viewTransforms.Length * 2)];
            var at = 0;
            foreach (var batch in drawn)
            {
                Array.Copy(batch.transforms, 0, viewTransforms, at, batch.count);
                batch.first = at;
                at += batch.count;
            }
            instances.Upload(viewTransforms, total);
            var shader = lit.instanced;
            var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            Rlgl.EnableBackfaceCulling();
            foreach (var batch in drawn)
            {
                if (meshes.Get(batch.mesh) is not { } gpu) continue;
                // Mirrored in Z, the outside of a mesh winds clockwise on the GPU: its front, in GL's terms, is what goes.
                Rlgl.SetCullFace(batch.turned ? 1 : 0);
                lit.SetInstancedLit(batch.lit);
                var c = ToRaylib(batch.color);
                var colour = new Vector4(c.R, c.G, c.B, c.A) / 255f;
                Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
                instances.Draw(gpu, shader.Locs[(int)ShaderLocationIndex.MatrixModel], batch.first, batch.count);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableShader();
        }
        foreach (var batch in drawn) batch.count = 0;
        drawn.Clear();
        // Batches of meshes no longer drawn are dropped now and then.
        if (batches.Count > 4096) batches.Clear();
    }

    void Draw(Renderer r, Vector3 camPos)
    {
        switch (r)
        {
            case MeshRenderer mr:
                var world = mr.transform.localToWorldMatrix;
                DrawMesh(mr.mesh.At(Vector3.Distance(mr.bounds.center, camPos) / QualitySettings.lodBias), mr.material, world);
                break;
            case SkinnedMeshRenderer skin:
                foreach (var piece in skin.pieces)
                {
                    var at = piece.localToWorldMatrix;
                    DrawMesh(piece.mesh.At(Vector3.Distance(at.Translation, camPos) / QualitySettings.lodBias), skin.material, at);
                }
                break;
        }
    }

    unsafe void DrawMesh(EngineMesh mesh, EngineMaterial m, Matrix4x4 world)
    {
        var gpu = meshes.Get(mesh);
        if (gpu is null) return;
        lit.SetLit(m.shader != ShaderKind.Unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.color);
        Raylib.DrawMesh(gpu.Value, material, ToGpu(world));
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

    /// <summary>A world matrix as Raylib takes it: <see cref="Mirrored"/>, then transposed.</summary>
    static Matrix4x4 ToGpu(Matrix4x4 w) => Matrix4x4.Transpose(Mirrored(w));

    /// <summary>A world matrix into GPU space: mirrored in Z (its third column negated).</summary>
    static Matrix4x4 Mirrored(in Matrix4x4 w) => new(
        w.M11, w.M12, -w.M13, w.M14,
        w.M21, w.M22, -w.M23, w.M24,
        w.M31, w.M32, -w.M33, w.M34,
        w.M41, w.M42, -w.M43, w.M44);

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
        instances.Dispose();
        lit.Dispose();
    }
}
