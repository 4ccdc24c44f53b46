namespace Engine.UI;

/// <summary>Canvases of the front layer are drawn over (and hit before) every canvas of the normal layer.</summary>
public enum CanvasLayer
{
    Normal,
    Front,
}
