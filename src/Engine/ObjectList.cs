namespace Engine;

/// <summary>
/// An ordered list kept in a field of its owner, with no list object around its array: an object's components and a
/// transform's children, one object fewer for every node of a scene. The array is made at the first add. A copy reads
/// the array as it was when copied, so change it only where it is kept; enumerating sees the items of the moment.
/// </summary>
internal struct ObjectList<T> where T : class
{
    // The items are items[0..count). The walks of the tree index them straight: code the JIT has not optimised yet
    // (a burst of new objects runs in it) pays a call for every property and enumerator step.
    public T[]? items;
    public int count;

    public readonly int Count => count;

    public readonly T this[int index] => (uint)index < (uint)count ? items![index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        Reserve();
        items![count++] = item;
    }

    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Reserve();
        Array.Copy(items!, index, items!, index + 1, count - index);
        items![index] = item;
        count++;
    }

    // Most objects hold at most two components besides their transform, and most parents few children.
    void Reserve()
    {
        if (items is null) items = new T[2];
        else if (count == items.Length) Array.Resize(ref items, count * 2);
    }

    public bool Remove(T item)
    {
        var i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        count--;
        Array.Copy(items!, index + 1, items!, index, count - index);
        items![count] = null!;
    }

    public readonly int IndexOf(T item) => count == 0 ? -1 : Array.IndexOf(items!, item, 0, count);

    public readonly int LastIndexOf(T item) => count == 0 ? -1 : Array.LastIndexOf(items!, item, count - 1, count);

    public readonly void CopyTo(T[] into)
    {
        if (count > 0) Array.Copy(items!, into, count);
    }

    public readonly T[] ToArray() => AsSpan().ToArray();

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    readonly ReadOnlySpan<T> AsSpan() => new(items, 0, count);
}
