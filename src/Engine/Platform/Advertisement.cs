namespace Engine.Platform;

/// <summary>
/// The video-ads service of the desktop: always supported, every placement ready once initialised, each shown as
/// an <see cref="AdPanel"/>.
/// </summary>
public static class Advertisement
{
    /// <summary>Seconds a placement plays before it ends finished.</summary>
    public const float PlayLength = 3f;

    public static bool isSupported => true;

    public static bool isInitialized { get; private set; }

    public static string gameId { get; private set; } = "";

    public static bool testMode { get; private set; }

    public static void Initialize(string gameId, bool testMode)
    {
        Advertisement.gameId = gameId;
        Advertisement.testMode = testMode;
        isInitialized = true;
    }

    public static bool IsReady(string placementId) => isInitialized && placementId.Length > 0;

    public static PlacementContent? GetPlacementContent(string placementId) =>
        IsReady(placementId) ? new ShowAdPlacementContent(placementId) : null;

    internal static void Reset()
    {
        isInitialized = false;
        gameId = "";
        testMode = false;
    }
}
