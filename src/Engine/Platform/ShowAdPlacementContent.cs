namespace Engine.Platform;

/// <summary>A placement that can be shown: a full-screen panel that plays for its length, or until Escape skips it.</summary>
public sealed class ShowAdPlacementContent(string placementId) : PlacementContent(placementId)
{
    public void Show(Action<ShowResult> finished)
    {
        var panel = AdPanel.Build(placementId);
        panel.finished = finished;
    }
}
