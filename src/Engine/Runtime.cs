using System.Buffers;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// The frame loop. One <see cref="Step"/> is one frame, in this order:
/// <list type="number">
/// <item>time and input for the frame;</item>
/// <item>start of behaviours that have not started (once, before their first update; never for one whose destruction is pending);</item>
/// <item>fixed steps of <see cref="Time.fixedDeltaTime"/>, as many as the accumulated frame time holds: fixed-step callbacks, then the engine systems (physics, triggers);</item>
/// <item>start of behaviours created during the fixed steps;</item>
/// <item>update;</item>
/// <item>routines (waits of a frame, of seconds, until a condition, for another routine);</item>
/// <item>after-frame update (late update);</item>
/// <item>render (the host's drawing, if any);</item>
/// <item>end-of-frame routines;</item>
/// <item>destroys that are due, then a pending scene switch.</item>
/// </list>
/// Behaviours are called in the order in which they woke. Wake and enable happen when a component is added to an
/// active object (or when its object first becomes active); disable and destroy at removal. Every callback runs
/// inside a guard that logs an exception and goes on, so no component can stop the frame loop.
/// </summary>
public static class Runtime
{
    enum Callback { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnApplicationQuit }

    static readonly List<Behaviour> behaviours = new();
    // The behaviours that have each per-frame callback, in the order in which they woke.
    static readonly List<Behaviour> updates = new(), lateUpdates = new(), fixedUpdates = new();
    // Set when a behaviour was destroyed, so the lists drop it at the end of the frame.
    static bool behaviourDestroyed;
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour> starting = new();
    static readonly List<Object> destroyQueue = new();
    static readonly List<(Object obj, double at)> delayedDestroys = new();
    static List<Component> deferred = new();
    // Emptied lists of deferred components: a build inside a wake gathers in one of its own.
    static readonly Stack<List<Component>> spareDeferred = new();
    static int deferDepth;
    static double fixedAccumulator;

    /// <summary>Engine systems run after the fixed-step callbacks of every fixed step (physics, triggers).</summary>
    internal static readonly List<Action> fixedStepSystems = [Simulation.Step, Triggers.Step];
    /// <summary>Engine systems run right after the update callbacks (animation).</summary>
    internal static readonly List<Action> updateSystems = [Animator.UpdateAll, AudioSource.UpdateAll, Platform.BackgroundWork.Poll];
    /// <summary>Extra clean-up run by <see cref="Reset"/> (engine systems with their own static state).</summary>
    internal static readonly List<Action> resetHooks =
    [
        Physics.Physics.Reset, Terrain.ResetAll, Animator.ResetAll, AudioSource.Reset, ParticleSystem.ResetAll,
        Platform.BackgroundWork.Reset, Platform.BundleDownloader.Reset, Platform.Advertisement.Reset,
    ];

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds with the given device state.</summary>
    public static void Step(float unscaledDelta, InputState input, Action? render = null)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame(input);

        RunStarts();

        fixedAccumulator += Time.deltaTime;
        Time.inFixedStep = true;
        try
        {
            // The epsilon keeps 0.25 s frames from losing a step to rounding (12 steps of 0.02, then 0.01 carried).
            while (fixedAccumulator >= Time.fixedDeltaTime - 1e-7)
            {
                fixedAccumulator -= Time.fixedDeltaTime;
                Time.fixedTimeAsDouble += Time.fixedDeltaTime;
                RunPhase(fixedUpdates, Callback.FixedUpdate);
                foreach (var system in fixedStepSystems) Guard(system, "fixed-step system");
            }
        }
        finally { Time.inFixedStep = false; }

        RunStarts();
        RunPhase(updates, Callback.Update);
        foreach (var system in updateSystems) Guard(system, "update system");
        Coroutines.RunPhase();
        RunPhase(lateUpdates, Callback.LateUpdate);
        if (render is not null) Guard(render, "render");
        Coroutines.RunEndOfFrame();

        ProcessDestroys();
        SceneManager.ProcessPending();
        if (behaviourDestroyed) DropDestroyed();
    }

    static void DropDestroyed()
    {
        behaviourDestroyed = false;
        foreach (var list in (ReadOnlySpan<List<Behaviour>>)[behaviours, updates, lateUpdates, fixedUpdates])
            list.RemoveAll(b => b.isDestroyed);
    }

    /// <summary>Tells every live behaviour that the application quits (the host then stops the loop).</summary>
    public static void Quit()
    {
        foreach (var b in behaviours.ToArray())
            if (!b.isDestroyed) Call(b, Callback.OnApplicationQuit);
    }

    /// <summary>Destroys everything without callbacks and resets every engine static: a clean engine for the next test.</summary>
    public static void Reset()
    {
        foreach (var root in SceneManager.AllRootObjects()) MarkDestroyed(root);
        behaviours.Clear();
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        behaviourDestroyed = false;
        pendingStart.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        deferred.Clear();
        deferDepth = 0;
        fixedAccumulator = 0;
        Coroutines.Reset();
        SceneManager.Reset();
        Templates.Reset();
        Time.Reset();
        Input.Reset();
        Log.Reset();
        Application.Reset();
        Screen.Reset();
        RandomSource.Reset();
        RenderSettings.Reset();
        UI.Canvas.ResetAll();
        UI.EventSystem.ResetAll();
        UI.Form.ResetAll();
        QualitySettings.Reset();
        PlayerPrefs.Reset();
        CredentialStore.Reset();
        foreach (var hook in resetHooks) hook();
    }

    internal static void BeginDeferredAwake() => deferDepth++;

    internal static void EndDeferredAwake()
    {
        if (--deferDepth > 0) return;
        var list = deferred;
        deferred = spareDeferred.Count > 0 ? spareDeferred.Pop() : new();
        for (var i = 0; i < list.Count; i++) Attach(list[i]);
        list.Clear();
        spareDeferred.Push(list);
    }

    /// <summary>
    /// Counts the changes that can make a component of a watched type findable in the scene: one added, or its
    /// object newly active.
    /// </summary>
    internal static int findableChanges;

    // The types a search found none of; only their arrival moves findableChanges.
    static readonly List<Type> watchedFindable = new();

    internal static void WatchFindable(Type type)
    {
        if (!watchedFindable.Contains(type)) watchedFindable.Add(type);
    }

    static void NoteFindable(Component c)
    {
        for (var i = 0; i < watchedFindable.Count; i++)
        {
            if (!watchedFindable[i].IsInstanceOfType(c)) continue;
            findableChanges++;
            return;
        }
    }

    internal static void ComponentAdded(Component c)
    {
        NoteFindable(c);
        if (deferDepth > 0) deferred.Add(c);
        else Attach(c);
    }

    static void Attach(Component c)
    {
        if (c.isDestroyed) return;
        var active = c.gameObject.activeInHierarchy;
        if (c is Behaviour b)
        {
            if (active) Wake(b);
        }
        else if (active) c.OnHierarchyActiveChanged(true);
    }

    static void Wake(Behaviour b)
    {
        b.awoken = true;
        behaviours.Add(b);
        if (b.overrides.update) updates.Add(b);
        if (b.overrides.lateUpdate) lateUpdates.Add(b);
        if (b.overrides.fixedUpdate) fixedUpdates.Add(b);
        pendingStart.Add(b);
        Call(b, Callback.Awake);
        if (b.enabled && !b.isDestroyed && b.gameObject.activeInHierarchy) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        Call(b, Callback.OnEnable);
    }

    static void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Call(b, Callback.OnDisable);
    }

    internal static void SetBehaviourEnabled(Behaviour b, bool value)
    {
        if (value) Enable(b);
        else Disable(b);
    }

    internal static void HierarchyActiveChanged(GameObject go, bool active)
    {
        // Snapshots from a pool: callbacks may add or remove components and children.
        var components = Snapshot(go.components, out var count);
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            if (active) NoteFindable(c);
            if (c is Behaviour b)
            {
                if (active)
                {
                    if (deferDepth > 0 && !b.awoken) continue;
                    if (!b.awoken) Wake(b);
                    else if (b.enabled) Enable(b);
                }
                else if (b.awoken) Disable(b);
            }
            else c.OnHierarchyActiveChanged(active);
        }
        ArrayPool<Component>.Shared.Return(components, clearArray: true);
        if (go.transform.childCount == 0) return;
        var children = Snapshot(go.transform.children, out count);
        for (var i = 0; i < count; i++)
            if (children[i].gameObject.activeSelf) HierarchyActiveChanged(children[i].gameObject, active);
        ArrayPool<Transform>.Shared.Return(children, clearArray: true);
    }

    static T[] Snapshot<T>(in ObjectList<T> list, out int count) where T : class
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    // Twice a frame: see RunPhase.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        starting.Clear();
        pendingStart.RemoveAll(TakeIfReady);
        foreach (var b in starting)
        {
            if (b.isDestroyed || b.started || DestroyDue(b)) continue;
            b.started = true;
            Call(b, Callback.Start);
        }
    }

    /// <summary>A behaviour whose destruction (or its object's, or an ancestor's) waits for the end of the frame never starts.</summary>
    static bool DestroyDue(Behaviour b)
    {
        if (b.destroyPending) return true;
        for (var t = b.gameObject.transform; t is not null; t = t.parent)
            if (t.gameObject.destroyPending) return true;
        return false;
    }

    static bool TakeIfReady(Behaviour b)
    {
        if (!b.isDestroyed && !b.isActiveAndEnabled) return false;
        starting.Add(b);
        return true;
    }

    // The frame's loops run a few times a frame, too seldom for the JIT to optimise them before a map's first
    // frames, when a spawn makes them walk thousands of behaviours: optimised from their first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RunPhase(List<Behaviour> list, Callback cb)
    {
        // Those that wake during the phase wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.started && b.runs) Call(b, cb);
        }
    }

    static void Call(Behaviour b, Callback cb)
    {
        try
        {
            switch (cb)
            {
                case Callback.Awake: b.Awake(); break;
                case Callback.OnEnable: b.OnEnable(); break;
                case Callback.Start: b.Start(); break;
                case Callback.Update: b.Update(); break;
                case Callback.LateUpdate: b.LateUpdate(); break;
                case Callback.FixedUpdate: b.FixedUpdate(); break;
                case Callback.OnDisable: b.OnDisable(); break;
                case Callback.OnDestroy: b.OnDestroy(); break;
                case Callback.OnApplicationQuit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{cb} on '{b.gameObject.name}'");
        }
    }

    static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    internal static void ScheduleDestroy(Object obj, float delay)
    {
        if (delay > 0f) delayedDestroys.Add((obj, Time.timeAsDouble + delay));
        else if (!obj.destroyPending)
        {
            obj.destroyPending = true;
            destroyQueue.Add(obj);
        }
    }

    static void ProcessDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.timeAsDouble + 1e-6 < delayedDestroys[i].at) continue;
            var obj = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            if (!obj.destroyPending && !obj.isDestroyed)
            {
                obj.destroyPending = true;
                destroyQueue.Add(obj);
            }
        }
        // Destroy callbacks may destroy more; those go in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyNow(Object obj)
    {
        if (obj.isDestroyed) return;
        // Only a behaviour that woke is in the frame's lists (one destroyed in its template's build never was); a
        // tree sets the flag when it holds one.
        if (obj is Behaviour { awoken: true }) behaviourDestroyed = true;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                Log.Error($"a transform cannot be destroyed alone ('{t.gameObject.name}')");
                obj.destroyPending = false;
                break;
            case Behaviour b:
                if (b.awoken)
                {
                    Disable(b);
                    Call(b, Callback.OnDestroy);
                }
                FinishComponent(b);
                break;
            case Component c:
                FinishComponent(c);
                break;
        }
    }

    static void DestroyTree(GameObject root)
    {
        Component.treeVersion++;
        var tree = new List<GameObject>();
        Collect(root, tree);
        var wasActive = root.activeInHierarchy;
        foreach (var go in tree)
            foreach (var c in go.components)
                if (c is Behaviour b && b.awoken && !b.isDestroyed)
                {
                    behaviourDestroyed = true;
                    Disable(b);
                }
        foreach (var go in tree)
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.awoken && !b.isDestroyed) Call(b, Callback.OnDestroy);
        foreach (var go in tree)
        {
            foreach (var c in go.components.ToArray())
            {
                if (c.isDestroyed) continue;
                if (wasActive && c is not Behaviour) c.OnHierarchyActiveChanged(false);
                c.OnRemoved();
                c.isDestroyed = true;
            }
            go.transform.isDestroyed = true;
            go.isDestroyed = true;
        }
        root.transform.DetachForDestroy();

        static void Collect(GameObject go, List<GameObject> into)
        {
            into.Add(go);
            foreach (var child in go.transform.children) Collect(child.gameObject, into);
        }
    }

    static void FinishComponent(Component c)
    {
        Component.treeVersion++;
        if (c.gameObject.activeInHierarchy && c is not Behaviour) c.OnHierarchyActiveChanged(false);
        c.OnRemoved();
        c.isDestroyed = true;
        c.gameObject.components.Remove(c);
    }

    static void MarkDestroyed(GameObject go)
    {
        foreach (var c in go.components) c.isDestroyed = true;
        go.transform.isDestroyed = true;
        go.isDestroyed = true;
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
    }
}
