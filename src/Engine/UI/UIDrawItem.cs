namespace Engine.UI;

/// <summary>One graphic to draw: its screen rectangle and the clip rectangle of the masks above it, if any.</summary>
public readonly record struct UIDrawItem(Graphic graphic, Rect rect, Rect? clip)
{
    /// <summary>Whether a screen point lands on this item (inside its rectangle and its clip).</summary>
    public bool Hits(System.Numerics.Vector2 point) => rect.Contains(point) && (clip is null || clip.Value.Contains(point));
}
