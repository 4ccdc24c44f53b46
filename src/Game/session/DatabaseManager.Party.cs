using Game.session.records;

namespace Game.session;

// The party's member slots.
public partial class DatabaseManager
{
    public const int PartySlotCount = 5;

    public List<PartyUserData> listpartyuserdata = Enumerable.Range(0, PartySlotCount).Select(_ => new PartyUserData()).ToList();

    public bool HasParty()
    {
        foreach (var member in listpartyuserdata)
            if (member.userid > 0) return true;
        return false;
    }
}
