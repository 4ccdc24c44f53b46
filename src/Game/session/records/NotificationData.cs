/*
 * Carries one invitation from a server object into plain fields, filled by the constructor or
 * again by FromSFSObject.
 */
using Net.Entities.Data;

namespace Game.session.records;

/// <summary>An invitation received from another player.</summary>
public class NotificationData
{
    public int playeruserid;
    public string playername = "";
    public NotificationType notiftype;

    public NotificationData()
    {
    }

    public NotificationData(ISFSObject obj) => FromSFSObject(obj);

    public void FromSFSObject(ISFSObject obj)
    {
        playeruserid = obj.GetInt(NetMessage.userid);
        playername = obj.GetUtfString(NetMessage.nick);
        // The cast does no range check: 6 becomes Duel, while 7 would be kept as an unnamed value.
        notiftype = (NotificationType)obj.GetInt(NetMessage.notiftype);
    }
}
