using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>
/// A SmartFoxServer 2X-compatible server on 127.0.0.1 for tests and local play: one zone, the rooms "lobby",
/// "city", "arena" and "survival", logins decided by <see cref="LoginHandler"/>, extension commands routed to the
/// handlers registered with <see cref="On"/>. Sockets are read and written asynchronously; every message, handler,
/// timer and public call runs on the single server thread, one at a time, so handlers need no locks, and an
/// <c>await</c> in a handler resumes there. Each tick runs the work that is queued, then writes what each client
/// got in one write. Public methods may be called from any thread: from outside they wait until the server thread
/// has done the work.
/// </summary>
public sealed partial class GameServer : IDisposable
{
    public const int DefaultPort = 9933;
    public const int LogCapacity = 10_000;
    public const string DefaultZone = "Game";

    /// <summary>How long a dropped client's last messages may take to be written before its socket closes anyway.</summary>
    private static readonly TimeSpan DropGrace = TimeSpan.FromSeconds(2);

    private readonly ConcurrentQueue<(Action run, Action? abandoned)> work = new();
    private readonly ManualResetEventSlim workSignal = new();
    private readonly Lock postGate = new();
    private readonly PriorityQueue<Scheduled, long> timers = new();
    private readonly Dictionary<string, Func<ServerUser, ISFSObject, Task?>> commands = [];
    private readonly List<ServerUser> users = [];
    private readonly Dictionary<ClientConnection, ServerUser> owners = [];
    private readonly HashSet<ClientConnection> dirty = [];
    private readonly List<ServerRoom> rooms =
    [
        new(1, "lobby", false, 500),
        new(2, "city", true, 500),
        new(3, "arena", true, 500),
        new(4, "survival", true, 500),
    ];
    private readonly Queue<string> log = new();
    private readonly Queue<ReceivedRequest> received = new();
    private readonly Dictionary<string, int> receivedCounts = [];
    private TcpListener? listener;
    private Thread? serverThread;
    private bool stopped;
    private int nextUserId;

    /// <summary>The zone clients log in to; a login to another zone is refused.</summary>
    public string Zone { get; set; } = DefaultZone;

    /// <summary>Largest payload accepted from a client; a frame whose length is above it, or below 1, ends that connection.</summary>
    public int MaxMessageSize { get; set; } = 512 * 1024;

    /// <summary>The "ms" of the handshake reply, the largest message clients may send; by default <see cref="MaxMessageSize"/>.</summary>
    public int? AnnouncedMessageSize { get; set; }

    public int CompressionThreshold { get; set; } = 1024;

    /// <summary>From the accept to the handshake.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// From the handshake (or a logout) to the login. Long, as the game connects on its login screen and waits
    /// there for the player.
    /// </summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>From the first byte of a frame to its last.</summary>
    public TimeSpan FrameTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Whether requests are kept for <see cref="Received"/>: a test aid, off in play, where a client sending large
    /// requests would otherwise fill the record with them.
    /// </summary>
    public bool RecordRequests { get; set; } = true;

    public int MaxConnections { get; set; } = 1000;

    public int MaxConnectionsPerAddress { get; set; } = 600;

    /// <summary>Bytes queued for one client and not yet written; past it the client is dropped.</summary>
    public int OutgoingLimit { get; set; } = 1024 * 1024;

    /// <summary>Extension requests one client may send: so many a second, in bursts of up to twice that.</summary>
    public double RequestsPerSecond { get; set; } = 60;

    /// <summary>
    /// How long a logged-in session whose connection broke is held for the client to reconnect (0: not held).
    /// A drop, a fault or the client's own disconnect is never held.
    /// </summary>
    public short ReconnectionSeconds { get; set; }

    /// <summary>Decides logins; when null every name is accepted as given. Its task completes on the server thread or anywhere.</summary>
    public LoginHandler? LoginHandler { get; set; }

    /// <summary>Called on the server thread after a login reply went out.</summary>
    public Action<ServerUser>? UserLoggedIn { get; set; }

    /// <summary>Called on the server thread when a session has ended, after it left its room.</summary>
    public Action<ServerUser>? UserDisconnected { get; set; }

    /// <summary>Called on the server thread after a user joined a room (its join reply went out).</summary>
    public Action<ServerUser, ServerRoom>? UserJoinedRoom { get; set; }

    /// <summary>Called on the server thread after a user left a room (by joining another, or by its session ending).</summary>
    public Action<ServerUser, ServerRoom>? UserLeftRoom { get; set; }

    /// <summary>Receives every log line as it is written (from the server thread).</summary>
    public Action<string>? Logger { get; set; }

    public int Port { get; private set; }

    public IReadOnlyList<ServerRoom> Rooms => rooms;

    /// <summary>Listens on 127.0.0.1; port 0 picks a free one. Returns the port. A port in use throws <see cref="PortInUseException"/>.</summary>
    public int Start(int port = 0)
    {
        if (listener is not null) throw new InvalidOperationException("the server is already started");
        listener = PortInUseException.Listen(port, "game server");
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        serverThread = new Thread(ServerLoop) { IsBackground = true, Name = "local server" };
        serverThread.Start();
        _ = AcceptLoop(listener);
        var sweep = new[] { HandshakeTimeout, LoginTimeout, FrameTimeout }.Min() / 4;
        Every(TimeSpan.FromMilliseconds(Math.Clamp(sweep.TotalMilliseconds, 5, 1000)), Sweep);
        Write($"listening on 127.0.0.1:{Port}, zone {Zone}");
        return Port;
    }

    /// <summary>Ends at once: what is still queued is not run, every connection is closed.</summary>
    public void Stop()
    {
        lock (postGate)
        {
            if (listener is null || stopped) return;
            stopped = true;
        }
        listener.Stop();
        workSignal.Set();
        if (Thread.CurrentThread != serverThread) serverThread?.Join();
    }

    public void Dispose() => Stop();

    /// <summary>Registers the handler of an extension command (replacing an earlier one).</summary>
    public void On(string cmd, Action<ServerUser, ISFSObject> handler) => On(cmd, (user, p) =>
    {
        handler(user, p);
        return null;
    });

    /// <summary>Registers a handler that finishes later (after a write, say); a failure is logged like any other.</summary>
    public void On(string cmd, Func<ServerUser, ISFSObject, Task?> handler) => Invoke(() => commands[cmd] = handler);

    public IReadOnlyList<ServerUser> Users => Invoke(() => users.ToList());

    public ServerUser? FindUser(string name) => Invoke(() => users.Find(u => u.IsLoggedIn && u.Name == name));

    public ServerRoom? GetRoom(string name) => rooms.Find(r => r.Name == name);

    /// <summary>The latest log lines, oldest first.</summary>
    public IReadOnlyList<string> Log
    {
        get { lock (log) return log.ToList(); }
    }

    /// <summary>The latest extension requests received, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Received
    {
        get { lock (received) return received.ToList(); }
    }

    /// <summary>How many extension requests with this command have arrived since the start.</summary>
    public int ReceivedCount(string cmd)
    {
        lock (received) return receivedCounts.GetValueOrDefault(cmd);
    }

    /// <summary>Runs <paramref name="action"/> on the server thread and waits for it.</summary>
    public void Invoke(Action action) => Invoke(() => { action(); return 0; });

    public T Invoke<T>(Func<T> action)
    {
        if (Thread.CurrentThread == serverThread) return action();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(action());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, () => done.TrySetException(new InvalidOperationException("the server is stopped")));
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="action"/> on the server thread after <paramref name="delay"/>; disposing the result cancels it.</summary>
    public IDisposable After(TimeSpan delay, Action action) => Schedule(delay, TimeSpan.Zero, action);

    /// <summary>Runs <paramref name="action"/> on the server thread every <paramref name="period"/>, never blocking a thread in between.</summary>
    public IDisposable Every(TimeSpan period, Action action) => Schedule(period, period, action);

    private Scheduled Schedule(TimeSpan delay, TimeSpan period, Action action)
    {
        var entry = new Scheduled(action, period);
        var due = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
        if (Thread.CurrentThread == serverThread) timers.Enqueue(entry, due);
        else TryPost(() => timers.Enqueue(entry, due));
        return entry;
    }

    /// <summary>Queues work for the server thread; throws when the server is stopped.</summary>
    internal void Post(Action action, Action? abandoned = null)
    {
        lock (postGate)
        {
            if (stopped)
            {
                abandoned?.Invoke();
                if (abandoned is null) throw new InvalidOperationException("the server is stopped");
                return;
            }
            work.Enqueue((action, abandoned));
        }
        workSignal.Set();
    }

    /// <summary>Queues work for the server thread; after a stop it is dropped.</summary>
    internal void TryPost(Action action) => Post(action, static () => { });

    private void ServerLoop()
    {
        SynchronizationContext.SetSynchronizationContext(new ServerThreadContext(this));
        while (!Volatile.Read(ref stopped))
        {
            workSignal.Wait(UntilNextTimer());
            workSignal.Reset();
            RunTimers();
            // Work queued during this tick waits for the next, so one busy client cannot hold back the writes.
            for (var count = work.Count; count > 0 && !Volatile.Read(ref stopped) && work.TryDequeue(out var item); count--) Run(item.run);
            FlushAll();
        }
        foreach (var user in users)
        {
            user.HeldUntil?.Dispose();
            user.Connection.Close();
        }
        Write("stopped");
        while (work.TryDequeue(out var left)) left.abandoned?.Invoke();
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Write($"error: {e}");
        }
    }

    private TimeSpan UntilNextTimer()
    {
        if (!timers.TryPeek(out _, out var due)) return Timeout.InfiniteTimeSpan;
        var ticks = due - Stopwatch.GetTimestamp();
        return ticks <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds((double)ticks / Stopwatch.Frequency);
    }

    private void RunTimers()
    {
        var now = Stopwatch.GetTimestamp();
        while (timers.TryPeek(out var entry, out var due) && due <= now)
        {
            timers.Dequeue();
            if (entry.Cancelled) continue;
            if (entry.Period > TimeSpan.Zero) timers.Enqueue(entry, now + (long)(entry.Period.TotalSeconds * Stopwatch.Frequency));
            Run(entry.Action);
        }
    }

    private void FlushAll()
    {
        foreach (var connection in dirty)
        {
            var queued = connection.Flush();
            if (queued > OutgoingLimit && owners.TryGetValue(connection, out var user))
            {
                user.Final = true;
                Write($"{user} dropped: {queued} bytes queued and not read (limit {OutgoingLimit})");
                connection.Close();
            }
        }
        dirty.Clear();
    }

    // Clients that do not finish their handshake, their login or a frame in time are dropped.
    private void Sweep()
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var user in users.ToList())
        {
            if (user.HeldUntil is not null || user.Final) continue;
            var frame = user.Connection.FrameStarted;
            if (frame != 0 && Stopwatch.GetElapsedTime(frame, now) > FrameTimeout)
                Drop(user, $"a frame not finished within {FrameTimeout.TotalSeconds} s");
            else if (user.SessionToken is null && Stopwatch.GetElapsedTime(user.Since, now) > HandshakeTimeout)
                Drop(user, $"no handshake within {HandshakeTimeout.TotalSeconds} s");
            else if (user.SessionToken is not null && !user.IsLoggedIn && Stopwatch.GetElapsedTime(user.Since, now) > LoginTimeout)
                Drop(user, $"no login within {LoginTimeout.TotalSeconds} s");
        }
    }

    private async Task AcceptLoop(TcpListener from)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await from.AcceptSocketAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            socket.NoDelay = true;
            try
            {
                Post(() => Accept(socket));
            }
            catch (InvalidOperationException)
            {
                socket.Close();
                return;
            }
        }
    }

    // A connection's messages go to whichever session owns it now: a reconnection moves it to the held session.
    private void Accept(Socket socket)
    {
        var address = (socket.RemoteEndPoint as IPEndPoint)?.Address;
        var endPoint = socket.RemoteEndPoint?.ToString() ?? "?";
        if (users.Count >= MaxConnections || users.Count(u => Equals(u.Address, address)) >= MaxConnectionsPerAddress)
        {
            Write($"connection from {endPoint} refused: {users.Count} connections");
            socket.Close();
            return;
        }
        var connection = new ClientConnection(socket, MaxMessageSize);
        var user = new ServerUser(++nextUserId, connection, endPoint, address) { Requests = new RateLimit(RequestsPerSecond, RequestsPerSecond * 2) };
        users.Add(user);
        owners[connection] = user;
        Write($"{user} connected");
        _ = connection.Run(
            message => TryPost(() => { if (owners.TryGetValue(connection, out var owner)) Handle(owner, message); }),
            fault => TryPost(() => Closed(connection, fault)));
    }

    private void Closed(ClientConnection connection, string? fault)
    {
        if (!owners.Remove(connection, out var user) || user.Connection != connection) return;
        if (fault is null && !user.Final && user.IsLoggedIn && ReconnectionSeconds > 0)
        {
            Write($"{user} lost the connection; held {ReconnectionSeconds} s");
            user.HeldUntil = After(TimeSpan.FromSeconds(ReconnectionSeconds), () => Expire(user, connection));
            return;
        }
        Remove(user, fault is null ? $"{user} disconnected" : $"{user} dropped: {fault}");
    }

    private void Expire(ServerUser user, ClientConnection connection)
    {
        if (user.Connection == connection && users.Contains(user)) Remove(user, $"{user} did not reconnect");
    }

    private void Remove(ServerUser user, string line)
    {
        user.HeldUntil?.Dispose();
        users.Remove(user);
        LeaveRoom(user);
        Write(line);
        UserDisconnected?.Invoke(user);
    }

    internal void Write(string line)
    {
        lock (log)
        {
            log.Enqueue(line);
            if (log.Count > LogCapacity) log.Dequeue();
        }
        Logger?.Invoke(line);
    }
}
