using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// Overlaps of triggers with other colliders, tested after the bodies move in every fixed step; a pair counts only when
/// at least one of the two sits on a rigid body (kinematic or not), so colliders that never move by physics do not test
/// each other. The first step of an overlap sends enter, every later one stay, the first step without it exit. A collider that was disabled or
/// whose object was deactivated counts as gone (exit); one that was destroyed leaves without an exit. Messages go to
/// the enabled behaviours of both objects (and of the rigid body's object when the collider sits on a child).
/// </summary>
internal static class Triggers
{
    enum Message { Enter, Stay, Exit }

    static List<(Collider a, Collider b)> touching = new();
    static List<(Collider a, Collider b)> before = new();
    static readonly HashSet<(Collider a, Collider b)> lookup = new();
    static readonly List<Collider> live = new();
    static readonly List<Shape> shapes = new();
    static readonly List<Bounds> boxes = new();
    static readonly List<Rigidbody?> bodies = new();
    static readonly List<Collider> near = new();
    static readonly List<(int, int)> found = new();

    // Once a fixed step, too seldom for the JIT to optimise it before a map's first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step()
    {
        live.Clear();
        shapes.Clear();
        boxes.Clear();
        bodies.Clear();
        var colliders = Collider.all;
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (!c.isLive) continue;
            var shape = c.shape;
            c.liveIndex = live.Count;
            live.Add(c);
            shapes.Add(shape);
            boxes.Add(shape.bounds);
            bodies.Add(c.attachedRigidbody);
        }
        (before, touching) = (touching, before);
        var now = touching;
        now.Clear();
        found.Clear();
        // Every pair holds a collider on a body, so only those ask the grid for their neighbours; a pair of two such
        // is taken once, from its first member.
        for (var i = 0; i < live.Count; i++)
        {
            var body = bodies[i];
            if (body is null) continue;
            var a = live[i];
            BroadPhase.Query(boxes[i], near, out var all);
            var candidates = all ? live : near;
            foreach (var b in candidates)
            {
                if (b == a || !b.isLive || b.liveIndex >= live.Count || live[b.liveIndex] != b) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                var j = b.liveIndex;
                var other = bodies[j];
                if (other is not null && (j < i || other == body)) continue;
                if (!boxes[i].Intersects(boxes[j]) || a.gameObject == b.gameObject) continue;
                var (lo, hi) = i < j ? (i, j) : (j, i);
                // The trigger's shape goes first, the first one's of two triggers.
                var (t, o) = live[lo].isTrigger ? (lo, hi) : (hi, lo);
                if (Geometry.Overlap(shapes[t], shapes[o])) found.Add((lo, hi));
            }
        }
        // The pairs in the order of the live list, as a test of every pair in turn would find them.
        found.Sort();
        foreach (var (i, j) in found) now.Add(Ordered(live[i], live[j]));

        lookup.Clear();
        lookup.UnionWith(now);
        foreach (var pair in before)
        {
            if (lookup.Contains(pair) || Destroyed(pair.a) || Destroyed(pair.b)) continue;
            Send(pair, Message.Exit);
        }
        lookup.Clear();
        lookup.UnionWith(before);
        foreach (var pair in now) Send(pair, lookup.Contains(pair) ? Message.Stay : Message.Enter);
    }

    static (Collider, Collider) Ordered(Collider a, Collider b) => a.id < b.id ? (a, b) : (b, a);

    static bool Destroyed(Collider c) => c.isDestroyed || c.gameObject.isDestroyed;

    static void Send((Collider a, Collider b) pair, Message message)
    {
        Deliver(pair.a, pair.b, message);
        Deliver(pair.b, pair.a, message);
    }

    static void Deliver(Collider self, Collider other, Message message)
    {
        var receivers = self.receivers;
        var count = receivers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = receivers[i];
            if (!b.isActiveAndEnabled) continue;
            try
            {
                switch (message)
                {
                    case Message.Enter: b.OnTriggerEnter(other); break;
                    case Message.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.OnTrigger{message} on '{b.gameObject.name}'");
            }
        }
    }

    public static void Reset()
    {
        touching = new();
        before = new();
    }
}
