namespace Engine.Physics;

/// <summary>
/// Overlaps of triggers with other colliders, tested after the bodies move in every fixed step: the first step of an
/// overlap sends enter, every later one stay, the first step without it exit. A collider that was disabled or
/// whose object was deactivated counts as gone (exit); one that was destroyed leaves without an exit. Messages go to
/// the enabled behaviours of both objects (and of the rigid body's object when the collider sits on a child).
/// </summary>
internal static class Triggers
{
    enum Message { Enter, Stay, Exit }

    static List<(Collider a, Collider b)> touching = new();

    public static void Step()
    {
        var live = Collider.all.Where(c => c.isLive).ToArray();
        var shapes = live.Select(c => c.shape).ToArray();
        var boxes = shapes.Select(s => s.bounds).ToArray();
        var now = new List<(Collider a, Collider b)>();
        for (var i = 0; i < live.Length; i++)
            for (var j = i + 1; j < live.Length; j++)
            {
                Collider a = live[i], b = live[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!boxes[i].Intersects(boxes[j]) || a.gameObject == b.gameObject || SameBody(a, b)) continue;
                if (Geometry.Overlap(shapes[i], shapes[j])) now.Add(Ordered(a, b));
            }

        var before = touching;
        touching = now;
        var still = now.ToHashSet();
        foreach (var pair in before)
        {
            if (still.Contains(pair) || Destroyed(pair.a) || Destroyed(pair.b)) continue;
            Send(pair, Message.Exit);
        }
        var was = before.ToHashSet();
        foreach (var pair in now) Send(pair, was.Contains(pair) ? Message.Stay : Message.Enter);
    }

    static (Collider, Collider) Ordered(Collider a, Collider b) => a.id < b.id ? (a, b) : (b, a);

    static bool SameBody(Collider a, Collider b)
    {
        var body = a.attachedRigidbody;
        return body is not null && body == b.attachedRigidbody;
    }

    static bool Destroyed(Collider c) => c.isDestroyed || c.gameObject.isDestroyed;

    static void Send((Collider a, Collider b) pair, Message message)
    {
        Deliver(pair.a, pair.b, message);
        Deliver(pair.b, pair.a, message);
    }

    static void Deliver(Collider self, Collider other, Message message)
    {
        var receivers = self.gameObject.GetComponents<Behaviour>().ToList();
        var body = self.attachedRigidbody;
        if (body is not null && body.gameObject != self.gameObject) receivers.AddRange(body.gameObject.GetComponents<Behaviour>());
        foreach (var b in receivers)
        {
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

    public static void Reset() => touching = new();
}
