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
        var bestSlot = int.MaxValue;
        var withTriggers = WithTriggers(triggers);
        var candidates = Near(Bounds.FromMinMax(Vector3.Min(origin, origin + dir * maxDistance), Vector3.Max(origin, origin + dir * maxDistance)));
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Takes(c, layerMask, withTriggers)) continue;
            var shape = c.shape;
            if (!Geometry.RayBounds(shape.bounds, origin, dir, best, out _, out _)) continue;
            if (!Geometry.Raycast(shape, origin, dir, best, out var d, out var n)) continue;
            // Of equal hits, the collider first in the active list wins, whatever order the grid gave.
            if (found && (d > best || (d == best && c.activeSlot >= bestSlot))) continue;
            found = true;
            best = d;
            bestSlot = c.activeSlot;
            hit = new RaycastHit(origin + dir * d, n, d, c);
        }
        return found;
    }

    static readonly List<Collider> near = new();

    /// <summary>The colliders the grid puts near the box, or every active one when the box is too large to ask by cells.</summary>
    static IReadOnlyList<Collider> Near(Bounds box)
    {
        BroadPhase.Query(box, near, out var all);
        return all ? Collider.all : near;
    }

    static bool WithTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    // The collider's own flags first: a crowd's trigger capsules are passed over without reading their objects.
    static bool Takes(Collider c, int layerMask, bool withTriggers) =>
        (!c.isTrigger || withTriggers) && c.isLive && (layerMask & (1 << c.gameObject.layer)) != 0;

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

    /// <summary>The colliders the probe overlaps, in the order of the active list.</summary>
    static Collider[] Overlapping(Shape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        var withTriggers = WithTriggers(triggers);
        var hits = new List<Collider>();
        var candidates = Near(probe.bounds);
        for (var i = 0; i < candidates.Count; i++)
            if (Takes(candidates[i], layerMask, withTriggers) && Geometry.Overlap(probe, candidates[i].shape)) hits.Add(candidates[i]);
        hits.Sort(static (a, b) => a.activeSlot.CompareTo(b.activeSlot));
        return hits.ToArray();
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
