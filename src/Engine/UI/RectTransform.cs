using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle. The anchors are fractions of the parent rectangle;
/// <see cref="anchoredPosition"/> places the pivot relative to the anchors' reference point and <see cref="sizeDelta"/>
/// is the size beyond the anchors' span. A root canvas always covers the whole screen; an object without a
/// rect transform takes its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>This object's rectangle on the screen.</summary>
    public Rect GetScreenRect()
    {
        if (GetComponent<Canvas>() is { isRootCanvas: true }) return Canvas.screenRect;
        return RectIn(transform.parent is null ? Canvas.screenRect : ScreenRectOf(transform.parent));
    }

    /// <summary>This rectangle placed in a parent rectangle.</summary>
    internal Rect RectIn(Rect parent)
    {
        var size = (anchorMax - anchorMin) * parent.size + sizeDelta;
        var reference = parent.min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parent.size;
        var min = reference + anchoredPosition - pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The screen rectangle of any object under a canvas.</summary>
    public static Rect ScreenRectOf(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is not null) return rt.GetScreenRect();
        return t.parent is null ? Canvas.screenRect : ScreenRectOf(t.parent);
    }

    public Vector2 size => GetScreenRect().size;

    /// <summary>Sets the width, keeping the anchors, the pivot and the height.</summary>
    public void SetWidth(float width) => sizeDelta.X = width - (anchorMax.X - anchorMin.X) * ParentSize().X;

    /// <summary>Sets the height, keeping the anchors, the pivot and the width.</summary>
    public void SetHeight(float height) => sizeDelta.Y = height - (anchorMax.Y - anchorMin.Y) * ParentSize().Y;

    /// <summary>Fills the parent rectangle, with an optional margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * margin);
    }

    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>A screen point in this rectangle's own space, measured from its pivot.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var r = GetScreenRect();
        return screenPoint - (r.min + pivot * r.size);
    }

    Vector2 ParentSize() => (transform.parent is null ? Canvas.screenRect : ScreenRectOf(transform.parent)).size;
}
