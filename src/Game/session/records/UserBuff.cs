using Engine;
using Net.Entities.Data;
using Game.session.catalogue;

namespace Game.session.records;

/// <summary>An active buff on a player, party member, monster, NPC or spirit. Times are in seconds.</summary>
public class UserBuff
{
    public int buffid;
    public double bufftime = 5.0;
    public double maxbufftime;
    public BuffHitType hittype;

    /// <summary>The buff's visual effect in the scene, when it has one.</summary>
    public GameObject? buffobject;

    public UserBuff()
    {
    }

    public UserBuff(ISFSObject obj) => FromSFSObject(obj);

    public UserBuff(Buff buff) => FromBuff(buff);

    /// <summary>Reads the server's buff; the effect object stays.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        buffid = obj.GetInt("bi");
        bufftime = obj.GetDouble("bt");
        maxbufftime = obj.GetDouble("BT");
        hittype = (BuffHitType)obj.GetInt("ht");
    }

    /// <summary>Starts the buff afresh from its catalogue row.</summary>
    public void FromBuff(Buff buff)
    {
        buffid = buff.buffid;
        bufftime = buff.maxbufftime;
        maxbufftime = buff.maxbufftime;
        hittype = buff.hittype;
    }
}
