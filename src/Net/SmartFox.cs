using System.Collections.Concurrent;
using System.Net.Sockets;
using Net.Core;
using Net.Entities;
using Net.Entities.Data;
using Net.Requests;

namespace Net;

/// <summary>
/// Client of a SmartFoxServer 2X server over TCP. One background thread connects, reads and decodes; in
/// <see cref="ThreadSafeMode"/> (the default) it only queues, and <see cref="ProcessEvents"/> applies the queued
/// messages and calls the listeners on the caller's thread, in arrival order. Nothing the server sends throws into
/// the caller: a frame the protocol does not allow ends the connection with one log line and CONNECTION_LOST; a
/// message that lacks a key it cannot do without is ignored with a log line. An exception thrown by a listener
/// propagates out of <see cref="ProcessEvents"/>; what is still queued stays queued.
/// </summary>
public sealed partial class SmartFox
{
    public const string ApiVersion = "1.8.6";
    public const string ClientType = ".Net";

    private readonly ConcurrentQueue<Action> queue = new();
    // Each type's listeners. Adding or removing one puts a new array in its place, so a dispatch under way keeps the
    // listeners it began with and none needs a copy of them.
    private readonly Dictionary<string, Action<BaseEvent>[]> listeners = [];
    private readonly Dictionary<int, Room> rooms = [];

    // Bumped whenever a connection ends, so that anything still queued from it is dropped.
    private int generation;
    private bool connecting;
    private Socket? socket;
    private volatile PacketConnection? connection;
    private volatile int reconnectionSeconds;
    private readonly Action<string> logLine;

    public SmartFox() => logLine = Log;

    /// <summary>
    /// Queued mode: events wait for <see cref="ProcessEvents"/>. When false they fire on the reader thread, and what a
    /// listener throws there is logged.
    /// </summary>
    public bool ThreadSafeMode { get; set; } = true;

    /// <summary>Receives the client's diagnostic lines (on the thread that delivers events).</summary>
    public Action<string>? Logger { get; set; }

    public ConfigData? Config { get; private set; }
    public bool IsConnected { get; private set; }
    public string? SessionToken { get; private set; }
    public User? MySelf { get; private set; }
    public Room? LastJoinedRoom { get; private set; }

    /// <summary>The rooms the server listed at login, and any joined since.</summary>
    public IReadOnlyCollection<Room> RoomList => rooms.Values;

    public Room? GetRoomById(int id) => rooms.GetValueOrDefault(id);

    public void AddEventListener(string type, Action<BaseEvent> listener) =>
        listeners[type] = [.. listeners.GetValueOrDefault(type) ?? [], listener];

    public void RemoveEventListener(string type, Action<BaseEvent> listener)
    {
        if (!listeners.TryGetValue(type, out var list)) return;
        var at = Array.IndexOf(list, listener);
        if (at >= 0) listeners[type] = [.. list.AsSpan(0, at), .. list.AsSpan(at + 1)];
    }

    public void RemoveAllEventListeners() => listeners.Clear();

    /// <summary>Starts connecting; CONNECTION reports the outcome once the handshake is done.</summary>
    public void Connect(ConfigData config)
    {
        if (IsConnected || connecting)
        {
            Log("connect ignored: already connected or connecting");
            return;
        }
        Config = config;
        connecting = true;
        var session = Interlocked.Increment(ref generation);
        new Thread(() => ReaderMain(config, session)) { IsBackground = true, Name = "sfs reader" }.Start();
    }

    /// <summary>Closes the connection; CONNECTION_LOST follows with the reason "manual".</summary>
    public void Disconnect()
    {
        var wasConnected = IsConnected;
        if (!wasConnected && !connecting) return;
        SendOwn(new Message(Message.SystemController, SystemAction.ManualDisconnection, SFSObject.NewInstance()));
        EndConnection();
        if (wasConnected) Enqueue(() => Dispatch(SFSEvent.CONNECTION_LOST, new() { ["reason"] = ClientDisconnectionReason.MANUAL }));
    }

    /// <summary>
    /// Sends a request; false when it was not sent, with one log line that says why: no connection, a value the wire
    /// cannot hold, or a frame larger than the server accepts ("ms" of its handshake reply). The connection stays.
    /// </summary>
    public bool Send(IRequest request)
    {
        var c = connection;
        if (!IsConnected || c is null)
        {
            Log($"not connected: {Name(request)} dropped");
            return false;
        }
        try
        {
            if (c.Send(request.ToMessage(this))) return true;
            Log($"send failed: {Name(request)} dropped");
        }
        catch (Exception error) when (error is SFSDataException or PacketException)
        {
            Log($"{Name(request)} not sent: {error.Message}");
        }
        return false;
    }

    // How the log names a request; made only for a log line, not for every send.
    private static string Name(IRequest request) =>
        request is ExtensionRequest e ? $"extension request \"{e.Cmd}\"" : request.GetType().Name;

    // The client's own small messages obey the server's limit too; a server that announces less only gets a log line.
    private void SendOwn(Message message)
    {
        try
        {
            connection?.Send(message);
        }
        catch (PacketException e)
        {
            Log($"{message} not sent: {e.Message}");
        }
    }

    /// <summary>Applies everything the reader has queued, calling listeners in arrival order; then runs the lag monitor.</summary>
    public void ProcessEvents()
    {
        while (queue.TryDequeue(out var item)) item();
        PollLagMonitor();
    }

    private void ConnectionFailed(int session, string line)
    {
        if (session != generation) return;
        Log(line);
        EndConnection();
        Dispatch(SFSEvent.CONNECTION, new() { ["success"] = false });
    }

    private void ConnectionLost(string reason, string? line)
    {
        if (line is not null) Log(line);
        EndConnection();
        Dispatch(SFSEvent.CONNECTION_LOST, new() { ["reason"] = reason });
    }

    private void EndConnection()
    {
        Interlocked.Increment(ref generation);
        connecting = false;
        IsConnected = false;
        connection?.Close();
        connection = null;
        Interlocked.Exchange(ref socket, null)?.Close();
        SessionToken = null;
        ForgetSession();
    }

    private void ForgetSession()
    {
        reconnectionSeconds = 0;
        MySelf = null;
        LastJoinedRoom = null;
        rooms.Clear();
        StopLagMonitor();
    }

    private void Enqueue(Action item)
    {
        if (ThreadSafeMode)
        {
            queue.Enqueue(item);
            return;
        }
        // Off queued mode the reader thread runs the listeners: what one throws is logged and must not end the thread.
        lock (queue)
        {
            try
            {
                item();
            }
            catch (Exception e)
            {
                Log($"listener failed on the reader thread: {e}");
            }
        }
    }

    private void Dispatch(string type, Dictionary<string, object> parameters) => Dispatch(new SFSEvent(type, parameters));

    private void Dispatch(SFSEvent evt)
    {
        if (!listeners.TryGetValue(evt.Type, out var list)) return;
        foreach (var listener in list) listener(evt);
    }

    private void Log(string line) => Logger?.Invoke(line);
}
