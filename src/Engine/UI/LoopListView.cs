using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A vertical list of many entries that keeps rows only for the entries in view, reusing rows as it scrolls. It sits
/// beside a <see cref="ScrollRect"/>; the item provider makes the row of an index (usually from
/// <see cref="NewListViewItem"/>) and fills it, or returns null to leave the index empty.
/// </summary>
public sealed class LoopListView : Behaviour
{
    public float itemHeight = 60f;
    public float spacing;

    Func<LoopListView, int, GameObject?>? provider;
    readonly Dictionary<int, GameObject> shown = new();
    readonly Dictionary<string, Stack<GameObject>> pool = new();
    (int first, int last) range = (0, -1);

    public int itemCount { get; private set; }

    ScrollRect? scroll => GetComponent<ScrollRect>();
    RectTransform? content => scroll?.content;

    /// <summary>The rows in view, by entry index.</summary>
    public IReadOnlyDictionary<int, GameObject> shownItems => shown;

    public void InitListView(int count, Func<LoopListView, int, GameObject?> itemProvider)
    {
        provider = itemProvider;
        SetListItemCount(count, resetPos: true);
    }

    /// <summary>Changes the number of entries; with <paramref name="resetPos"/> the list goes back to its top.</summary>
    public void SetListItemCount(int count, bool resetPos = true)
    {
        itemCount = Math.Max(0, count);
        if (content.Exists()) content!.SetHeight(Math.Max(0f, itemCount * (itemHeight + spacing) - spacing));
        if (resetPos && scroll is { } s) s.verticalNormalizedPosition = 1f;
        RefreshAllShownItem();
    }

    /// <summary>Asks the provider again for every row in view.</summary>
    public void RefreshAllShownItem()
    {
        foreach (var i in shown.Keys.ToArray()) Recycle(i);
        range = VisibleRange();
        ShowRange();
    }

    /// <summary>A row made from the template named <paramref name="templateName"/>, reused when one is free.</summary>
    public GameObject? NewListViewItem(string templateName)
    {
        if (pool.TryGetValue(templateName, out var free))
            while (free.Count > 0)
            {
                var row = free.Pop();
                if (!row.Exists()) continue;
                row.SetActive(true);
                return row;
            }
        var template = Templates.Get(templateName);
        if (template is null)
        {
            Log.Error($"list view: no template named '{templateName}'");
            return null;
        }
        return Object.Instantiate(template, content.Exists() ? content!.transform : transform);
    }

    protected internal override void LateUpdate()
    {
        var now = VisibleRange();
        if (now == range) return;
        range = now;
        foreach (var i in shown.Keys.Where(i => i < range.first || i > range.last).ToArray()) Recycle(i);
        ShowRange();
    }

    void ShowRange()
    {
        if (provider is null) return;
        for (var i = range.first; i <= range.last; i++)
        {
            if (shown.ContainsKey(i)) continue;
            GameObject? row = null;
            try { row = provider(this, i); }
            catch (Exception e) { Log.Exception(e, $"list view item provider at {i}"); }
            if (!row.Exists()) continue;
            Place(row!, i);
            shown[i] = row!;
        }
    }

    void Place(GameObject row, int index)
    {
        var rt = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, itemHeight);
        rt.anchoredPosition = new Vector2(0, -index * (itemHeight + spacing));
    }

    void Recycle(int index)
    {
        var row = shown[index];
        shown.Remove(index);
        if (!row.Exists()) return;
        row.SetActive(false);
        var name = row.template?.name ?? "";
        if (!pool.TryGetValue(name, out var free)) pool[name] = free = new Stack<GameObject>();
        free.Push(row);
    }

    (int first, int last) VisibleRange()
    {
        var view = scroll?.viewport ?? GetComponent<RectTransform>();
        if (itemCount == 0 || !content.Exists() || view is null) return (0, -1);
        var step = Math.Max(1f, itemHeight + spacing);
        var top = content!.anchoredPosition.Y;
        var first = Math.Clamp((int)MathF.Floor(top / step), 0, itemCount - 1);
        var last = Math.Clamp((int)MathF.Ceiling((top + view.GetScreenRect().height) / step) - 1, first, itemCount - 1);
        return (first, last);
    }
}
