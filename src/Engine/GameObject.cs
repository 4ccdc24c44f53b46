using Engine.Rendering;

namespace Engine;

/// <summary>A named node of the scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject : Object
{
    public Transform transform { get; }
    public string tag = "Untagged";
    public int layer;
    public Scene scene { get; internal set; }

    /// <summary>The template this object was built from, if any.</summary>
    public Template? template { get; internal set; }

    // The components besides the transform, which is always the first: an object that holds nothing else has no array.
    internal ObjectList<Component> components;
    bool active = true;
    // This object and every parent active: kept by SetActive and reparenting, so that reading it walks nothing.
    bool activeInTree = true;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        this.name = name;
        transform = new Transform { gameObject = this };
        scene = SceneManager.sceneForNewObjects;
        if (parent.Exists())
        {
            transform.AttachNew(parent!);
            activeInTree = parent!.gameObject.activeInTree;
        }
        else scene.roots.Add(this);
    }

    public bool activeSelf => active;

    public bool activeInHierarchy => activeInTree && !isDestroyed;

    public void SetActive(bool value)
    {
        if (active == value || isDestroyed) return;
        var wasActive = activeInHierarchy;
        active = value;
        UpdateActiveInTree();
        var nowActive = activeInHierarchy;
        if (wasActive != nowActive) Runtime.HierarchyActiveChanged(this, nowActive);
    }

    /// <summary>Takes the state from the own flag and the parent's, after either changed (before any callback runs).</summary>
    internal void UpdateActiveInTree()
    {
        var now = active && (transform.parent is not { } p || p.gameObject.activeInTree);
        if (now != activeInTree) SetActiveInTree(now);
    }

    // Children that are inactive themselves stay inactive in the tree either way.
    void SetActiveInTree(bool value)
    {
        activeInTree = value;
        for (var i = 0; i < components.count; i++)
            if (components.items![i] is Behaviour b) b.inActiveTree = value;
        var children = transform.children;
        for (var i = 0; i < children.count; i++)
            if (children.items![i].gameObject is { active: true } child) child.SetActiveInTree(value);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.gameObject = this;
        if (component is Behaviour b) b.inActiveTree = activeInTree;
        component.name = name;
        components.Add(component);
        Component.treeVersion++;
        Runtime.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (transform is T own && !transform.isDestroyed) return own;
        var list = components;
        for (var i = 0; i < list.count; i++)
            if (list.items![i] is T t && !list.items[i].isDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        if (transform is T own && !transform.isDestroyed) found.Add(own);
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) found.Add(t);
        return found.ToArray();
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => InChildren<T>(this, includeInactive);

    // Fields read straight, with no property or method call per node: labels and rigs search whole bodies as they
    // spawn, in code the JIT has not optimised yet.
    static T? InChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !(go.activeInTree && !go.isDestroyed)) return null;
        var t = go.transform;
        if (t is T own && !t.isDestroyed) return own;
        var items = go.components.items;
        for (var i = 0; i < go.components.count; i++)
            if (items![i] is T found && !items[i].isDestroyed) return found;
        var children = t.children.items;
        for (var i = 0; i < t.children.count; i++)
            if (InChildren<T>(children![i].gameObject, includeInactive) is { } below) return below;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    internal void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (isDestroyed || (!includeInactive && !activeInHierarchy)) return;
        if (transform is T own) into.Add(own);
        var list = components;
        for (var i = 0; i < list.count; i++)
            if (list.items![i] is T t && !list.items[i].isDestroyed) into.Add(t);
        var children = transform.children;
        for (var i = 0; i < children.count; i++)
            children.items![i].gameObject.GetComponentsInChildren(includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>An active object with this name in any loaded scene (a "/" path is looked up from a root).</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in SceneManager.AllRootObjects())
        {
            if (!root.activeInHierarchy) continue;
            if (name.Contains('/'))
            {
                var parts = name.TrimStart('/').Split('/', 2);
                if (root.name == parts[0])
                {
                    var t = root.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
                continue;
            }
            var hit = root.transform.FindDeep(name, includeInactive: false);
            if (hit is not null) return hit.gameObject;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var root in SceneManager.AllRootObjects())
            Collect(root, found);
        return found.ToArray();

        void Collect(GameObject go, List<GameObject> into)
        {
            if (!go.activeInHierarchy) return;
            if (go.tag == tag) into.Add(go);
            foreach (var c in go.transform.children) Collect(c.gameObject, into);
        }
    }

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(type) });
        return go;
    }
}
