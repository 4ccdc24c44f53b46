using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.world;

/// <summary>
/// The touch areas of a map: the floating joystick on the lower left, the zoom area above it and the turn area
/// over the right half. The mouse's left button drives them like a finger.
/// </summary>
public static class TouchControlsTemplate
{
    public const string Name = "TouchControls";
    public const float StickRadius = 80f;

    static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Normal);
        var root = canvas.transform;

        Area(root, "CameraMoveArea", new Vector2(0.5f, 0f), new Vector2(1f, 1f)).gameObject.AddComponent<CameraMoveArea>();
        Area(root, "CameraLeftArea", new Vector2(0f, 0.6f), new Vector2(0.5f, 1f)).gameObject.AddComponent<CameraLeftArea>();

        var area = Area(root, "JoyStickArea", new Vector2(0f, 0f), new Vector2(0.5f, 0.6f));
        var stick = UIBuilder.Panel(area.transform, "Stick", new Color(1f, 1f, 1f, 0.25f), new Vector2(StickRadius * 2f, StickRadius * 2f));
        stick.raycastTarget = false;
        var knob = UIBuilder.Panel(stick.transform, "Knob", new Color(1f, 1f, 1f, 0.6f), new Vector2(70f, 70f));
        knob.raycastTarget = false;
        UIBuilder.Node(stick.transform, "Rim", new Vector2(1f, 1f), new Vector2(StickRadius, 0f));
        area.gameObject.AddComponent<ScriptJoyStickArea>();
        return root.gameObject;
    }

    static RectTransform Area(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var image = UIBuilder.Panel(parent, name, Clear, Vector2.Zero);
        var rt = image.rectTransform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }
}
