using Engine.Animation;

namespace Game.world;

/// <summary>
/// The game's controllers of the humanoid body, on the parameters of <see cref="AnimatorManager"/>, and the layers
/// the mech shares with it. The state names are the ones the body's poses know.
/// </summary>
public static class HumanoidControllers
{
    /// <summary>
    /// The body's controller. Layer 0 "Base": Idle, Locomotion ("Forward" above 0.1; footsteps "FootL", "FootR"),
    /// Jump ("StartJump"), Swim ("Swim"), Dead ("Dead"). Layer 1 "Attack": Attack while "Attack" (tag "Attack", event
    /// "EventAttack1"). Layer 2 "Skill": Cast while "Skill" is not 0 (tag "Skill", event "EventSkillAttack").
    /// Layer 3 "Hit": Hit on "HitT". Layer 4 "Combat": Ready while "CombatMode". Layer 5 "EmoAction": Sit while
    /// "EmoAction" is not 0 (tag "EmoAction"). One controller, shared: it is data, and every animator keeps its own values.
    /// </summary>
    public static AnimatorController Body() => body ??= NewBody();

    static AnimatorController? body;

    static AnimatorController NewBody()
    {
        var c = AnimatorManager.NewController("Humanoid");

        var b = c.AddLayer("Base");
        var idle = b.AddState("Idle", 2f);
        var move = b.AddState("Locomotion", 0.8f).Event(0f, "FootL").Event(0.4f, "FootR");
        var jump = b.AddState("Jump", 0.7f, loop: false);
        var swim = b.AddState("Swim", 1.6f);
        var dead = b.AddState("Dead", 1f, loop: false);
        b.AddAnyStateTransition(dead).When(AnimatorConditionMode.If, "Dead");
        b.AddAnyStateTransition(swim).When(AnimatorConditionMode.If, "Swim").When(AnimatorConditionMode.IfNot, "Dead");
        dead.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Dead");
        swim.AddTransition(idle).When(AnimatorConditionMode.IfNot, "Swim");
        idle.AddTransition(jump).When(AnimatorConditionMode.If, "StartJump");
        move.AddTransition(jump).When(AnimatorConditionMode.If, "StartJump");
        Walk(idle, move);
        jump.AddTransition(idle).AfterExitTime();

        Attack(c, 0.8f, 0.5f);
        Skill(c, 1f, 0.9f);
        Hit(c);
        Combat(c);
        Emote(c, 2f, loop: true);
        return c;
    }

    /// <summary>Idle to the moving state above "Forward" 0.1, and back below it.</summary>
    public static void Walk(AnimatorState idle, AnimatorState move)
    {
        idle.AddTransition(move).When(AnimatorConditionMode.Greater, "Forward", 0.1f);
        move.AddTransition(idle).When(AnimatorConditionMode.Less, "Forward", 0.1f);
    }

    /// <summary>"Attack": the Attack state (tag "Attack", "EventAttack1" at <paramref name="eventTime"/>) while the bool "Attack" holds.</summary>
    public static void Attack(AnimatorController c, float length, float eventTime)
    {
        var attack = c.AddLayer("Attack");
        var none = attack.AddState("Empty");
        var swing = attack.AddState("Attack", length, tag: "Attack").Event(eventTime, "EventAttack1");
        none.AddTransition(swing).When(AnimatorConditionMode.If, "Attack");
        swing.AddTransition(none).When(AnimatorConditionMode.IfNot, "Attack");
    }

    /// <summary>"Skill": the Cast state (tag "Skill", "EventSkillAttack" at <paramref name="eventTime"/>) while "Skill" is not 0.</summary>
    public static void Skill(AnimatorController c, float length, float eventTime)
    {
        var skill = c.AddLayer("Skill");
        var none = skill.AddState("Empty");
        var cast = skill.AddState("Cast", length, loop: false, tag: "Skill").Event(eventTime, "EventSkillAttack");
        none.AddTransition(cast).When(AnimatorConditionMode.NotEqual, "Skill", 0f);
        cast.AddTransition(none).When(AnimatorConditionMode.Equals, "Skill", 0f);
    }

    /// <summary>"Hit": a flinch on the trigger "HitT", back when it has played.</summary>
    public static void Hit(AnimatorController c)
    {
        var hit = c.AddLayer("Hit");
        var none = hit.AddState("Empty");
        var flinch = hit.AddState("Hit", 0.4f, loop: false);
        none.AddTransition(flinch).When(AnimatorConditionMode.If, "HitT");
        flinch.AddTransition(none).AfterExitTime();
    }

    /// <summary>"Combat": the Ready stance while "CombatMode".</summary>
    public static void Combat(AnimatorController c)
    {
        var combat = c.AddLayer("Combat");
        var calm = combat.AddState("Empty");
        var ready = combat.AddState("Ready");
        calm.AddTransition(ready).When(AnimatorConditionMode.If, "CombatMode");
        ready.AddTransition(calm).When(AnimatorConditionMode.IfNot, "CombatMode");
    }

    /// <summary>"EmoAction": the Sit state (tag "EmoAction") while "EmoAction" is not 0.</summary>
    public static AnimatorState Emote(AnimatorController c, float length, bool loop)
    {
        var emote = c.AddLayer("EmoAction");
        var none = emote.AddState("Empty");
        var act = emote.AddState("Sit", length, loop, tag: "EmoAction");
        none.AddTransition(act).When(AnimatorConditionMode.NotEqual, "EmoAction", 0f);
        act.AddTransition(none).When(AnimatorConditionMode.Equals, "EmoAction", 0f);
        return act;
    }
}
