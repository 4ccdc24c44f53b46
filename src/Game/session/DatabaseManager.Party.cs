using Engine;
using Game.session.records;
using Game.ui.hud;
using Game.ui.party;
using Game.world;
using Net.Entities.Data;

namespace Game.session;

// The party: its member slots, the invitations received, the replies that fill and empty them, and the tick's
// second of regeneration for the members.
public partial class DatabaseManager
{
    public const int PartySlotCount = 6;

    public List<PartyUserData> listpartyuserdata = Enumerable.Range(0, PartySlotCount).Select(_ => new PartyUserData()).ToList();
    public List<NotificationData> listnotifs = new();

    public bool HasParty()
    {
        foreach (var member in listpartyuserdata)
            if (member.IsUsed) return true;
        return false;
    }

    public PartyUserData? FindPartyMember(int sfsid) => listpartyuserdata.Find(m => m.IsUsed && m.sfsid == sfsid);

    public void NotifInviteRequest(int targetuserid, NotificationType type) => NotifInviteRequest(targetuserid, (int)type);

    public void NotifConfirmRequest(NotificationData notifdata) =>
        Send(NetMessage.notifconfirm, Ints((NetMessage.targetid, notifdata.playeruserid), (NetMessage.notiftype, (int)notifdata.notiftype)));

    /// <summary>"pus": the roster fills the slots in order and empties the rest; the windows and icons follow it.</summary>
    void HandlePartyUserData(ISFSObject data)
    {
        var leader = data.GetInt(NetMessage.partyuserid);
        var block = data.GetBool(NetMessage.partyblock);
        var array = data.GetSFSArray(NetMessage.partyuserdata);
        var count = Math.Min(array.Size(), listpartyuserdata.Count);
        // Read whole first: a malformed member leaves the party as it was.
        for (var i = 0; i < count; i++) _ = new PartyUserData(array.GetSFSObject(i));

        isLeaderParty = userdata.userid == leader;
        isBlockParty = block;
        var before = listpartyuserdata.Where(m => m.IsUsed).Select(m => m.sfsid).ToList();
        for (var i = 0; i < listpartyuserdata.Count; i++)
        {
            if (i < count) listpartyuserdata[i].FromSFSObject(array.GetSFSObject(i));
            else listpartyuserdata[i].Empty();
        }
        // Former members first: one who only moved to another slot keeps the party icon.
        foreach (var sfsid in before)
            if (FindPartyMember(sfsid) is null && GetNetworkTransform(sfsid) is { } gone) ShowPartyIcon(gone, false);
        foreach (var member in listpartyuserdata)
            if (member.IsUsed && GetNetworkTransform(member.sfsid) is { } held) ShowPartyIcon(held, true);

        PartyDisplay.instance?.SetupPartyContent();
        if (PartyMemberDisplay.instance is { } frame)
        {
            frame.partymemberdisplayui?.SetActive(array.Size() > 0);
            frame.RefreshContent();
        }
        if (NotificationDisplay.instance is { } notifs)
        {
            listnotifs.RemoveAll(n => n.notiftype == NotificationType.Party);
            notifs.RefreshNotif();
        }
        if (PlayerControl.instance is not null) ShowOwnPartyColour(HasParty());
    }

    /// <summary>"puss": one member's health and buffs, and his row.</summary>
    void HandlePartyUserDataSingle(ISFSObject data)
    {
        if (PartyMemberDisplay.instance is not { } frame) return;
        var id = data.GetInt(NetMessage.id);
        if (FindPartyMember(id) is not { } member) return;
        member.FromSFSObjectHealthData(data);
        frame.RefreshMember(id);
    }

    /// <summary>"pdm", "pki", "plv": the party is over for the local player.</summary>
    void EmptyPartyData(ISFSObject data)
    {
        isLeaderParty = false;
        foreach (var member in listpartyuserdata)
        {
            if (member.IsUsed && GetNetworkTransform(member.sfsid) is { } held) ShowPartyIcon(held, false);
            member.Empty();
        }
        PartyDisplay.instance?.SetupPartyContent();
        if (PartyMemberDisplay.instance is { } frame)
        {
            frame.partymemberdisplayui?.SetActive(false);
            frame.RefreshContent();
        }
        if (PlayerControl.instance is not null) ShowOwnPartyColour(false);
    }

    /// <summary>"prql": the seeker list, shown only while its window exists.</summary>
    void HandlePartyReqListData(ISFSObject data)
    {
        if (PartyRequestListDisplay.instance is not { } window) return;
        var array = data.GetSFSArray(NetMessage.partyreqlist);
        Refill(window.listpartydata, array, e => new PartyRequestData(e));
        window.RefreshContent();
    }

    /// <summary>"ni": an invitation waits in the list, and the HUD's badge shows.</summary>
    void HandleNotifInviteData(ISFSObject data)
    {
        listnotifs.Add(new NotificationData(data));
        CanvasGameplay.instance?.RefreshNotifUI();
        NotificationDisplay.instance?.RefreshNotif();
    }

    void HandleNotifConfirmData(ISFSObject data) => NotificationDisplay.instance?.RefreshNotif();

    /// <summary>"psm": the leader summons the party; the recall panel offers to go.</summary>
    void HandlePartySummon(ISFSObject data) => PartyMemberDisplay.instance?.partyrecallui?.gameObject.SetActive(true);

    /// <summary>The tick's second for the members, then their rows.</summary>
    void UpdatePartyRegen()
    {
        foreach (var member in listpartyuserdata)
            if (member.IsUsed) member.UpdateRegenData();
        PartyMemberDisplay.instance?.RefreshBuffContent();
    }

    /// <summary>Another player just built: a party member gets the party icon.</summary>
    void ShowPartyIconAtSpawn(int id)
    {
        if (FindPartyMember(id) is not null && GetNetworkTransform(id) is { } held) ShowPartyIcon(held, true);
    }

    /// <summary>Another player's minimap icon and name: the party's, or his nation's again.</summary>
    static void ShowPartyIcon(NetworkTransformReceive other, bool member)
    {
        if (member) other.UpdateMiniMapRender((int)MiniMapIconType.Party);
        else other.UpdateMiniMapRender();
    }

    /// <summary>The own name in the party colour, or white.</summary>
    static void ShowOwnPartyColour(bool party)
    {
        if (PlayerControl.instance?.playerhud is not { } label) return;
        if (party) label.UpdatePartyColor();
        else label.UpdateToNormal();
    }
}
