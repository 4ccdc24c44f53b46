namespace Engine.Rendering;

/// <summary>The six quality levels (0 lowest to 5 highest); the host's renderer reads the current one.</summary>
public static class QualitySettings
{
    public const int MaxLevel = 5;
    const int DefaultLevel = 1;

    // Level 1 keeps the meshes' own detail distances; higher levels keep full detail farther out.
    static readonly float[] LodBiases = [0.5f, 1f, 1.5f, 2f, 3f, 4f];

    static int level = DefaultLevel;

    public static int GetQualityLevel() => level;

    /// <summary>The factor on the distances at which meshes change to their coarser copies, at the current level.</summary>
    public static float lodBias => LodBiases[level];

    /// <summary>Sets the level, clamped to 0..<see cref="MaxLevel"/>.</summary>
    public static void SetQualityLevel(int value) => level = Math.Clamp(value, 0, MaxLevel);

    internal static void Reset() => level = DefaultLevel;
}
