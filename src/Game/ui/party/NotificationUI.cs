using Engine;
using Engine.UI;
using Game.session.records;

namespace Game.ui.party;

/// <summary>One invitation in the list: who, and what kind; a click opens it.</summary>
public class NotificationUI : Behaviour
{
    public Text? txtnick, txticon;
    public Image? image;
    public Button? btn;

    public void UpdateData(NotificationData notif, Sprite? icon, Action open)
    {
        if (txtnick is not null) txtnick.text = notif.playername;
        if (txticon is not null) txticon.text = notif.notiftype.ToString();
        if (image is not null) image.sprite = icon;
        btn?.onClick.RemoveAllListeners();
        btn?.onClick.AddListener(open);
    }
}
