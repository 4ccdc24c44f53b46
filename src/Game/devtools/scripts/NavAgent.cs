/*
 * Steers in a straight line with no pathfinding: each frame takes one step on the X/Z plane and
 * then sets the height from the active terrain, so the Y of destination plays no part.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.devtools.scripts;

/// <summary>Walks straight toward <see cref="destination"/> on the active terrain's ground, facing the way it goes.</summary>
public class NavAgent : Behaviour
{
    public Vector3 destination;
    public float speed = 3.5f;
    public float stoppingDistance = 0.05f;

    protected override void Update()
    {
        var way = Flat(destination - transform.position);
        var position = transform.position;
        if (way.Length() > stoppingDistance)
        {
            // MoveTowards stops at its target, so a long frame cannot carry the walker past the
            // destination.
            position = Vectors.MoveTowards(position, position + way, speed * Time.deltaTime);
            transform.rotation = Rotations.LookRotation(way);
        }
        if (Terrain.activeTerrain is { } ground) position.Y = ground.transform.position.Y + ground.SampleHeight(position);
        transform.position = position;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
