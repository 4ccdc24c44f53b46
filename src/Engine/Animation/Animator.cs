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

    // Held in place in the animator's array, sixteen bytes each.
    struct LayerState
    {
        public AnimatorState? state;
        public float time;
        // The parameter changes seen when the state last had no transition to take; -1 once it changed state.
        public int checkedAt;
    }

    // Counts the writes that changed a parameter: a state whose transitions hold no exit time is tested again only
    // after one. A controller's transitions are data made before it plays.
    int changes;

    AnimatorController? controller;
    // The controller's parameters in its order, four bytes each: a float's bits, an integer, or 1 and 0 for a bool or
    // a trigger. Their kinds are the controller's, which every body shares, so a body's values fill one or two lines
    // of memory. Names are resolved to places once, by the controller.
    int[] values = [];
    // The speeds of floats moved as springs, made at the first damped write.
    float[]? velocities;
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
            velocities = null;
            layerStates = [];
            if (value is null) return;
            values = new int[value.parameters.Count];
            for (var k = 0; k < values.Length; k++)
            {
                var p = value.parameters[k];
                values[k] = p.type switch
                {
                    AnimatorControllerParameterType.Float => Bits(p.defaultFloat),
                    AnimatorControllerParameterType.Int => p.defaultInt,
                    _ => p.defaultBool ? 1 : 0,
                };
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
    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float) is var k and >= 0 ? Float(values[k]) : 0f;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is not (var k and >= 0)) return;
        if (Float(values[k]) != value || velocities is not null && velocities[k] != 0f)
        {
            values[k] = Bits(value);
            if (velocities is not null) velocities[k] = 0f;
            changes++;
        }
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>Moves the float toward <paramref name="value"/> as a spring that takes about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is not (var k and >= 0)) return;
        if (dampTime <= 0f) SetFloat(id, value);
        else if (deltaTime > 0f)
        {
            velocities ??= new float[values.Length];
            var before = Float(values[k]);
            var f = Mathf.SmoothDamp(before, value, ref velocities[k], dampTime, deltaTime);
            if (f != before) changes++;
            values[k] = Bits(f);
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => Find(id, AnimatorControllerParameterType.Int) is var k and >= 0 ? values[k] : 0;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        if (Find(id, AnimatorControllerParameterType.Int) is var k and >= 0 && values[k] != value)
        {
            values[k] = value;
            changes++;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool) is var k and >= 0 && values[k] != 0;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorControllerParameterType.Bool) is var k and >= 0) Flag(k, value);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is var k and >= 0) Flag(k, true);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is var k and >= 0) Flag(k, false);
    }

    void Flag(int slot, bool value)
    {
        var bit = value ? 1 : 0;
        if (values[slot] == bit) return;
        values[slot] = bit;
        changes++;
    }

    static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
    static float Float(int bits) => BitConverter.Int32BitsToSingle(bits);

    /// <summary>The slot of the parameter if it is of that kind, else -1.</summary>
    int Find(int id, AnimatorControllerParameterType type) =>
        At(controller?.SlotOf(id, type) ?? -1);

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
            if (ls.checkedAt == changes && !state.WaitsForExitTime(layer)) continue;
            var next = Transition(layer, state, ls.time);
            if (next is null)
            {
                ls.checkedAt = changes;
                continue;
            }
            ls.state = next;
            ls.time = 0f;
            ls.checkedAt = -1;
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
            // A bool or trigger has no number and a number no flag: those read as 0 and false.
            var kind = controller!.KindAt(at);
            var value = values[at];
            var flag = kind is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger && value != 0;
            var number = kind switch
            {
                AnimatorControllerParameterType.Int => value,
                AnimatorControllerParameterType.Float => Float(value),
                _ => 0f,
            };
            var holds = c.mode switch
            {
                AnimatorConditionMode.If => flag,
                AnimatorConditionMode.IfNot => !flag,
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
            if (At(slots[k]) is var at and >= 0 && controller!.KindAt(at) == AnimatorControllerParameterType.Trigger) Flag(at, false);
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
