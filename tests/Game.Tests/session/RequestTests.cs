/*
 * Checks what each request method of DatabaseManager sends, and what it does when there is no
 * connection. Senders pairs a call with the command, room and keys expected for it. The online
 * test runs every row from the lobby and compares the table with what the session's server
 * received, in order. The offline test replays the rows to show that they stay silent, then tries
 * the methods that have a fallback: map moves, logins and, in a test of its own, quitting.
 */
using Engine;
using Game.session;
using Net.Entities.Data;
using Game.session.records;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public sealed class RequestTests : IDisposable
{
    readonly Session session = new();

    public void Dispose() => session.Dispose();

    const int Lobby = 1;
    /// <summary>
    /// The room id expected for a request addressed to the zone and not to a room; in the table
    /// that is "apv" alone.
    /// </summary>
    const int Zone = -1;

    // Sender, then what the server receives: command, target room, and every key with its type and value.
    static readonly (Action<DatabaseManager> send, string cmd, int room, string keys)[] Senders =
    [
        (d => d.CraftCombineRequest(5, 2), "ccmb", Lobby, "am:INT=2 ci:INT=5"),
        (d => d.SpawnEnemyRequest(9), "e", Lobby, "i:INT=9"),
        (d => d.GameEventRegisterRequest(3), "er", Lobby, "i:INT=3"),
        (d => d.GameEventJoinRequest(4), "ej", Lobby, "i:INT=4"),
        (d => d.UseItemRequest(7), "us", Lobby, "it:INT=7"),
        (d => d.TopCharFameRequest(), "tf", Lobby, ""),
        (d => d.TopCharSurvivalRequest(), "ts", Lobby, ""),
        (d => d.TopGuildRequest(), "tg", Lobby, ""),
        (d => d.ListItemShopRequest(), "lis", Lobby, ""),
        (d => d.BuyItemShopRequest(12, 3), "bis", Lobby, "i:INT=12 qty:INT=3"),
        (d => d.SellItemShopRequest(44, 1), "sis", Lobby, "i:INT=44 qty:INT=1"),
        (d => d.NotifInviteRequest(21, 1), "ni", Lobby, "ntp:INT=1 t:INT=21"),
        (d => d.PartyDismissRequest(), "pdm", Lobby, ""),
        (d => d.PartyLeaveRequest(), "plv", Lobby, ""),
        (d => d.PartyKickRequest(8), "pki", Lobby, "i:INT=8"),
        (d => d.PartyChangeLeaderRequest(6), "pcl", Lobby, "pui:INT=6"),
        (d => d.PartyAddRequest(false), "prq", Lobby, ""),
        (d => d.PartyAddRequest(true), "prq", Lobby, ""),
        (d => d.PartyListRequest(), "prql", Lobby, ""),
        (d => d.PartyPositiontRequest(), "ppos", Lobby, ""),
        (d => d.PartyBlockRequest(true), "pbl", Lobby, "pbl:BOOL=True"),
        (d => d.PartySummonRequest(2), "psm", Lobby, "i:INT=2"),
        (d => d.PartyRecallRequest(), "prc", Lobby, ""),
        (d => d.PetReleaseRequest(1), "prl", Lobby, "SN:INT=1"),
        (d => d.PetActivateRequest(2), "pat", Lobby, "SN:INT=2"),
        (d => d.PetSpawnRequest(), "psp", Lobby, ""),
        (d => d.PetSkillRequest(), "psk", Lobby, ""),
        (d => d.RewardAdsRequest(), "ads", Lobby, ""),
        (d => d.VipCheckInRequest(), "vc", Lobby, ""),
        (d => d.MailDataRequest(), "mld", Lobby, ""),
        (d => d.MailClaimRequest(31), "mlc", Lobby, "i:INT=31"),
        (d => d.MailClaimAllRequest(), "mlc", Lobby, "all:BOOL=True"),
        (d => d.UpdateUserAutoPotRequest(), "ua", Lobby, "hpitemid:INT=0 hppercent:INT=0 mpitemid:INT=0 mppercent:INT=0"),
        (d => d.AppVersionRequest(), "apv", Zone, "apv:UTF_STRING=1.00"),
        (d => d.PingRequest(), "p", Lobby, ""),
        (d => d.PacketInfoRequest(), "pkt", Lobby, ""),
        (d => d.ChangePasswordRequest("old", "new"), "cps", Lobby, "nps:UTF_STRING=new ops:UTF_STRING=old"),
        (d => d.MoveMapRequest(4), "mv", Lobby, "mi:INT=4"),
        (d => d.RegisterNewCharacterRequest(), "rgc", Lobby, "jb:INT=2 mal:BOOL=False nk:UTF_STRING=Rin rc:INT=1"),
        (d => d.StartPlayCharacterRequest(), "sp", Lobby, "charid:INT=55"),
        (d => d.DeleteCharacterRequest(55), "dlc", Lobby, "charid:INT=55"),
        (d => d.DeleteCharacterRequest(56, "pw"), "dlc", Lobby, "charid:INT=56 pass:UTF_STRING=pw"),
        (d => d.SpawnMeRequest(), "sm", Lobby, ""),
        (d => d.SpawnSurvivalRequest(), "ss", Lobby, ""),
    ];

    /// <summary>
    /// Flattens an object into text that covers key names, wire types and values, so an extra key
    /// or an INT sent as another type shows up. Ordinal sorting makes the order of the Put calls
    /// irrelevant and puts capitals before small letters. An object without keys gives an empty
    /// string.
    /// </summary>
    static string Shape(ISFSObject o) =>
        string.Join(" ", o.GetKeys().Order(StringComparer.Ordinal).Select(k => $"{k}:{o.GetData(k).Type}={o.GetData(k).Data}"));

    [Fact]
    public void Every_sender_sends_its_command_with_exactly_its_keys_to_the_last_room_and_apv_to_the_zone()
    {
        var owner = session.InLobby();
        // RegisterNewCharacterRequest and StartPlayCharacterRequest take no arguments and read
        // these fields, which is where "jb:INT=2 mal:BOOL=False nk:UTF_STRING=Rin rc:INT=1" and
        // "charid:INT=55" in the table come from.
        owner.userdata.nick = "Rin";
        owner.userdata.selectjob = (JobType)2;
        owner.userdata.selectrace = (Races)1;
        owner.userdata.isMale = false;
        owner.userdata.charid = 55;
        // The server must have taken in the lobby traffic before it is counted, or leftovers would
        // be read as the first rows.
        session.ServerCaughtUp(owner);
        var before = session.server.Received.Count;

        // No frames run from here on, so the repeating ping cannot slip in between.
        foreach (var row in Senders) row.send(owner);
        session.ServerCaughtUp(owner);

        // Skips what came before the loop and caps the rest at the table's length. A request that
        // was never sent shifts or shortens the list, so the comparison fails.
        var got = session.server.Received.Skip(before).Take(Senders.Length).Select(r => (r.Cmd, r.RoomId, Shape(r.Params))).ToList();
        var expected = Senders.Select(r => (r.cmd, r.room, r.keys)).ToList();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Without_a_connection_senders_send_nothing_and_the_fallbacks_run()
    {
        session.Load("Offline Map");
        var owner = session.AddOwner();
        session.host.Step();
        Log.Clear();

        // Moving map is left out because offline it loads a scene, which is checked separately
        // below. The log was cleared just before, so any message from these calls would break the
        // empty check.
        foreach (var row in Senders.Where(r => r.cmd != "mv")) row.send(owner);
        owner.LogoutRequest(true);
        owner.JoinLobbyRoomRequest();
        owner.JoinArenaRoomRequest();
        Assert.False(owner.SpawnMeRequest());
        Assert.False(owner.SpawnSurvivalRequest());
        Assert.Empty(Log.Entries);

        // Offline, the move is done locally: id 4 must end on "Offline Map" and id 3 on
        // "SurvivalMap". The second of run time lets the scene change finish before the name is
        // read.
        owner.MoveMapRequest(4);
        session.host.RunSeconds(1);
        Assert.Equal("Offline Map", SceneManager.activeScene.name);
        owner.MoveMapRequest(3);
        session.host.RunSeconds(1);
        Assert.Equal("SurvivalMap", SceneManager.activeScene.name);

        foreach (var login in new Func<bool>[] { owner.GuestLoginRequest, () => owner.SendLoginRequest("ann", "pw"), () => owner.RegisterLoginRequest("a@x", "ann", "pw") })
        {
            // Hiding the panel before each login keeps it from still being open from the previous
            // attempt when the message is checked.
            session.shell.infoUI!.SetActive(false);
            Assert.False(login());
            Assert.Equal("No Internet Connection", session.Info);
        }
        // A login that could not be sent must not leave its name or password behind.
        Assert.Equal("", owner.GetUserName());
        Assert.Equal("", owner.GetPassword());
    }

    [Fact]
    public void Logout_without_restart_quits_even_offline()
    {
        session.Load("Offline Map");
        var owner = session.AddOwner();
        session.host.Step();

        // With false the request means quit, and it has to take effect without waiting for a
        // server's answer.
        owner.LogoutRequest(false);
        Assert.True(Application.isQuitting);
    }
}
