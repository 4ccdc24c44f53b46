using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and by the mouse wheel. The content hangs
/// from the viewport's top-left corner (anchors and pivot at (0, 1)); its anchored position is kept where the content
/// still covers the viewport. The viewport clips what lies outside it.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Pixels moved per unit of wheel.</summary>
    public float scrollSensitivity = 30f;
    public UIEvent<Vector2> onValueChanged = new();

    RectTransform? view => viewport.Exists() ? viewport : GetComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (view is { } v && v.GetComponent<RectMask>() is null) v.gameObject.AddComponent<RectMask>();
    }

    /// <summary>How far the content can move: x to the left, y upwards, both at least 0.</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (!content.Exists() || view is not { } v) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, content!.GetScreenRect().size - v.GetScreenRect().size);
        }
    }

    /// <summary>1 at the top, 0 at the bottom. Assigning from code raises no event.</summary>
    public float verticalNormalizedPosition
    {
        get => scrollRange.Y <= 0 || !content.Exists() ? 1f : 1f - content!.anchoredPosition.Y / scrollRange.Y;
        set => MoveTo(content.Exists() ? content!.anchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * scrollRange.Y } : Vector2.Zero, notify: false);
    }

    /// <summary>0 at the left, 1 at the right. Assigning from code raises no event.</summary>
    public float horizontalNormalizedPosition
    {
        get => scrollRange.X <= 0 || !content.Exists() ? 0f : -content!.anchoredPosition.X / scrollRange.X;
        set => MoveTo(content.Exists() ? content!.anchoredPosition with { X = -Math.Clamp(value, 0f, 1f) * scrollRange.X } : Vector2.Zero, notify: false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content.Exists()) MoveTo(content!.anchoredPosition + Axes(eventData.delta), notify: true);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!content.Exists()) return;
        var step = new Vector2(eventData.scrollDelta.X, -eventData.scrollDelta.Y) * scrollSensitivity;
        MoveTo(content!.anchoredPosition + Axes(vertical ? step : new Vector2(-step.Y, 0)), notify: true);
    }

    Vector2 Axes(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    void MoveTo(Vector2 position, bool notify)
    {
        if (!content.Exists()) return;
        var range = scrollRange;
        var clamped = new Vector2(Math.Clamp(position.X, -range.X, 0f), Math.Clamp(position.Y, 0f, range.Y));
        var changed = clamped != content!.anchoredPosition;
        content.anchoredPosition = clamped;
        if (changed && notify) onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }
}
