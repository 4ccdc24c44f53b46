namespace Engine;

/// <summary>
/// The components of one kind whose objects are active in the hierarchy, in activation order. Adding and removing
/// take constant time: a removed component leaves a hole (its slot is kept on the component), and the holes close,
/// in order, the next time the list is read.
/// </summary>
internal sealed class ActiveList<T> where T : Component
{
    readonly List<T?> items = new();
    int holes;

    /// <summary>Moves on whenever a component joins or leaves the list.</summary>
    public int version { get; private set; }

    public IReadOnlyList<T> all
    {
        get
        {
            if (holes > 0) Compact();
            return items!;
        }
    }

    public void Track(T component, bool active)
    {
        if (!active) Remove(component);
        else if (component.activeSlot < 0)
        {
            component.activeSlot = items.Count;
            items.Add(component);
            version++;
        }
    }

    public void Remove(T component)
    {
        var slot = component.activeSlot;
        if (slot < 0 || slot >= items.Count || items[slot] != component) return;
        items[slot] = null;
        component.activeSlot = -1;
        holes++;
        version++;
    }

    public void Clear()
    {
        foreach (var c in items)
            if (c is not null) c.activeSlot = -1;
        items.Clear();
        holes = 0;
        version++;
    }

    void Compact()
    {
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } c) continue;
            c.activeSlot = kept;
            items[kept++] = c;
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }
}
