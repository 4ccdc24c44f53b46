using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>
/// What the world labels share: whether a renderer is on screen, and putting a label at the main camera's
/// projection of a world point. Labels are anchored at the canvas's lower-left corner, so a screen point is their
/// anchored position whatever the window's size.
/// </summary>
public static class LabelPlacement
{
    /// <summary>Seen by a camera that draws to the screen (not the minimap's texture) and shows the renderer's layer.</summary>
    public static bool IsVisible(Renderer? renderer)
    {
        if (renderer is null || !renderer.Exists() || !renderer.isDrawn) return false;
        var cameras = Camera.allCameras;
        // The layer is read only for a renderer in view: most bodies of a crowd are not, and their objects stay unread.
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.targetTexture is null && camera.CanSee(renderer) && (camera.cullingMask & (1 << renderer.gameObject.layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Puts the label at the projection of <paramref name="world"/> and returns the screen point (pixels and depth).</summary>
    public static Vector3 Place(RectTransform? label, Vector3 world, Vector3 last)
    {
        if (Camera.main is not { } camera) return last;
        var screen = camera.WorldToScreenPoint(world);
        if (label is not null) label.anchoredPosition = new Vector2(screen.X, screen.Y);
        return screen;
    }

    /// <summary>A label's root: anchored at the lower-left corner, its pivot at the bottom middle.</summary>
    public static RectTransform Root(GameObject label, Vector2 size)
    {
        var rect = label.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = size;
        return rect;
    }

    public static void SetShown(GameObject? target, bool shown)
    {
        if (target is not null && target.activeSelf != shown) target.SetActive(shown);
    }

    /// <summary>Sets a text only when it changes.</summary>
    public static void SetText(Text? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }
}
