/*
 * Keeps a number within two bounds and mirrors it in the anchors of a fill and a handle. Property
 * setters and pointer input all end in SetValue, which corrects the number, stores it, redraws and
 * then decides on the event. Pointer positions become a fraction of the slider's width first.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> that grows left to right. The fill rectangle's
/// right anchor and the handle's anchors follow the value. Pressing or dragging sets the value and raises the event.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public UIEvent<float> onValueChanged = new();
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    float min;
    float max = 1f;
    bool whole;
    float current;

    public float minValue { get => min; set { min = value; SetValue(current, notify: false); } }
    public float maxValue { get => max; set { max = value; SetValue(current, notify: false); } }
    public bool wholeNumbers { get => whole; set { whole = value; SetValue(current, notify: false); } }

    /// <summary>Assigning from code raises no event.</summary>
    public float value
    {
        get => current;
        set => SetValue(value, notify: false);
    }

    public float normalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero.
        get => max > min ? (current - min) / (max - min) : 0f;
        set => SetValue(min + Math.Clamp(value, 0f, 1f) * (max - min), notify: false);
    }

    public void SetValue(float v, bool notify)
    {
        // Math.Clamp lets NaN through, so it is replaced here before it can reach the anchors.
        if (float.IsNaN(v)) v = min;
        // Ordering the bounds keeps Math.Clamp from throwing while min exceeds max, as when
        // minValue becomes 5 before maxValue leaves 1.
        v = Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
        // Midpoints round to the even number: 2.5 gives 2.
        if (whole) v = MathF.Round(v);
        var changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(current);
    }

    protected internal override void Awake() => UpdateVisuals();

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.position);
    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    void SetFromPointer(Vector2 screenPoint)
    {
        if (!isInteractive) return;
        // Without a rect transform of its own, the slider measures against its parent's.
        var r = (GetComponent<RectTransform>() ?? transform.parent?.gameObject.GetComponent<RectTransform>())?.GetScreenRect();
        if (r is null || r.Value.width <= 0) return;
        // With x 100 and width 200, a pointer at 150 gives 0.25; beyond the ends it stays at 0 or
        // 1.
        var t = Math.Clamp((screenPoint.X - r.Value.x) / r.Value.width, 0f, 1f);
        SetValue(min + t * (max - min), notify: true);
    }

    void UpdateVisuals()
    {
        var t = normalizedValue;
        if (fillRect.Exists()) fillRect!.anchorMax = fillRect.anchorMax with { X = t };
        if (handleRect.Exists())
        {
            handleRect!.anchorMin = handleRect.anchorMin with { X = t };
            handleRect.anchorMax = handleRect.anchorMax with { X = t };
        }
    }
}
