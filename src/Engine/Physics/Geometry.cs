/*
 * Does the geometry for collision queries on capsules, boxes and terrain, keeping no state between
 * calls. Capsules are handled as a core segment plus a radius, so a sphere is a segment whose ends
 * coincide, and most tests reduce to a distance between closest points compared with the radii.
 * Overlap, Contact, Contains and Raycast are the entry points that choose a routine by shape kind,
 * while the closest-point helpers below feed them. Raycast first turns away origins that Contains
 * accepts, so the ray routines can assume a start outside. Ray directions must have unit length,
 * because results are read as world distances.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Closest points, overlaps, contacts and ray hits between collider shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Serves both as a length and as a squared length. Against a squared length it treats segments
    /// shorter than about 0.0003 as points.
    /// </summary>
    const float Tiny = 1e-7f;

    /// <summary>
    /// Projects p onto the line and clamps the fraction to the ends. With a = (0,0,0), b = (0,2,0),
    /// p = (1,3,0) the fraction is 6 / 4, clamped to 1, which gives b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment with no length has no direction to project on, and dividing by len2 would give
        // NaN or noise.
        if (len2 < Tiny) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>The closest pair of points between segments p1q1 and p2q2.</summary>
    public static (Vector3, Vector3) ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Both are points, as with two spheres; either division below would be by almost zero.
        if (a < Tiny && e < Tiny) return (p1, p2);
        if (a < Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // For parallel segments denom is about zero and any s is as good a start, so 0 is
                // taken and t is worked out from it.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its segment it is pinned to that end and s is solved again for the
                // fixed point. Parallel segments from (0,0,0) to (0,2,0) and from (1,3,0) to
                // (1,5,0) start with s = 0 and t = -1.5; t becomes 0, s becomes 6 / 4 clamped to
                // 1, and the pair is (0,2,0) and (1,3,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return (p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Clamps in the box's own axes, so a point already inside comes back as itself, at distance
    /// zero.
    /// </summary>
    public static Vector3 ClosestInBox(in Shape box, Vector3 p) =>
        box.FromBox(Vector3.Clamp(box.ToBox(p), -box.half, box.half));

    /// <summary>
    /// Points on a face count as inside.
    /// </summary>
    public static bool InBox(in Shape box, Vector3 p)
    {
        var l = box.ToBox(p);
        return MathF.Abs(l.X) <= box.half.X && MathF.Abs(l.Y) <= box.half.Y && MathF.Abs(l.Z) <= box.half.Z;
    }

    /// <summary>Closest points of a segment and a box, by alternating projections (both are convex).</summary>
    public static (Vector3 onSegment, Vector3 onBox) SegmentBox(Vector3 a, Vector3 b, in Shape box)
    {
        // The box centre is only a starting guess; each round then projects the last point on the
        // box back onto the segment.
        var p = ClosestOnSegment(a, b, box.center);
        var q = ClosestInBox(box, p);
        for (var i = 0; i < 8; i++)
        {
            var next = ClosestOnSegment(a, b, q);
            q = ClosestInBox(box, next);
            // Stops once the point moves less than 1e-6. By then q has been taken from next, so p
            // must become next too for the two to remain a pair.
            if (Vector3.DistanceSquared(next, p) < 1e-12f) { p = next; break; }
            p = next;
        }
        return (p, q);
    }

    /// <summary>
    /// Touching counts as overlapping here, whereas Contact needs a depth above zero.
    /// </summary>
    public static bool Overlap(in Shape x, in Shape y)
    {
        if (!x.bounds.Intersects(y.bounds)) return false;
        // The order of the arms matters: terrain is dealt with first, then boxes, so the last arm
        // sees two capsules. The capsule goes first in CapsuleBoxDistance, hence the swapped
        // arguments.
        return (x.kind, y.kind) switch
        {
            (ShapeKind.Terrain, ShapeKind.Terrain) => false,
            (ShapeKind.Terrain, _) => BelowGround(y, x.terrain!),
            (_, ShapeKind.Terrain) => BelowGround(x, y.terrain!),
            (ShapeKind.Box, ShapeKind.Box) => BoxesOverlap(x, y),
            (ShapeKind.Box, _) => CapsuleBoxDistance(y, x) <= y.radius,
            (_, ShapeKind.Box) => CapsuleBoxDistance(x, y) <= x.radius,
            _ => CapsulesDistance(x, y) <= x.radius + y.radius,
        };
    }

    static float CapsulesDistance(in Shape x, in Shape y)
    {
        var (p, q) = ClosestBetweenSegments(x.a, x.b, y.a, y.b);
        return Vector3.Distance(p, q);
    }

    /// <summary>
    /// Zero when the core segment reaches into the box, which any radius of zero or more then
    /// accepts.
    /// </summary>
    static float CapsuleBoxDistance(in Shape capsule, in Shape box)
    {
        var (p, q) = SegmentBox(capsule.a, capsule.b, box);
        return Vector3.Distance(p, q);
    }

    static bool BelowGround(in Shape s, Rendering.Terrain terrain)
    {
        if (s.kind == ShapeKind.Capsule)
        {
            // The lower end stands for the whole capsule, and the ground height is read under that
            // end alone.
            var low = s.a.Y <= s.b.Y ? s.a : s.b;
            return terrain.TryWorldHeight(low.X, low.Z, out var h) && low.Y - s.radius <= h;
        }
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs, so the loop visits each corner once; i = 5
            // gives +X, -Y, +Z.
            var c = s.FromBox(new Vector3((i & 1) == 0 ? -s.half.X : s.half.X, (i & 2) == 0 ? -s.half.Y : s.half.Y, (i & 4) == 0 ? -s.half.Z : s.half.Z));
            if (terrain.TryWorldHeight(c.X, c.Z, out var h) && c.Y <= h) return true;
        }
        return false;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and the 9 edge cross products).</summary>
    static bool BoxesOverlap(in Shape x, in Shape y)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        for (var i = 0; i < 3; i++)
        {
            axes[i] = x.Axis(i);
            axes[3 + i] = y.Axis(i);
        }
        // The edge axes catch boxes that pass each other edge to edge, which no face axis
        // separates.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                axes[6 + i * 3 + j] = Vector3.Cross(axes[i], axes[3 + j]);
        var d = y.center - x.center;
        foreach (var axis in axes)
        {
            // Parallel edges have a cross product near zero, which gives no usable direction; the
            // face axes cover that case.
            if (axis.LengthSquared() < 1e-10f) continue;
            var rx = Radius(x, axis);
            var ry = Radius(y, axis);
            // One axis with a gap proves the boxes apart. The axes needn't be unit length, as both
            // sides grow by the same factor. Aligned boxes of half size 1 with centres 3 apart
            // give 3 > 1 + 1, so they are separate.
            if (MathF.Abs(Vector3.Dot(d, axis)) > rx + ry) return false;
        }
        return true;

        static float Radius(in Shape b, Vector3 axis) =>
            MathF.Abs(Vector3.Dot(b.Axis(0), axis)) * b.half.X + MathF.Abs(Vector3.Dot(b.Axis(1), axis)) * b.half.Y + MathF.Abs(Vector3.Dot(b.Axis(2), axis)) * b.half.Z;
    }

    /// <summary>
    /// How far a moving capsule (or sphere) has to go, and along which normal, to leave a solid shape.
    /// Ground pushes straight up, so a body stands on a slope instead of sliding down it.
    /// </summary>
    public static bool Contact(in Shape body, in Shape other, out Vector3 normal, out float depth)
    {
        // The terrain case keeps this upward normal and sets only the depth. On a false return the
        // depth may be zero or negative and must not be used.
        normal = Vector3.UnitY;
        depth = 0f;
        switch (other.kind)
        {
            case ShapeKind.Terrain:
                var low = body.a.Y <= body.b.Y ? body.a : body.b;
                if (!other.terrain!.TryWorldHeight(low.X, low.Z, out var h)) return false;
                // With the lower end at height 0.4, radius 0.5 and ground at 0, the depth is 0 -
                // (0.4 - 0.5) = 0.1.
                depth = h - (low.Y - body.radius);
                return depth > 0f;
            case ShapeKind.Box:
            {
                var (p, q) = SegmentBox(body.a, body.b, other);
                // Inside the box p and q coincide, so their difference gives no direction and the
                // way out must come from the faces.
                if (InBox(other, p)) return DeepInBox(other, p, body.radius, out normal, out depth);
                return Separate(p, q, body.radius, out normal, out depth);
            }
            default:
            {
                var (p, q) = ClosestBetweenSegments(body.a, body.b, other.a, other.b);
                return Separate(p, q, body.radius + other.radius, out normal, out depth);
            }
        }
    }

    /// <summary>
    /// The normal points from q to p, that is, out of the other shape towards the body. Where the
    /// points coincide it falls back to straight up, avoiding a division by zero.
    /// </summary>
    static bool Separate(Vector3 p, Vector3 q, float reach, out Vector3 normal, out float depth)
    {
        var d = p - q;
        var dist = d.Length();
        normal = dist > Tiny ? d / dist : Vector3.UnitY;
        depth = reach - dist;
        return depth > 0f;
    }

    /// <summary>The core is inside the box: leave through the nearest face.</summary>
    static bool DeepInBox(in Shape box, Vector3 p, float radius, out Vector3 normal, out float depth)
    {
        var l = box.ToBox(p);
        var best = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var c = i == 0 ? l.X : i == 1 ? l.Y : l.Z;
            var h = i == 0 ? box.half.X : i == 1 ? box.half.Y : box.half.Z;
            // With half size (2,1,2) and p at (0.5,0.8,0) in box space, the gaps are 1.5, 0.2 and
            // 2, so the way out is +Y and with radius 0.5 the depth is 0.7. Equal gaps keep the
            // earlier axis.
            var gap = h - MathF.Abs(c);
            if (gap >= best) continue;
            best = gap;
            normal = box.Axis(i) * (c >= 0 ? 1f : -1f);
        }
        depth = best + radius;
        return true;
    }

    /// <summary>
    /// A point exactly on a capsule or on the ground is outside, but one on a box face is inside.
    /// Raycast relies on this to decide whether a ray starting on the surface may hit.
    /// </summary>
    public static bool Contains(in Shape s, Vector3 p) => s.kind switch
    {
        ShapeKind.Capsule => Vector3.DistanceSquared(ClosestOnSegment(s.a, s.b, p), p) < s.radius * s.radius,
        ShapeKind.Box => InBox(s, p),
        _ => s.terrain!.TryWorldHeight(p.X, p.Z, out var h) && p.Y < h,
    };

    /// <summary>The first point along the ray within <paramref name="maxDistance"/>; a ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (Contains(s, origin)) return false;
        var hit = s.kind switch
        {
            ShapeKind.Capsule => RayCapsule(s, origin, dir, out distance, out normal),
            ShapeKind.Box => RayBox(s, origin, dir, out distance, out normal),
            _ => RayTerrain(s.terrain!, origin, dir, maxDistance, out distance, out normal),
        };
        // The capsule and box routines ignore the range, so it is applied here.
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves the quadratic for a unit d. With radius 1 at the origin, o = (-3,0,0) and d =
    /// (1,0,0), b is -3, cc is 8 and disc is 1, so t = 3 - 1 = 2.
    /// </summary>
    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        t = 0f;
        // The origin is outside and the ray heads away, so both roots lie behind it.
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the two end spheres and the side; float.MaxValue marks no hit so
    /// far.
    /// </summary>
    static bool RayCapsule(in Shape s, Vector3 o, Vector3 d, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        if (RaySphere(s.a, s.radius, o, d, out var ta)) distance = ta;
        if (RaySphere(s.b, s.radius, o, d, out var tb)) distance = MathF.Min(distance, tb);
        var axis = s.b - s.a;
        var len = axis.Length();
        if (len > Tiny)
        {
            // The side: the ray against the infinite cylinder, kept where it lies between the two ends.
            var u = axis / len;
            var m = o - s.a;
            // Removing the parts along the axis leaves a flat ray-against-circle problem.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float qa = dp.LengthSquared(), qb = 2f * Vector3.Dot(dp, mp), qc = mp.LengthSquared() - s.radius * s.radius;
            var disc = qb * qb - 4f * qa * qc;
            // A ray parallel to the axis has qa near zero and can enter only through an end
            // sphere.
            if (qa > Tiny && disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                var along = Vector3.Dot(m + d * t, u);
                if (t >= 0f && along >= 0f && along <= len) distance = MathF.Min(distance, t);
            }
        }
        if (distance == float.MaxValue)
        {
            normal = Vector3.UnitY;
            return false;
        }
        var point = o + d * distance;
        // Measuring from the closest core point gives the right normal for the side and the ends
        // alike.
        normal = Vectors.Normalized(point - ClosestOnSegment(s.a, s.b, point));
        return true;
    }

    static bool RayBox(in Shape s, Vector3 o, Vector3 d, out float distance, out Vector3 normal)
    {
        var lo = s.ToBox(o);
        // The direction is only rotated, not moved, so its length is kept and distances in box
        // space are world distances.
        var ld = Vector3.Transform(d, Quaternion.Inverse(s.rotation));
        float tMin = 0f, tMax = float.MaxValue;
        var axis = -1;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            var di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            var hi = i == 0 ? s.half.X : i == 1 ? s.half.Y : s.half.Z;
            if (MathF.Abs(di) < Tiny)
            {
                // Parallel to this pair of faces, the ray either stays between them or can never
                // enter.
                if (oi < -hi || oi > hi) { distance = 0f; normal = Vector3.UnitY; return false; }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var entrySign = -1f;
            // A ray going towards +X enters by the -X face, so the sign starts at -1; going the
            // other way, the distances swap and the entry face is the positive one.
            if (t1 > t2) { (t1, t2) = (t2, t1); entrySign = 1f; }
            // The latest entry over the three axes is where the ray enters the box, and that axis
            // gives the normal.
            if (t1 > tMin) { tMin = t1; axis = i; sign = entrySign; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { distance = 0f; normal = Vector3.UnitY; return false; }
        }
        distance = tMin;
        // If no face is entered ahead of the origin, the normal faces back along the ray.
        normal = axis < 0 ? -d : s.Axis(axis) * sign;
        return true;
    }

    /// <summary>The part of a ray inside an axis-aligned box, as distances along it; false when the ray misses the box.</summary>
    public static bool RayBounds(Rendering.Bounds b, Vector3 o, Vector3 d, float maxDistance, out float enter, out float exit)
    {
        // Starting at 0 leaves out what lies behind the origin, so a ray that begins inside has
        // enter = 0.
        enter = 0f;
        exit = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? b.min.X : i == 1 ? b.min.Y : b.min.Z;
            var hi = i == 0 ? b.max.X : i == 1 ? b.max.Y : b.max.Z;
            if (MathF.Abs(di) < Tiny)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    /// <summary>Walks the ray over the terrain in half-cell steps until it is below the ground, then narrows the crossing down.</summary>
    static bool RayTerrain(Rendering.Terrain terrain, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var ground = 0f;
        var box = terrain.worldBounds;
        // The extra height leaves room for ground level with the box's top or bottom, where
        // rounding could drop the ray.
        box = new Rendering.Bounds(box.center, box.size + new Vector3(0f, 2e-3f, 0f));
        if (!RayBounds(box, o, d, maxDistance, out var prev, out var limit)) return false;
        // The lower bound keeps the walk moving forward when cells are tiny.
        var step = MathF.Max(terrain.terrainData.cellSize * 0.5f, 1e-3f);
        // A ray straight up or down stays over one point: the ground there is read once.
        var vertical = d.X == 0f && d.Z == 0f;
        var overGround = vertical && terrain.TryWorldHeight(o.X, o.Z, out ground);
        // The step is cut to end exactly at limit, so the end of the range is tested too before
        // the ray counts as a miss.
        for (var t = MathF.Min(prev + step, limit); ; t = MathF.Min(t + step, limit))
        {
            if (Below(t))
            {
                float lo = prev, hi = t;
                // Halving keeps hi below the ground throughout, so the distance returned is one
                // where Below held.
                for (var i = 0; i < 32; i++)
                {
                    var mid = (lo + hi) / 2f;
                    if (Below(mid)) hi = mid;
                    else lo = mid;
                }
                distance = hi;
                normal = GroundNormal(terrain, o + d * hi);
                return true;
            }
            if (t >= limit) return false;
            prev = t;
        }

        // Where the terrain gives no height, the point does not count as below.
        bool Below(float t)
        {
            var p = o + d * t;
            if (vertical) return overGround && p.Y <= ground;
            return terrain.TryWorldHeight(p.X, p.Z, out var h) && p.Y <= h;
        }
    }

    /// <summary>
    /// Takes the slope from heights half a cell to each side. Ground rising 1 per unit of X gives
    /// (x0 - x1) / (2e) = -1, so the normal leans back along -X as (-1,1,0), normalized.
    /// </summary>
    static Vector3 GroundNormal(Rendering.Terrain terrain, Vector3 p)
    {
        var e = terrain.terrainData.cellSize * 0.5f;
        terrain.TryWorldHeight(p.X - e, p.Z, out var x0);
        terrain.TryWorldHeight(p.X + e, p.Z, out var x1);
        terrain.TryWorldHeight(p.X, p.Z - e, out var z0);
        terrain.TryWorldHeight(p.X, p.Z + e, out var z1);
        return Vector3.Normalize(new Vector3((x0 - x1) / (2f * e), 1f, (z0 - z1) / (2f * e)));
    }
}
