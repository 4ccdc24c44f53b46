namespace Engine.Rendering;

/// <summary>The six quality levels (0 lowest to 5 highest); the host's renderer reads the current one.</summary>
public static class QualitySettings
{
    public const int MaxLevel = 5;
    const int DefaultLevel = 1;

    static int level = DefaultLevel;

    public static int GetQualityLevel() => level;

    /// <summary>Sets the level, clamped to 0..<see cref="MaxLevel"/>.</summary>
    public static void SetQualityLevel(int value) => level = Math.Clamp(value, 0, MaxLevel);

    internal static void Reset() => level = DefaultLevel;
}
