using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.party;

/// <summary>The party teleporter's summon offer: 15 seconds to confirm, shown as "15s"; it stays until its time is up.</summary>
public class SummonTeamUI : Behaviour
{
    public const float Seconds = 15f;

    public int npcid;
    public float count;
    public Text? txtcount;

    protected override void OnEnable() => count = Seconds;

    protected override void Update()
    {
        if (count <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        count -= Time.deltaTime;
        if (txtcount is not null) txtcount.text = SummonRecallUI.SecondsLeft(count) + "s";
    }

    public void ConfirmSummonParty() => DatabaseManager.instance?.PartySummonRequest(npcid);
}
