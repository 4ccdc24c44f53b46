using Game.session;

namespace Game.ui.party;

/// <summary>The leader's summon reached this member: 15 seconds, shown as "15", to go to him.</summary>
public class SummonRecallUI : PartyCountdownUI
{
    protected override string Caption(int left) => left.ToString();

    public void ConfirmRecall()
    {
        DatabaseManager.instance?.PartyRecallRequest();
        gameObject.SetActive(false);
    }
}
