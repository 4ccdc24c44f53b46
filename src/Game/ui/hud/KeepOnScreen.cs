using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.ui.hud;

/// <summary>
/// Keeps a window inside a small screen: moved in from the edges it crosses, the top right corner (where the close
/// button sits) kept in when the window is the larger; back at its own place once the screen has room.
/// </summary>
public class KeepOnScreen : Behaviour
{
    Vector2? home;
    Vector2 laidsize;

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        var size = new Vector2(Screen.width, Screen.height);
        if (home is not null && size == laidsize) return;
        home ??= rect.anchoredPosition;
        laidsize = size;
        rect.anchoredPosition = home.Value;
        var r = rect.GetScreenRect();
        rect.anchoredPosition += new Vector2(Shift(r.xMin, r.xMax, size.X), Shift(r.yMin, r.yMax, size.Y));
    }

    // The move that brings [min, max] into [0, limit], the upper end first.
    static float Shift(float min, float max, float limit)
    {
        var shift = MathF.Min(0f, limit - max);
        return min + shift < 0f && max - min <= limit ? -min : shift;
    }
}
