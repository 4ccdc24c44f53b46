using Engine.Audio;
using Game.world.audio;
using System.Collections;
using Engine;
using Game.session.records;
using Game.world;
using Game.world.effects;
using Net.Entities.Data;

namespace Game.session;

// The combat results' calls into what is not built yet: the labels and their floating numbers, the sounds, the
// presentation of monsters, spirits and camouflaged players and the effect movers. Each is the one
// place its feature fills in; until then it writes a debug line, the effect mover only places and times the effect,
// and a dead monster's body is put out of sight after a while.
public partial class DatabaseManager
{
    /// <summary>How long a dead monster lies where it fell.</summary>
    public const float DeadSeconds = 3f;

    /// <summary>The floating number of kind <paramref name="index"/> over the target: plain, critical or the block marker.</summary>
    void DamageHUD(Transform target, int damage, int index, bool crit, bool block) =>
        Log.Debug($"damage hud {index} {damage}{(crit ? " crit" : "")}{(block ? " block" : "")} over {target.gameObject.name}");

    /// <summary>The hit sound, or the block sound, on the target's audio source.</summary>
    static void PlayHitSound(Transform target, bool block)
    {
        var source = target.gameObject.GetComponent<AudioSource>();
        if (block) SoundManager.instance?.playblock(source);
        else SoundManager.instance?.playattacked(source);
    }

    /// <summary>The record's label shows its HP and MP again.</summary>
    static void RefreshLabel(UserData record) => Log.Debug($"label of {record.sfsid}");

    /// <summary>
    /// A monster's or NPC's HP display follows <c>npchp</c>; at 0 it dies, and if still dead after
    /// <see cref="DeadSeconds"/> its body is put out of sight until its HP is above 0 again.
    /// </summary>
    void UpdateNpcHealth(NetworkTransformReceive entity)
    {
        if (entity.npchp > 0) ShowBody(entity, true);
        else StartCoroutine(PutAway(entity));
    }

    IEnumerator PutAway(NetworkTransformReceive entity)
    {
        yield return new WaitForSeconds(DeadSeconds);
        if (entity.Exists() && entity.npchp <= 0) ShowBody(entity, false);
    }

    static void ShowBody(NetworkTransformReceive entity, bool shown)
    {
        for (var i = 0; i < entity.transform.childCount; i++)
        {
            var child = entity.transform.GetChild(i).gameObject;
            if (child.activeSelf != shown) child.SetActive(shown);
        }
    }

    /// <summary>A monster's or NPC's buffs follow the server's list.</summary>
    static void UpdateNpcBuff(NetworkTransformReceive entity, ISFSArray buffs) => Log.Debug($"npc buffs {entity.id} {buffs.Size()}");

    /// <summary>A monster's or spirit's attack animation; it stops where it stands.</summary>
    static void UpdateTriggerAtk(NetworkTransformReceive entity) => Log.Debug($"attack of {entity.id}");

    /// <summary>Another player's spirit shows its HP.</summary>
    static void UpdateSpiritHealth(NetworkTransformReceive spirit, int curhp)
    {
        spirit.npchp = curhp;
        Log.Debug($"spirit health {spirit.id} {curhp}");
    }

    /// <summary>A camouflaged player vanishes: body, label, minimap icon, buff effects and spirit.</summary>
    static void HidePlayer(NetworkTransformReceive other) => Log.Debug($"hide player {other.id}");

    /// <summary>A skill effect's mover gets its two ends: it starts at one and goes to the other, then ends.</summary>
    static void StartSkillEffect(GameObject effect, Transform start, Transform end)
    {
        if (effect.GetComponent<SkillEffect>() is { } mover) mover.UpdateTarget(start, end);
        else
        {
            Log.Warning($"skill effect {effect.name} has no mover");
            Destroy(effect);
        }
    }

    /// <summary>A green system line in the chat log.</summary>
    public static void AddGreenSystemChat(string text) => Log.Info("green system line: " + text);
}
