using Game.world.audio;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;

namespace Game.world;

/// <summary>
/// On a mech model: relays the mech animation's events and leaves a wreck when the mech is destroyed. Every event the
/// clips raise has a receiver here, also those that do nothing on a mech, so that no call goes unanswered.
/// </summary>
public class MechaController : Behaviour
{
    public const float WreckSeconds = 3f;

    public bool isplayer;
    public AudioSource? audiosource;

    protected override void Start() => audiosource = GetComponentInParent<AudioSource>(includeInactive: true);

    public void EventAttack1()
    {
        if (isplayer) PlayerControl.instance?.EventAttack1();
        SoundManager.instance?.playrobotatk(audiosource);
    }

    public void EventAttack2() { }

    public void EventSkillAttack()
    {
        if (!isplayer) ResetSkillAttack();
    }

    public void EventEmoAction()
    {
        if (isplayer) PlayerControl.instance?.ResetEmoAction();
        else ResetEmoAction();
    }

    // Clip events the mech's clips call with nothing to do on a mech.
    public void EventStartJump() { }

    public void FootR() { }

    public void FootL() { }

    public void Hit() { }

    public void EventRobotStart() => SoundManager.instance?.playrobotstandby(audiosource);

    /// <summary>A step, heard while the mech's rider walks rather than runs (a forward amount of at most 1).</summary>
    public void EventRobotWalk()
    {
        if (RiderForward() <= 1f) SoundManager.instance?.playrobotwalk(audiosource);
    }

    float RiderForward()
    {
        if (isplayer) return PlayerControl.instance?.forwardAmount ?? 0f;
        return GetComponentInParent<NetworkAnimatorReceive>(includeInactive: true)?.forward ?? 0f;
    }

    public void ResetSkillAttack() => GetComponent<Animator>()?.SetInteger(AnimatorManager.skillid, 0);

    public void ResetEmoAction() => GetComponent<Animator>()?.SetInteger(AnimatorManager.emoactionid, 0);

    /// <summary>A copy of this model in the dead pose at <paramref name="trans"/>, gone after three seconds.</summary>
    public void SpawnDeadMecha(Transform trans)
    {
        SoundManager.instance?.playrobotdestroy(audiosource);
        if (gameObject.template is not { } template) return;
        var wreck = Instantiate(template, trans.position, trans.rotation);
        // The copy has no rider to colour it by: it keeps this model's colours instead.
        if (wreck.GetComponent<MechaMatChange>() is { } matchange) DestroyImmediate(matchange);
        var from = GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var to = wreck.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        for (var i = 0; i < from.Length && i < to.Length; i++) to[i].materials = from[i].materials.ToArray();
        wreck.SetActive(true);
        wreck.GetComponent<Animator>()?.SetBool(AnimatorManager.deadid, true);
        Destroy(wreck, WreckSeconds);
    }
}
