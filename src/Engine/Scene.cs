namespace Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    /// <summary>Takes a root out; searched from the end, where the roots made last (and most often re-parented) are.</summary>
    internal void RemoveRoot(GameObject go)
    {
        var at = roots.LastIndexOf(go);
        if (at >= 0) roots.RemoveAt(at);
    }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.isDestroyed).ToArray();

    public override string ToString() => $"{name} ({buildIndex})";
}
