namespace Engine.Physics;

internal enum ShapeKind
{
    /// <summary>A segment swept by a radius (a sphere when both ends meet).</summary>
    Capsule,
    /// <summary>An oriented box.</summary>
    Box,
    /// <summary>A height field.</summary>
    Terrain,
}
