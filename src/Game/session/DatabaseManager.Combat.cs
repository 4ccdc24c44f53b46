using Game.session.records;
using Game.ui.chat;
using Engine;
using Game.ui.hud;
using Game.world;
using Net.Entities.Data;

namespace Game.session;

// The combat requests: attack and skill animations for the other players' views, hits, skills fired and emotes.
public partial class DatabaseManager
{
    public void SendNormalAtkAnimationRequest(bool isatk)
    {
        var data = new SFSObject();
        data.PutBool(NetMessage.normalatk, isatk);
        Send(NetMessage.normalatkanimator, data);
    }

    /// <summary>A melee or mech hit: the server finds who stands in front.</summary>
    public void SendNormalAtkRequest() => Send(NetMessage.normalatk, new SFSObject());

    /// <summary>A ranged hit on a player or spirit ("t"), a monster or NPC ("T") or a tower ("TI").</summary>
    public void SendNormalAtkRequest(NetworkTransformReceive target) => Send(NetMessage.normalatk, Ints((TargetKey(target, NetMessage.targetid), target.id)));

    public void SendSkillAnimationRequest(int skillno, bool cast)
    {
        var data = Ints((NetMessage.skillanimator, skillno));
        data.PutBool("c", cast);
        Send(NetMessage.skillanimator, data);
    }

    public void SendEmoAnimatorRequest(int emono) => Send(NetMessage.emoanimator, Ints((NetMessage.emoanimator, emono)));

    /// <summary>A skill fired on oneself or around oneself.</summary>
    public void SendSkillAttackRequest(int skillno) => SendSkillAttackRequest(skillno, OwnId);

    public void SendSkillAttackRequest(int skillno, int targetid)
    {
        Log.Info("skilllvid " + skillno);
        SendSkill(skillno, Ints((NetMessage.skillatk, skillno), (NetMessage.targetid, targetid)));
    }

    public void SendSkillAttackRequest(int skillno, NetworkTransformReceive target)
    {
        var key = TargetKey(target, NetMessage.petid);
        if (target.isnpc) Log.Info("targetid " + target.id);
        SendSkill(skillno, Ints((NetMessage.skillatk, skillno), (key, target.id)));
    }

    // Disconnected, the skill is shown here and nothing is sent.
    void SendSkill(int skillno, ISFSObject data)
    {
        if (!Send(NetMessage.skillatk, data)) SpawnSkill(skillno);
    }

    /// <summary>A tower "TI", a monster or NPC "T", a spirit <paramref name="petkey"/>, a player "t".</summary>
    static string TargetKey(NetworkTransformReceive target, string petkey) =>
        target.istower ? NetMessage.targettowerid
        : target.isnpc ? NetMessage.targetidmonster
        : target.ispet ? petkey
        : NetMessage.targetid;

    public void OffMechaRequest()
    {
        CanvasGameplay.instance?.HideStartEngine();
        Send(NetMessage.offmecha, new SFSObject());
    }

    /// <summary>A red system line in the chat log, when the chat panel exists.</summary>
    public static void AddRedSystemChat(string text) => ChatDisplay.instance?.AddSystemChat(text, ChatType.RedSystem);
}
