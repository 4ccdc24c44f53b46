namespace Engine.Platform;

/// <summary>The progress of one bundle download: the fraction done, 0 to 1.</summary>
public sealed class BundleProgress
{
    volatile float fraction;

    public float value => fraction;

    internal void Set(float value) => fraction = value;
}
