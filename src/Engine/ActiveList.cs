namespace Engine;

/// <summary>The components of one kind whose objects are active in the hierarchy, in activation order.</summary>
internal sealed class ActiveList<T> where T : Component
{
    readonly List<T> items = new();

    public IReadOnlyList<T> all => items;

    public void Track(T component, bool active)
    {
        if (!active) items.Remove(component);
        else if (!items.Contains(component)) items.Add(component);
    }

    public void Remove(T component) => items.Remove(component);

    public void Clear() => items.Clear();
}
