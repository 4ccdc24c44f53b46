using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.party;

/// <summary>The leader's summon reached this member: 15 seconds to go to him.</summary>
public class SummonRecallUI : Behaviour
{
    public float count;
    public Text? txtcount;

    protected override void OnEnable() => count = SummonTeamUI.Seconds;

    protected override void Update()
    {
        if (count <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        count -= Time.deltaTime;
        if (txtcount is not null) txtcount.text = SecondsLeft(count).ToString();
    }

    /// <summary>The whole seconds left, rounded up.</summary>
    public static int SecondsLeft(float count) => Math.Max(0, (int)MathF.Ceiling(count));

    public void ConfirmRecall()
    {
        DatabaseManager.instance?.PartyRecallRequest();
        gameObject.SetActive(false);
    }
}
