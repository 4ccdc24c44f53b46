namespace Engine;

/// <summary>The drawable area in pixels, set by the host. Screen coordinates start at the bottom-left.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width { get; internal set; } = DefaultWidth;
    public static int height { get; internal set; } = DefaultHeight;
    /// <summary>Whether the display may dim and sleep: <see cref="SleepTimeout.NeverSleep"/> or <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout = SleepTimeout.SystemSetting;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset()
    {
        SetSize(DefaultWidth, DefaultHeight);
        sleepTimeout = SleepTimeout.SystemSetting;
    }
}
