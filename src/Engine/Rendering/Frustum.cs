using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of a camera's view at one moment, made once a frame so that every renderer's box is tested
/// against them cheaply. The test is conservative: a box it rejects lies wholly outside one plane.
/// </summary>
public readonly struct Frustum
{
    readonly Vector3 origin;
    readonly Vector3 left, right, bottom, top, near, far;
    readonly float nearDistance, farDistance;

    public Frustum(Camera camera)
    {
        var t = camera.transform;
        origin = t.position;
        var f = t.forward;
        var r = t.right;
        var u = t.up;
        var tanV = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        var tanH = tanV * camera.aspect;
        // Inward normals of the four sides, then near and far.
        left = Vector3.Normalize(f * tanH + r);
        right = Vector3.Normalize(f * tanH - r);
        bottom = Vector3.Normalize(f * tanV + u);
        top = Vector3.Normalize(f * tanV - u);
        near = f;
        far = -f;
        nearDistance = camera.nearClipPlane;
        farDistance = -camera.farClipPlane;
    }

    /// <summary>True when any part of the box may be inside the view.</summary>
    public bool Intersects(Bounds b)
    {
        var min = b.min - origin;
        var max = b.max - origin;
        return Inside(left, 0f, min, max) && Inside(right, 0f, min, max) && Inside(bottom, 0f, min, max) && Inside(top, 0f, min, max)
            && Inside(near, nearDistance, min, max) && Inside(far, farDistance, min, max);
    }

    /// <summary>True when the whole box is inside the view.</summary>
    public bool Contains(Bounds b)
    {
        var min = b.min - origin;
        var max = b.max - origin;
        return Inside(left, 0f, max, min) && Inside(right, 0f, max, min) && Inside(bottom, 0f, max, min) && Inside(top, 0f, max, min)
            && Inside(near, nearDistance, max, min) && Inside(far, farDistance, max, min);
    }

    /// <summary>True when any part of the ball may be inside the view.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var c = centre - origin;
        return Vector3.Dot(c, left) >= -radius && Vector3.Dot(c, right) >= -radius && Vector3.Dot(c, bottom) >= -radius
            && Vector3.Dot(c, top) >= -radius && Vector3.Dot(c, near) >= nearDistance - radius && Vector3.Dot(c, far) >= farDistance - radius;
    }

    // The corner of the box furthest along the inward normal is on the inner side of the plane (with the corners
    // given swapped, the nearest one is).
    static bool Inside(Vector3 n, float d, Vector3 min, Vector3 max) =>
        Vector3.Dot(new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z), n) >= d;
}
