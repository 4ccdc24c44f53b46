using Engine;
using Game.session.records;
using Game.ui.hud;
using Game.world;
using Game.world.effects;

namespace Game.session;

// What the player sees of the combat results: skill effects between caster and target, floating numbers with their
// hit sparks and sounds, and the effect objects of buffs, with the see-through and hidden look of camouflage.
public partial class DatabaseManager
{
    public const float NumberSeconds = 1f, SparkSeconds = 1f, CamouflageOpacity = 0.4f;
    /// <summary>The hit sparks, by kind: on another entity, on a critical hit, on the local player.</summary>
    public const int SparkOther = 0, SparkCritical = 1, SparkOwn = 2;

    /// <summary>The effect of a fired skill level: it travels from caster to target, or plays at the target when instant.</summary>
    public void SpawnSkill(int skilllvid, Transform start, Transform end)
    {
        if (GetSkillLevelById(skilllvid) is not { } level || Templates.Get(level.prefabskill) is not { } template) return;
        // Placed at once: its mover starts only in the next frame, after this one is drawn.
        var from = level.instant ? end : start;
        var effect = Instantiate(template, from.position, start.rotation);
        StartSkillEffect(effect, from, end);
    }

    /// <summary>A skill's effect placed and turned like one target, starting and ending there.</summary>
    public void SpawnSkill(int skillid, Transform target)
    {
        if (GetSkillById(skillid) is not { } skill || Templates.Get(skill.prefabskill) is not { } template) return;
        var effect = Instantiate(template, target.position, target.rotation);
        StartSkillEffect(effect, target, target);
    }

    /// <summary>
    /// A skill level fired without the server: its skill's effect at the nearest enemy target, or at the local player,
    /// and the skill's buffs on the local player.
    /// </summary>
    public void SpawnSkill(int skilllvid)
    {
        if (GetSkillLevelById(skilllvid) is not { } level || GetSkillById(level.skillid) is not { } skill) return;
        var at = CrossHairUI.instance is { hasenemytarget: true } crosshair && crosshair.GetNearestTarget() is { } nearest ? nearest.transform
            : player.Exists() ? player!.transform : null;
        if (at is not null && Templates.Get(skill.prefabskill) is { } template)
        {
            var effect = Instantiate(template, at.position, at.rotation);
            StartSkillEffect(effect, at, at);
        }
        ApplyLocalBuff(skill.buffid, true);
        ApplyLocalBuff(skill.buffid2, false);
        ApplyLocalBuff(skill.buffid3, false);
        Log.Info("spawn skill " + skill.skillid);
    }

    // Only a new first buff gets its effect object.
    void ApplyLocalBuff(int buffid, bool withEffect)
    {
        if (buffid <= 0 || GetBuffById(buffid) is not { } row) return;
        if (userdata.userbuffs.Find(b => b.buffid == buffid) is { } held)
        {
            held.FromBuff(row);
            return;
        }
        var buff = new UserBuff(row);
        userdata.userbuffs.Add(buff);
        if (withEffect) SpawnUserBuff(OwnId, buff);
    }

    /// <summary>A floating number of kind 0-3 over the target, with the hit spark and sound of a hit.</summary>
    public void SpawnDamageUI(Transform target, int damage, int index, bool crit, bool block)
    {
        if (damage <= 0)
        {
            if (!block) return;
            DamageHUD(target, damage, index, false, true);
            PlayHitSound(target, true);
            return;
        }
        if (index is OwnDamageKind or DamageKind)
        {
            SpawnHitEffect(index == OwnDamageKind ? SparkOwn : SparkOther, target.position);
            PlayHitSound(target, false);
        }
        if (crit) SpawnHitEffect(SparkCritical, target.position);
        DamageHUD(target, damage, index, crit, false);
    }

    public void SpawnHitEffect(int index, System.Numerics.Vector3 position)
    {
        if (index < 0 || index >= prefabhiteffect.Length) return;
        // The effect templates are registered with the maps, after this object woke.
        if ((prefabhiteffect[index] ??= Templates.Get(EffectTemplates.HitSpark(index))) is not { } template) return;
        Destroy(Instantiate(template, position, System.Numerics.Quaternion.Identity), SparkSeconds);
    }

    /// <summary>A new buff's effect on the player who has it; camouflage makes the player see-through or hides him.</summary>
    public void SpawnUserBuff(int playerid, UserBuff userbuff) => SpawnBuff(playerid, userbuff, other => !(ispeacerace && other.userdata.selectrace == userdata.selectrace));

    /// <summary>As <see cref="SpawnUserBuff"/>, but a camouflaged player of another nation is hidden on every map.</summary>
    public void SpawnMonsterBuff(int playerid, UserBuff userbuff) => SpawnBuff(playerid, userbuff, other => other.userdata.selectrace != userdata.selectrace);

    /// <summary>The effects of a record's buffs that were read before its player existed.</summary>
    void ShowBuffs(UserData record)
    {
        foreach (var buff in record.userbuffs)
            if (buff.buffobject is null) SpawnUserBuff(record.sfsid, buff);
    }

    void SpawnBuff(int playerid, UserBuff userbuff, Func<NetworkTransformReceive, bool> hides)
    {
        try
        {
            if (GetBuffById(userbuff.buffid) is not { } row) return;
            var local = sfs.MySelf is null || playerid == OwnId;
            var other = local ? null : GetNetworkTransform(playerid);
            var parent = local ? player.Exists() ? player!.transform : null : other?.transform;
            // Nobody to carry it: nothing is made.
            if (parent is null) return;
            if (Templates.Get(row.buffprefab) is { } template)
            {
                var effect = Instantiate(template);
                effect.transform.SetParent(parent, false);
                userbuff.buffobject = effect;
                if (other is not null && RemoteRig(other) is { } rig && !rig.gameObject.activeSelf) effect.SetActive(false);
            }
            if (userbuff.buffid != UserData.CamouflageBuff) return;
            if (local) LocalRig()?.ChangeToTransparentShader(CamouflageOpacity);
            else if (RemoteRig(other!) is { } rig)
            {
                rig.ChangeToTransparentShader(CamouflageOpacity);
                if (hides(other!)) other!.HidePlayer();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "spawn buff " + userbuff.buffid);
        }
    }
}
