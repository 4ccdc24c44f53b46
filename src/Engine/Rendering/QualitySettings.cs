namespace Engine.Rendering;

/// <summary>The six quality levels, 0 (lowest) to 5; a level outside is clamped.</summary>
public static class QualitySettings
{
    public const int DefaultLevel = 1;

    public static readonly string[] names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    static int level = DefaultLevel;

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => level = Math.Clamp(index, 0, names.Length - 1);

    internal static void Reset() => level = DefaultLevel;
}
