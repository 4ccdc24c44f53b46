using Game.ui.chat;
using Engine.Audio;
using Game.world.audio;
using Engine;
using Game.session.records;
using Game.world;
using Game.ui.hud;
using Game.ui.labels;
using Game.world.effects;

namespace Game.session;

// What the combat results show: the floating numbers, the sounds, the players' labels and the effect movers.
public partial class DatabaseManager
{
    /// <summary>The floating number of kind <paramref name="index"/> over the target: plain, critical or the block marker; it lives a second.</summary>
    void DamageHUD(Transform target, int damage, int index, bool crit, bool block)
    {
        if (index < 0 || index >= prefabdamages.Count || CanvasGameplay.instance is not { } hud) return;
        if ((prefabdamages[index] ??= Templates.Get(LabelTemplates.Damages[index])) is not { } template) return;
        var label = Instantiate(template);
        hud.AddToCanvas(label.transform);
        if (label.GetComponent<DamageHUD>() is { } number)
        {
            if (block) number.UpdateDamageBlock(target);
            else if (crit) number.UpdateDamageCrit(target, damage);
            else number.UpdateDamage(target, damage);
        }
        Destroy(label, NumberSeconds);
    }

    /// <summary>The hit sound, or the block sound, on the target's audio source.</summary>
    static void PlayHitSound(Transform target, bool block)
    {
        var source = target.gameObject.GetComponent<AudioSource>();
        if (block) SoundManager.instance?.playblock(source);
        else SoundManager.instance?.playattacked(source);
    }

    /// <summary>The record's label shows it again: the local player's, or the held player's whose record it is.</summary>
    void RefreshLabel(UserData record)
    {
        if (record == userdata) PlayerControl.instance?.playerhud?.UpdateData(record);
        else GetNetworkTransform(record.sfsid)?.playerhud?.UpdateData(record);
    }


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

    /// <summary>A green system line in the chat log, when the chat panel exists.</summary>
    public static void AddGreenSystemChat(string text) => ChatDisplay.instance?.AddSystemChat(text, ChatType.GreenSystem);
}
