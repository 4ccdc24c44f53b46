namespace Engine.Animation;

/// <summary>
/// A switch to <see cref="destination"/> when every condition holds, and, with <see cref="hasExitTime"/>, once the
/// state has played <see cref="exitTime"/> of its length (1 = to its end). The switch is at once, without a blend.
/// </summary>
public sealed class AnimatorStateTransition(AnimatorState destination)
{
    public AnimatorState destination { get; } = destination;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
