/*
 * Runs clients against a GameServer that is started anew for each test and checks what both ends
 * see. Sends return before the other side has acted, so tests wait with the client's Until for an
 * event, or with the server's Until for a condition, before they assert. Server behaviour is set
 * through LoginHandler, On and a few properties, and tests push, move, drop or break connections
 * by calling the server directly.
 */
using LocalServer.Core;
using Net.Core;
using Net.Entities;
using Net.Entities.Data;
using Net.Requests;
using Net.Util;

namespace Net.Tests;

// Client and local server over real loopback sockets, through the real codec.
public sealed class LoopbackTests : IDisposable
{
    private readonly GameServer server = new();
    private readonly int port;

    public LoopbackTests() => port = server.Start();

    public void Dispose() => server.Stop();

    /// <summary>
    /// The same row goes in twice, inside the array and under "u", and the byte array appears both
    /// as an object's value and as an array element, so one echo covers these nestings.
    /// </summary>
    private static SFSObject NestedParams()
    {
        var move = new ByteArray();
        move.WriteInt(1001);
        move.WriteShort(123);
        move.WriteBool(true);
        var row = SFSObject.NewInstance();
        row.PutInt("it", 5);
        row.PutByteArray("x", move);
        var rows = SFSArray.NewInstance();
        rows.AddSFSObject(row);
        rows.AddByteArray(new ByteArray([9, 8, 7]));
        var p = SFSObject.NewInstance();
        p.PutSFSArray("IV", rows);
        p.PutSFSObject("u", row);
        p.PutDouble("tm", 1.5e12);
        return p;
    }

    [Fact]
    public void A_whole_session_from_handshake_to_drop()
    {
        string? seenPassword = null, seenToken = null;
        ISFSObject? seenParams = null;
        // Keeps what the server was given and answers with a changed name and extra data, so the
        // test can tell the server's values from the ones the client sent.
        server.LoginHandler = (name, password, parameters, token) =>
        {
            (seenPassword, seenToken, seenParams) = (password, token, parameters);
            var data = SFSObject.NewInstance();
            data.PutUtfString("guestname", "guest42");
            return Task.FromResult(LoginResult.Accept(name + "!", data));
        };
        server.On("echo", (user, p) => server.PushToUser(user, "echo", p));
        var client = new TestClient();

        client.Connect(port);
        Assert.True(client.Sfs.IsConnected);
        var loginParams = SFSObject.NewInstance();
        loginParams.PutUtfString("appversion", "1.00");
        loginParams.PutBool("guest", true);
        client.Sfs.Send(new LoginRequest("hero", "secret", "Game", loginParams));
        var login = client.Until("login", SFSEvent.LOGIN);

        // The handler does not receive "secret" itself but a hash of it with the token, which the
        // test recomputes from the token the handler saw.
        Assert.Equal(PasswordHash.Of(seenToken!, "secret"), seenPassword);
        DataAssert.Equal(loginParams, seenParams!);
        var me = (User)login.Params["user"];
        Assert.Equal("hero!", me.Name);
        Assert.True(me.IsItMe);
        // Checks identity, not equality: the event, MySelf and the room's user list must share one
        // User object.
        Assert.Same(me, client.Sfs.MySelf);
        Assert.Equal("guest42", ((ISFSObject)login.Params["data"]).GetUtfString("guestname"));
        Assert.Equal(["lobby", "city", "arena", "survival"], client.Sfs.RoomList.Select(r => r.Name));

        client.Sfs.Send(new JoinRoomRequest("lobby"));
        var lobby = (Room)client.Until("join", SFSEvent.ROOM_JOIN).Params["room"];
        Assert.Equal("lobby", lobby.Name);
        Assert.Same(lobby, client.Sfs.LastJoinedRoom);
        Assert.Same(me, lobby.GetUserById(me.Id));

        var sent = NestedParams();
        client.Sfs.Send(new ExtensionRequest("echo", sent, lobby));
        var echo = client.Until("echo", SFSEvent.EXTENSION_RESPONSE);
        Assert.Equal("echo", echo.Params["cmd"]);
        DataAssert.Equal(sent, TestClient.Params(echo));
        Assert.Equal(lobby.Id, server.Received.Single(r => r.Cmd == "echo").RoomId);

        // The client is in the lobby at this point, yet neither request may pick up that room:
        // ToZone sends ZoneTarget and a request without a room sends -1.
        client.Sfs.Send(ExtensionRequest.ToZone("apv"));
        client.Sfs.Send(new ExtensionRequest("roomless"));
        // "apv" went out first on the same connection, so waiting for the later request covers
        // both.
        server.Until("zone requests arrive", () => server.ReceivedCount("roomless") == 1);
        Assert.Equal(ExtensionRequest.ZoneTarget, server.Received.Single(r => r.Cmd == "apv").RoomId);
        Assert.Equal(-1, server.Received.Single(r => r.Cmd == "roomless").RoomId);

        server.SendAdminMessage("Server restarts in 5 minutes");
        Assert.Equal("Server restarts in 5 minutes", client.Until("admin message", SFSEvent.ADMIN_MESSAGE).Params["message"]);

        client.Sfs.Send(new LogoutRequest());
        client.Until("logout", SFSEvent.LOGOUT);
        // Logout clears the user and the room but keeps the connection, which the second login
        // below relies on.
        Assert.Null(client.Sfs.MySelf);
        Assert.Null(client.Sfs.LastJoinedRoom);
        Assert.True(client.Sfs.IsConnected);

        client.Sfs.Send(new LoginRequest("hero"));
        client.Until("second login", SFSEvent.LOGIN);
        // The handler still adds "!" to the name, so the server knows this user as "hero!".
        server.DropConnection(server.FindUser("hero!")!, ClientDisconnectionReason.KICK);
        Assert.Equal(ClientDisconnectionReason.KICK, client.Until("drop", SFSEvent.CONNECTION_LOST).Params["reason"]);
        Assert.False(client.Sfs.IsConnected);
        Assert.Null(client.Sfs.MySelf);
        // The server removes the session in its own time, so this waits instead of asserting at
        // once.
        server.Until("session gone", () => server.Users.Count == 0);
    }

    [Fact]
    public void A_manual_disconnect_reports_the_manual_reason_once()
    {
        var client = new TestClient();
        client.ConnectAndLogin(port, "quitter");
        client.Sfs.Disconnect();
        // Already false when Disconnect returns, before the CONNECTION_LOST event has been waited
        // for.
        Assert.False(client.Sfs.IsConnected);

        Assert.Equal(ClientDisconnectionReason.MANUAL, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
        server.Until("session gone", () => server.Users.Count == 0);
        // The condition holds at once; the call is there to let a second CONNECTION_LOST surface
        // before the events are counted.
        client.Pump("quiet", () => true);
        Assert.Single(client.Events, e => e.Type == SFSEvent.CONNECTION_LOST);
        // Sending after the end must not throw; it only leaves a log line.
        client.Sfs.Send(new ExtensionRequest("late"));
        Assert.Contains(client.Log, l => l.StartsWith("not connected"));
    }

    [Theory]
    [InlineData(ClientDisconnectionReason.IDLE)]
    [InlineData(ClientDisconnectionReason.BAN)]
    [InlineData(ClientDisconnectionReason.UNKNOWN)]
    public void A_server_drop_reports_its_reason(string reason)
    {
        var client = new TestClient();
        client.ConnectAndLogin(port, "dropped");
        // DropConnection passes a reason on to the client, unlike BreakConnection, after which the
        // client has to name the reason itself.
        server.DropConnection(server.FindUser("dropped")!, reason);
        Assert.Equal(reason, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
    }

    [Fact]
    public void A_broken_connection_of_a_held_session_reconnects_and_resumes()
    {
        // Set before the login, so that the session counts as held when the connection breaks.
        server.ReconnectionSeconds = 5;
        var client = new TestClient();
        client.ConnectAndLogin(port, "roamer");
        var me = client.Sfs.MySelf!;

        server.BreakConnection(server.FindUser("roamer")!);
        client.Until("retry", SFSEvent.CONNECTION_RETRY);
        client.Until("resume", SFSEvent.CONNECTION_RESUME);

        Assert.True(client.Sfs.IsConnected);
        // The same User object and the same room show that the session was resumed and not built
        // again by a new login.
        Assert.Same(me, client.Sfs.MySelf);
        Assert.Equal("lobby", client.Sfs.LastJoinedRoom!.Name);
        client.Sfs.Send(new ExtensionRequest("after", null, client.Sfs.LastJoinedRoom));
        server.Until("request on the new connection", () => server.ReceivedCount("after") == 1);
        var request = server.Received.Single(r => r.Cmd == "after");
        Assert.Equal(me.Id, request.UserId);
        Assert.Equal(client.Sfs.LastJoinedRoom.Id, request.RoomId);
        // One user on the server means the new connection took over the old session instead of
        // adding a second one.
        Assert.Single(server.Users);
        Assert.DoesNotContain(client.Events, e => e.Type == SFSEvent.CONNECTION_LOST);
    }

    [Fact]
    public void A_reconnection_that_finds_no_server_ends_as_lost()
    {
        server.ReconnectionSeconds = 1;
        var client = new TestClient();
        client.ConnectAndLogin(port, "stranded");
        // Stopping the server breaks the connection and also leaves nobody to answer the retry.
        // The window of one second keeps the wait for the final loss short.
        server.Stop();

        client.Until("retry", SFSEvent.CONNECTION_RETRY);
        Assert.Equal(ClientDisconnectionReason.UNKNOWN, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
        Assert.False(client.Sfs.IsConnected);
        Assert.StartsWith("reconnection failed", Assert.Single(client.Log));
    }

    [Fact]
    public void Without_held_sessions_a_closed_connection_is_lost_at_once_as_closed()
    {
        var client = new TestClient();
        client.ConnectAndLogin(port, "plain");
        // The same break as in the reconnection test, but ReconnectionSeconds keeps its default
        // here: no retry follows, and the reason is CLOSED and not UNKNOWN.
        server.BreakConnection(server.FindUser("plain")!);
        Assert.Equal(ClientDisconnectionReason.CLOSED, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
        Assert.Equal("connection closed by the server", Assert.Single(client.Log));
        Assert.DoesNotContain(client.Events, e => e.Type == SFSEvent.CONNECTION_RETRY);
    }

    [Fact]
    public void Refused_logins_and_joins_report_code_and_text()
    {
        // Only "banned" is refused, with a text of the handler's own, which must reach the client
        // unchanged together with the code 28.
        server.LoginHandler = (name, _, _, _) => Task.FromResult(name == "banned" ? LoginResult.Refuse("Account Blocked") : LoginResult.Accept(name));
        var client = new TestClient();
        client.Connect(port);

        client.Sfs.Send(new LoginRequest("banned"));
        var refused = client.Until("refusal", SFSEvent.LOGIN_ERROR);
        // The cast matters: the event holds the code as a boxed short, which does not equal a
        // boxed int of the same value.
        Assert.Equal((short)28, refused.Params["errorCode"]);
        Assert.Equal("Account Blocked", refused.Params["errorMessage"]);

        // Goes out on the connection that was just refused, so this also shows that a refused
        // login does not end it.
        client.Sfs.Send(new LoginRequest("someone", "", "OtherZone"));
        var wrongZone = client.Until("zone refusal", SFSEvent.LOGIN_ERROR);
        Assert.Equal((short)1, wrongZone.Params["errorCode"]);
        Assert.Equal("Requested Zone OtherZone does not exist", wrongZone.Params["errorMessage"]);

        client.Sfs.Send(new LoginRequest("someone"));
        client.Until("login", SFSEvent.LOGIN);
        client.Sfs.Send(new JoinRoomRequest("nowhere"));
        var join = client.Until("join refusal", SFSEvent.ROOM_JOIN_ERROR);
        Assert.Equal((short)22, join.Params["errorCode"]);
        Assert.Equal("Requested Room does not exist", join.Params["errorMessage"]);
        Assert.Null(client.Sfs.LastJoinedRoom);
    }

    [Fact]
    public void Room_pushes_and_user_enter_and_exit_reach_the_others_in_the_room()
    {
        var first = new TestClient();
        // The first client must be in the lobby before the second logs in, or it would get no
        // event for the newcomer.
        first.ConnectAndLogin(port, "first");
        var second = new TestClient();
        second.ConnectAndLogin(port, "second");

        var entered = first.Until("second enters", SFSEvent.USER_ENTER_ROOM);
        Assert.Equal("second", ((User)entered.Params["user"]).Name);
        Assert.Equal(2, first.Sfs.LastJoinedRoom!.UserList.Count);

        var notice = SFSObject.NewInstance();
        notice.PutUtfString("if", "hello room");
        server.PushToRoom("lobby", "pi", notice);
        foreach (var client in new[] { first, second })
        {
            var push = client.Until("room push", SFSEvent.EXTENSION_RESPONSE);
            Assert.Equal("hello room", TestClient.Params(push).GetUtfString("if"));
            // Each client has Room objects of its own, so the push must name the one this client
            // joined.
            Assert.Same(client.Sfs.LastJoinedRoom, push.Params["room"]);
        }

        // The server makes this move without a request from the client: the mover gets ROOM_JOIN
        // for the new room, and those left behind get USER_EXIT_ROOM.
        server.JoinRoom(server.FindUser("second")!, "city");
        Assert.Equal("city", ((Room)second.Until("moved to city", SFSEvent.ROOM_JOIN).Params["room"]).Name);
        var left = first.Until("second leaves", SFSEvent.USER_EXIT_ROOM);
        Assert.Equal("second", ((User)left.Params["user"]).Name);
        Assert.Single(first.Sfs.LastJoinedRoom!.UserList);

        server.PushToAll("ps", notice);
        // The two clients are in different rooms now, so only a push to all can reach both. The
        // filter tells it from the earlier "pi" push, which has the same event type.
        first.Until("push to all, first", SFSEvent.EXTENSION_RESPONSE, e => (string)e.Params["cmd"] == "ps");
        second.Until("push to all, second", SFSEvent.EXTENSION_RESPONSE, e => (string)e.Params["cmd"] == "ps");
    }

    [Fact]
    public void Players_of_a_game_room_get_player_ids_from_one_and_the_lobby_gives_none()
    {
        // ToArray runs the logins here, once and in order. Left lazy, each later use of the
        // sequence would log in new clients, and the ids would no longer follow from the order.
        var clients = new[] { "p1", "p2", "p3" }.Select(name =>
        {
            var c = new TestClient();
            c.ConnectAndLogin(port, name, "city");
            return c;
        }).ToArray();

        Assert.Equal([(short)1, (short)2, (short)3], clients.Select(c => c.Sfs.MySelf!.PlayerId));
        // A late joiner learns the others' ids from the room's user list, while those already
        // inside learn the newcomer's from the enter event below. That event is filtered by name,
        // because p2's arrival raised one as well.
        Assert.Equal([(short)1, (short)2, (short)3], clients[2].Sfs.LastJoinedRoom!.UserList.OrderBy(u => u.Id).Select(u => u.PlayerId));
        var entered = (User)clients[0].Until("p3 enters", SFSEvent.USER_ENTER_ROOM, e => ((User)e.Params["user"]).Name == "p3").Params["user"];
        Assert.Equal(3, entered.PlayerId);

        // A freed slot is given again, the lowest first; outside game rooms there is none.
        server.JoinRoom(server.FindUser("p2")!, "lobby");
        // The earlier join of "city" raised ROOM_JOIN too, hence the filter. Waiting here also
        // makes sure p2 has left before p4 asks for a slot.
        clients[1].Until("in the lobby", SFSEvent.ROOM_JOIN, e => ((Room)e.Params["room"]).Name == "lobby");
        Assert.Equal(0, clients[1].Sfs.MySelf!.PlayerId);
        var fourth = new TestClient();
        fourth.ConnectAndLogin(port, "p4", "city");
        // Slots 1 and 3 are still taken, so p4 gets the freed 2 and not 4.
        Assert.Equal(2, fourth.Sfs.MySelf!.PlayerId);
    }

    [Fact]
    public void Events_arrive_in_the_order_the_server_sent_them()
    {
        var client = new TestClient();
        client.ConnectAndLogin(port, "ordered");
        var user = server.FindUser("ordered")!;
        server.Invoke(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                var p = SFSObject.NewInstance();
                p.PutInt("n", i);
                server.PushToUser(user, "n", p);
            }
        });
        client.Pump("200 pushes", () => client.Events.Count(e => e.Type == SFSEvent.EXTENSION_RESPONSE) == 200);
        var numbers = client.Events.Where(e => e.Type == SFSEvent.EXTENSION_RESPONSE).Select(e => TestClient.Params(e).GetInt("n"));
        // Compares the whole sequence 0 to 199, so a lost, doubled or swapped push fails.
        Assert.Equal(Enumerable.Range(0, 200), numbers);
    }

    [Fact]
    public void Without_queued_mode_events_fire_on_the_reader_thread()
    {
        var sfs = new SmartFox { ThreadSafeMode = false };
        // Nothing pumps events in this mode, so the test blocks on this signal. The listener
        // stores its thread id before setting it, so the id is there once the wait ends.
        using var connected = new ManualResetEventSlim();
        var thread = 0;
        sfs.AddEventListener(SFSEvent.CONNECTION, _ =>
        {
            thread = Environment.CurrentManagedThreadId;
            connected.Set();
        });
        sfs.Connect(new ConfigData { Host = "127.0.0.1", Port = port });
        Assert.True(connected.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        sfs.Disconnect();
    }

    [Fact]
    public void Large_messages_travel_compressed_both_ways()
    {
        server.On("big", (user, p) => server.PushToUser(user, "big", p));
        var client = new TestClient();
        client.ConnectAndLogin(port, "big");
        // Random bytes hardly shrink and a run of one letter shrinks a great deal, so the message
        // holds both extremes. The fixed seed keeps it the same on every run.
        var noise = new byte[200_000];
        new Random(1).NextBytes(noise);
        var p = SFSObject.NewInstance();
        p.PutByteArray("blob", new ByteArray(noise));
        p.PutText("text", new string('z', 100_000));

        client.Sfs.Send(new ExtensionRequest("big", p));
        DataAssert.Equal(p, TestClient.Params(client.Until("echo", SFSEvent.EXTENSION_RESPONSE)));
    }

    [Fact]
    public void The_servers_limit_bounds_what_the_client_sends_not_what_it_receives()
    {
        // Set before the client connects, so that it applies to this session from the start. The
        // push below carries 20,000, five times the limit, and must still arrive.
        server.MaxMessageSize = 4000;
        var client = new TestClient();
        client.ConnectAndLogin(port, "bounded");
        var room = client.Sfs.LastJoinedRoom;

        var push = Payloads.Noise(20_000);
        server.PushToUser(server.FindUser("bounded")!, "big push", push);
        DataAssert.Equal(push, TestClient.Params(client.Until("push over the limit", SFSEvent.EXTENSION_RESPONSE)));

        // A message over the limit is turned down locally: Send returns false and logs one line,
        // and the connection stays up.
        Assert.False(client.Sfs.Send(new ExtensionRequest("too big", Payloads.Noise(6000), room)));
        Assert.Contains("\"too big\" not sent", Assert.Single(client.Log));
        Assert.True(client.Sfs.Send(new ExtensionRequest("after", Payloads.Noise(3000), room)));
        // Requests travel in order, so once "after" has arrived, a zero count for "too big" means
        // it was not sent and is not merely late.
        server.Until("the request after", () => server.ReceivedCount("after") == 1);
        Assert.Equal(0, server.ReceivedCount("too big"));
        Assert.True(client.Sfs.IsConnected);
        Assert.DoesNotContain(client.Events, e => e.Type == SFSEvent.CONNECTION_LOST);
    }

    [Fact]
    public void Large_counts_non_ascii_keys_and_deep_nesting_travel_both_ways()
    {
        // The longs alone take 40,000 * 8 = 320,000 bytes, so the limit is raised to make room for
        // the whole message.
        server.MaxMessageSize = 2 * 1024 * 1024;
        server.On("echo", (user, p) => server.PushToUser(user, "echo", p));
        var client = new TestClient();
        client.ConnectAndLogin(port, "wide");
        var wide = SFSObject.NewInstance();
        var list = SFSArray.NewInstance();
        // 40,000 is more than a signed 16-bit count can hold (32,767) but fits an unsigned one
        // (65,535). The cast to short wraps from 32,768 on, which does no harm, as the echo is
        // compared with the wrapped values.
        for (var i = 0; i < 40_000; i++)
        {
            wide.PutShort("k" + i, (short)i);
            list.AddInt(i);
        }
        var p = SFSObject.NewInstance();
        p.PutSFSObject("wide", wide);
        p.PutSFSArray("list", list);
        p.PutLongArray("longs", new long[40_000]);
        p.PutUtfString("ключ", "значение");
        // Below the envelope (level 0), the request's object (1) and its parameters (2): 29 more reach the limit of 32.
        p.PutSFSObject("deep", Payloads.NestedObjects(29));

        client.Sfs.Send(new ExtensionRequest("echo", p, client.Sfs.LastJoinedRoom));
        var echo = TestClient.Params(client.Until("echo", SFSEvent.EXTENSION_RESPONSE));
        DataAssert.Equal(p, echo);
        Assert.Equal(40_000, echo.GetSFSObject("wide").Size());
        Assert.Equal("значение", echo.GetUtfString("ключ"));

        // Replaces the value under the same key with one a single level deeper, which crosses the
        // limit, so the client refuses to send it.
        p.PutSFSObject("deep", Payloads.NestedObjects(30));
        Assert.False(client.Sfs.Send(new ExtensionRequest("echo", p, client.Sfs.LastJoinedRoom)));
        Assert.Contains("nesting", Assert.Single(client.Log));
    }

    [Fact]
    public void The_lag_monitor_reports_a_round_trip()
    {
        var client = new TestClient();
        // Switched on before there is a connection; the monitor has to start working once the
        // client is connected and logged in.
        client.Sfs.EnableLagMonitor(true, 1, 3);
        client.ConnectAndLogin(port, "pinger");
        var lag = (int)client.Until("ping pong", SFSEvent.PING_PONG).Params["lagValue"];
        // The range is wide because timing varies from machine to machine; what counts is that an
        // int arrives and is not negative.
        Assert.InRange(lag, 0, 5000);
    }

    [Fact]
    public void A_refused_connection_reports_failure()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        // Binding and releasing a port gives a number on which nobody listens, so the connection
        // attempt is refused.
        probe.Stop();
        var client = new TestClient();

        client.Sfs.Connect(new ConfigData { Host = "127.0.0.1", Port = closedPort });
        // A failed attempt comes as the same CONNECTION event a success raises, with "success"
        // false, and not as CONNECTION_LOST.
        Assert.False((bool)client.Until("connection", SFSEvent.CONNECTION).Params["success"]);
        Assert.False(client.Sfs.IsConnected);
        Assert.Single(client.Log);
    }
}
