namespace Engine.UI;

/// <summary>
/// A screen-space root of UI. Canvases are drawn back to front by layer, then <see cref="sortingOrder"/>, then the
/// order in which they became active; inside a canvas, parents before children and earlier siblings before later ones.
/// A canvas nested in another canvas's tree is drawn as part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    static readonly ActiveList<Canvas> active = new();

    public CanvasLayer sortingLayer = CanvasLayer.Normal;
    public int sortingOrder;

    /// <summary>Active root canvases, back to front.</summary>
    public static IReadOnlyList<Canvas> ordered =>
        active.all.Where(c => c.isRootCanvas).OrderBy(c => c.sortingLayer).ThenBy(c => c.sortingOrder).ToList();

    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The rectangle the canvas lays its children out in: the whole screen.</summary>
    public static Rect screenRect => new(0, 0, Screen.width, Screen.height);

    /// <summary>What every active canvas draws this frame, back to front.</summary>
    public static List<UIDrawItem> CollectDrawList()
    {
        var list = new List<UIDrawItem>();
        CollectDrawList(list);
        return list;
    }

    static readonly List<Canvas> roots = new();

    /// <summary>Fills <paramref name="into"/> (cleared first) with what every active canvas draws this frame, back to front; allocates nothing once the lists have grown.</summary>
    public static void CollectDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        roots.Clear();
        var all = active.all;
        for (var i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (!canvas.isRootCanvas) continue;
            // Insertion keeps canvases that tie in activation order, as the ordered list has them.
            var at = roots.Count;
            while (at > 0 && Before(canvas, roots[at - 1])) at--;
            roots.Insert(at, canvas);
        }
        foreach (var canvas in roots) Collect(canvas.transform, RectTransform.ScreenRectOf(canvas.transform), null, into);
        roots.Clear();
    }

    static bool Before(Canvas a, Canvas b) => a.sortingLayer != b.sortingLayer ? a.sortingLayer < b.sortingLayer : a.sortingOrder < b.sortingOrder;

    // Top-down, so each rectangle comes from its parent's instead of walking up to the canvas again.
    static void Collect(Transform t, Rect rect, Rect? clip, List<UIDrawItem> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        foreach (var c in go.components)
            if (c is Graphic { enabled: true, isDestroyed: false } g) into.Add(new UIDrawItem(g, rect, clip));
        if (go.GetComponent<RectMask>() is { enabled: true } && go.GetComponent<RectTransform>() is not null)
            clip = clip?.Intersect(rect) ?? rect;
        foreach (var child in t.children)
            Collect(child, child.gameObject.GetComponent<RectTransform>()?.RectIn(rect) ?? rect, clip, into);
    }

    internal override void OnHierarchyActiveChanged(bool activeNow) => active.Track(this, activeNow);

    internal override void OnRemoved() => active.Remove(this);

    internal static void ResetAll() => active.Clear();
}
