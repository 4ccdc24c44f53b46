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

    /// <summary>A text entry: a box with its text on the left and a dimmed placeholder shown while it is empty.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 size, Vector2 position = default,
        Color? color = null, Color? textColor = null, bool password = false)
    {
        var box = Panel(parent, name, color ?? Color.white, size, position);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        var fontSize = Math.Max(12, (int)(size.Y * 0.5f));
        var ink = textColor ?? Color.black;
        field.textComponent = Label(box.transform, "Text", "", fontSize, Vector2.Zero, alignment: TextAnchor.MiddleLeft, color: ink);
        field.textComponent.rectTransform.Stretch(10);
        field.textComponent.wrap = false;
        var hint = Label(box.transform, "Placeholder", placeholder, fontSize, Vector2.Zero, alignment: TextAnchor.MiddleLeft,
            color: ink with { a = ink.a * 0.45f });
        hint.rectTransform.Stretch(10);
        field.placeholder = hint;
        field.contentType = password ? InputContentType.Password : InputContentType.Standard;
        return field;
    }

    /// <summary>A switch: a square box with a check mark, and its caption to the right.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, float boxSize, Vector2 position = default,
        Color? color = null, Color? markColor = null, Color? textColor = null)
    {
        var box = Panel(parent, name, color ?? Color.white, new Vector2(boxSize, boxSize), position);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        var mark = Panel(box.transform, "Checkmark", markColor ?? new Color(0.2f, 0.6f, 0.3f), new Vector2(boxSize * 0.6f, boxSize * 0.6f));
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var label = Label(box.transform, "Label", caption, Math.Max(12, (int)(boxSize * 0.7f)), new Vector2(boxSize * 10, boxSize),
            new Vector2(boxSize * 5.5f + 8, 0), TextAnchor.MiddleLeft, textColor);
        label.wrap = false;
        return toggle;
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
