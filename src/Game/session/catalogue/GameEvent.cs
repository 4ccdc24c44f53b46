using Net.Entities.Data;

namespace Game.session.catalogue;

/// <summary>A timed game event: an authored row that the server's event replies update in place.</summary>
public class GameEvent
{
    public int eventid;
    public string eventname = "";
    public bool eventenable;
    public GameEventState eventState;
    public double nextsec;
    public double nextendsec;
    public string eventdesc = "";
    public string icon = "";

    public GameEvent()
    {
    }

    public GameEvent(ISFSObject obj) => FromSFSObject(obj);

    /// <summary>Reads the server's event; the authored description and icon stay.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        eventid = obj.GetInt("i");
        eventname = obj.GetUtfString("n");
        eventenable = obj.GetBool("e");
        eventState = (GameEventState)obj.GetInt("s");
        nextsec = obj.GetDouble("sec");
        nextendsec = obj.GetDouble("endsec");
    }
}
