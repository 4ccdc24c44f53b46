using System.Numerics;

namespace Engine.UI;

/// <summary>Short ways to build UI trees in code (scenes and templates are code here).</summary>
public static class UIBuilder
{
    /// <summary>A root canvas with an object of its own.</summary>
    public static Canvas Canvas(string name, CanvasLayer layer = CanvasLayer.Normal, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayer = layer;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI object centred in its parent, of the given size (a zero size with <paramref name="stretch"/> fills the parent).</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 size, Vector2 position = default, bool stretch = false)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        if (stretch) rt.Stretch();
        else rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Panel(Transform parent, string name, Color color, Vector2 size, Vector2 position = default, bool stretch = false, Sprite? sprite = null)
    {
        var image = Node(parent, name, size, position, stretch).gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = Node(parent, name, size, position).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Color.white;
        return label;
    }

    /// <summary>A button: a coloured box with a centred caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var box = Panel(parent, name, color ?? new Color(0.25f, 0.45f, 0.8f), size, position);
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        var label = Label(box.transform, "Text", caption, Math.Max(12, (int)(size.Y * 0.45f)), Vector2.Zero);
        label.rectTransform.Stretch();
        return button;
    }

    /// <summary>A left-to-right bar: background, fill and value range.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 position, Color background, Color fill)
    {
        var back = Panel(parent, name, background, size, position);
        var slider = back.gameObject.AddComponent<Slider>();
        var bar = Panel(back.transform, "Fill", fill, Vector2.Zero, stretch: true);
        bar.raycastTarget = false;
        slider.fillRect = bar.rectTransform;
        slider.SetValue(0f, notify: false);
        return slider;
    }
}
