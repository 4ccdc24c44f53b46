namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object reads as absent through <see cref="ObjectExtensions.Exists"/>,
/// the one existence test used everywhere; references that still point at it stay valid C# references.
/// </summary>
public abstract class Object
{
    public string name = "";

    internal bool isDestroyed;
    internal bool destroyPending;

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (!obj.Exists()) return;
        Runtime.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once, with the usual callbacks.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!obj.Exists()) return;
        Runtime.DestroyNow(obj!);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a new object tree from a template and puts it under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        template.Build(parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Build(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>The first live component of type T on an active object, in any loaded scene.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : Component =>
        FindObjectsByType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.AllRootObjects())
            root.GetComponentsInChildren(includeInactive, found);
        return found;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
