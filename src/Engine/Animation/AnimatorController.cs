namespace Engine.Animation;

/// <summary>A controller written as data: typed parameters and layers of states. One controller may drive many animators.</summary>
public sealed class AnimatorController(string name)
{
    public string name { get; } = name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    Dictionary<int, int>? slots;
    int indexed;

    /// <summary>The place of the parameter with this id in <see cref="parameters"/> (the last of a repeated name), or -1.</summary>
    internal int SlotOf(int id)
    {
        if (slots is null || indexed != parameters.Count)
        {
            slots = new Dictionary<int, int>(parameters.Count);
            for (var k = 0; k < parameters.Count; k++) slots[parameters[k].nameHash] = k;
            indexed = parameters.Count;
        }
        return slots.TryGetValue(id, out var slot) ? slot : -1;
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
