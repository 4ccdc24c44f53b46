namespace Engine.Animation;

/// <summary>One test of a parameter against a threshold (unused for bools and triggers).</summary>
public sealed record AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
{
    public int parameterHash { get; } = Animator.StringToHash(parameter);
}
