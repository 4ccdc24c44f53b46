/*
 * Fills one mail row and binds its click to a claim request carrying that mail's id.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;

namespace Game.ui.rewards;

/// <summary>One mail of the reward window: its sender and title; a click claims it.</summary>
public class RewardUI : Behaviour
{
    public Button? btnclick;
    public Text? txtname, txttitle;

    public void UpdateData(Mailbox mail)
    {
        if (txtname is not null) txtname.text = mail.sender;
        if (txttitle is not null) txttitle.text = mail.title;
        if (btnclick is null) return;
        // RewardDisplay reuses rows for other mails; without this, one click would also claim the
        // mails shown here earlier.
        btnclick.onClick.RemoveAllListeners();
        var id = mail.mailid;
        btnclick.onClick.AddListener(() => Claim(id));
    }

    static void Claim(int mailid)
    {
        Log.Debug("mailid " + mailid);
        DatabaseManager.instance?.MailClaimRequest(mailid);
    }
}
