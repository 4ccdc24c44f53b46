using Game.world.audio;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Game.session;
using Net.Entities.Data;
using Net.Util;
using Game.session.records;
using Game.world.maps;

namespace Game.world;

/// <summary>
/// Drives another player's animator from its movement packets, the server's skill, attack and hit messages and a
/// ground test of its own; switches the rig's weapons when the combat flag changes.
/// </summary>
public class NetworkAnimatorReceive : Behaviour
{
    // A charge the server never ends stops on its own after this many seconds.
    const float ChargeSeconds = 60f;
    const float GroundRayLift = 0.2f;
    const float GroundRayLength = 0.6f;

    public LayerMask hitmask = Physics.AllLayers;
    public Animator? animator;
    public float forward;
    public float casttime;
    public bool onGround;
    public bool isCombatMode;
    public bool usejetpack;
    public PlayerBoneControl? playerbonecontrol;
    public NetworkTransformReceive? networktrans;
    public GameObject? castsfx;
    public AudioSource? audiosource;
    public bool isSwim;

    protected override void Start()
    {
        networktrans = GetComponent<NetworkTransformReceive>();
        audiosource = GetComponent<AudioSource>();
    }

    /// <summary>The root takes the body's controller and avatar over; the body's own animator goes.</summary>
    public void SetUpAnimator()
    {
        animator = GetComponent<Animator>();
        if (!animator.Exists()) return;
        if (BodyAnimator() is { } child)
        {
            animator!.runtimeAnimatorController = child.runtimeAnimatorController;
            animator.avatar = child.avatar;
            DestroyImmediate(child);
        }
        var rig = Rig();
        if (rig.Exists()) animator!.SetInteger(AnimatorManager.weaponmodeid, (int)rig!.weaponmode);
    }

    // The first animator below the root's own, found without gathering every animator of the tree.
    Animator? BodyAnimator()
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetComponentInChildren<Animator>(true) is { } found) return found;
        return null;
    }

    PlayerBoneControl? Rig()
    {
        if (!playerbonecontrol.Exists()) playerbonecontrol = GetComponentInChildren<PlayerBoneControl>(true);
        return playerbonecontrol;
    }

    /// <summary>The rest of an "s" packet: forward amount and combat flag.</summary>
    public void ReceiveAnimation(ByteArray bytes)
    {
        forward = MovementPacket.Read(bytes);
        var combat = bytes.ReadBool();
        SetForward();
        SetCombat(combat);
    }

    /// <summary>The transform form: optional "forward" and "combatmode".</summary>
    public void ReceiveAnimation(ISFSObject data)
    {
        if (data.ContainsKey("forward"))
        {
            forward = data.GetFloat("forward");
            SetForward();
        }
        if (data.ContainsKey("combatmode")) SetCombat(data.GetBool("combatmode"));
    }

    void SetForward()
    {
        if (animator.Exists()) animator!.SetFloat(AnimatorManager.forwardid, forward);
    }

    // The animator's own flag is written by the next frame's step; a change against it moves the weapons once.
    void SetCombat(bool combat)
    {
        isCombatMode = combat;
        if (!animator.Exists() || animator!.GetBool(AnimatorManager.combatid) == combat) return;
        var rig = Rig();
        if (rig.Exists()) rig!.SwitchWeaponPosition(combat);
    }

    public void UpdateSkillAnimation(int skillno, bool cast)
    {
        casttime = cast ? ChargeSeconds : 0f;
        if (castsfx.Exists()) castsfx!.SetActive(cast);
        if (!animator.Exists()) return;
        animator!.SetBool(AnimatorManager.loopskillid, casttime > 0);
        animator.SetInteger(AnimatorManager.skillid, skillno);
    }

    /// <summary>A camouflaged caster's charge shows no cast effect.</summary>
    public void UpdateSkillAnimationCamouflage(int skillno, bool cast)
    {
        if (castsfx.Exists()) castsfx!.SetActive(false);
        casttime = cast ? ChargeSeconds : 0f;
        if (!animator.Exists()) return;
        animator!.SetBool(AnimatorManager.loopskillid, cast);
        animator.SetInteger(AnimatorManager.skillid, skillno);
    }

    public void UpdateAtkAnimation(bool isatk)
    {
        if (animator.Exists()) animator!.SetBool(AnimatorManager.atkid, isatk);
    }

    public void UpdateAnimation(UserData userdata)
    {
        if (!animator.Exists()) return;
        animator!.SetFloat(AnimatorManager.atkspdid, userdata.totalatkspeed);
        animator.SetBool(AnimatorManager.deadid, userdata.curhp <= 0);
    }

    public void UpdateTriggerHit()
    {
        if (animator.Exists()) animator!.SetTrigger(AnimatorManager.hitTid);
    }

    public void ResetSkillAttack()
    {
        if (animator.Exists()) animator!.SetInteger(AnimatorManager.skillid, 0);
    }

    public void ResetEmoAction()
    {
        if (animator.Exists()) animator!.SetInteger(AnimatorManager.emoactionid, 0);
    }

    protected override void Update()
    {
        // Trigger volumes (the entity's own, water) are no ground.
        onGround = Physics.Raycast(transform.position + new Vector3(0, GroundRayLift, 0), -Vector3.UnitY, GroundRayLength, hitmask,
            QueryTriggerInteraction.Ignore);
        if (casttime > 0) casttime = Mathf.Clamp(casttime - Time.deltaTime, 0f, 999f);
        if (!animator.Exists()) return;
        animator!.SetFloat(AnimatorManager.forwardid, forward);
        animator.SetBool(AnimatorManager.ongroundid, onGround);
        animator.SetBool(AnimatorManager.combatid, isCombatMode);
        animator.SetBool(AnimatorManager.loopskillid, casttime > 0);
        animator.SetFloat(AnimatorManager.mvspdid, MoveSpeedRatio());
        animator.SetBool(AnimatorManager.swimid, isSwim);
    }

    // A zero base speed would divide by zero: the ratio is then neutral.
    float MoveSpeedRatio()
    {
        var record = networktrans.Exists() ? networktrans!.userdata : null;
        if (record is null || record.movespeed == 0f) return 1f;
        return record.totalmovespeed / record.movespeed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(MapScene.WaterTag)) isSwim = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(MapScene.WaterTag)) isSwim = false;
    }

    public void EventSkillAttack()
    {
        if (castsfx.Exists()) castsfx!.SetActive(false);
        ResetSkillAttack();
    }

    public void EventEmoAction() => ResetEmoAction();

    public void Hit() => Log.Info("Hit Event Call");

    /// <summary>The attack's sound: a shot for the bow and guns, a swing otherwise.</summary>
    public void EventAttack1()
    {
        if (Rig() is { weaponmode: WeaponMode.TwoHandBow or WeaponMode.TwoHandGun or WeaponMode.OneBluntGun }) SoundManager.instance?.playgunattack(audiosource);
        else SoundManager.instance?.playchainattack(audiosource);
    }

    public void FootR() => SoundManager.instance?.playfootstep(audiosource);
    public void FootL() => SoundManager.instance?.playfootstep(audiosource);

    // Clip events with nothing to do here.
    public void EventStartJump() { }
    public void EventSwitchOn() { }
    public void EventSwitchOff() { }
    public void EventAttack2() { }
}
