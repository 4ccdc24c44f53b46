/*
 * Shows the seekers in listpartydata through a LoopListView and turns a tapped entry into a party
 * invitation. OnEnable draws the entries already held, then sends the list request; a later
 * RefreshContent call shows what has changed. Start has to hand OnGetItemByIndex to the list view
 * first, and init marks that this was done. The tap leaves a user id in selectuserid, which
 * InviteParty sends.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.startup;
using Game.ui.hud;

namespace Game.ui.party;

/// <summary>
/// The players looking for a party, asked from the server each time the window opens: the register button puts the
/// player on the list, a tap on another player's entry opens the invite menu.
/// </summary>
public class PartyRequestListDisplay : Behaviour
{
    public const string RowTemplate = "PartyRequestUI";
    public const string NotLeader = "you are not leader party";

    public static PartyRequestListDisplay? instance;

    public int selectuserid;
    public GameObject? checkrequestparty;
    public GameObject? partyclickui;
    public LoopListView? listview;
    public bool init;
    public List<PartyRequestData> listpartydata = new();

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        listview?.InitListView(listpartydata.Count, OnGetItemByIndex);
        init = true;
        RefreshCheck();
    }

    protected override void OnEnable()
    {
        RefreshContent();
        db?.PartyListRequest();
    }

    public void RefreshContent()
    {
        // Until Start the list view has no item callback, so a redraw is skipped; Start makes the
        // first fill with the entries held by then.
        if (!init) return;
        listview?.SetListItemCount(listpartydata.Count, resetPos: true);
        listview?.RefreshAllShownItem();
        partyclickui?.SetActive(false);
        RefreshCheck();
    }

    void RefreshCheck()
    {
        var me = db?.userdata.userid ?? 0;
        // The mark follows the list, not the button: it shows once an entry has the player's own
        // id.
        checkrequestparty?.SetActive(listpartydata.Exists(p => p.userid == me));
    }

    GameObject? OnGetItemByIndex(LoopListView view, int index)
    {
        if (index < 0 || index >= listpartydata.Count) return null;
        var item = view.NewListViewItem(RowTemplate);
        if (item?.GetComponent<PartyRequestUI>() is not { } row) return item;
        var entry = listpartydata[index];
        if (row.txtname is not null) row.txtname.text = entry.nick;
        if (row.txtpoin is not null) row.txtpoin.text = entry.maxskillpoin.ToString();
        if (row.txtjob is not null) row.txtjob.text = entry.selectjob.ToString();
        row.btnclick?.onClick.RemoveAllListeners();
        // The handler keeps the entry, not the index, so a tap opens the player drawn in the row
        // even if the list has changed since.
        row.btnclick?.onClick.AddListener(() => ShowPartyClickUI(entry));
        return item;
    }

    public void ShowPartyClickUI(PartyRequestData entry)
    {
        if (db is not { } d || entry.userid == d.userdata.userid) return;
        if (d.HasParty() && !d.isLeaderParty)
        {
            CanvasManager.instance?.ShowInfo(NotLeader);
            return;
        }
        partyclickui?.SetActive(true);
        selectuserid = entry.userid;
    }

    public void InviteParty()
    {
        partyclickui?.SetActive(false);
        if (db is not { } d) return;
        // The three conditions must hold together: a leader, or a player without a party, still
        // sends the invitation while isBlockParty is set.
        if (d.HasParty() && !d.isLeaderParty && d.isBlockParty)
        {
            DatabaseManager.AddRedSystemChat(CanvasGameplay.PartyBlocked);
            return;
        }
        d.NotifInviteRequest(selectuserid, NotificationType.Party);
    }

    public void AddRequestList() => db?.PartyAddRequest(true);

    public void Close() => gameObject.SetActive(false);
}
