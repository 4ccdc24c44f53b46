namespace Engine.Platform;

/// <summary>The progress of one bundle download: the fraction done, 0 to 1.</summary>
public sealed class BundleProgress
{
    volatile float fraction;

    /// <summary>A progress standing at <paramref name="value"/> (-1 is read by the patch screen as complete).</summary>
    public BundleProgress(float value = 0f) => fraction = value;

    public float value => fraction;

    internal void Set(float value) => fraction = value;
}
