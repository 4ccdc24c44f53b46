using System.Numerics;
using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One party member slot; a slot is used while <see cref="userid"/> is above 0.</summary>
public class PartyUserData
{
    public int sfsid;
    public int userid;
    public string nick = "";
    public Races selectrace;
    public JobType selectjob;
    public int maxskillpoin;
    public int curhp, totalmaxhp;
    public int curmp, totalmaxmp;
    public int totalregenhp, totalregenmp;
    public int mapid;
    public Vector3 position;
    public List<UserBuff> userbuffs = new();

    public PartyUserData()
    {
    }

    public PartyUserData(ISFSObject obj) => FromSFSObject(obj);

    public bool IsUsed => userid > 0;

    /// <summary>A member of a roster reply; a slot taken over by another member starts without the old one's buffs.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        var newuserid = obj.GetInt(NetMessage.userid);
        if (newuserid != userid) userbuffs.Clear();
        sfsid = obj.GetInt(NetMessage.id);
        userid = newuserid;
        nick = obj.GetUtfString(NetMessage.nick);
        selectjob = (JobType)obj.GetInt(NetMessage.jobno);
        maxskillpoin = obj.GetInt(NetMessage.maxskillpoin);
        FromSFSObjectHealthData(obj);
        FromSFSObjectMapPositionData(obj);
    }

    /// <summary>HP, MP and regeneration; "cb" absent keeps the buffs, empty clears them, else they follow it by buff id.</summary>
    public void FromSFSObjectHealthData(ISFSObject obj)
    {
        curhp = obj.GetInt(NetMessage.curhp);
        totalmaxhp = obj.GetInt(NetMessage.maxhp);
        curmp = obj.GetInt(NetMessage.curmp);
        totalmaxmp = obj.GetInt(NetMessage.maxmp);
        totalregenhp = obj.GetInt(NetMessage.regenhp);
        totalregenmp = obj.GetInt(NetMessage.regenmp);
        if (!obj.ContainsKey(NetMessage.charbuffdata)) return;
        var cb = obj.GetSFSArray(NetMessage.charbuffdata);
        // Read whole first: a malformed element changes nothing.
        var listed = new List<UserBuff>(cb.Size());
        for (var i = 0; i < cb.Size(); i++) listed.Add(new UserBuff(cb.GetSFSObject(i)));
        for (var i = 0; i < userbuffs.Count;)
        {
            if (listed.Exists(b => b.buffid == userbuffs[i].buffid)) i++;
            else EndBuff(i);
        }
        foreach (var element in listed)
        {
            var held = userbuffs.Find(b => b.buffid == element.buffid);
            if (held is null) userbuffs.Add(element);
            else (held.bufftime, held.maxbufftime, held.hittype) = (element.bufftime, element.maxbufftime, element.hittype);
        }
    }

    public void FromSFSObjectMapPositionData(ISFSObject obj)
    {
        mapid = obj.GetInt(NetMessage.mapid);
        position = new Vector3(obj.GetFloat(NetMessage.posx), obj.GetFloat(NetMessage.posy), obj.GetFloat(NetMessage.posz));
    }

    /// <summary>One second: HP (not at 0) and MP regenerate within their maxima, every buff loses a second and ends at 0.</summary>
    public void UpdateRegenData()
    {
        if (curhp >= 1) curhp = Math.Clamp(curhp + totalregenhp, 0, Math.Max(0, totalmaxhp));
        curmp = Math.Clamp(curmp + totalregenmp, 0, Math.Max(0, totalmaxmp));
        for (var i = 0; i < userbuffs.Count;)
        {
            userbuffs[i].bufftime -= 1.0;
            if (userbuffs[i].bufftime <= 0) userbuffs.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>The slot is free again, and holds nothing of the member who had it.</summary>
    public void Empty()
    {
        sfsid = 0;
        userid = 0;
        nick = "";
        userbuffs.Clear();
    }

    void EndBuff(int index)
    {
        var buff = userbuffs[index];
        if (buff.buffid == UserData.CamouflageBuff) DatabaseManager.instance?.ChangeBackDiffuse(sfsid);
        if (buff.buffobject is not null) DatabaseManager.instance?.DestroyGameObject(buff.buffobject);
        userbuffs.RemoveAt(index);
    }
}
