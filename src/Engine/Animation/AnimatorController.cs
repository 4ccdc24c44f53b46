namespace Engine.Animation;

/// <summary>A controller written as data: typed parameters and layers of states. One controller may drive many animators.</summary>
public sealed class AnimatorController(string name)
{
    public string name { get; } = name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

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
