/*
 * Turns attack and skill presses, buff changes, hits and emotes into animator values and
 * DatabaseManager requests. A normal attack press announces the animation, and the hit request
 * follows from EventAttack1. SkillAttackDown chooses a target and StartCharge opens the charge;
 * SkillAttackUp checks the rules again and calls Fire, whose coroutine reaches SkillAttack after a
 * short pause. CancelSkill ends a charge, also for a release that fires nothing, through
 * EndCharge. These steps share isCasting, targetskill, the animator's skillid and the crosshair's
 * iscasting, so a change to one step must keep them in agreement.
 */
using Game.world.audio;
using System.Collections;
using System.Numerics;
using Engine;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;
using Game.ui.labels;
using Game.ui.skills;

namespace Game.world;

// The combat half: the normal attack and its hits, skill charging and firing, cancelling, buff states, hit reactions
// and emotes. The server decides every outcome; this side announces animations and asks for hits.
public partial class PlayerControl
{
    /// <summary>How far a ranged attack press accepts a target, and how far each of its hits reaches.</summary>
    public const float AttackPressRange = 25f, AttackHitRange = 24f;
    /// <summary>
    /// CamouflageSkill is looked up among the learned skills and CamouflageBuff among the active
    /// buffs, so the two numbers are not interchangeable.
    /// </summary>
    public const int CamouflageSkill = 17, ResurrectionSkill = 44, CamouflageBuff = 11;
    /// <summary>Buffs above this and below <see cref="LastImmuneCancelBuff"/> keep hits from cancelling a charge.</summary>
    public const int FirstImmuneCancelBuff = 76, LastImmuneCancelBuff = 79;
    /// <summary>The countdown of the Return emote, in seconds.</summary>
    public const int ReturnSeconds = 15;
    /// <summary>The pause between a skill's release and its request.</summary>
    public const float SkillPause = 0.1f;

    static CrossHairUI? crosshair => CrossHairUI.instance;
    static SkillController? skillbar => SkillController.instance;
    static CastState? cast => db?.caststate;

    /// <summary>
    /// Without a bone control the player counts as a melee fighter, and his hits are asked for
    /// without a target.
    /// </summary>
    bool Ranged => playerbonecontrol is not null && StandingAttackModes.Contains(playerbonecontrol.weaponmode);

    /// <summary>
    /// A missing animator reads as 0, which the callers take as no skill and no emote running.
    /// </summary>
    int AnimatorInt(int id) => animator?.GetInteger(id) ?? 0;

    void SetAnimatorInt(int id, int value) => animator?.SetInteger(id, value);

    static void Red(string text) => DatabaseManager.AddRedSystemChat(text);

    float DistanceTo(NetworkTransformReceive target) => Vector3.Distance(transform.position, target.transform.position);

    void Face(NetworkTransformReceive target)
    {
        // The target's height is replaced by our own so the body turns without tilting. A target
        // straight above or below leaves a zero vector, which has no direction, and the rotation
        // stays.
        var look = target.transform.position with { Y = transform.position.Y } - transform.position;
        if (look != Vector3.Zero) transform.rotation = Rotations.LookRotation(look);
    }

    // Normal attack.

    public void NormalAttackPress()
    {
        SetCombatMode();
        // A refused press still announces a stop, so an attack already running ends here and in
        // the others' view. A skillid above 0 means that a skill is charging or firing.
        if (statusstun || userdata.curhp <= 0 || isstartmech || isrepairspirit || AnimatorInt(AnimatorManager.skillid) > 0)
        {
            isAttack = false;
            ResetEmoAction();
            db?.SendNormalAtkAnimationRequest(false);
            return;
        }
        // An attack press while aiming at allies turns the crosshair to enemies first, so the
        // target chosen below is an enemy.
        if (crosshair is { istargetenemy: false } c)
        {
            c.istargetenemy = true;
            skillbar?.UpdateTargetSelectedSkill();
            targetskill = c.GetNearestTarget();
        }
        // Only a ranged weapon outside a mech needs a target in view. The returns in this block
        // come before isAttack is set, so such a press starts nothing.
        if (lastmechid <= 0 && Ranged)
        {
            if (crosshair is not { hasenemytarget: true } enemies) return;
            targetskill = enemies.GetNearestTarget();
            if (targetskill is { } target)
            {
                if (DistanceTo(target) > AttackPressRange)
                {
                    Red("Not in Range");
                    return;
                }
                Face(target);
                RestartCamouflage();
            }
        }
        isAttack = true;
        db?.SendNormalAtkAnimationRequest(true);
        // The previous release may still be waiting for the end of its frame. Stopped here, its
        // CancelAtk cannot end the attack that has just begun.
        StopCoroutine(delayatkcorutine);
        delayatkcorutine = null;
        ResetEmoAction();
    }

    /// <summary>The release: the attack ends at the end of the frame unless a new press comes first.</summary>
    public void NormalAttackup() => delayatkcorutine = StartCoroutine(CancelAtk());

    IEnumerator CancelAtk()
    {
        yield return new WaitForEndOfFrame();
        isAttack = false;
        db?.SendNormalAtkAnimationRequest(false);
        delayatkcorutine = null;
    }

    // A camouflaged Shooter who shoots or fires a skill puts the camouflage on its full cooldown.
    void RestartCamouflage()
    {
        if (userdata.selectjob != JobType.Shooter || !IsCamouflage() || db?.FindUserSkillBySkillId(CamouflageSkill) is not { } camouflage) return;
        camouflage.cooldown = camouflage.maxcooldown;
        skillbar?.UpdateCooldownFromUserSkill(camouflage);
    }

    /// <summary>The hit moment of an attack animation (a mech's through its controller).</summary>
    public void EventAttack1()
    {
        if (db is not { } d || d.ispeacearea) return;
        // A mech hits without a target whatever weapon its driver holds, so this is asked before
        // Ranged.
        if (lastmechid > 0)
        {
            d.SendNormalAtkRequest();
            return;
        }
        if (!Ranged)
        {
            d.SendNormalAtkRequest();
            PlayChainAttack();
            return;
        }
        // The target is chosen anew at the hit, as the crosshair may have moved since the press.
        // The reach is also shorter: a target at 24.5 passes the press limit of 25 but fails the
        // 24 here.
        targetskill = crosshair?.GetNearestTarget();
        if (targetskill is not { } target) return;
        if (DistanceTo(target) > AttackHitRange)
        {
            Red("Out of Range");
            return;
        }
        d.SendNormalAtkRequest(target);
        Face(target);
        PlayGunAttack();
    }

    public void EventAttack2() => db?.SendNormalAtkRequest();

    void PlayChainAttack() => SoundManager.instance?.playchainattack(audiosource);

    void PlayGunAttack() => SoundManager.instance?.playgunattack(audiosource);

    // Skills.

    public void EventSkillAttack()
    {
    }

    /// <summary>
    /// Stun or silence blocks on its own; the repair and start flags count only while a mech is
    /// active, since &amp;&amp; binds tighter than ||.
    /// </summary>
    bool SkillBlocked => statusstun || statussilence || lastmechid > 0 && (isrepairspirit || isstartmech);

    static bool Alive(NetworkTransformReceive target) => target.userdata.curhp >= 1;

    // Skill 44 is cast on dead allies only, every other ally skill on living ones.
    static bool LifeRuleHolds(SkillSlot slot, NetworkTransformReceive target) => slot.id == ResurrectionSkill ? !Alive(target) : Alive(target);

    /// <summary>A skill press that passed the bar's checks: starts the charge when the target rules allow.</summary>
    public void SkillAttackDown(SkillSlot skillslot, SkillLevel skilllevel, UserSkill userskill)
    {
        // The charge level restarts at 1 before the checks, because SkillAttackUp reads it as the
        // level to fire at.
        if (cast is { } c) c.currentcastlevel = 1;
        SetCombatMode();
        ResetEmoAction();
        if (SkillBlocked || db is not { } d) return;
        var kind = skilllevel.skilltarget;
        var enemymode = crosshair?.istargetenemy ?? false;
        // The press only refuses when skill and crosshair mode disagree; switching the mode is
        // left to the release. Without a crosshair the mode counts as ally, so enemy skills are
        // refused.
        if (kind == SkillTarget.Ally && enemymode || kind == SkillTarget.Enemy && !enemymode) return;
        // Skill 44 needs a dead target, while a caster below 1 HP is refused on the next line, so
        // it cannot be cast on oneself.
        if (castself && skillslot.id == ResurrectionSkill) return;
        if (d.ispeacearea || userdata.curhp < 1) return;
        // A press is dropped while animator layer 2 is in a state whose tag hash equals skillid,
        // so a new skill waits until the running one has left that state.
        if (animator is not null && animator.GetCurrentAnimatorStateInfo(2).tagHash == AnimatorManager.skillid) return;
        switch (kind)
        {
            case SkillTarget.Self or SkillTarget.Party or SkillTarget.FreeEnemyTarget or SkillTarget.FrontEnemyTarget:
            // The order of the Ally cases matters: a self-cast wins over a marker, and the plain
            // case is reached only with no self-cast, no marker and no ally in view.
            case SkillTarget.Ally when castself:
                StartCharge(skillslot, skilllevel, userskill);
                break;
            case SkillTarget.Ally when castmarker || crosshair is { hasallytarget: true }:
                if (targetskill is not { } ally || ally.isnpc || !LifeRuleHolds(skillslot, ally)) break;
                if (DistanceTo(ally) > skilllevel.distance) Red("Not in Range");
                else
                {
                    StartCharge(skillslot, skilllevel, userskill);
                    // An ally picked by marker stays the target; without a marker the crosshair
                    // chooses again.
                    if (!castmarker) targetskill = crosshair?.GetNearestTarget();
                }
                break;
            case SkillTarget.Ally:
                Red("Select Target");
                break;
            case SkillTarget.Enemy when crosshair is { hasenemytarget: true } enemies:
                targetskill = enemies.GetNearestTarget();
                if (targetskill is not { } enemy) break;
                if (DistanceTo(enemy) > skilllevel.distance) Red("Not in Range");
                else StartCharge(skillslot, skilllevel, userskill);
                break;
            case SkillTarget.Enemy:
                Red("Select Target");
                break;
        }
        // Reached from each case, also when no charge began. The loop flag holds only while
        // casttime is above 0, and the release clears both.
        animator?.SetBool(AnimatorManager.loopskillid, d.casttime > 0f);
    }

    /// <summary>
    /// Opens a charge in each place that tracks it: isCasting, the cast slider, the crosshair, the
    /// animator and the server, where true marks the charging phase. CancelSkill undoes them, so
    /// anything added here has to be undone there.
    /// </summary>
    void StartCharge(SkillSlot skillslot, SkillLevel skilllevel, UserSkill userskill)
    {
        isCasting = true;
        if (db is { } d) d.caststate.ShowCastSlider(d, skilllevel, userskill);
        if (crosshair is { } c) c.iscasting = true;
        SetAnimatorInt(AnimatorManager.skillid, skillslot.id);
        db?.SendSkillAnimationRequest(skillslot.id, true);
    }

    /// <summary>A skill release that passed the bar's checks: fires at the charge level reached, when the target rules allow.</summary>
    public void SkillAttackUp(SkillSlot skillslot, SkillLevel skilllevel, UserSkill userskill)
    {
        if (db is not { } d) return;
        // With casttime 0 and no charge running, a skill learned at level 3 fires at 3. Otherwise
        // the level reached counts, so a charge released at 2 fires at 2.
        var castlevel = isCasting || skilllevel.casttime > 0f ? d.caststate.currentcastlevel : userskill.level;
        // Remembered before isCasting is cleared, because EndCharge needs to know whether there is
        // a charge to undo.
        var wascasting = isCasting;
        // Set ahead of the checks, so a release that fires nothing locks the slot for this time
        // too.
        skillslot.cooldown = SkillController.ReleaseLockout;
        isCasting = false;
        d.casttime = 0f;
        SetCombatMode();
        ResetEmoAction();
        if (SkillBlocked)
        {
            EndCharge(wascasting);
            return;
        }
        var kind = skilllevel.skilltarget;
        // A release in the wrong crosshair mode is spent on switching the mode and finding a
        // target; the player has to use the skill again to fire it.
        if (crosshair is { } c && (kind == SkillTarget.Ally && c.istargetenemy || kind == SkillTarget.Enemy && !c.istargetenemy))
        {
            c.istargetenemy = kind == SkillTarget.Enemy;
            skillbar?.UpdateTargetSelectedSkill();
            targetskill = c.GetNearestTarget();
            EndCharge(wascasting);
            return;
        }
        if (d.ispeacearea || userdata.curhp < 1)
        {
            EndCharge(wascasting);
            return;
        }
        // Stays false on each path that only shows a message or fails a rule, so the charge is
        // undone in one place after the switch.
        var fired = false;
        switch (kind)
        {
            case SkillTarget.Self or SkillTarget.Party or SkillTarget.FreeEnemyTarget or SkillTarget.FrontEnemyTarget:
                fired = Fire(skillslot, castlevel);
                break;
            case SkillTarget.Ally when castself:
                if (skillslot.id == ResurrectionSkill) ResetSkillAttack();
                else fired = Fire(skillslot, castlevel);
                break;
            case SkillTarget.Ally when castmarker:
                if (targetskill is not { } marked)
                {
                    ResetSkillAttack();
                    castmarker = false;
                }
                else if (!marked.isnpc && LifeRuleHolds(skillslot, marked))
                {
                    // Only firing, or the lost target above, clears castmarker. An ally out of
                    // range stays marked for another try.
                    if (DistanceTo(marked) > skilllevel.distance) Red("Not in Range");
                    else
                    {
                        fired = Fire(skillslot, castlevel);
                        castmarker = false;
                    }
                }
                break;
            case SkillTarget.Ally:
                // A target kept from the press wins; the crosshair is asked only when there is
                // none.
                targetskill ??= crosshair?.GetNearestTarget();
                if (targetskill is not { } ally)
                {
                    Red("Select Target");
                    ResetSkillAttack();
                }
                else if (!ally.isnpc && LifeRuleHolds(skillslot, ally))
                {
                    if (DistanceTo(ally) > skilllevel.distance)
                    {
                        Red("Not in Range");
                        ResetSkillAttack();
                    }
                    else
                    {
                        fired = Fire(skillslot, castlevel);
                        targetskill = crosshair?.GetNearestTarget();
                    }
                }
                break;
            case SkillTarget.Enemy:
                targetskill ??= crosshair?.GetNearestTarget();
                if (targetskill is not { } enemy) Red("Select Target");
                else if (DistanceTo(enemy) > skilllevel.distance)
                {
                    Red("Not in Range");
                    ResetSkillAttack();
                }
                else fired = Fire(skillslot, castlevel);
                break;
        }
        if (!fired) EndCharge(wascasting);
        d.casttime = 0f;
        animator?.SetBool(AnimatorManager.loopskillid, false);
    }

    // A release that fires nothing after a charge started: the crosshair lock, the charge bar and the others' view end.
    void EndCharge(bool wascasting)
    {
        if (!wascasting) return;
        // SkillAttackUp has already cleared isCasting, and CancelSkill returns at once without it,
        // so it is raised again for this call. Passing false spares the skill its full cooldown.
        isCasting = true;
        CancelSkill(false);
    }

    bool Fire(SkillSlot skillslot, int castlevel)
    {
        SetAnimatorInt(AnimatorManager.skillid, skillslot.id);
        db?.SendSkillAnimationRequest(skillslot.id, false);
        // Skill id and level are fixed now, but SkillAttack reads targetskill only after the
        // pause, so a change of target in between counts.
        StartCoroutine(TimeSkillAttack(skillslot.id, castlevel));
        return true;
    }

    /// <summary>The pause before the request; the skill id was taken when the skill fired.</summary>
    public IEnumerator TimeSkillAttack(int skillid, int castlevel)
    {
        yield return new WaitForSeconds(SkillPause);
        userdata.spawnimmune = false;
        SkillAttack(skillid, castlevel);
    }

    public void SkillAttack(int skillid, int castlevel)
    {
        // Asked again because a stun or silence can land during the pause after the release.
        if (statusstun || statussilence)
        {
            ResetSkillAttack();
            return;
        }
        if (db is not { } d || d.GetSkillLevel(skillid, castlevel) is not { } level) return;
        d.caststate.ShowCastSkillName(level.skillname);
        if (d.FindUserSkillBySkillId(skillid) is { } learned)
        {
            // Both values come from the level that was fired, so the bar measures against that
            // level's cooldown, not one stored earlier. The cooldown starts here without waiting
            // for an answer to the request.
            learned.cooldown = learned.maxcooldown = level.maxcooldown;
            skillbar?.UpdateCooldownFromUserSkill(learned);
            RestartCamouflage();
        }
        switch (level.skilltarget)
        {
            case SkillTarget.Self or SkillTarget.Party:
                d.SendSkillAttackRequest(level.skilllvid);
                break;
            case SkillTarget.FreeEnemyTarget or SkillTarget.FrontEnemyTarget:
                // Skills with another start kind send nothing from this case.
                if (level.skillstart == SkillStart.Self) d.SendSkillAttackRequest(level.skilllvid);
                break;
            case SkillTarget.Ally:
                // Without a target an ally skill goes out in the same form as a self-cast. The
                // life rule was checked at the release and is not asked again here.
                if (castself || targetskill is null) d.SendSkillAttackRequest(level.skilllvid);
                else if (targetskill.isnpc) break;
                else if (DistanceTo(targetskill) > level.distance) Red("Out of Range");
                else d.SendSkillAttackRequest(level.skilllvid, targetskill);
                break;
            case SkillTarget.Enemy:
                // The release measured the distance too, but the target can move during the pause,
                // and this limit is that of the level fired.
                if (targetskill is { } enemy && DistanceTo(enemy) <= level.distance) d.SendSkillAttackRequest(level.skilllvid, enemy);
                else Red("Out of Range");
                break;
        }
        d.casttime = 0f;
        if (crosshair is { } c)
        {
            // The crosshair's casting mark goes first, then a target is chosen for whatever comes
            // next.
            c.iscasting = false;
            targetskill = c.GetNearestTarget();
        }
        // Back to 0 so that NormalAttackPress, which refuses while skillid is above 0, accepts
        // attacks again.
        SetAnimatorInt(AnimatorManager.skillid, 0);
    }

    /// <summary>Ends a charge (keys 0 and 1, the HUD's cancel, a hit); with <paramref name="hascooldown"/> the skill goes on its full cooldown.</summary>
    public void CancelSkill(bool hascooldown)
    {
        if (!isCasting) return;
        if (skillbar is { } bar) bar.startskill = false;
        SetAnimatorInt(AnimatorManager.skillid, 0);
        isCasting = false;
        // The animator and isCasting are reset before this check, so the charge ends on this side
        // even without a DatabaseManager.
        if (db is not { } d) return;
        d.casttime = 0f;
        d.caststate.HideCast();
        if (crosshair is { } c) c.iscasting = false;
        // The skill and level are read after HideCast, so that call must leave castskillid and
        // currentcastlevel in place. An unknown level or a skill not learned simply gets no
        // cooldown.
        if (hascooldown && d.GetSkillLevel(d.caststate.castskillid, d.caststate.currentcastlevel) is { } level
            && d.FindUserSkillBySkillId(level.skillid) is { } learned)
        {
            learned.cooldown = learned.maxcooldown = level.maxcooldown;
            skillbar?.UpdateCooldownFromUserSkill(learned);
        }
        // Skill id 0 tells the server that no skill animation is running any more.
        d.SendSkillAnimationRequest(0, false);
    }

    public void ResetSkillAttack() => SetAnimatorInt(AnimatorManager.skillid, 0);

    public void LoopSkillEnd() => isLoopSkill = false;

    public void CircleAttack()
    {
        Log.Info("CircleAttack");
        ResetSkillAttack();
    }

    public void CircleAttack2()
    {
        Log.Info("CircleAttack");
        ResetSkillAttack();
    }

    public void EventSkillAttackInstant(Skill skill)
    {
        // Unlike SkillAttack, this keeps the maxcooldown already stored with the skill and only
        // restarts from it.
        if (db?.FindUserSkillBySkillId(skill.skillid) is not { } learned) return;
        learned.cooldown = learned.maxcooldown;
        skillbar?.UpdateCooldownFromUserSkill(learned);
    }

    // Buffs and hits.

    public void UpdatePlayerBuffStatus()
    {
        // The flags are rebuilt from the whole buff list, so a status ends once its last buff is
        // gone, and several can hold together.
        statusroot = statussilence = statusstun = false;
        foreach (var buff in userdata.userbuffs)
            switch (buff.hittype)
            {
                case BuffHitType.Root: statusroot = true; break;
                case BuffHitType.Silence: statussilence = true; break;
                case BuffHitType.Stun: statusstun = true; break;
            }
        // Only the crosshair's mark is cleared here. isCasting stays set, and a release during the
        // status meets SkillBlocked and ends the charge through EndCharge.
        if ((statussilence || statusstun) && crosshair is { } c) c.iscasting = false;
        BuffDisplay.instance?.RefreshBuffContent();
        if (statusstun || userdata.curhp <= 0)
        {
            // A stop is announced only for an attack that is running. One that may go on is
            // announced again at each buff change.
            if (!isAttack) return;
            isAttack = false;
            db?.SendNormalAtkAnimationRequest(false);
        }
        else if (isAttack) db?.SendNormalAtkAnimationRequest(true);
    }

    public bool IsCamouflage() => userdata.userbuffs.Exists(b => b.buffid == CamouflageBuff);

    /// <summary>
    /// Both ends count, so any of the buffs 76, 77, 78 and 79 keeps a charge alive through a hit.
    /// </summary>
    public bool IsImmunceCancelSkill() => userdata.userbuffs.Exists(b => b.buffid >= FirstImmuneCancelBuff && b.buffid <= LastImmuneCancelBuff);

    public void UpdateTriggerHit()
    {
        animator?.SetTrigger(AnimatorManager.hitTid);
        if (!IsImmunceCancelSkill()) CancelSkill(true);
    }

    public void UpdateTriggerHit(int damage)
    {
        // With 0 damage there is neither a hit animation nor a cancelled charge.
        if (damage > 0) UpdateTriggerHit();
    }

    public void UpdateTriggerHit(bool block)
    {
        // A blocked hit leaves a charge running, just as one without damage does.
        if (!block) UpdateTriggerHit();
    }

    // Emotes.

    public void EmoActionCall(EmoAction emoaction)
    {
        // While an emote runs, any emote press only ends it: choosing Jump during a Chat emote
        // stops the emote and does not jump. This comes before the HP check, so a dead player can
        // end an emote but not start one.
        if (AnimatorInt(AnimatorManager.emoactionid) > 0)
        {
            ResetEmoAction();
            return;
        }
        if (userdata.curhp <= 0) return;
        switch (emoaction.emotype)
        {
            case EmoActionType.Jump: JumpClick(); break;
            case EmoActionType.Walk: iswalk = !iswalk; break;
            case EmoActionType.Run: autorun = !autorun; break;
            case EmoActionType.Chat:
                SetAnimatorInt(AnimatorManager.emoactionid, emoaction.id);
                db?.SendEmoAnimatorRequest(emoaction.id);
                db?.SendChatRequest(new ChatData("", emoaction.chat, ChatType.Nearby));
                break;
            case EmoActionType.OffMecha:
                SetAnimatorInt(AnimatorManager.emoactionid, emoaction.id);
                db?.OffMechaRequest();
                break;
            case EmoActionType.Return:
                if (isCombatMode)
                {
                    Red("you are in combat mode ");
                    // Both countdowns are zeroed, so an item teleport under way is dropped
                    // together with the return.
                    returncount = itemtelecount = 0;
                }
                else returncount = ReturnSeconds;
                break;
            case EmoActionType.EmoAll: CanvasGameplay.instance?.ShowEmoteShortcuts(); break;
            case EmoActionType.Misc:
                db?.SendEmoAnimatorRequest(emoaction.id);
                SetAnimatorInt(AnimatorManager.emoactionid, emoaction.id);
                break;
        }
    }

    public void ResetEmoAction()
    {
        // With no emote running nothing is sent, so attack and skill presses can call this each
        // time without extra requests.
        if (AnimatorInt(AnimatorManager.emoactionid) <= 0) return;
        SetAnimatorInt(AnimatorManager.emoactionid, 0);
        db?.SendEmoAnimatorRequest(0);
    }

    public void EventEmoAction() => ResetEmoAction();
}
