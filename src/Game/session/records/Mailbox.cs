using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One mail with what it brings: gold, CC and up to two items (item id 0 for none).</summary>
public class Mailbox
{
    public int mailid;
    public string sender = "";
    public string title = "";
    public string description = "";
    public int gold;
    public int cc;
    public int itemid;
    public int itemamount;
    public int itemid2;
    public int item2amount;
    /// <summary>When it was sent, milliseconds since the epoch.</summary>
    public double mailtime;

    public Mailbox()
    {
    }

    public Mailbox(ISFSObject obj) => FromSFSObject(obj);

    /// <summary>Reads every key before changing anything.</summary>
    public void FromSFSObject(ISFSObject obj) =>
        (mailid, sender, title, description, gold, cc, itemid, itemamount, itemid2, item2amount, mailtime) = (obj.GetInt("i"),
            obj.GetUtfString("sender"), obj.GetUtfString("title"), obj.GetUtfString("desc"), obj.GetInt("gold"), obj.GetInt("cc"),
            obj.GetInt("it"), obj.GetInt("am"), obj.GetInt("it2"), obj.GetInt("am2"), obj.GetDouble("tm"));
}
