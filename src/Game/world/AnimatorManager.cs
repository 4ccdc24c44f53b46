/*
 * Holds the hashed ids of the shared animator parameters and creates controllers that declare
 * those same parameters. The static constructor fills the ids, so static use needs no instance in
 * the scene; Awake fills them again and publishes the instance. The names stand both in Parameters
 * and in SetupAnimatorID, and the two must agree for an id to reach a declared parameter.
 */
using Engine;
using Engine.Animation;

namespace Game.world;

/// <summary>The ids of the animator parameters every character, mech, spirit, monster, tower and label is driven by.</summary>
public class AnimatorManager : Behaviour
{
    public static AnimatorManager? instance;

    /// <summary>
    /// Hashes of the names, not positions in Parameters, so they cannot serve as an index into that
    /// table.
    /// </summary>
    public static int forwardid, atkid, combatid, skillid, startjumpid, ongroundid, emoactionid, weaponmodeid, loopskillid,
        atkspdid, deadid, hitTid, atkTid, mvspdid, swimid, waterlevelid, percentid;

    /// <summary>Every parameter: name and kind, in the order of its id field.</summary>
    public static readonly (string name, AnimatorControllerParameterType kind)[] Parameters =
    [
        ("Forward", AnimatorControllerParameterType.Float),
        ("Attack", AnimatorControllerParameterType.Bool),
        ("CombatMode", AnimatorControllerParameterType.Bool),
        ("Skill", AnimatorControllerParameterType.Int),
        ("StartJump", AnimatorControllerParameterType.Bool),
        ("OnGround", AnimatorControllerParameterType.Bool),
        ("EmoAction", AnimatorControllerParameterType.Int),
        ("WeaponMode", AnimatorControllerParameterType.Int),
        ("LoopSkill", AnimatorControllerParameterType.Bool),
        ("AtkSpd", AnimatorControllerParameterType.Float),
        ("Dead", AnimatorControllerParameterType.Bool),
        ("HitT", AnimatorControllerParameterType.Trigger),
        ("AttackT", AnimatorControllerParameterType.Trigger),
        ("MvSpd", AnimatorControllerParameterType.Float),
        ("Swim", AnimatorControllerParameterType.Bool),
        ("WaterLevel", AnimatorControllerParameterType.Float),
        ("Percentage", AnimatorControllerParameterType.Float),
    ];

    /// <summary>
    /// Runs before the first use of a static member, so no caller reads an id that is still 0.
    /// </summary>
    static AnimatorManager() => SetupAnimatorID();

    protected override void Awake()
    {
        instance = this;
        SetupAnimatorID();
    }

    /// <summary>
    /// Repeating the call is harmless, as a name hashes to the same id each time. A parameter
    /// renamed here must be renamed in Parameters too, or setting it addresses nothing that
    /// NewController declared.
    /// </summary>
    public static void SetupAnimatorID()
    {
        forwardid = Animator.StringToHash("Forward");
        atkid = Animator.StringToHash("Attack");
        combatid = Animator.StringToHash("CombatMode");
        skillid = Animator.StringToHash("Skill");
        startjumpid = Animator.StringToHash("StartJump");
        ongroundid = Animator.StringToHash("OnGround");
        emoactionid = Animator.StringToHash("EmoAction");
        weaponmodeid = Animator.StringToHash("WeaponMode");
        loopskillid = Animator.StringToHash("LoopSkill");
        atkspdid = Animator.StringToHash("AtkSpd");
        deadid = Animator.StringToHash("Dead");
        hitTid = Animator.StringToHash("HitT");
        // The trigger AttackT is a parameter of its own, apart from the bool Attack behind atkid.
        atkTid = Animator.StringToHash("AttackT");
        mvspdid = Animator.StringToHash("MvSpd");
        swimid = Animator.StringToHash("Swim");
        waterlevelid = Animator.StringToHash("WaterLevel");
        percentid = Animator.StringToHash("Percentage");
    }

    /// <summary>A controller declaring every parameter, for the models to add their layers to.</summary>
    public static AnimatorController NewController(string name)
    {
        // Each call makes a separate controller, so layers added for one model do not show up in
        // another.
        var c = new AnimatorController(name);
        foreach (var (parameter, kind) in Parameters) c.AddParameter(parameter, kind);
        return c;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a late destroy does not wipe
        // out a newer instance.
        if (instance == this) instance = null;
    }
}
