namespace Engine.Animation;

/// <summary>A state of a layer: a name and a tag, a length in seconds, looping or held at its end, timed events and the transitions out.</summary>
public sealed class AnimatorState(string name, float length = 1f, bool loop = true, string tag = "")
{
    public string name { get; } = name;
    public string tag = tag;
    public float length = length;
    public bool loop = loop;
    public float speed = 1f;
    public readonly List<AnimationEvent> events = new();
    public readonly List<AnimatorStateTransition> transitions = new();

    public int nameHash { get; } = Animator.StringToHash(name);

    string? hashedTag;
    int tagHashValue;
    string? pathLayer;
    int pathHash;
    // What WaitsForExitTime found, and for which layer and counts of transitions.
    AnimatorControllerLayer? timedLayer;
    int timedAny = -1, timedOwn = -1;
    bool timed;

    /// <summary>The hash of <see cref="tag"/>, made again only when the tag changes.</summary>
    public int tagHash
    {
        get
        {
            if (!ReferenceEquals(hashedTag, tag))
            {
                hashedTag = tag;
                tagHashValue = Animator.StringToHash(tag);
            }
            return tagHashValue;
        }
    }

    /// <summary>The hash of "Layer.State" for the layer it plays in.</summary>
    internal int FullPathHash(string layer)
    {
        if (!ReferenceEquals(pathLayer, layer))
        {
            pathLayer = layer;
            pathHash = Animator.StringToHash(layer + "." + name);
        }
        return pathHash;
    }

    /// <summary>
    /// Whether a transition out of this state, in <paramref name="layer"/>, waits for an exit time, so that time alone
    /// can make it hold. Found once for every body playing the state, and again when transitions are added.
    /// </summary>
    internal bool WaitsForExitTime(AnimatorControllerLayer layer)
    {
        var any = layer.anyStateTransitions;
        if (timedLayer == layer && timedAny == any.Count && timedOwn == transitions.Count) return timed;
        timed = any.Exists(t => t.hasExitTime) || transitions.Exists(t => t.hasExitTime);
        (timedLayer, timedAny, timedOwn) = (layer, any.Count, transitions.Count);
        return timed;
    }

    public AnimatorState Event(float time, string functionName)
    {
        events.Add(new AnimationEvent(time, functionName));
        return this;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}
