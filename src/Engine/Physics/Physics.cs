using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Scene queries and world settings. Casts see the colliders of active objects whose layer is in the mask. A cast
/// that starts inside a collider does not hit that collider, so a character's ground ray or a camera's line from
/// inside the character's capsule never hits the caster's own capsule.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity = DefaultGravity;
    /// <summary>Whether casts and overlap tests report triggers when a query leaves it to this setting.</summary>
    public static bool queriesHitTriggers = true;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = Vectors.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var found = false;
        var best = maxDistance;
        foreach (var c in Candidates(layerMask, triggers))
        {
            var shape = c.shape;
            if (!Geometry.RayBounds(shape.bounds, origin, dir, best, out _, out _)) continue;
            if (!Geometry.Raycast(shape, origin, dir, best, out var d, out var n)) continue;
            if (found && d >= best) continue;
            found = true;
            best = d;
            hit = new RaycastHit(origin + dir * d, n, d, c);
        }
        return found;
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>The first hit on the way from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlapping(Shape.Capsule(position, position, radius), layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlapping(Shape.Box(center, orientation, Vector3.Abs(halfExtents)), layerMask, triggers);

    static Collider[] Overlapping(Shape probe, int layerMask, QueryTriggerInteraction triggers) =>
        Candidates(layerMask, triggers).Where(c => Geometry.Overlap(probe, c.shape)).ToArray();

    static IEnumerable<Collider> Candidates(int layerMask, QueryTriggerInteraction triggers)
    {
        var withTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        foreach (var c in Collider.all)
        {
            if (!c.isLive || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.isTrigger && !withTriggers) continue;
            yield return c;
        }
    }

    internal static void Reset()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        LayerMask.ResetNames();
        Collider.ResetAll();
        Rigidbody.ResetAll();
        Triggers.Reset();
    }
}
