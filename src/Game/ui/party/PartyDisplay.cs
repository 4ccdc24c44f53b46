using Engine;
using Engine.UI;
using Game.session;
using Game.startup;

namespace Game.ui.party;

/// <summary>
/// The party window: one row per party slot, the leader's menu (change leader, kick) on another member's row, the
/// allow-invite toggle, dismiss and leave. Every action is a request; the window redraws when the roster comes.
/// </summary>
public class PartyDisplay : Behaviour
{
    public const string NotLeader = "You Are Not Leader";

    public static PartyDisplay? instance;

    public int selectuserid;
    public GameObject? showpartyclick;
    public Button? btnallowinvite;
    public GameObject? checkmarkinvite;
    public Button? btndismissparty;
    public List<PartyUI> listpartyui = new();

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => SetupPartyContent();

    public void SetupPartyContent()
    {
        if (db is not { } d) return;
        showpartyclick?.SetActive(false);
        checkmarkinvite?.SetActive(!d.isBlockParty);
        if (btndismissparty is not null) btndismissparty.interactable = d.isLeaderParty;
        if (btnallowinvite is not null) btnallowinvite.interactable = d.isLeaderParty;
        for (var i = 0; i < listpartyui.Count; i++)
        {
            var member = i < d.listpartyuserdata.Count ? d.listpartyuserdata[i] : new();
            var userid = member.userid;
            var click = d.isLeaderParty && userid != d.userdata.userid ? () => ShowPartyClick(userid) : (Action?)null;
            listpartyui[i].UpdateData(member, click);
        }
    }

    void ShowPartyClick(int userid)
    {
        selectuserid = userid;
        showpartyclick?.SetActive(true);
    }

    public void ChangeLeader()
    {
        showpartyclick?.SetActive(false);
        db?.PartyChangeLeaderRequest(selectuserid);
    }

    public void KickMember()
    {
        showpartyclick?.SetActive(false);
        db?.PartyKickRequest(selectuserid);
    }

    /// <summary>The check shows while invitations are allowed: a click asks the server for the opposite.</summary>
    public void CheckMarkInvite()
    {
        if (db is not { } d) return;
        if (!d.isLeaderParty)
        {
            CanvasManager.instance?.ShowInfo(NotLeader);
            return;
        }
        d.PartyBlockRequest(checkmarkinvite?.activeSelf ?? false);
    }

    public void DismissParty() => db?.PartyDismissRequest();

    public void LeaveParty() => db?.PartyLeaveRequest();

    public void Close() => gameObject.SetActive(false);
}
