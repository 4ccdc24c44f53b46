namespace Engine.UI;

/// <summary>Clips the drawing and the hit-testing of everything below it to its own rectangle.</summary>
public sealed class RectMask : Component
{
    public bool enabled = true;
}
