using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.maps;

namespace Game.ui.hud;

/// <summary>
/// Lays the HUD's top-right buttons (with the event window's button, taken into the row) out right to left in rows from the top, each row
/// kept clear of the bars, the target frame, the buffs and the party rows on the left and of the minimap on the right,
/// so a narrow window wraps them instead of running them into each other. Lays out again when the window's size or
/// the set of shown buttons changes.
/// </summary>
public class MenuRowLayout : Behaviour
{
    public const string EventButtonName = "EventButton";
    public const float RowHeight = 32f, Gap = 6f, Margin = 10f;
    static readonly string[] LeftNames = ["PlayerBars", "JobFrame", "TargetHud", "BuffDisplay", "PartyMemberFrame"];

    // Each button with the screen x it was built at, which orders the row.
    readonly List<(RectTransform button, float builtx)> buttons = new();
    readonly List<RectTransform> obstacles = new();
    RectTransform? eventbutton;
    int shownmask = -1;
    Vector2 laidsize;

    protected override void Start()
    {
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponent<RectTransform>() is { } r && r.gameObject.GetComponent<Button>() is not null) Add(r);
        foreach (var name in LeftNames)
            if (transform.parent?.FindDeep(name)?.gameObject.GetComponent<RectTransform>() is { } r) obstacles.Add(r);
    }

    protected override void LateUpdate()
    {
        if (eventbutton is null && GameObject.Find(EventButtonName)?.GetComponent<RectTransform>() is { } found)
        {
            eventbutton = found;
            Add(found);
            // Into the row, drawn under the HUD's windows like the other buttons.
            found.transform.SetParent(transform, false);
            shownmask = -1;
        }
        var mask = 0;
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i].button.gameObject.activeSelf) mask |= 1 << i;
        var size = new Vector2(Screen.width, Screen.height);
        if (mask == shownmask && size == laidsize) return;
        (shownmask, laidsize) = (mask, size);
        Layout(size);
    }

    void Add(RectTransform button)
    {
        buttons.Add((button, button.GetScreenRect().center.X));
        buttons.Sort((a, b) => b.builtx.CompareTo(a.builtx));
    }

    void Layout(Vector2 size)
    {
        var minimap = GameObject.Find(MiniMapTemplate.FrameName)?.transform.Find("MiniMap")?.gameObject.GetComponent<RectTransform>();
        var next = 0;
        for (var row = 0; next < buttons.Count && row < 12; row++)
        {
            var top = size.Y - Margin - row * (RowHeight + 4f);
            var (left, right) = (Margin, size.X - Margin);
            foreach (var o in obstacles)
                if (Across(o.GetScreenRect(), top)) left = MathF.Max(left, o.GetScreenRect().xMax + Gap);
            if (minimap is not null && Across(minimap.GetScreenRect(), top)) right = MathF.Min(right, minimap.GetScreenRect().xMin - Gap);
            var x = right;
            for (; next < buttons.Count; next++)
            {
                var b = buttons[next].button;
                if (!b.gameObject.activeSelf) continue;
                var r = b.GetScreenRect();
                if (x - r.width < left) break;
                b.anchoredPosition += new Vector2(x - r.width / 2f, top - RowHeight / 2f) - r.center;
                x -= r.width + Gap;
            }
        }
    }

    static bool Across(Rect r, float top) => r.yMax > top - RowHeight - 2f && r.yMin < top + 2f;
}
