using Game.session;

namespace Game.ui.party;

/// <summary>The party teleporter's summon offer, shown as "15s"; confirming leaves it open until its time is up.</summary>
public class SummonTeamUI : PartyCountdownUI
{
    public int npcid;

    protected override string Caption(int left) => left + "s";

    public void ConfirmSummonParty() => DatabaseManager.instance?.PartySummonRequest(npcid);
}
