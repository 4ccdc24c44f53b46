namespace Engine.Animation;

/// <summary>A controller written as data: typed parameters and layers of states. One controller may drive many animators.</summary>
public sealed class AnimatorController(string name)
{
    public string name { get; } = name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    Dictionary<int, int>? slots;
    AnimatorControllerParameterType[] kinds = [];
    int indexed = -1;

    /// <summary>The place of the parameter with this id in <see cref="parameters"/> (the last of a repeated name), or -1.</summary>
    internal int SlotOf(int id)
    {
        Index();
        return slots!.TryGetValue(id, out var slot) ? slot : -1;
    }

    /// <summary>The place of the parameter with this id if it is of that kind, or -1.</summary>
    internal int SlotOf(int id, AnimatorControllerParameterType kind)
    {
        Index();
        return slots!.TryGetValue(id, out var slot) && kinds[slot] == kind ? slot : -1;
    }

    /// <summary>The kind of the parameter at <paramref name="slot"/>, a place in <see cref="parameters"/>.</summary>
    internal AnimatorControllerParameterType KindAt(int slot)
    {
        Index();
        return kinds[slot];
    }

    // Parameters are only ever added: the places are found again when the count moves.
    void Index()
    {
        if (indexed == parameters.Count) return;
        slots = new Dictionary<int, int>(parameters.Count);
        kinds = new AnimatorControllerParameterType[parameters.Count];
        for (var k = 0; k < parameters.Count; k++)
        {
            slots[parameters[k].nameHash] = k;
            kinds[k] = parameters[k].type;
        }
        indexed = parameters.Count;
    }

    public AnimatorController AddParameter(string parameter, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter(parameter, type));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string layer)
    {
        var l = new AnimatorControllerLayer(layer);
        layers.Add(l);
        return l;
    }
}
