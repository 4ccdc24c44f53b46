using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The per-frame callbacks a behaviour type actually overrides, and which trigger messages it hears: an enter or an
/// exit, and the stay sent every fixed step of an overlap.
/// </summary>
internal readonly record struct CallbackSet(bool update, bool lateUpdate, bool fixedUpdate, bool enterOrExit, bool stay)
{
    static readonly ConcurrentDictionary<Type, CallbackSet> cache = new();

    public static CallbackSet Of(Type type) => cache.GetOrAdd(type, t => new CallbackSet(
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.LateUpdate)),
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.OnTriggerEnter), Trigger) || Overrides(t, nameof(Behaviour.OnTriggerExit), Trigger),
        Overrides(t, nameof(Behaviour.OnTriggerStay), Trigger)));

    static readonly Type[] Trigger = [typeof(Physics.Collider)];

    static bool Overrides(Type t, string method, Type[]? parameters = null)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
