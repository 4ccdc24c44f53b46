/*
 * Carries one party seeker from a server object into plain fields; an entry can be refilled with
 * FromSFSObject or cleared with Empty.
 */
using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One player on the list of those looking for a party.</summary>
public class PartyRequestData
{
    public int userid;
    public string nick = "";
    public JobType selectjob;
    public int maxskillpoin;

    public PartyRequestData()
    {
    }

    public PartyRequestData(ISFSObject obj) => FromSFSObject(obj);

    public void FromSFSObject(ISFSObject obj)
    {
        userid = obj.GetInt(NetMessage.userid);
        nick = obj.GetUtfString(NetMessage.nick);
        selectjob = (JobType)obj.GetInt(NetMessage.jobno);
        maxskillpoin = obj.GetInt(NetMessage.maxskillpoin);
    }

    /// <summary>
    /// Resets only userid and nick; selectjob and maxskillpoin keep their last values until the
    /// next FromSFSObject.
    /// </summary>
    public void Empty()
    {
        userid = 0;
        nick = "";
    }
}
