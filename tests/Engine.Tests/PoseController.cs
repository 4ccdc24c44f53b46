/*
 * Builds the layered state machine that the humanoid tests drive through its parameters.
 * HumanoidPose reports the active state names as poses, while the "Empty" states add none. The
 * first state added to a layer is the one it starts in, so the order of the AddState calls
 * matters.
 */
using Engine.Animation;

namespace Engine.Tests;

/// <summary>
/// A small controller whose states carry the pose names: base Idle, Locomotion ("Forward" above 0.1, footsteps
/// "FootL" and "FootR"), Swim, Dead (from any state); an "Attack" layer before a "Combat" layer with Ready.
/// </summary>
internal static class PoseController
{
    public static AnimatorController Create()
    {
        var c = new AnimatorController("Poses")
            .AddParameter("Forward", AnimatorControllerParameterType.Float)
            .AddParameter("Swim", AnimatorControllerParameterType.Bool)
            .AddParameter("Dead", AnimatorControllerParameterType.Bool)
            .AddParameter("Attack", AnimatorControllerParameterType.Bool)
            .AddParameter("CombatMode", AnimatorControllerParameterType.Bool);

        var b = c.AddLayer("Base");
        var idle = b.AddState("Idle", 2f);
        var move = b.AddState("Locomotion", 0.8f).Event(0f, "FootL").Event(0.4f, "FootR");
        var swim = b.AddState("Swim", 1.6f);
        var dead = b.AddState("Dead", 1f, loop: false);
        b.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        // Both conditions must hold. Without the second, Swim and Dead set together would let two
        // any-state transitions compete, and a dead body could swim.
        b.AddAnyStateTransition(swim).When(AnimatorConditionMode.If, "Swim").When(AnimatorConditionMode.IfNot, "Dead");
        // Leaving Swim leads to Idle even while "Forward" is high; the transition below then goes
        // on to Locomotion.
        swim.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Swim");
        idle.AddTransition(move).When(AnimatorConditionMode.Greater, "Forward", 0.1f);
        move.AddTransition(idle).When(AnimatorConditionMode.Less, "Forward", 0.1f);

        var attack = c.AddLayer("Attack");
        // The receiver is evaluated before the argument, so "Empty" is added ahead of "Attack" and
        // stays the start state. No transition leads back, so clearing the flag does not end the
        // attack.
        attack.AddState("Empty").AddTransition(attack.AddState("Attack", 0.8f, tag: "Attack")).When(AnimatorConditionMode.If, "Attack");

        var combat = c.AddLayer("Combat");
        combat.AddState("Empty").AddTransition(combat.AddState("Ready")).When(AnimatorConditionMode.If, "CombatMode");
        return c;
    }
}
