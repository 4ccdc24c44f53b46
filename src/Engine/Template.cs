namespace Engine;

/// <summary>
/// A named factory that builds a ready object tree (a "prefab" written as code). Every component of the tree wakes
/// only after the whole tree is built, so a component can find its siblings and children in its wake callback.
/// </summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string name { get; } = name;

    public GameObject Build(Transform? parent = null)
    {
        Runtime.BeginDeferredAwake();
        try
        {
            var go = build();
            go.template = this;
            if (parent.Exists()) go.transform.SetParent(parent, false);
            return go;
        }
        finally { Runtime.EndDeferredAwake(); }
    }
}
