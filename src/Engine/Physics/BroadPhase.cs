using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (X and Z) holding the active colliders by the cells their boxes cover, so
/// that casts, trigger tests and contacts ask only the colliders near them. A collider is filed again when its
/// transform or a parent's moves, or its shape changes; those moves are queued and filed at the next query.
/// Colliders too large for a few cells (the terrain, long walls) and ones without a shape are kept apart and
/// asked by every query. The grid only narrows the candidates: every answer is still the exact test's.
/// </summary>
internal static class BroadPhase
{
    public const float CellSize = 4f;
    // A box over more cells than this is kept apart; a query over more cells than that asks every collider.
    const int MaxCells = 16;
    const int MaxQueryCells = 64;

    /// <summary>
    /// A collider with the corners of the box it is filed by, so that a query passes over the far ones without reading
    /// them. A collider whose shape can change unheard (a terrain's heights, a sphere's public radius) has a box
    /// without bounds, met by every query.
    /// </summary>
    readonly record struct Entry(Collider collider, Vector3 min, Vector3 max)
    {
        public static Entry Of(Collider c, in Bounds box) => c.shapeHeard ? new(c, box.min, box.max) : Unbounded(c);

        public static Entry Unbounded(Collider c) => new(c, new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));

        public bool Meets(Vector3 lo, Vector3 hi) =>
            min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z;
    }

    static readonly Dictionary<long, List<Entry>> cells = new();
    static readonly List<Entry> large = new();
    static readonly List<Collider> moved = new();
    static int stamp;

    /// <summary>
    /// Takes in a collider that became active; it is filed at the next query, where a new object has been placed
    /// (filed at once, every object spawned at the origin would crowd one cell and be taken out of it again).
    /// </summary>
    public static void Add(Collider c)
    {
        (c.transform.watchers ??= new List<Collider>(1)).Add(c);
        c.transform.CountWatched(1);
        c.filed = true;
        c.ForgetShape();
        c.isLarge = false;
        c.cells = Unfiled;
        if (c.movePending) return;
        c.movePending = true;
        moved.Add(c);
    }

    // The cells of a collider taken in and not filed yet: none.
    static readonly (int, int, int, int) Unfiled = (0, 0, -1, -1);

    /// <summary>Takes out a collider that left the active list.</summary>
    public static void Remove(Collider c)
    {
        if (!c.filed) return;
        c.transform.watchers!.Remove(c);
        c.transform.CountWatched(-1);
        Unfile(c);
        c.filed = false;
        c.ForgetShape();
    }

    /// <summary>Their transform or a parent moved: the colliders are filed again at the next query.</summary>
    public static void Moved(List<Collider> colliders)
    {
        foreach (var c in colliders) Changed(c);
    }

    /// <summary>The collider's shape or place changed.</summary>
    public static void Changed(Collider c)
    {
        c.ForgetShape();
        if (!c.filed || c.movePending) return;
        c.movePending = true;
        moved.Add(c);
    }

    /// <summary>
    /// The colliders whose filed boxes meet <paramref name="box"/>, each once, in no set order; with
    /// <paramref name="all"/> the box is too large to ask by cells and the caller asks every collider instead.
    /// </summary>
    public static void Query(Bounds box, List<Collider> into, out bool all)
    {
        Flush();
        into.Clear();
        var (x0, z0, x1, z1) = Range(box);
        all = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxQueryCells;
        if (all) return;
        var mark = ++stamp;
        var (min, max) = (box.min, box.max);
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(large))
            if (e.Meets(min, max)) Take(e.collider, mark, into);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (cells.TryGetValue(Key(x, z), out var list))
                    foreach (ref readonly var e in CollectionsMarshal.AsSpan(list))
                        if (e.Meets(min, max)) Take(e.collider, mark, into);
    }

    static void Take(Collider c, int mark, List<Collider> into)
    {
        if (c.seen == mark) return;
        c.seen = mark;
        into.Add(c);
    }

    /// <summary>Files the queued moves.</summary>
    public static void Flush()
    {
        for (var i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.movePending = false;
            if (c.filed) Refile(c);
        }
        moved.Clear();
    }

    static void Refile(Collider c)
    {
        // A small move stays inside the cells the box covered: the collider keeps its place in them, with its new box.
        if (!c.isLarge && c.hasShape && !c.isDestroyed)
        {
            var box = c.shape.bounds;
            if (Range(box) == c.cells)
            {
                var (x0, z0, x1, z1) = c.cells;
                var k = 0;
                for (var x = x0; x <= x1; x++)
                    for (var z = z0; z <= z1; z++)
                        cells[Key(x, z)][c.slots![k++]] = Entry.Of(c, box);
                return;
            }
        }
        Unfile(c);
        File(c);
    }

    /// <summary>Where (<paramref name="x"/>, <paramref name="z"/>) stands among the cells the collider covers.</summary>
    static int SlotOf(Collider c, int x, int z) => (x - c.cells.x0) * (c.cells.z1 - c.cells.z0 + 1) + z - c.cells.z0;

    static int IndexIn(List<Entry> list, Collider c)
    {
        var entries = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < entries.Length; i++)
            if (entries[i].collider == c) return i;
        return -1;
    }

    static void File(Collider c)
    {
        c.filed = true;
        c.isLarge = true;
        if (!c.hasShape || c.isDestroyed)
        {
            // Without a shape there is no box: every query meets it.
            large.Add(Entry.Unbounded(c));
            return;
        }
        var box = c.shape.bounds;
        var range = Range(box);
        var (x0, z0, x1, z1) = range;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells)
        {
            large.Add(Entry.Of(c, box));
            return;
        }
        c.cells = range;
        c.isLarge = false;
        c.slots ??= new int[MaxCells];
        var k = 0;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) cells[Key(x, z)] = list = new List<Entry>(4);
                c.slots[k++] = list.Count;
                list.Add(Entry.Of(c, box));
            }
    }

    static void Unfile(Collider c)
    {
        if (c.isLarge)
        {
            if (IndexIn(large, c) is var at and >= 0) large.RemoveAt(at);
            return;
        }
        // The cell's last entry takes the place left: the order within a cell is no answer's order.
        var (x0, z0, x1, z1) = c.cells;
        var k = 0;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var at = c.slots![k++];
                if (!cells.TryGetValue(Key(x, z), out var list) || at >= list.Count || list[at].collider != c) continue;
                var last = list.Count - 1;
                if (at != last)
                {
                    var tail = list[last];
                    list[at] = tail;
                    tail.collider.slots![SlotOf(tail.collider, x, z)] = at;
                }
                list.RemoveAt(last);
            }
        c.cells = Unfiled;
    }

    static (int, int, int, int) Range(Bounds b)
    {
        var min = b.min;
        var max = b.max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z)) return (0, 0, int.MaxValue / 2, int.MaxValue / 2);
        return (Cell(min.X), Cell(min.Z), Cell(max.X), Cell(max.Z));
    }

    static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1e6f, 1e6f);

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public static void Reset()
    {
        cells.Clear();
        large.Clear();
        moved.Clear();
    }
}
