namespace Engine.Animation;

/// <summary>A named, typed input of a controller with its starting value.</summary>
public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false)
{
    public int nameHash { get; } = Animator.StringToHash(name);
}
