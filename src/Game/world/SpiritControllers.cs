using Engine.Animation;

namespace Game.world;

/// <summary>The spirits' animator controller, on the parameters of <see cref="AnimatorManager"/> and the trigger "Spawn".</summary>
public static class SpiritControllers
{
    /// <summary>
    /// Layer 0 "Base": Idle, Move ("Forward" above 0.1), Spawn (on "Spawn", back to Idle when played), Dead ("Dead").
    /// Layer 1 "Attack": Heal on "AttackT". Layer 2 "Hit": Hit on "HitT". Shared: every animator keeps its own values.
    /// </summary>
    public static AnimatorController Spirit() => spirit ??= NewSpirit();

    static AnimatorController? spirit;

    static AnimatorController NewSpirit()
    {
        var c = AnimatorManager.NewController("Spirit");
        c.AddParameter("Spawn", AnimatorControllerParameterType.Trigger);

        var b = c.AddLayer("Base");
        var idle = b.AddState("Idle", 2f);
        var move = b.AddState("Move", 0.8f);
        var spawn = b.AddState("Spawn", 0.6f, loop: false);
        var dead = b.AddState("Dead", 1f, loop: false);
        b.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        dead.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Dead");
        idle.AddTransition(spawn).When(AnimatorConditionMode.If, "Spawn");
        move.AddTransition(spawn).When(AnimatorConditionMode.If, "Spawn");
        spawn.AddTransition(idle).AfterExitTime();
        HumanoidControllers.Walk(idle, move);

        var attack = c.AddLayer("Attack");
        var none = attack.AddState("Empty");
        var heal = attack.AddState("Heal", 0.6f, loop: false, tag: "Attack");
        none.AddTransition(heal).When(AnimatorConditionMode.If, "AttackT");
        heal.AddTransition(none).AfterExitTime();

        HumanoidControllers.Hit(c);
        return c;
    }
}
