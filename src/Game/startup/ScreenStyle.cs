/*
 * Holds the colours and thin wrappers over UIBuilder that give the account screens one look, so a
 * change here reaches each screen that uses them. The wrappers fix the colours, the panel sprite
 * or the field height and leave size, text and position to the caller. Two parts do more:
 * ModelStage sets up the camera, light and stand for a character model, and Gradient computes the
 * background picture that Canvas stretches over the screen.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Color;

namespace Game.startup;

/// <summary>The look the account screens share, and the few builders they all use.</summary>
public static class ScreenStyle
{
    /// <summary>
    /// The alpha of 0.92 lets a little of the background show through.
    /// </summary>
    public static readonly Color PanelColour = new(0.1f, 0.12f, 0.18f, 0.92f);
    public static readonly Color TextColour = new(0.95f, 0.95f, 0.95f);
    public static readonly Color FieldColour = new(0.93f, 0.94f, 0.96f);
    public static readonly Color PrimaryColour = new(0.2f, 0.45f, 0.85f);
    public static readonly Color GuestColour = new(0.95f, 0.55f, 0.1f);
    public static readonly Color DangerColour = new(0.75f, 0.22f, 0.2f);
    public static readonly Color PlainColour = new(0.32f, 0.35f, 0.42f);
    public static readonly Color StartColour = new(0.2f, 0.65f, 0.3f);
    public static readonly Color Sky = new(0.08f, 0.1f, 0.16f);
    /// <summary>The bright frame behind a chosen button or card.</summary>
    public static readonly Color MarkerColour = new(1f, 0.85f, 0.3f);

    /// <summary>
    /// One sprite shared by the panels and by the popups of the patch scene. It is white so that
    /// the colour given to each panel decides the tint.
    /// </summary>
    public static readonly Sprite RoundedPanel = Sprite.RoundedBox("RoundedPanel", Color.white, 14);

    /// <summary>A full-screen canvas with its back in a vertical gradient.</summary>
    public static Transform Canvas(string name, Color top, Color bottom)
    {
        var canvas = UIBuilder.Canvas(name);
        // White leaves the gradient's own colours unchanged, and without a raycast target the
        // background takes no clicks.
        UIBuilder.Panel(canvas.transform, "Background", Color.white, Vector2.Zero, stretch: true, sprite: Gradient(name + "Gradient", top, bottom)).raycastTarget = false;
        return canvas.transform;
    }

    /// <summary>A canvas over the 3D view, with nothing behind its controls.</summary>
    public static Transform Overlay(string name) => UIBuilder.Canvas(name).transform;

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position = default) =>
        UIBuilder.Panel(parent, name, PanelColour, size, position, sprite: RoundedPanel);

    public static Text Label(Transform parent, string name, string text, int size, Vector2 box, Vector2 position = default, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UIBuilder.Label(parent, name, text, size, box, position, alignment, TextColour);

    public static Button Button(Transform parent, string name, string caption, Vector2 size, Vector2 position, Color colour, Action onClick)
    {
        var button = UIBuilder.Button(parent, name, caption, size, position, colour);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The height is fixed at 48; the default width of 380 matches the main buttons of the login
    /// forms.
    /// </summary>
    public static InputField Field(Transform parent, string name, string placeholder, Vector2 position, bool password = false, float width = 380) =>
        UIBuilder.InputField(parent, name, placeholder, new Vector2(width, 48), position, FieldColour, new Color(0.1f, 0.1f, 0.12f), password);

    /// <summary>The camera and light of a screen that shows a character model standing at <paramref name="target"/>, right of the screen's centre.</summary>
    public static void ModelStage(Vector3 target)
    {
        RenderSettings.skyColor = Sky;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = 40;
        // Camera and aim point are both shifted by -1 in x, so the view runs straight along z and
        // the model appears right of the centre. Looking from height 1.5 to 1.1 over a distance of
        // 6.5 tilts it down by about 3.5 degrees. Change both shifts together, or the view turns
        // sideways.
        camera.transform.position = target + new Vector3(-1f, 1.5f, -6.5f);
        camera.transform.LookAt(target + new Vector3(-1f, 1.1f, 0));
        var floor = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        floor.name = "Stand";
        // Lowered by the same 0.05 as the vertical scale: with a cylinder two units tall, the top
        // lies level with the target, where the model stands.
        floor.transform.position = target + new Vector3(0, -0.05f, 0);
        floor.transform.localScale = new Vector3(2.4f, 0.05f, 2.4f);
        floor.GetComponent<MeshRenderer>()!.material = new Material("Stand", new Color(0.3f, 0.32f, 0.38f));
    }

    /// <summary>A one-pixel-wide vertical gradient, stretched over a background.</summary>
    public static Sprite Gradient(string name, Color top, Color bottom)
    {
        const int h = 64;
        // Four bytes per pixel: red, green, blue, alpha.
        var px = new byte[h * 4];
        for (var y = 0; y < h; y++)
        {
            // Dividing by 63 makes row 0 exactly top and row 63 exactly bottom; the float literal
            // also avoids an integer division, which would give 0 for all rows but the last.
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            // The cast cuts off the fraction, so 0.12 becomes 30.6 and is stored as 30. Channels
            // are expected between 0 and 1.
            px[y * 4] = (byte)(c.r * 255);
            px[y * 4 + 1] = (byte)(c.g * 255);
            px[y * 4 + 2] = (byte)(c.b * 255);
            // Each row is opaque; the alpha of the two colours is ignored.
            px[y * 4 + 3] = 255;
        }
        return new Sprite(name, 1, h, px);
    }
}
