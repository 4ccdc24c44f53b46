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

    int[] slots = [];
    AnimatorController? resolvedFor;
    int resolvedParameters = -1;

    /// <summary>The places of the conditions' parameters in the controller's list, found once.</summary>
    internal int[] Slots(AnimatorController controller)
    {
        if (resolvedFor != controller || slots.Length != conditions.Count || resolvedParameters != controller.parameters.Count)
        {
            slots = new int[conditions.Count];
            for (var k = 0; k < slots.Length; k++) slots[k] = controller.SlotOf(conditions[k].parameterHash);
            resolvedFor = controller;
            resolvedParameters = controller.parameters.Count;
        }
        return slots;
    }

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
