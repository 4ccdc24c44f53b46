/*
 * Runs a real client over a loopback connection to a FakeServer and checks both what the client
 * sends and how it takes odd replies. A test usually connects through Connected, sends a request
 * or has the server push a hand-built frame, then pumps the client until the frame or event has
 * come. Events, log lines and the server's recorded frames are what the assertions read.
 * Connecting already produces one frame at the server, so a test's first request is frame 2. The
 * last test does without TestClient and its pumping, and waits with WaitFor instead.
 */
using Net.Core;
using Net.Entities.Data;
using Net.Requests;
using Net.Util;

namespace Net.Tests;

// The client's side of the protocol against a server played by hand: the bytes it sends, and how it takes the
// replies a real server may send.
public class ProtocolTests
{
    /// <summary>
    /// A complete login reply with user id 7 and one room, "lobby", from which the named keys are
    /// then removed. Room fields are read by position in the array, so the order of the Add calls
    /// matters.
    /// </summary>
    private static ISFSObject LoginReply(params string[] leftOut)
    {
        var p = SFSObject.NewInstance();
        p.PutInt("id", 7);
        p.PutUtfString("zn", "Game");
        p.PutUtfString("un", "hero");
        p.PutShort("rs", 0);
        p.PutShort("pi", 1);
        var lobby = SFSArray.NewInstance();
        lobby.AddInt(1);
        lobby.AddUtfString("lobby");
        lobby.AddUtfString("default");
        lobby.AddBool(false);
        lobby.AddBool(false);
        lobby.AddBool(false);
        lobby.AddShort(0);
        lobby.AddShort(500);
        lobby.AddSFSArray(SFSArray.NewInstance());
        var rooms = SFSArray.NewInstance();
        rooms.AddSFSArray(lobby);
        p.PutSFSArray("rl", rooms);
        foreach (var key in leftOut) p.RemoveElement(key);
        return p;
    }

    private static TestClient Connected(FakeServer server, int maxMessageSize = ConfigData.DefaultMaxMessageSize)
    {
        var client = new TestClient();
        client.Connect(server.Port, maxMessageSize: maxMessageSize);
        return client;
    }

    /// <summary>
    /// The count starts at 1 and includes the frame sent while connecting: 2 returns
    /// server.Frames[1], the first request of the test.
    /// </summary>
    private static Message Sent(TestClient client, FakeServer server, int count)
    {
        client.Pump($"frame {count} at the server", () => server.Frames.Count >= count);
        return server.Frames[count - 1].Message;
    }

    // Words in a varied order, as chat text is: compressible, but not one letter repeated.
    private static string VariedText(int length)
    {
        string[] words = ["the", "spirit", "of", "a", "mech", "rides", "north", "over", "Hurricane", "towers", "7", "and", "guild", "war"];
        // Seeding with the length gives the same text on each run. The loop may overshoot by part
        // of a word, so the result is cut to the exact length.
        var random = new Random(length);
        var text = new System.Text.StringBuilder();
        while (text.Length < length) text.Append(words[random.Next(words.Length)]).Append(random.Next(4) == 0 ? ". " : " ");
        return text.ToString(0, length);
    }

    [Fact]
    public void A_2000_character_text_travels_compressed_at_the_default_level_and_smaller()
    {
        using var server = new FakeServer();
        var client = Connected(server);
        var p = SFSObject.NewInstance();
        p.PutUtfString("msg", VariedText(2000));
        var request = new ExtensionRequest("chat", p);

        Assert.True(client.Sfs.Send(request));
        var message = Sent(client, server, 2);
        // The recorded payload is the raw one from the wire, still compressed, while the message
        // beside it is already decoded. That allows the sizes of both forms to be compared.
        var (header, payload, _) = server.Frames[1];

        Assert.Equal(PacketFlags.Binary | PacketFlags.Compressed, header);
        Assert.Equal("789c", Hex.Of(payload.AsSpan(0, 2)));
        Assert.True(payload.Length < message.ToSFSObject().ToBinary().Length, $"{payload.Length} bytes compressed");
        DataAssert.Equal(p, message.Params.GetSFSObject("p"));
    }

    /// <summary>
    /// The last argument lists the expected keys in order. An option left null or false must add no
    /// key at all, rather than one with an empty value.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, "n")]
    [InlineData("secret", null, false, "n p")]
    [InlineData(null, 3, false, "n rl")]
    [InlineData(null, null, true, "n sp")]
    public void A_join_request_carries_only_what_was_asked_for(string? password, int? leave, bool spectator, string keys)
    {
        using var server = new FakeServer();
        var client = Connected(server);

        client.Sfs.Send(new JoinRoomRequest("city", password, leave, spectator));
        var join = Sent(client, server, 2);

        Assert.Equal(SystemAction.JoinRoom, join.Action);
        Assert.Equal(keys.Split(' '), join.Params.GetKeys());
        Assert.Equal("city", join.Params.GetUtfString("n"));
    }

    [Fact]
    public void The_handshakes_limit_refuses_a_larger_frame_and_lets_one_of_its_size_through()
    {
        const int limit = 2000;
        using var server = new FakeServer(maxMessageSize: limit);
        var client = Connected(server);
        // Noise does not shrink, so the frame grows byte for byte with it.
        static ExtensionRequest Sized(int bytes) => new("n", Payloads.Noise(bytes));
        // The size of a frame with zero noise bytes, header included. Adding limit - overhead
        // bytes of noise then gives a frame of exactly 2,000 bytes, and one more byte gives 2,001,
        // which Send refuses with false and a log line.
        var overhead = PacketEncoder.Encode(((IRequest)Sized(0)).ToMessage(client.Sfs), 1024).Length;

        Assert.False(client.Sfs.Send(Sized(limit - overhead + 1)));
        Assert.Contains($"larger than the {limit} bytes", Assert.Single(client.Log));
        Assert.True(client.Sfs.Send(Sized(limit - overhead)));
        Sent(client, server, 2);
        // The 3 header bytes count towards the limit, so the payload that gets through is 1,997
        // bytes long.
        Assert.Equal(limit, server.Frames[1].Payload.Length + 3);
        Assert.True(client.Sfs.IsConnected);
    }

    /// <summary>
    /// The smaller of the two limits wins. The client's own is 65,536 bytes, so 100,000 bytes of
    /// noise are refused although the server allows far more, and 10,000 pass.
    /// </summary>
    [Fact]
    public void An_announced_limit_above_the_clients_own_does_not_lift_it()
    {
        using var server = new FakeServer(maxMessageSize: int.MaxValue);
        var client = Connected(server, maxMessageSize: 64 * 1024);

        Assert.False(client.Sfs.Send(new ExtensionRequest("n", Payloads.Noise(100_000))));
        Assert.True(client.Sfs.Send(new ExtensionRequest("n", Payloads.Noise(10_000))));
        Sent(client, server, 2);
        Assert.Single(client.Log);
    }

    [Fact]
    public void A_limit_below_the_clients_own_pings_costs_a_log_line_not_the_frame_loop()
    {
        // A ping frame takes 23 bytes, so a limit of 5 refuses it. It would refuse a login request
        // too, which is why the server sends the login reply without being asked.
        using var server = new FakeServer(maxMessageSize: 5);
        var client = new TestClient();
        client.Sfs.EnableLagMonitor(true, 1);
        client.Connect(server.Port);
        server.Send(FakeServer.Frame(SystemAction.Login, LoginReply()));
        client.Until("login", SFSEvent.LOGIN);

        client.Pump("the refused ping", () => client.Log.Count > 0);
        // Only the first line is checked, since further pings may be refused meanwhile. 0/29 is
        // the controller and action of the ping.
        Assert.Contains("message 0/29 not sent", client.Log[0]);
        // A manual disconnect that still raises its event shows that the client went on working
        // after the refusal.
        client.Sfs.Disconnect();
        Assert.Equal(ClientDisconnectionReason.MANUAL, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
    }

    /// <summary>
    /// An empty second argument leaves the key out; INT or SFS_OBJECT puts it back with the wrong
    /// type. A missing "zn" is accepted without a log line, while the others log exactly one that
    /// names the key.
    /// </summary>
    [Theory]
    [InlineData("pi", "")]
    [InlineData("rs", "")]
    [InlineData("rl", "")]
    [InlineData("zn", "")]
    [InlineData("pi", "INT")]
    [InlineData("rl", "SFS_OBJECT")]
    public void A_login_reply_with_an_optional_key_missing_or_mistyped_still_logs_in(string key, string otherType)
    {
        using var server = new FakeServer();
        var client = Connected(server);
        var reply = LoginReply(key);
        if (otherType == "INT") reply.PutInt(key, 1);
        if (otherType == "SFS_OBJECT") reply.PutSFSObject(key, SFSObject.NewInstance());

        client.Sfs.Send(new LoginRequest("hero"));
        server.Send(FakeServer.Frame(SystemAction.Login, reply));
        client.Until("login", SFSEvent.LOGIN);

        Assert.Equal(7, client.Sfs.MySelf!.Id);
        Assert.True(client.Sfs.IsConnected);
        if (key == "zn") Assert.Empty(client.Log);
        else Assert.Contains($"\"{key}\"", Assert.Single(client.Log));
    }

    /// <summary>
    /// The extension push has neither "p" nor a system controller, so it is encoded from a Message
    /// directly. The admin message lacks its text, "m". Each comes with the event it must still
    /// raise and the log line expected.
    /// </summary>
    public static TheoryData<string, byte[], string> PartialPushes()
    {
        var extension = SFSObject.NewInstance();
        extension.PutUtfString("c", "pi");
        var admin = SFSObject.NewInstance();
        admin.PutByte("t", 3);
        admin.PutSFSArray("sd", SFSArray.NewInstance());
        return new()
        {
            { SFSEvent.EXTENSION_RESPONSE, PacketEncoder.Encode(new Message(Message.ExtensionController, SystemAction.Extension, extension), 1024), "\"p\" is missing" },
            { SFSEvent.ADMIN_MESSAGE, FakeServer.Frame(SystemAction.GenericMessage, admin), "\"m\" is missing" },
        };
    }

    [Theory]
    [MemberData(nameof(PartialPushes))]
    public void A_push_without_an_optional_part_still_arrives(string type, byte[] frame, string line)
    {
        using var server = new FakeServer();
        var client = Connected(server);

        server.Send(frame);
        client.Until("the push", type);

        Assert.Contains(line, client.Log[0]);
        Assert.True(client.Sfs.IsConnected);
    }

    /// <summary>
    /// Both replies arrive in order on one connection. Once the valid login has raised its event
    /// the broken one has been dealt with, so a single LOGIN event proves that the first raised
    /// none.
    /// </summary>
    [Fact]
    public void A_reply_without_a_key_it_cannot_do_without_is_ignored_and_the_connection_stays()
    {
        using var server = new FakeServer();
        var client = Connected(server);

        client.Sfs.Send(new LoginRequest("hero"));
        server.Send(FakeServer.Frame(SystemAction.Login, LoginReply("id")));
        server.Send(FakeServer.Frame(SystemAction.Login, LoginReply()));
        client.Until("the valid login", SFSEvent.LOGIN);

        Assert.Single(client.Events, e => e.Type == SFSEvent.LOGIN);
        Assert.Contains("\"id\" is missing", Assert.Single(client.Log));
        Assert.StartsWith("message 0/1 ignored", client.Log[0]);
        Assert.True(client.Sfs.IsConnected);
    }

    [Fact]
    public void A_room_or_user_entry_without_its_id_is_left_out_and_the_rest_stands()
    {
        using var server = new FakeServer();
        var client = Connected(server);
        var reply = LoginReply();
        var broken = SFSArray.NewInstance();
        broken.AddUtfString("no id");
        // The broken entry has a string where the id belongs and is added behind the lobby.
        // Entries are counted from 0 in the log, hence "room 1".
        reply.GetSFSArray("rl").AddSFSArray(broken);

        client.Sfs.Send(new LoginRequest("hero"));
        server.Send(FakeServer.Frame(SystemAction.Login, reply));
        client.Until("login", SFSEvent.LOGIN);

        Assert.Equal(["lobby"], client.Sfs.RoomList.Select(r => r.Name));
        Assert.Contains("room 1 left out", Assert.Single(client.Log));
    }

    [Fact]
    public void Bytes_after_a_payloads_object_are_logged_and_the_message_still_arrives()
    {
        using var server = new FakeServer();
        var client = Connected(server);
        var p = SFSObject.NewInstance();
        p.PutUtfString("c", "pi");
        p.PutSFSObject("p", SFSObject.NewInstance());
        var payload = new Message(Message.ExtensionController, SystemAction.Extension, p).ToSFSObject().ToBinary().Bytes;
        // The length covers the payload and the two extra bytes, here 34 + 2 = 36. It is written
        // as a single low byte, so this way of framing works only up to 255.
        byte[] frame = [PacketFlags.Binary, 0, (byte)(payload.Length + 2), .. payload, 1, 2];

        server.Send(frame);
        Assert.Equal("pi", client.Until("the push", SFSEvent.EXTENSION_RESPONSE).Params["cmd"]);

        Assert.Contains("2 bytes after its object skipped", Assert.Single(client.Log));
        Assert.True(client.Sfs.IsConnected);
    }

    /// <summary>
    /// An orderly end of sending gives CLOSED, a reset gives UNKNOWN. Only the start of the log
    /// line is compared, because the text after "connection ended: " depends on the error.
    /// </summary>
    [Theory]
    [InlineData(false, ClientDisconnectionReason.CLOSED, "connection closed by the server")]
    [InlineData(true, ClientDisconnectionReason.UNKNOWN, "connection ended: ")]
    public void A_close_by_the_server_and_a_reset_are_told_apart_and_logged(bool reset, string reason, string line)
    {
        using var server = new FakeServer();
        var client = Connected(server);

        if (reset) server.Reset();
        else server.EndSending();
        Assert.Equal(reason, client.Until("lost", SFSEvent.CONNECTION_LOST).Params["reason"]);
        Assert.StartsWith(line, Assert.Single(client.Log));
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_dispatch_count_from_the_next_event()
    {
        using var server = new FakeServer();
        var client = Connected(server);
        var heard = new List<string>();
        void Second(BaseEvent _) => heard.Add("second");
        void Third(BaseEvent _) => heard.Add("third");
        // This listener changes the list while it is being called. The first message must still
        // reach Second, which was registered when the dispatch began, and must not reach Third.
        // Second and Third are named functions so that the later removal matches the delegate that
        // was added.
        client.Sfs.AddEventListener(SFSEvent.ADMIN_MESSAGE, _ =>
        {
            heard.Add("first");
            client.Sfs.RemoveEventListener(SFSEvent.ADMIN_MESSAGE, Second);
            client.Sfs.AddEventListener(SFSEvent.ADMIN_MESSAGE, Third);
        });
        client.Sfs.AddEventListener(SFSEvent.ADMIN_MESSAGE, Second);
        var admin = SFSObject.NewInstance();
        admin.PutByte("t", 3);
        admin.PutUtfString("m", "hello");

        server.Send(FakeServer.Frame(SystemAction.GenericMessage, admin));
        client.Until("the first message", SFSEvent.ADMIN_MESSAGE);
        Assert.Equal(["first", "second"], heard);
        heard.Clear();
        server.Send(FakeServer.Frame(SystemAction.GenericMessage, admin));
        client.Until("the second message", SFSEvent.ADMIN_MESSAGE);
        // The first listener has run again and added Third once more, but that counts from the
        // next event, so "third" is heard only once here.
        Assert.Equal(["first", "third"], heard);
    }

    [Fact]
    public void A_listener_that_throws_on_the_reader_thread_is_logged_and_the_connection_stays()
    {
        using var server = new FakeServer();
        // With ThreadSafeMode off the listeners run on the reader thread and nothing has to be
        // pumped. The log and the connected signal are therefore shared between threads, which
        // calls for a concurrent queue and an event.
        var sfs = new SmartFox { ThreadSafeMode = false };
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        sfs.Logger = log.Enqueue;
        using var connected = new ManualResetEventSlim();
        sfs.AddEventListener(SFSEvent.CONNECTION, _ => connected.Set());
        sfs.AddEventListener(SFSEvent.ADMIN_MESSAGE, _ => throw new InvalidOperationException("listener bug"));
        sfs.Connect(new ConfigData { Host = "127.0.0.1", Port = server.Port });
        Assert.True(connected.Wait(TimeSpan.FromSeconds(10)));
        var admin = SFSObject.NewInstance();
        admin.PutByte("t", 3);
        admin.PutUtfString("m", "hello");

        server.Send(FakeServer.Frame(SystemAction.GenericMessage, admin));
        WaitFor(() => log.Any(l => l.Contains("listener bug")));
        // A request that still reaches the server as its second frame shows that the connection
        // works in practice, beyond what IsConnected reports.
        sfs.Send(new ExtensionRequest("after"));
        WaitFor(() => server.Frames.Count == 2);

        Assert.True(sfs.IsConnected);
        sfs.Disconnect();
    }

    /// <summary>
    /// Polls every 2 ms and fails the test after 10 seconds. The condition is tested first, so one
    /// that already holds returns at once; it runs on the test's thread and must only read what
    /// other threads may change.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out");
            Thread.Sleep(2);
        }
    }
}
