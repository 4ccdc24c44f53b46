using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with lifecycle callbacks. See <see cref="Runtime"/> for the order in which they are called.
/// Override only what is needed; the engine calls each callback inside a guard that logs an exception and goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    // The object's activeInTree, kept here by the object so that the frame loop's test reads this behaviour alone.
    internal bool inActiveTree;
    // Made at the first invoke: most behaviours never invoke.
    List<Coroutine>? invokes;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (awoken && gameObject.activeInHierarchy) Runtime.SetBehaviourEnabled(this, value);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && gameObject.activeInHierarchy;

    /// <summary>The same as <see cref="isActiveAndEnabled"/> without reading the object: a destroyed object's behaviours are destroyed too.</summary>
    internal bool runs => enabledFlag && !isDestroyed && inActiveTree;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Trigger messages, sent in the fixed step after the bodies move (see the physics triggers).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Which callbacks a subclass overrides, so the frame loop skips the rest.
    internal readonly CallbackSet overrides;

    protected Behaviour() => overrides = CallbackSet.Of(GetType());

    /// <summary>Runs a routine; its first step runs at once, up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float repeatRate) => Track(StartCoroutine(Repeat(action, delay, repeatRate)));

    public void Invoke(Action action, float delay) => Track(StartCoroutine(Once(action, delay)));

    // Finished calls are dropped here, so a behaviour that invokes again and again does not pile them up.
    void Track(Coroutine call)
    {
        invokes ??= new();
        invokes.RemoveAll(c => c.isDone);
        invokes.Add(call);
    }

    public void CancelInvoke()
    {
        if (invokes is null) return;
        foreach (var c in invokes) c.Stop();
        invokes.Clear();
    }

    public bool IsInvoking() => invokes?.Any(c => !c.isDone) == true;

    static IEnumerator Repeat(Action action, float delay, float rate)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            action();
            yield return new WaitForSeconds(rate);
        }
    }

    static IEnumerator Once(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
