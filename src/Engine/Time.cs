/*
 * Holds a scaled and an unscaled clock, which BeginFrame advances together from one measured
 * delta. The readers only return or cast what it stored, so values stay put between calls.
 * BeginFrame leaves the fixed clock and inFixedStep alone.
 */
namespace Engine;

/// <summary>Frame timing. During fixed steps <see cref="deltaTime"/> reads as the fixed step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    static float frameDelta;
    static float frameUnscaledDelta;
    internal static bool inFixedStep;

    public static float timeScale = 1f;
    public static float fixedDeltaTime = DefaultFixedDeltaTime;
    /// <summary>A longer frame is clamped to this before fixed steps are counted, so a stall cannot queue hundreds of steps.</summary>
    public static float maximumDeltaTime = 1f / 3f;

    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime => frameUnscaledDelta;
    public static float time => (float)timeAsDouble;
    /// <summary>
    /// Summed as double, because a float total would lose small deltas as it grows; the float
    /// readers round only on reading.
    /// </summary>
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; private set; }
    public static float fixedTime => (float)fixedTimeAsDouble;
    public static double fixedTimeAsDouble { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;
    public static int frameCount { get; private set; }

    internal static void BeginFrame(float unscaledDelta)
    {
        frameUnscaledDelta = Math.Max(0f, unscaledDelta);
        // Clamped before scaling: with the default maximum, a 2 s stall at timeScale 0.5 adds
        // about 0.167 s here, while unscaled time gains the full 2 s.
        frameDelta = Math.Min(frameUnscaledDelta, maximumDeltaTime) * timeScale;
        timeAsDouble += frameDelta;
        unscaledTimeAsDouble += frameUnscaledDelta;
        frameCount++;
    }

    internal static void Reset()
    {
        frameDelta = frameUnscaledDelta = 0f;
        timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        timeAsDouble = unscaledTimeAsDouble = fixedTimeAsDouble = 0;
        frameCount = 0;
        inFixedStep = false;
    }
}
