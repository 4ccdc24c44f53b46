/*
 * Shows the player's mail and VIP check-in from the state held by DatabaseManager, and sends the
 * claims back through it. Opening the window draws what is already held and then requests the
 * mail. RefreshContent sets the rows first, then the VIP button, and last the claim-all button,
 * which reads the VIP button's state. The claim methods check bag space and send requests; they
 * leave rows and buttons as they are until RefreshContent runs again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.startup;

namespace Game.ui.rewards;

/// <summary>
/// The reward window: the player's mail, one row each below the container's fixed header, claimed one by one or all
/// at once, and the VIP daily check-in with the VIP days left.
/// </summary>
public class RewardDisplay : Behaviour
{
    public const string InventoryFull = "inventory full";
    const long SecondsPerDay = 86_400;

    public static RewardDisplay? instance;

    public Template? prefabreward;
    public Transform? rewardcontent;
    public Button? btnvip, btnclaimall;
    public Text? txtvip;
    public float rowheight = 40f;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        RefreshContent();
        db?.MailDataRequest();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void RefreshContent()
    {
        if (db is not { } d) return;
        RefreshMail(d);
        // An end time equal to the server time still counts as VIP, with 0 days left; once it has
        // passed, the flag on the shared session data is cleared too.
        var vip = d.isvip && d.vipendtime >= d.servermstime;
        if (d.isvip && !vip) d.isvip = false;
        if (btnvip is not null) btnvip.interactable = vip && !d.vipcheckin;
        // With 90,000,000 ms left, which is 90,000 s, this reads VIP(1).
        if (txtvip is not null) txtvip.text = "VIP(" + (vip ? DaysLeft(d.vipendtime, d.servermstime) : 0) + ")";
        if (btnclaimall is not null) btnclaimall.interactable = btnvip is { interactable: true } || d.listmailboxs.Count > 0;
    }

    /// <summary>Whole days in the whole seconds from <paramref name="now"/> to <paramref name="end"/> (milliseconds).</summary>
    public static long DaysLeft(double end, double now) => (long)((end - now) / 1000) / SecondsPerDay;

    void RefreshMail(DatabaseManager d)
    {
        if (rewardcontent is null) return;
        var mails = d.listmailboxs;
        // Child 0 is the header, so mail i sits at child i + 1: with 2 mails, children 0 to 2
        // stay. Going from the last down keeps the indexes still to visit valid while rows are
        // removed.
        for (var i = rewardcontent.childCount - 1; i > mails.Count; i--) DestroyImmediate(rewardcontent.GetChild(i).gameObject);
        for (var i = 0; i < mails.Count; i++)
        {
            var child = i + 1;
            var row = child < rewardcontent.childCount ? rewardcontent.GetChild(child).gameObject : prefabreward is null ? null : Instantiate(prefabreward, rewardcontent);
            if (row is null) return;
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1f);
                rect.anchoredPosition = new Vector2(0f, -child * rowheight);
            }
            row.GetComponent<RewardUI>()?.UpdateData(mails[i]);
        }
    }

    public void ClaimAll()
    {
        if (db is not { } d) return;
        // Two empty places are required even when only mail or only the check-in is waiting; the
        // check-in's own button asks just for an empty one.
        if (d.GetTotalEmptyInventory() < 2)
        {
            CanvasManager.instance?.ShowInfo(InventoryFull);
            return;
        }
        if (btnvip is { interactable: true }) ClaimVipCheckIn();
        if (d.listmailboxs.Count > 0) d.MailClaimAllRequest();
    }

    public void ClaimVipCheckIn()
    {
        if (db is not { } d) return;
        if (d.IsInventoryHasEmpty()) d.VipCheckInRequest();
        else CanvasManager.instance?.ShowInfo(InventoryFull);
    }

    /// <summary>Closes the window when it is open.</summary>
    public static bool CloseOpen()
    {
        if (instance is not { } window || !window.gameObject.activeInHierarchy) return false;
        window.gameObject.SetActive(false);
        return true;
    }
}
