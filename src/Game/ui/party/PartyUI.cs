using Engine;
using Engine.UI;
using Game.session.records;

namespace Game.ui.party;

/// <summary>One slot of the party window: name, skill points and job.</summary>
public class PartyUI : Behaviour
{
    public Text? txtnick, txtskillpoin, txtjob;
    public Button? btnclick;

    /// <summary>An empty slot hides the row; <paramref name="click"/>, when given, is the row's only action.</summary>
    public void UpdateData(PartyUserData member, Action? click)
    {
        btnclick?.onClick.RemoveAllListeners();
        gameObject.SetActive(member.IsUsed);
        if (!member.IsUsed) return;
        if (txtnick is not null) txtnick.text = member.nick;
        if (txtskillpoin is not null) txtskillpoin.text = member.maxskillpoin.ToString();
        if (txtjob is not null) txtjob.text = member.selectjob.ToString();
        if (click is not null) btnclick?.onClick.AddListener(click);
    }
}
