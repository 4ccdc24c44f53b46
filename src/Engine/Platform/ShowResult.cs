namespace Engine.Platform;

/// <summary>How a shown video ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
