namespace Engine.UI;

/// <summary>Something a canvas draws in its rectangle. Graphics with <see cref="raycastTarget"/> receive pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool enabled = true;
    public bool raycastTarget = true;

    /// <summary>The object's rect transform (added on first use when missing).</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}
