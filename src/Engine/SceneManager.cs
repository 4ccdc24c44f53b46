namespace Engine;

/// <summary>
/// Scenes are registered by name with a build index and a builder. A load replaces the active scene at the end of
/// the frame; objects marked to survive loads live in a separate persistent scene.
/// </summary>
public static class SceneManager
{
    sealed record Entry(string name, int buildIndex, Action<Scene> build);

    const string PersistentName = "DontDestroyOnLoad";
    static readonly Dictionary<string, Entry> byName = new();
    static readonly Dictionary<int, Entry> byIndex = new();
    static Scene active = new("", -1);
    static Scene persistent = new(PersistentName, -1);
    static Scene? building;
    static Entry? pendingLoad;
    static readonly List<AsyncOperation> pendingAsync = new();

    /// <summary>Seconds of unscaled time a background load takes to reach 0.9.</summary>
    public static float backgroundLoadSeconds = 0.5f;

    /// <summary>Raised once a scene has been built and made active.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static Scene activeScene => active;
    public static Scene GetActiveScene() => active;
    public static int sceneCountInBuildSettings => byIndex.Count;

    internal static Scene sceneForNewObjects => building ?? active;

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        var e = new Entry(name, buildIndex, build);
        if (byName.TryGetValue(name, out var old)) byIndex.Remove(old.buildIndex);
        byName[name] = e;
        byIndex[buildIndex] = e;
    }

    public static bool IsRegistered(string name) => byName.ContainsKey(name);

    public static string? NameOf(int buildIndex) => byIndex.TryGetValue(buildIndex, out var e) ? e.name : null;

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!byName.TryGetValue(name, out var e)) { Log.Error($"scene '{name}' is not registered"); return; }
        pendingLoad = e;
    }

    /// <summary>Builds a scene at once, outside any frame: a host's start scene, made while its window opens.</summary>
    public static void LoadNow(string name)
    {
        if (!byName.TryGetValue(name, out var e)) { Log.Error($"scene '{name}' is not registered"); return; }
        pendingLoad = null;
        Switch(e);
    }

    public static void LoadScene(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var e)) { Log.Error($"no scene has build index {buildIndex}"); return; }
        pendingLoad = e;
    }

    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!byName.ContainsKey(name)) Log.Error($"scene '{name}' is not registered");
        else pendingAsync.Add(op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex) =>
        LoadSceneAsync(NameOf(buildIndex) ?? $"#{buildIndex}");

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.scene == persistent) return;
        root.scene.RemoveRoot(root);
        root.transform.SetSceneRecursive(persistent);
        persistent.roots.Add(root);
    }

    /// <summary>Roots of every loaded scene: the surviving objects first, then the active scene's.</summary>
    internal static List<GameObject> AllRootObjects()
    {
        var all = new List<GameObject>(persistent.roots.Count + active.roots.Count);
        foreach (var r in persistent.roots) if (!r.isDestroyed) all.Add(r);
        foreach (var r in active.roots) if (!r.isDestroyed) all.Add(r);
        if (building is not null)
            foreach (var r in building.roots) if (!r.isDestroyed) all.Add(r);
        return all;
    }

    /// <summary>End of frame: advance background loads and switch scenes.</summary>
    internal static void ProcessPending()
    {
        if (pendingLoad is not null)
        {
            var e = pendingLoad;
            pendingLoad = null;
            Switch(e);
        }
        if (pendingAsync.Count == 0) return;
        var op = pendingAsync[0];
        op.elapsed += Time.unscaledDeltaTime;
        op.progress = (float)Math.Min(0.9, op.elapsed / Math.Max(1e-6, backgroundLoadSeconds));
        if (op.progress < 0.9f || !op.allowSceneActivation) return;
        pendingAsync.RemoveAt(0);
        Switch(byName[op.sceneName]);
        op.Complete();
    }

    static void Switch(Entry e)
    {
        foreach (var root in active.roots.ToArray()) Runtime.DestroyNow(root);
        active.isLoaded = false;
        var scene = new Scene(e.name, e.buildIndex);
        building = scene;
        Runtime.BeginDeferredAwake();
        try { e.build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"building scene '{e.name}'"); }
        finally
        {
            active = scene;
            building = null;
            Runtime.EndDeferredAwake();
        }
        Log.Info($"scene loaded: {e.name}");
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex, "sceneLoaded handler"); }
    }

    internal static void Reset()
    {
        byName.Clear();
        byIndex.Clear();
        active = new Scene("", -1);
        persistent = new Scene(PersistentName, -1);
        building = null;
        pendingLoad = null;
        pendingAsync.Clear();
        sceneLoaded = null;
        backgroundLoadSeconds = 0.5f;
    }
}
