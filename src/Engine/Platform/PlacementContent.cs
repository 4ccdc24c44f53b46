namespace Engine.Platform;

/// <summary>What the video-ads service holds for a placement; only <see cref="ShowAdPlacementContent"/> can be shown.</summary>
public class PlacementContent(string placementId)
{
    public string placementId { get; } = placementId;
}
