/*
 * Lets a test drive a SmartFox client from its own thread and wait for what it needs. Pump calls
 * ProcessEvents over and over, the listeners append to Events, and Until searches that list from a
 * cursor that moves past each event it finds. ServerWaits offers the same kind of wait for
 * conditions on the server. Both give up after ten seconds and fail with what was recorded.
 */
using System.Diagnostics;
using LocalServer.Core;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;

namespace Net.Tests;

// A client that records every event and log line, pumped like a frame loop until a named condition holds.
internal sealed class TestClient
{
    /// <summary>
    /// An event type missing here gets no listener, so Until would time out on it even if it was
    /// raised.
    /// </summary>
    private static readonly string[] AllEvents =
    [
        SFSEvent.CONNECTION, SFSEvent.CONNECTION_LOST, SFSEvent.CONNECTION_RETRY, SFSEvent.CONNECTION_RESUME, SFSEvent.LOGIN, SFSEvent.LOGIN_ERROR, SFSEvent.LOGOUT,
        SFSEvent.ROOM_JOIN, SFSEvent.ROOM_JOIN_ERROR, SFSEvent.EXTENSION_RESPONSE, SFSEvent.ADMIN_MESSAGE,
        SFSEvent.PING_PONG, SFSEvent.USER_ENTER_ROOM, SFSEvent.USER_EXIT_ROOM,
    ];

    public readonly SmartFox Sfs = new();
    public readonly List<BaseEvent> Events = [];
    public readonly List<string> Log = [];

    public TestClient()
    {
        Sfs.Logger = Log.Add;
        foreach (var type in AllEvents) Sfs.AddEventListener(type, Events.Add);
    }

    private int cursor;

    // Waits for the next such event after the one the previous wait found, so events that arrive together are not skipped.
    public BaseEvent Until(string what, string type, Func<BaseEvent, bool>? match = null)
    {
        var at = -1;
        Pump(what, () => (at = Events.FindIndex(cursor, e => e.Type == type && (match is null || match(e)))) >= 0);
        // Events passed over on the way are out of reach for later waits: finding index 5 from
        // cursor 2 moves it to 6, and 2 to 4 remain just in Events. Waits must therefore follow
        // the order of arrival.
        cursor = at + 1;
        return Events[at];
    }

    /// <summary>
    /// The condition is checked after each round of events and before the clock, so it is tried at
    /// least once.
    /// </summary>
    public void Pump(string what, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Sfs.ProcessEvents();
            if (done()) return;
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                Assert.Fail($"timed out waiting for {what}; events: {string.Join(" | ", Events)}; log: {string.Join(" | ", Log)}");
            Thread.Sleep(2);
        }
    }

    public void Connect(int port, string zone = "Game", int maxMessageSize = ConfigData.DefaultMaxMessageSize)
    {
        Sfs.Connect(new ConfigData { Host = "127.0.0.1", Port = port, Zone = zone, MaxMessageSize = maxMessageSize });
        Assert.True((bool)Until("connection", SFSEvent.CONNECTION).Params["success"]);
    }

    /// <summary>
    /// Each reply is awaited before the next request, and the cursor ends just past the room join.
    /// </summary>
    public void ConnectAndLogin(int port, string name, string room = "lobby")
    {
        Connect(port);
        Sfs.Send(new LoginRequest(name));
        Until("login", SFSEvent.LOGIN);
        Sfs.Send(new JoinRoomRequest(room));
        Until("join " + room, SFSEvent.ROOM_JOIN);
    }

    public static ISFSObject Params(BaseEvent e) => (ISFSObject)e.Params["params"];
}

internal static class ServerWaits
{
    /// <summary>
    /// Pumps no client, so the condition must not depend on a client handling its events.
    /// </summary>
    public static void Until(this GameServer server, string what, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"timed out waiting for {what}; server log: {string.Join(" | ", server.Log)}");
            Thread.Sleep(2);
        }
    }
}
