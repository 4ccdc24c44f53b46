using System.Numerics;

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

    public void Empty()
    {
        sfsid = 0;
        userid = 0;
        nick = "";
    }
}
