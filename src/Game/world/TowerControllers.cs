using Engine.Animation;

namespace Game.world;

/// <summary>
/// The controllers of a nation tower's body and of its icon in the tower panel. The body's has one state per damage stage, chosen by "Percentage" ("Stage 1",
/// "Stage 0.75", "Stage 0.5", "Stage 0.25", "Stage 0"). One controller, shared: every animator keeps its own values.
/// </summary>
public static class TowerControllers
{
    public static readonly (string state, float stage)[] Stages = [("Stage 1", 1f), ("Stage 0.75", 0.75f), ("Stage 0.5", 0.5f), ("Stage 0.25", 0.25f), ("Stage 0", 0f)];

    public static AnimatorController Tower() => tower ??= NewTower();

    static AnimatorController? tower, icon;

    /// <summary>The tower panel's icon: "Hit" for a moment at each "HitT", then back to "Idle".</summary>
    public static AnimatorController Icon() => icon ??= NewIcon();

    static AnimatorController NewIcon()
    {
        var c = AnimatorManager.NewController("Tower Icon");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var hit = layer.AddState("Hit", 0.3f, loop: false);
        layer.AddAnyStateTransition(hit).When(AnimatorConditionMode.If, "HitT");
        hit.AddTransition(idle).AfterExitTime();
        return c;
    }

    static AnimatorController NewTower()
    {
        var c = AnimatorManager.NewController("Tower");
        var layer = c.AddLayer("Base");
        // Each stage owns the band of values nearer to it than to its neighbours.
        for (var i = 0; i < Stages.Length; i++)
        {
            var (name, stage) = Stages[i];
            var state = layer.AddState(name, 1f);
            var t = layer.AddAnyStateTransition(state);
            if (i > 0) t.When(AnimatorConditionMode.Less, "Percentage", (stage + Stages[i - 1].stage) / 2);
            if (i < Stages.Length - 1) t.When(AnimatorConditionMode.Greater, "Percentage", (stage + Stages[i + 1].stage) / 2);
        }
        return c;
    }
}
