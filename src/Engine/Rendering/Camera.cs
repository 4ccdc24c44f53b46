using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward. Screen points are in pixels with the origin at the
/// bottom-left; the z of a screen point is the distance in front of the camera along its forward.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> enabledCameras = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = RenderSettings.DefaultSky;
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>The enabled camera tagged "MainCamera" (the first one woken).</summary>
    public static Camera? main
    {
        get
        {
            // A loop, not a query: labels ask for it every frame.
            for (var i = 0; i < enabledCameras.Count; i++)
                if (enabledCameras[i].CompareTag("MainCamera")) return enabledCameras[i];
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => enabledCameras;

    /// <summary>When set, the camera draws into this texture instead of the screen, and its pixels are the texture's.</summary>
    public RenderTexture? targetTexture;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => (float)pixelWidth / pixelHeight;

    public Color clearColor => clearFlags == CameraClearFlags.Skybox ? RenderSettings.skyColor : backgroundColor;

    protected internal override void OnEnable() => enabledCameras.Add(this);
    protected internal override void OnDisable() => enabledCameras.Remove(this);

    float TanHalfFov => MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        var d = world - t.position;
        var z = Vector3.Dot(d, t.forward);
        var x = Vector3.Dot(d, t.right);
        var y = Vector3.Dot(d, t.up);
        var k = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = x / (k * TanHalfFov * aspect);
        var ndcY = y / (k * TanHalfFov);
        return new Vector3((ndcX + 1f) / 2f, (ndcY + 1f) / 2f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var t = transform;
        var ndcX = screen.X / pixelWidth * 2f - 1f;
        var ndcY = screen.Y / pixelHeight * 2f - 1f;
        var dir = Vector3.Normalize(t.forward + t.right * (ndcX * TanHalfFov * aspect) + t.up * (ndcY * TanHalfFov));
        var origin = t.position + dir * (nearClipPlane / Vector3.Dot(dir, t.forward));
        return new Ray(origin, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        var t = transform;
        return t.position + ray.direction * (screen.Z / Vector3.Dot(ray.direction, t.forward));
    }

    /// <summary>True when any part of the box may be inside the view (tested against the six planes of the frustum).</summary>
    public bool CanSee(Bounds b) => Planes().Intersects(b);

    // Every label tests its body against the camera each frame: the planes are made again only when the camera's
    // placement or projection changed since the last test.
    Frustum planes;
    (long place, float fov, float aspect, float near, float far) planesMadeFor = (-1, 0f, 0f, 0f, 0f);

    Frustum Planes()
    {
        var key = (transform.worldVersion, fieldOfView, aspect, nearClipPlane, farClipPlane);
        if (key != planesMadeFor)
        {
            planes = new Frustum(this);
            planesMadeFor = key;
        }
        return planes;
    }

    /// <summary>
    /// The same answer as for the renderer's box. A body's ball around every pose settles it first when wholly in or
    /// out of the view, so that its bones' matrices are made only for a body across an edge.
    /// </summary>
    public bool CanSee(Renderer r)
    {
        if (!r.isDrawn) return false;
        if (r.group?.reachBox is { } reach)
        {
            var view = Planes();
            if (!view.Intersects(reach)) return false;
            if (view.Contains(reach)) return true;
        }
        return CanSee(r.bounds);
    }

    internal static void ResetAll() => enabledCameras.Clear();
}
