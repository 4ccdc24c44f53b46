using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// One fixed step of the bodies: velocity from gravity and forces, then the move, cut into pieces no longer than
/// half the body's radius so that a fast fall cannot pass through a floor, each piece followed by pushing the body's
/// capsules out of the solid colliders they touch and taking the velocity into those surfaces away.
/// </summary>
internal static class Simulation
{
    const int MaxPieces = 16;
    const int Passes = 2;

    static readonly List<Collider> found = new();
    static readonly List<Collider> capsules = new();
    static readonly List<Collider> near = new();

    // Once a fixed step, too seldom for the JIT to optimise it before a map's first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step()
    {
        var dt = Time.fixedDeltaTime;
        var bodies = Rigidbody.all;
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            var force = body.pendingForce;
            body.pendingForce = Vector3.Zero;
            if (body.isKinematic || body.isDestroyed || !body.gameObject.activeInHierarchy) continue;
            if (body.useGravity) body.velocity += Physics.gravity * dt;
            if (body.mass > 0f) body.velocity += force / body.mass * dt;

            var shapes = OwnCapsules(body);
            var move = body.velocity * dt;
            if (shapes.Count == 0)
            {
                body.transform.position += move;
                continue;
            }
            var reach = float.MaxValue;
            foreach (var c in shapes) reach = MathF.Min(reach, c.shape.radius * 0.5f);
            var pieces = reach > 0f ? Math.Clamp((int)MathF.Ceiling(move.Length() / reach), 1, MaxPieces) : 1;
            for (var i = 0; i < pieces; i++)
            {
                body.transform.position += move / pieces;
                for (var pass = 0; pass < Passes; pass++) PushOut(body, shapes);
            }
        }
    }

    static List<Collider> OwnCapsules(Rigidbody body)
    {
        found.Clear();
        capsules.Clear();
        body.gameObject.GetComponentsInChildren(includeInactive: false, found);
        foreach (var c in found)
            if (c.isLive && !c.isTrigger && c.shape.kind == ShapeKind.Capsule && c.attachedRigidbody == body) capsules.Add(c);
        return capsules;
    }

    static void PushOut(Rigidbody body, List<Collider> own)
    {
        foreach (var mine in own)
        {
            var shape = mine.shape;
            BroadPhase.Query(shape.bounds, near, out var all);
            if (all)
            {
                near.Clear();
                for (var i = 0; i < Collider.all.Count; i++) near.Add(Collider.all[i]);
            }
            // Contacts in the order of the active list: each push changes the next contact.
            near.Sort(static (a, b) => a.activeSlot.CompareTo(b.activeSlot));
            foreach (var other in near)
            {
                if (other.isTrigger || !other.isLive || own.Contains(other) || other.attachedRigidbody == body) continue;
                var theirs = other.shape;
                if (!shape.bounds.Intersects(theirs.bounds)) continue;
                if (!Geometry.Contact(shape, theirs, out var normal, out var depth)) continue;
                body.transform.position += normal * depth;
                shape = mine.shape;
                var into = Vector3.Dot(body.velocity, normal);
                if (into < 0f) body.velocity -= normal * into;
            }
        }
    }
}
