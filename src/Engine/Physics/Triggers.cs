using System.Runtime.CompilerServices;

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
    static readonly List<Collider> near = new();
    static readonly List<(int, int)> found = new();
    // The active colliders that sit on a body, listed again only when a component came or went, an object changed
    // parent or a collider came or left: only they ask for neighbours, so the rest are read only when met.
    static readonly List<Collider> onBodies = new();
    static (int tree, int colliders) listedFor = (-1, -1);

    // Once a fixed step, too seldom for the JIT to optimise it before a map's first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step()
    {
        var colliders = Collider.all;
        if ((Component.treeVersion, Collider.allVersion) != listedFor)
        {
            onBodies.Clear();
            for (var k = 0; k < colliders.Count; k++)
                if (colliders[k].attachedRigidbody is not null) onBodies.Add(colliders[k]);
            listedFor = (Component.treeVersion, Collider.allVersion);
        }
        (before, touching) = (touching, before);
        var now = touching;
        now.Clear();
        found.Clear();
        // Every pair holds a collider on a body, so only those ask the grid for their neighbours; a pair of two such
        // is taken once, from the first in the active list.
        foreach (var a in onBodies)
        {
            if (!a.isLive) continue;
            var body = a.attachedRigidbody!;
            var shape = a.shape;
            var box = shape.bounds;
            BroadPhase.Query(box, near, out var all);
            var candidates = all ? colliders : near;
            for (var k = 0; k < candidates.Count; k++)
            {
                var b = candidates[k];
                if (b == a || !b.isLive) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                var other = b.attachedRigidbody;
                if (other is not null && (b.activeSlot < a.activeSlot || other == body)) continue;
                var theirs = b.shape;
                if (!box.Intersects(theirs.bounds) || a.gameObject == b.gameObject) continue;
                // The trigger's shape goes first, the first one's in the active list of two triggers.
                var (lo, hi) = a.activeSlot < b.activeSlot ? (a, b) : (b, a);
                ref readonly var first = ref lo == a ? ref shape : ref theirs;
                ref readonly var second = ref lo == a ? ref theirs : ref shape;
                if (lo.isTrigger ? Geometry.Overlap(first, second) : Geometry.Overlap(second, first)) found.Add((lo.activeSlot, hi.activeSlot));
            }
        }
        // The pairs in the order of the active list, as a test of every pair in turn would find them.
        found.Sort();
        foreach (var (i, j) in found) now.Add(Ordered(colliders[i], colliders[j]));

        Fill(lookup, now);
        foreach (var pair in before)
        {
            if (lookup.Contains(pair) || Destroyed(pair.a) || Destroyed(pair.b)) continue;
            Send(pair, Message.Exit);
        }
        Fill(lookup, before);
        foreach (var pair in now) Send(pair, lookup.Contains(pair) ? Message.Stay : Message.Enter);
    }

    // Added one by one: a set's union takes the list as a sequence and boxes its enumerator, every fixed step.
    static void Fill(HashSet<(Collider, Collider)> set, List<(Collider a, Collider b)> pairs)
    {
        set.Clear();
        foreach (var pair in pairs) set.Add(pair);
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
        var receivers = self.Receivers(message == Message.Stay);
        var count = receivers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = receivers[i];
            if (!b.runs) continue;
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
        onBodies.Clear();
        listedFor = (-1, -1);
    }
}
