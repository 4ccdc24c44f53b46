namespace Engine.Animation;

/// <summary>A layer of a controller: its states (the first added is the default) and the transitions from any state.</summary>
public sealed class AnimatorControllerLayer(string name)
{
    public string name { get; } = name;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = true, string tag = "")
    {
        var s = new AnimatorState(stateName, length, loop, tag);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition checked before the current state's own, whatever the current state is (never to itself).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }
}
