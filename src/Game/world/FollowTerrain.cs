using Engine;
using Engine.Rendering;

namespace Game.world;

/// <summary>Keeps the object on the ground of the active terrain, after every frame's movement.</summary>
public sealed class FollowTerrain : Behaviour
{
    protected override void LateUpdate()
    {
        if (Terrain.activeTerrain is not { } terrain || !terrain.Exists()) return;
        var at = transform.position;
        at.Y = terrain.transform.position.Y + terrain.SampleHeight(at);
        transform.position = at;
    }
}
