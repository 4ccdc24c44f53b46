namespace Game.session;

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
}
