using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.startup;
using Game.ui.hud;

namespace Game.ui.party;

/// <summary>
/// The invitations received: one row each, a dialog to accept or decline one, and clearing them all. Only an accepted
/// invitation is answered to the server.
/// </summary>
public class NotificationDisplay : Behaviour
{
    public const string ClearAll = "Clear All Notif";

    static readonly string[] Texts =
    [
        " Invite You To Party", " Want To Join Your Party", " Invite You To Guild", " Invite You To Nation",
        " Invite You To Survival", " Invite You To Friend", " Invite You To Duel",
    ];

    public static NotificationDisplay? instance;

    public Transform? notifcontent;
    public Template? notifrow;
    public GameObject? confirmui;
    public Text? txtnotiftitle, txtnotifmessage;
    public NotificationData? selectnotifdata;
    public List<Sprite?> notificons = new();
    public float rowheight = 44f;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => RefreshNotif();

    /// <summary>One row per invitation in order, reusing the rows there are; then the HUD's badge.</summary>
    public void RefreshNotif()
    {
        if (db is not { } d || notifcontent is null) return;
        var notifs = d.listnotifs;
        for (var i = notifcontent.childCount - 1; i >= notifs.Count; i--) Destroy(notifcontent.GetChild(i).gameObject);
        for (var i = 0; i < notifs.Count; i++)
        {
            var row = i < notifcontent.childCount ? notifcontent.GetChild(i).gameObject
                : notifrow is not null ? Instantiate(notifrow, notifcontent) : null;
            if (row?.GetComponent<NotificationUI>() is not { } ui) continue;
            Place(row.GetComponent<RectTransform>(), i);
            var notif = notifs[i];
            var type = (int)notif.notiftype;
            ui.UpdateData(notif, type >= 0 && type < notificons.Count ? notificons[type] : null, () => ShowNotif(notif));
        }
        CanvasGameplay.instance?.RefreshNotifUI();
    }

    // Rows stand one under the other from the top of the content.
    void Place(RectTransform? rect, int index)
    {
        if (rect is null) return;
        rect.anchorMin = rect.anchorMax = rect.pivot = new System.Numerics.Vector2(0.5f, 1f);
        rect.anchoredPosition = new System.Numerics.Vector2(0f, -index * rowheight);
    }

    public void ShowNotif(NotificationData notif)
    {
        selectnotifdata = notif;
        confirmui?.SetActive(true);
        if (txtnotiftitle is not null) txtnotiftitle.text = notif.notiftype.ToString();
        var type = (int)notif.notiftype;
        if (txtnotifmessage is not null && type >= 0 && type < Texts.Length) txtnotifmessage.text = notif.playername + Texts[type];
    }

    /// <summary>Yes answers the server; either way the invitation goes, and the window with the last one.</summary>
    public void NotifConfirm(bool yes)
    {
        confirmui?.SetActive(false);
        if (db is not { } d || selectnotifdata is not { } notif) return;
        if (yes) d.NotifConfirmRequest(notif);
        d.listnotifs.Remove(notif);
        RefreshNotif();
        if (d.listnotifs.Count == 0) gameObject.SetActive(false);
    }

    public void ConfirmClearNotif() => CanvasManager.instance?.ShowPopupConfirm(ClearAll, button => button.onClick.AddListener(() =>
    {
        if (db is { } d) d.listnotifs.Clear();
        RefreshNotif();
        gameObject.SetActive(false);
    }));

    public void Close() => gameObject.SetActive(false);
}
