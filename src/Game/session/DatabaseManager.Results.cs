/*
 * Applies the server's combat messages to the local records and shows them. A typical handler
 * reads an id, finds out whether it means the local player (OwnId), another held player, a monster
 * or a spirit, stores the health or mana sent, then updates labels, floating numbers, animations
 * and chat lines. Health arrives as a final value; the damage figure is only displayed, never
 * subtracted. The skill and attack list handlers pass their entries to the per-target handlers,
 * along with the attacker for player targets so that a kill can be announced. Targets that are not
 * held are skipped.
 */
using Engine;
using Game.session.records;
using Game.world;
using Net.Entities.Data;

namespace Game.session;

// The combat results the server decides: heals, hits on players, monsters and spirits, kills, skills fired, the
// animations of the other players and HP corrections.
public partial class DatabaseManager
{
    /// <summary>The kinds of floating number: damage to the local player, to another entity, HP healed, MP healed.</summary>
    public const int OwnDamageKind = 0, DamageKind = 1, HpHealKind = 2, MpHealKind = 3;

    /// <summary>
    /// The totals h and mp replace the stored values, while hph and mph are only the amounts to
    /// show and count as 0 when absent. With h = 80 and hph = 30, curhp becomes 80 and the number
    /// shows 30.
    /// </summary>
    void HandleUserHealData(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        var hph = OptionalInt(data, "hph");
        var mph = OptionalInt(data, "mph");
        var hp = data.GetInt("h");
        var mp = data.GetInt("mp");
        if (id == OwnId)
        {
            (userdata.curhp, userdata.curmp) = (hp, mp);
            // Without a player object the record and label are still updated; the null target only
            // drops the numbers.
            Heals(player.Exists() ? player!.transform : null, hph, mph);
            RefreshLabel(userdata);
        }
        else if (GetNetworkTransform(id) is { } held)
        {
            (held.userdata.curhp, held.userdata.curmp) = (hp, mp);
            Heals(held.transform, hph, mph);
            RefreshLabel(held.userdata);
        }
    }

    void Heals(Transform? target, int hph, int mph)
    {
        if (target is null) return;
        SpawnDamageUI(target, hph, HpHealKind, false, false);
        SpawnDamageUI(target, mph, MpHealKind, false, false);
    }

    /// <summary>
    /// Each entry of "UH" has the same fields as a single heal.
    /// </summary>
    void HandleUserHealAllData(ISFSObject data) => ForEach(data.GetSFSArray("UH"), HandleUserHealData);

    /// <summary>
    /// This form names no attacker, so a death it reports writes no kill line.
    /// </summary>
    void HandleEnemyUserData(ISFSObject data) => HandleEnemyUserData(data, 0);

    /// <summary>A hit on a player; <paramref name="attacker"/> is 0 when nobody is named as its author.</summary>
    void HandleEnemyUserData(ISFSObject data, int attacker)
    {
        var id = data.GetInt(NetMessage.id);
        var crit = data.ContainsKey("cr");
        var block = data.ContainsKey("bl");
        // A missing h means that no health was sent, not that it is zero, so only a sent value of
        // 0 or less counts as a death.
        var died = data.ContainsKey("h") && data.GetInt("h") <= 0;
        if (GetNetworkTransform(id) is { } held)
        {
            if (data.ContainsKey("d"))
            {
                SpawnDamageUI(held.transform, data.GetInt("d"), DamageKind, crit, block);
                held.networkanimator?.UpdateTriggerHit();
                // Inside the "d" branch on purpose of the flow: a death sent without a damage
                // figure writes no kill line.
                if (attacker > 0 && died) KillLine(attacker, held.userdata);
            }
            if (data.ContainsKey("DM") && held.mech.Exists()) held.mech!.GetComponent<MechaController>()?.SpawnDeadMecha(held.transform);
            held.userdata.FromSFSObject(data);
            RefreshLabel(held.userdata);
        }
        else if (id == OwnId)
        {
            var control = player.Exists() ? player!.GetComponent<PlayerControl>() : null;
            if (data.ContainsKey("d"))
            {
                if (player.Exists()) SpawnDamageUI(player!.transform, data.GetInt("d"), OwnDamageKind, crit, block);
                control?.UpdateTriggerHit(block);
                if (attacker > 0 && died && GetNetworkTransform(attacker) is { } killer) AddRedSystemChat(killer.userdata.nick + " has killed you");
            }
            if (data.ContainsKey("DM"))
            {
                if (control is not null && control.mech.Exists()) control.mech!.GetComponent<MechaController>()?.SpawnDeadMecha(player!.transform);
                // The slots are emptied even when no player object exists, since they are kept
                // apart from it; sn is the serial number to look for.
                EmptyMechSlots(data.GetInt("sn"));
            }
            userdata.FromSFSObject(data);
            // Runs after FromSFSObject, so that it works on the updated record; the key's presence
            // alone counts.
            if (data.ContainsKey("ce")) OwnEquipmentChanged();
            RefreshLabel(userdata);
            control?.UpdatePlayerBuffStatus();
        }
    }

    /// <summary>
    /// The line is red when the victim shares the local player's selectrace while ispeacerace is
    /// set, otherwise green. An attacker who is neither held nor the local player gets no line.
    /// </summary>
    void KillLine(int attacker, UserData victim)
    {
        if (GetNetworkTransform(attacker) is { } killer)
        {
            var text = killer.userdata.nick + " has killed " + victim.nick;
            if (victim.selectrace == userdata.selectrace && ispeacerace) AddRedSystemChat(text);
            else AddGreenSystemChat(text);
        }
        else if (attacker == OwnId) AddGreenSystemChat("You have killed " + victim.nick);
    }

    // Serial number 0 is an empty slot's: only a real item's slots are emptied.
    void EmptyMechSlots(int serialno)
    {
        if (serialno <= 0) return;
        // Only the first matching backup slot is emptied, whereas the loop below empties every
        // matching skill slot.
        backupslotskill.Find(s => s.serialno == serialno)?.Empty();
        foreach (var slot in charskillslots)
            if (slot.serialno == serialno) slot.Empty();
    }

    void HandleAttackAnimatorData(ISFSObject data)
    {
        var isatk = data.GetBool(NetMessage.normalatk);
        GetNetworkTransform(data.GetInt(NetMessage.id))?.networkanimator?.UpdateAtkAnimation(isatk);
    }

    void HandleSkillAnimatorData(ISFSObject data)
    {
        var skillno = data.GetInt(NetMessage.skillanimator);
        var cast = data.GetBool("c");
        // Needs both a held player and his animator; if either is missing the message is ignored.
        if (GetNetworkTransform(data.GetInt(NetMessage.id)) is not { networkanimator: { } animator } held) return;
        if (held.userdata.IsCamouflage()) animator.UpdateSkillAnimationCamouflage(skillno, cast);
        else animator.UpdateSkillAnimation(skillno, cast);
    }

    /// <summary>
    /// Takes the caster's mana first, then the effect, then the hits. The lists "E", "md" and "pdt"
    /// are applied even when the effect has no start or end, so health stays current for targets
    /// whose caster is not held.
    /// </summary>
    void HandleSkillAttackData(ISFSObject data)
    {
        var caster = data.GetInt(NetMessage.id);
        var skilllvid = data.GetInt(NetMessage.skillatk);
        var mp = data.GetInt("mp");
        // The MP is the caster's, whoever the target is.
        Transform? start = null;
        if (caster == OwnId)
        {
            userdata.curmp = mp;
            if (player.Exists()) start = player!.transform;
        }
        else if (GetNetworkTransform(caster) is { } held)
        {
            held.userdata.curmp = mp;
            start = held.transform;
        }
        if (start is not null && SkillTarget(data) is { } end) SpawnSkill(skilllvid, start, end);
        // The caster is handed on so that HandleEnemyUserData can name the killer.
        if (data.ContainsKey("E")) ForEach(data.GetSFSArray("E"), e => HandleEnemyUserData(e, caster));
        if (data.ContainsKey("md")) ForEach(data.GetSFSArray("md"), HandleMonsterData);
        if (data.ContainsKey("pdt")) ForEach(data.GetSFSArray("pdt"), HandlePetData);
    }

    /// <summary>
    /// Looks for a player, then a monster, then a spirit, and the first key present decides alone:
    /// a player target that cannot be found gives null without trying the other keys. The petid key
    /// carries the owner's id. A null result means that no effect is spawned.
    /// </summary>
    Transform? SkillTarget(ISFSObject data)
    {
        if (data.ContainsKey(NetMessage.targetid))
        {
            var t = data.GetInt(NetMessage.targetid);
            if (GetNetworkTransform(t) is { } held) return held.transform;
            return t == OwnId && player.Exists() ? player!.transform : null;
        }
        if (data.ContainsKey(NetMessage.targetidmonster)) return GetNetworkTransformNonPlayer(data.GetInt(NetMessage.targetidmonster))?.transform;
        if (data.ContainsKey(NetMessage.petid))
        {
            var owner = data.GetInt(NetMessage.petid);
            if (GetNetworkPetTransform(owner) is { } pet) return pet.transform;
            return owner == OwnId ? OwnSpirit() : null;
        }
        return null;
    }

    void HandleNormalAttackListData(ISFSObject data)
    {
        // A missing id becomes 0, which HandleEnemyUserData takes as no named attacker.
        var attacker = OptionalInt(data, NetMessage.id);
        ForEach(data.GetSFSArray("E"), e => HandleEnemyUserData(e, attacker));
    }

    void HandleNormalAtkListMonster(ISFSObject data)
    {
        var list = data.GetSFSArray("md");
        Log.Info("total hit " + list.Size());
        ForEach(list, HandleMonsterData);
    }

    void HandleNormalAtkListPet(ISFSObject data) => ForEach(data.GetSFSArray("pdt"), HandlePetData);

    /// <summary>
    /// Health, and buffs if sent, are applied to a held monster in any case. Without "d" the
    /// message is a plain status update, with no number and no hit animation.
    /// </summary>
    void HandleMonsterData(ISFSObject data)
    {
        if (GetNetworkTransformNonPlayer(data.GetInt(NetMessage.id)) is not { } held) return;
        held.npchp = data.GetInt("h");
        held.UpdateNpcHealth();
        if (data.ContainsKey("cb")) held.UpdateNpcBuff(data.GetSFSArray("cb"));
        if (!data.ContainsKey("d")) return;
        SpawnDamageUI(held.transform, data.GetInt("d"), DamageKind, data.ContainsKey("cr"), data.ContainsKey("bl"));
        held.UpdateTriggerHit();
    }

    /// <summary>
    /// The monster may be null when it is not held. The target's health is still applied; only the
    /// attack animation and the kill line are lost.
    /// </summary>
    void HandleMonsterAtkData(ISFSObject data)
    {
        var monster = GetNetworkTransformNonPlayer(data.GetInt(NetMessage.id));
        var target = data.GetInt(NetMessage.targetid);
        var hp = data.GetInt("h");
        var block = data.ContainsKey("bl");
        monster?.UpdateTriggerAtk();
        if (GetNetworkTransform(target) is { } held)
        {
            held.userdata.curhp = hp;
            RefreshLabel(held.userdata);
            if (data.ContainsKey("d"))
            {
                SpawnDamageUI(held.transform, data.GetInt("d"), DamageKind, false, block);
                held.networkanimator?.UpdateTriggerHit();
            }
            // The stored health is enough here: unlike in HandleEnemyUserData, the line does not
            // depend on "d".
            if (hp <= 0 && monster is not null) AddRedSystemChat(MonsterName(monster) + " has killed " + held.userdata.nick);
        }
        else if (target == OwnId)
        {
            userdata.curhp = hp;
            RefreshLabel(userdata);
            if (data.ContainsKey("d") && player.Exists())
            {
                SpawnDamageUI(player!.transform, data.GetInt("d"), OwnDamageKind, false, block);
                player.GetComponent<PlayerControl>()?.UpdateTriggerHit(block);
            }
            if (userdata.curhp <= 0 && monster is not null) AddRedSystemChat(MonsterName(monster) + " has killed you");
        }
        if (!data.ContainsKey("eu")) return;
        Log.Info("handeluserdata");
        // The attacker is given as 0, so this extra block cannot add a second kill line.
        HandleEnemyUserData(data.GetSFSObject("eu"), 0);
    }

    /// <summary>
    /// The id is the spirit's owner. Another player's spirit plays its attack and shows its health;
    /// for the own one the health goes into the active pet's record before UpdateOwnSpiritHealth is
    /// called.
    /// </summary>
    void HandlePetSkill(ISFSObject data)
    {
        var owner = data.GetInt(NetMessage.id);
        var hp = data.GetInt("h");
        if (owner != OwnId)
        {
            if (GetNetworkPetTransform(owner) is not { } pet) return;
            pet.UpdateTriggerAtk();
            pet.UpdateSpiritHealth(hp);
        }
        else if (userpets.GetUserPetByActivate() is { } own)
        {
            own.curhp = hp;
            UpdateOwnSpiritHealth();
        }
    }

    /// <summary>
    /// Like HandlePetSkill, but for a spirit that is hit, with "d" optional.
    /// </summary>
    void HandlePetData(ISFSObject data)
    {
        var owner = data.GetInt(NetMessage.id);
        var hp = data.GetInt("h");
        var hit = data.ContainsKey("d");
        var (crit, block) = (data.ContainsKey("cr"), data.ContainsKey("bl"));
        if (owner != OwnId)
        {
            if (GetNetworkPetTransform(owner) is not { } pet) return;
            pet.UpdateSpiritHealth(hp);
            if (!hit) return;
            SpawnDamageUI(pet.transform, data.GetInt("d"), DamageKind, crit, block);
            pet.UpdateTriggerHit();
        }
        else if (userpets.GetUserPetByActivate() is { } own)
        {
            own.curhp = hp;
            UpdateOwnSpiritHealth();
            // The record is already updated at this point, so a missing spirit object costs only
            // the number. It uses DamageKind, because OwnDamageKind is for the local player
            // himself.
            if (hit && OwnSpirit() is { } spirit) SpawnDamageUI(spirit, data.GetInt("d"), DamageKind, crit, block);
        }
    }

    /// <summary>
    /// Corrects the record only; no label refresh, number or animation is started from here.
    /// </summary>
    void HandlePlayerCurHpData(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        var hp = data.GetInt("h");
        if (id == OwnId) userdata.curhp = hp;
        else if (GetNetworkTransform(id) is { } held) held.userdata.curhp = hp;
    }

    /// <summary>
    /// Prefers the text on the monster's label. Without one, a monster with npcmaxhp above 0 takes
    /// its catalogue name, and if no row matches, the object's own name is used.
    /// </summary>
    string MonsterName(NetworkTransformReceive monster) =>
        monster.monsterhud?.txtname is { } label ? label.text
        : monster.npcmaxhp > 0 && GetMonsterFromModel(monster) is { } row ? row.monstername : monster.name;

    /// <summary>
    /// The first row whose model begins the object's name wins, case included: an object named
    /// wolf_3 matches the model wolf. If one model is the start of another, the order of dbmonsters
    /// decides.
    /// </summary>
    Game.session.catalogue.Monster? GetMonsterFromModel(NetworkTransformReceive monster) =>
        datamonsters.dbmonsters.Find(m => monster.name.StartsWith(m.model, StringComparison.Ordinal));

    /// <summary>
    /// Absent and 0 give the same result, so callers that must tell them apart check ContainsKey
    /// themselves.
    /// </summary>
    static int OptionalInt(ISFSObject data, string key) => data.ContainsKey(key) ? data.GetInt(key) : 0;
}
