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

    // Top-down, so each rectangle comes from its parent's instead of walking up to the canvas again; one look at an
    // object's components finds its graphics, its mask and its rect transform.
    static void Collect(Transform t, Rect rect, Rect? clip, List<UIDrawItem> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        RectMask? mask = null;
        var hasRect = false;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            if (c is Graphic { enabled: true } g) into.Add(new UIDrawItem(g, rect, clip));
            else if (c is RectMask m) mask ??= m;
            else if (c is RectTransform) hasRect = true;
        }
        if (mask is { enabled: true } && hasRect) clip = clip?.Intersect(rect) ?? rect;
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Collect(child, RectOf(child.gameObject)?.RectIn(rect) ?? rect, clip, into);
        }
    }

    static RectTransform? RectOf(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform { isDestroyed: false } r) return r;
        return null;
    }

    internal override void OnHierarchyActiveChanged(bool activeNow) => active.Track(this, activeNow);

    internal override void OnRemoved() => active.Remove(this);

    internal static void ResetAll() => active.Clear();
}
