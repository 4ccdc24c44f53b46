/*
 * Runs a GameServer in the test process and checks that it drops, refuses or outlasts clients that
 * stall, flood or send too much. Each test sets the limits it needs, calls Start for a port, and
 * connects a RawPeer for bytes under its own control or a TestClient for ordinary play. Results
 * are read from the server's log and state, mostly by polling, since the server works alongside
 * the test. xUnit makes a new instance for each case, so no two cases share a server.
 */
using Net.Core;
using Net.Entities.Data;
using Net.Requests;
using Net.Util;
using LocalServer.Core;

namespace Net.Tests;

// The local server as a hostile or broken client finds it: nobody can hold it up, and nothing is held for ever.
public sealed class SturdyServerTests : IDisposable
{
    private readonly GameServer server = new();

    /// <summary>
    /// Runs after each case, also one that failed or has called Stop itself, so Stop has to bear a
    /// second call.
    /// </summary>
    public void Dispose() => server.Stop();

    /// <summary>
    /// The seed n makes the bytes repeatable, and random bytes hardly shrink under compression, so
    /// the size sent stays close to size. The "n" entry lets a reader tell one push from another.
    /// </summary>
    private static SFSObject Blob(int size, int n)
    {
        var bytes = new byte[size];
        new Random(n).NextBytes(bytes);
        var p = SFSObject.NewInstance();
        p.PutInt("n", n);
        p.PutByteArray("blob", new ByteArray(bytes));
        return p;
    }

    [Fact]
    public void A_client_that_stops_reading_is_dropped_while_the_others_keep_receiving()
    {
        server.OutgoingLimit = 256 * 1024;
        var port = server.Start();
        // A small receive buffer fills after little data, so the unread pushes soon pile up on the
        // server's side.
        using var stalled = new RawPeer(port, receiveBuffer: 4096);
        stalled.LogIn("stalled", "lobby");
        var reader = new TestClient();
        reader.ConnectAndLogin(port, "reader");

        var slowest = TimeSpan.Zero;
        var n = 0;
        // Ends when the log reports the drop. The cap of 500 pushes keeps a server that drops
        // nobody from looping here for ever; the check for a single log line then fails.
        for (; n < 500 && !server.Log.Any(l => l.StartsWith("stalled") && l.Contains("not read")); n++)
        {
            var pushed = DateTime.UtcNow;
            server.PushToRoom("lobby", "blob", Blob(64 * 1024, n));
            var expected = n;
            reader.Until($"push {n}", SFSEvent.EXTENSION_RESPONSE, e => TestClient.Params(e).GetInt("n") == expected);
            // Taken from before the push until the reader has found it, so it includes the
            // reader's polling pauses.
            slowest = TimeSpan.FromTicks(Math.Max(slowest.Ticks, (DateTime.UtcNow - pushed).Ticks));
        }

        Assert.Single(server.Log, l => l.StartsWith("stalled") && l.Contains("dropped"));
        Assert.True(stalled.ClosedByServer());
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"a push took {slowest} to reach the reader");
        // After the loop n is one past the last number pushed, so no earlier push can satisfy this
        // wait.
        server.PushToRoom("lobby", "blob", Blob(100, n));
        reader.Until("push after the drop", SFSEvent.EXTENSION_RESPONSE, e => TestClient.Params(e).GetInt("n") == n);
    }

    [Theory]
    [InlineData("silent", "no handshake within")]
    [InlineData("handshake only", "no login within")]
    [InlineData("half a frame", "a frame not finished within")]
    public void A_connection_that_stalls_is_closed_after_its_limit(string what, string logged)
    {
        server.HandshakeTimeout = TimeSpan.FromMilliseconds(200);
        server.FrameTimeout = TimeSpan.FromMilliseconds(200);
        // Twice the frame limit, so that a peer stuck in half a frame is logged for the frame and
        // not for the missing login.
        server.LoginTimeout = TimeSpan.FromMilliseconds(400);
        var port = server.Start();
        using var peer = new RawPeer(port);
        if (what != "silent")
        {
            peer.Handshake();
            // Waiting for the reply makes sure the handshake is done before the stall begins;
            // otherwise the wrong limit could be logged.
            peer.Next(SystemAction.Handshake);
        }
        if (what == "half a frame") peer.Send(Hex.Bytes("8000401200030001"));

        Assert.True(peer.ClosedByServer(), what);
        Assert.Contains(server.Log, l => l.Contains("dropped: " + logged));
    }

    [Fact]
    public void Connections_past_the_cap_of_an_address_are_refused()
    {
        server.MaxConnectionsPerAddress = 2;
        var port = server.Start();
        using var first = new RawPeer(port);
        using var second = new RawPeer(port);
        // A connect can return before the server has counted the connection, so the third peer
        // waits until both others are known.
        server.Until("two connections", () => server.Users.Count == 2);
        using var third = new RawPeer(port);

        Assert.True(third.ClosedByServer());
        Assert.Contains(server.Log, l => l.Contains("refused: 2 connections"));
        Assert.Equal(2, server.Users.Count);
    }

    [Fact]
    public void The_server_keeps_its_own_receive_limit_apart_from_the_size_it_announces()
    {
        server.MaxMessageSize = 1000;
        server.AnnouncedMessageSize = 4000;
        var port = server.Start();
        using var peer = new RawPeer(port);
        peer.Handshake();
        Assert.Equal(4000, peer.Next(SystemAction.Handshake).Params.GetInt("ms"));

        // 2,000 characters lie between the 1,000 the server takes and the 4,000 it announces, so
        // the drop shows which of the two it applies.
        var big = SFSObject.NewInstance();
        big.PutUtfString("s", new string('a', 2000));
        peer.Send(PacketEncoder.Encode(new Message(Message.ExtensionController, SystemAction.Extension, big), 100_000));
        Assert.True(peer.ClosedByServer());
        server.Until("the drop's log line", () => server.Log.Any(l => l.Contains("dropped: frame length 2")));
    }

    [Fact]
    public void In_play_the_server_keeps_no_record_of_requests()
    {
        server.RecordRequests = false;
        var port = server.Start();
        var handled = 0;
        server.On("hello", (_, _) => handled++);
        var client = new TestClient();
        client.ConnectAndLogin(port, "player");

        for (var i = 0; i < 3; i++) client.Sfs.Send(new ExtensionRequest("hello", Blob(100_000, i)));
        // Nothing is recorded here, so the wait counts handler runs; ReceivedCount would have
        // nothing to count.
        server.Until("all handled", () => server.Invoke(() => handled) == 3);

        Assert.Empty(server.Received);
    }

    [Fact]
    public void Requests_past_the_rate_are_refused_and_logged_once()
    {
        // At 10 a second the burst is 20, and handshake, login and join use 3 of it, leaving 17.
        // What is refilled while the 100 requests arrive explains the room up to 30.
        server.RequestsPerSecond = 10;
        var port = server.Start();
        var handled = 0;
        server.On("hello", (_, _) => handled++);
        var client = new TestClient();
        client.ConnectAndLogin(port, "flooder");

        for (var i = 0; i < 100; i++) client.Sfs.Send(new ExtensionRequest("hello"));
        // Refused requests count as received too, so this reaches 100 although at most 30 are
        // handled.
        server.Until("all arrived", () => server.ReceivedCount("hello") == 100);

        // The burst is twice the rate, less what the handshake, the login and the join took.
        Assert.InRange(server.Invoke(() => handled), 15, 30);
        Assert.Single(server.Log, l => l.Contains("\"requests\" refused"));
    }

    [Fact]
    public void A_login_being_decided_holds_up_nobody_and_a_second_one_meanwhile_is_refused()
    {
        // Leaves the login of "slow" undecided until SetResult below, while other names are
        // accepted at once.
        var slow = new TaskCompletionSource<LoginResult>();
        server.LoginHandler = (name, _, _, _) => name == "slow" ? slow.Task : Task.FromResult(LoginResult.Accept(name));
        var port = server.Start();
        var waiting = new TestClient();
        waiting.Connect(port);
        waiting.Sfs.Send(new LoginRequest("slow"));
        waiting.Sfs.Send(new LoginRequest("slow"));
        Assert.Equal((short)6, waiting.Until("second login refused", SFSEvent.LOGIN_ERROR).Params["errorCode"]);

        var other = new TestClient();
        other.ConnectAndLogin(port, "quick");
        Assert.DoesNotContain(waiting.Events, e => e.Type == SFSEvent.LOGIN);

        slow.SetResult(LoginResult.Accept("slow"));
        Assert.Equal("slow", ((Entities.User)waiting.Until("login", SFSEvent.LOGIN).Params["user"]).Name);
    }

    [Fact]
    public void Stop_ends_promptly_whatever_is_queued()
    {
        var port = server.Start();
        using var started = new ManualResetEventSlim();
        var handled = 0;
        server.On("slow", (_, _) =>
        {
            handled++;
            started.Set();
            Thread.Sleep(50);
        });
        var client = new TestClient();
        client.ConnectAndLogin(port, "patient");
        // A hundred requests at 50 ms each are five seconds of work, so a Stop that ran the queue
        // to its end would show as handled reaching 100.
        for (var i = 0; i < 100; i++) client.Sfs.Send(new ExtensionRequest("slow"));
        server.Until("all arrived", () => server.ReceivedCount("slow") > 0);
        // Stop must come while a handler is running, not before the first has begun.
        started.Wait();

        server.Stop();
        Assert.True(handled < 100, $"{handled} slow requests ran before the stop");
        Assert.Throws<InvalidOperationException>(() => server.Users);
    }
}
