using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// Plays a controller: holds its parameter values, keeps a current state per layer, advances the states by the
/// frame time × <see cref="speed"/> right after the update callbacks, calls the states' timed events and follows
/// transitions whose conditions hold. Parameters are addressed by name or by <see cref="StringToHash"/> id; a write
/// to a parameter the controller lacks, or of another kind, is ignored, and a read of one gives its kind's zero.
/// </summary>
public sealed class Animator : Behaviour
{
    static readonly List<Animator> enabledAnimators = new();
    static readonly List<Animator> updating = new();
    static readonly Dictionary<(Type, string), Action<Behaviour>?> receivers = new();
    static readonly MethodInfo openCall = typeof(Animator).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!;

    // Held in place in the animator's array, sixteen bytes each, the kind copied from the controller's parameter: one
    // object fewer per parameter of every body, and a body's values in a few lines of memory.
    struct Value
    {
        public AnimatorControllerParameterType type;
        public float f;
        public int i;
        public bool b;
        public float velocity;
    }

    // Held in place in the animator's array, as the values are.
    struct LayerState
    {
        public AnimatorState? state;
        public float time;
        // The parameter changes seen when the state last had no transition to take; -1 once it changed state.
        public int checkedAt;
        // Whether a transition out of the state waits for an exit time (found when the state is first tested).
        public bool? timed;
    }

    // Counts the writes that changed a parameter: a state whose transitions hold no exit time is tested again only
    // after one. A controller's transitions are data made before it plays.
    int changes;

    AnimatorController? controller;
    // The controller's parameters in its order; names are resolved to places once, by the controller.
    Value[] values = [];
    LayerState[] layerStates = [];
    HashSet<string>? reportedMissing;

    public Avatar? avatar;
    /// <summary>False on a body whose events nobody receives by design (an NPC's footsteps): a missing receiver is then a debug line.</summary>
    public bool warnMissingReceiver = true;
    /// <summary>Playback speed of every layer (1 = as authored).</summary>
    public float speed = 1f;

    /// <summary>The controller played; a new one starts from its parameters' defaults and its layers' default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            values = [];
            layerStates = [];
            if (value is null) return;
            values = new Value[value.parameters.Count];
            for (var k = 0; k < values.Length; k++)
            {
                var p = value.parameters[k];
                values[k] = new Value { type = p.type, f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
            }
            layerStates = new LayerState[value.layers.Count];
            for (var k = 0; k < layerStates.Length; k++) layerStates[k] = new LayerState { state = value.layers[k].defaultState, checkedAt = -1 };
        }
    }

    /// <summary>The id of a parameter, state or tag name (FNV-1a of its characters; 0 for the empty name).</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)h;
    }

    public int layerCount => layerStates.Length;

    public string GetLayerName(int layerIndex) =>
        controller is not null && layerIndex >= 0 && layerIndex < controller.layers.Count ? controller.layers[layerIndex].name : "";

    public AnimatorControllerParameter[] parameters => controller?.parameters.ToArray() ?? [];

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float) is var k and >= 0 ? values[k].f : 0f;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is not (var k and >= 0)) return;
        ref var v = ref values[k];
        if (v.f != value || v.velocity != 0f)
        {
            v.f = value;
            v.velocity = 0f;
            changes++;
        }
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>Moves the float toward <paramref name="value"/> as a spring that takes about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is not (var k and >= 0)) return;
        ref var v = ref values[k];
        if (dampTime <= 0f) SetFloat(id, value);
        else if (deltaTime > 0f)
        {
            var f = Mathf.SmoothDamp(v.f, value, ref v.velocity, dampTime, deltaTime);
            if (f != v.f) changes++;
            v.f = f;
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => Find(id, AnimatorControllerParameterType.Int) is var k and >= 0 ? values[k].i : 0;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        if (Find(id, AnimatorControllerParameterType.Int) is var k and >= 0 && values[k].i != value)
        {
            values[k].i = value;
            changes++;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool) is var k and >= 0 && values[k].b;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorControllerParameterType.Bool) is var k and >= 0) Flag(ref values[k], value);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is var k and >= 0) Flag(ref values[k], true);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is var k and >= 0) Flag(ref values[k], false);
    }

    void Flag(ref Value v, bool value)
    {
        if (v.b == value) return;
        v.b = value;
        changes++;
    }

    /// <summary>The slot of the parameter if it is of that kind, else -1.</summary>
    int Find(int id, AnimatorControllerParameterType type) =>
        At(controller?.SlotOf(id) ?? -1) is var k and >= 0 && values[k].type == type ? k : -1;

    /// <summary>The slot if it holds a value; -1 for a parameter added after the controller was set.</summary>
    int At(int slot) => slot >= 0 && slot < values.Length ? slot : -1;

    /// <summary>The current state of a layer; an unknown layer reads as no state (all hashes 0).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= layerStates.Length || layerStates[layerIndex].state is not { } s) return default;
        var time = layerStates[layerIndex].time;
        var normalized = s.length > 0f ? time / s.length : 0f;
        return new AnimatorStateInfo(s.nameHash, s.FullPathHash(controller!.layers[layerIndex].name), s.tagHash, normalized, s.length, s.loop);
    }

    protected internal override void OnEnable() => enabledAnimators.Add(this);
    // Searched from the end: the animator most often taken out is a body's, just added and handed to its root.
    protected internal override void OnDisable()
    {
        var at = enabledAnimators.LastIndexOf(this);
        if (at >= 0) enabledAnimators.RemoveAt(at);
    }

    // Once a frame, too seldom for the JIT to optimise it before a map's first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void UpdateAll()
    {
        // A copy: events may enable or disable animators.
        updating.Clear();
        updating.AddRange(enabledAnimators);
        foreach (var a in updating)
            if (a.runs) a.Advance(Time.deltaTime * a.speed);
        updating.Clear();
    }

    void Advance(float dt)
    {
        if (controller is null) return;
        for (var i = 0; i < layerStates.Length && controller is not null; i++)
        {
            // An event that swaps the controller leaves this entry behind in the old array, as it left the old state.
            ref var ls = ref layerStates[i];
            if (ls.state is not { } state) continue;
            var before = ls.time;
            ls.time += dt * state.speed;
            FireEvents(state, before, ls.time);
            if (ls.state != state || controller is null) continue;
            var layer = controller.layers[i];
            ls.timed ??= Timed(layer, state);
            if (ls.checkedAt == changes && ls.timed == false) continue;
            var next = Transition(layer, state, ls.time);
            if (next is null)
            {
                ls.checkedAt = changes;
                continue;
            }
            ls.state = next;
            ls.time = 0f;
            ls.checkedAt = -1;
            ls.timed = null;
        }
    }

    /// <summary>Events whose time falls in [from, to): once per loop for a looping state, once at all for one that holds.</summary>
    void FireEvents(AnimatorState state, float from, float to)
    {
        if (to <= from || state.events.Count == 0) return;
        var length = state.length;
        for (var i = 0; i < state.events.Count; i++)
        {
            var e = state.events[i];
            if (!state.loop || length <= 0f)
            {
                if (e.time >= from && e.time < to) Call(e.functionName);
                continue;
            }
            var first = (int)MathF.Ceiling((from - e.time) / length);
            var last = (int)MathF.Ceiling((to - e.time) / length) - 1;
            for (var k = Math.Max(first, 0); k <= last; k++) Call(e.functionName);
        }
    }

    /// <summary>Whether a transition out of the state waits for an exit time, so time alone can make it hold.</summary>
    static bool Timed(AnimatorControllerLayer layer, AnimatorState state)
    {
        foreach (var t in layer.anyStateTransitions)
            if (t.hasExitTime) return true;
        foreach (var t in state.transitions)
            if (t.hasExitTime) return true;
        return false;
    }

    AnimatorState? Transition(AnimatorControllerLayer layer, AnimatorState current, float time)
    {
        var normalized = current.length > 0f ? time / current.length : 1f;
        foreach (var t in layer.anyStateTransitions)
            if (t.destination != current && Holds(t, normalized)) return Take(t);
        foreach (var t in current.transitions)
            if (Holds(t, normalized)) return Take(t);
        return null;
    }

    bool Holds(AnimatorStateTransition t, float normalized)
    {
        if (t.hasExitTime && normalized < t.exitTime) return false;
        var slots = t.Slots(controller!);
        for (var k = 0; k < slots.Length; k++)
        {
            var c = t.conditions[k];
            if (At(slots[k]) is not (var at and >= 0)) return false;
            ref var v = ref values[at];
            var number = v.type == AnimatorControllerParameterType.Int ? v.i : v.f;
            var holds = c.mode switch
            {
                AnimatorConditionMode.If => v.b,
                AnimatorConditionMode.IfNot => !v.b,
                AnimatorConditionMode.Greater => number > c.threshold,
                AnimatorConditionMode.Less => number < c.threshold,
                AnimatorConditionMode.Equals => number == c.threshold,
                _ => number != c.threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    AnimatorState Take(AnimatorStateTransition t)
    {
        var slots = t.Slots(controller!);
        for (var k = 0; k < slots.Length; k++)
            if (At(slots[k]) is var at and >= 0 && values[at].type == AnimatorControllerParameterType.Trigger) Flag(ref values[at], false);
        return t.destination;
    }

    /// <summary>Calls the parameterless method of that name on every enabled behaviour of the object.</summary>
    void Call(string functionName)
    {
        var called = false;
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.isDestroyed || !b.isActiveAndEnabled) continue;
            var call = Receiver(b.GetType(), functionName);
            if (call is null) continue;
            called = true;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"animation event {functionName} on '{gameObject.name}'"); }
        }
        if (called || !(reportedMissing ??= new()).Add(functionName)) return;
        if (warnMissingReceiver) Log.Warning($"animation event '{functionName}' has no receiver on '{gameObject.name}'");
        else Log.Debug($"animation event '{functionName}' has no receiver on '{gameObject.name}'");
    }

    /// <summary>The method as a delegate, found once per type and name.</summary>
    static Action<Behaviour>? Receiver(Type type, string name)
    {
        if (receivers.TryGetValue((type, name), out var call)) return call;
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        call = method is null ? null : (Action<Behaviour>)openCall.MakeGenericMethod(type).Invoke(null, [method])!;
        receivers[(type, name)] = call;
        return call;
    }

    static Action<Behaviour> OpenCall<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    internal static void ResetAll() => enabledAnimators.Clear();
}
