using Engine.Rendering;

namespace Engine.Physics;

/// <summary>The solid ground of the <see cref="Terrain"/> on the same object: everything below its surface.</summary>
public sealed class TerrainCollider : Collider
{
    Terrain? terrain;

    Terrain? ground => terrain.Exists() ? terrain : terrain = GetComponent<Terrain>();

    internal override bool hasShape => ground is not null;

    private protected override Shape madeShape => Shape.Ground(ground!);
}
