using Engine;
using Game.session;
using Game.ui.maps;

namespace Game.ui.party;

/// <summary>
/// The party on the HUD: the frame with a row for each other member (shown only while in a party), the party button
/// opening the party window or, outside a party, the seekers window, and the summon and recall panels.
/// </summary>
public class PartyMemberDisplay : Behaviour
{
    public const KeyCode PartyKey = KeyCode.P;

    public static PartyMemberDisplay? instance;

    public GameObject? partydisplayui, partyrequestui, partymemberdisplayui;
    public List<PartyMemberUI> listpartymemberui = new();
    public SummonTeamUI? partysummonui;
    public SummonRecallUI? partyrecallui;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        RefreshContent();
        partymemberdisplayui?.SetActive(db is { } d && d.listpartyuserdata.Count > 0 && d.listpartyuserdata[0].IsUsed);
    }

    /// <summary>Row by row the other members, in slot order; the local player has no row.</summary>
    public void RefreshContent()
    {
        if (db is not { } d) return;
        var row = 0;
        foreach (var member in d.listpartyuserdata)
        {
            if (row >= listpartymemberui.Count) break;
            if (!member.IsUsed || member.userid == d.userdata.userid) continue;
            listpartymemberui[row++].UpdateData(member);
        }
        for (; row < listpartymemberui.Count; row++) listpartymemberui[row].UpdateData(null);
        BigMapDisplay.instance?.RefreshMapPosition();
    }

    /// <summary>The row of one member after his health came.</summary>
    public void RefreshMember(int sfsid)
    {
        foreach (var row in listpartymemberui)
            if (row.member is { } member && row.id == sfsid) row.UpdateData(member);
    }

    /// <summary>Every second: the shown rows' bars and buffs.</summary>
    public void RefreshBuffContent()
    {
        foreach (var row in listpartymemberui)
        {
            if (row.member is not { IsUsed: true }) continue;
            row.UpdateHealth();
            row.CheckBuff();
        }
    }

    /// <summary>The party window in a party, else the seekers window.</summary>
    public void ShowPartyDetailUI()
    {
        var inparty = db is { } d && d.listpartyuserdata.Count > 0 && d.listpartyuserdata[0].IsUsed;
        (inparty ? partydisplayui : partyrequestui)?.SetActive(true);
    }

    public void TogglePartyDetailUI()
    {
        if (!CloseOpen()) ShowPartyDetailUI();
    }

    /// <summary>The party teleporter's offer to summon the party, only in a party.</summary>
    public void ShowCallParty()
    {
        if (db?.HasParty() == true) partysummonui?.gameObject.SetActive(true);
    }

    /// <summary>Closes the open party, seekers or notification window; false when none was open.</summary>
    public static bool CloseOpen()
    {
        var closed = false;
        if (instance.Exists())
            foreach (var window in new[] { instance!.partydisplayui, instance.partyrequestui })
                if (window is { activeSelf: true })
                {
                    window.SetActive(false);
                    closed = true;
                }
        if (NotificationDisplay.instance.Exists() && NotificationDisplay.instance!.gameObject.activeSelf)
        {
            NotificationDisplay.instance.gameObject.SetActive(false);
            closed = true;
        }
        return closed;
    }
}
