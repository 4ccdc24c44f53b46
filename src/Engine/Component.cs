namespace Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : Object
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>The component's place in the active list of its kind, or -1 while it is not in it.</summary>
    internal int activeSlot = -1;

    /// <summary>Moves on with every component added or removed and every change of parent, so that a look-up up the tree kept by a component knows when to look again.</summary>
    internal static int treeVersion;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the owner when it is being destroyed, after behaviours have had their callbacks.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called when the owner becomes active or inactive in the hierarchy (engine parts such as colliders track it).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }
}
