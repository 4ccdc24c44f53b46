using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;

namespace LocalServer;

/// <summary>
/// A SmartFoxServer 2X-compatible server on 127.0.0.1 for tests and local play: one zone, the rooms "lobby",
/// "city", "arena" and "survival", logins decided by <see cref="LoginHandler"/>, extension commands routed to the
/// handlers registered with <see cref="On"/>. Sockets are read on one thread each, but every message, handler and
/// public call runs on the single server thread, one at a time, so handlers need no locks. Public methods may be
/// called from any thread: from outside they wait until the server thread has done the work.
/// </summary>
public sealed partial class GameServer : IDisposable
{
    public const int DefaultPort = 9933;
    public const int LogCapacity = 10_000;
    public const string DefaultZone = "Game";

    private readonly BlockingCollection<Action> work = [];
    private readonly Dictionary<string, Action<ServerUser, ISFSObject>> commands = [];
    private readonly List<ServerUser> users = [];
    private readonly Dictionary<PacketConnection, ServerUser> owners = [];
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
    private int nextUserId;

    /// <summary>The zone clients log in to; a login to another zone is refused.</summary>
    public string Zone { get; set; } = DefaultZone;

    /// <summary>Largest payload accepted from a client; also announced to clients as theirs.</summary>
    public int MaxMessageSize { get; set; } = 512 * 1024;

    public int CompressionThreshold { get; set; } = 1024;

    /// <summary>
    /// How long a logged-in session whose connection broke is held for the client to reconnect (0: not held).
    /// A drop, a fault or the client's own disconnect is never held.
    /// </summary>
    public short ReconnectionSeconds { get; set; }

    /// <summary>Decides logins; when null every name is accepted as given.</summary>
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

    /// <summary>Listens on 127.0.0.1; port 0 picks a free one. Returns the port.</summary>
    public int Start(int port = 0)
    {
        if (listener is not null) throw new InvalidOperationException("the server is already started");
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        serverThread = new Thread(ServerLoop) { IsBackground = true, Name = "local server" };
        serverThread.Start();
        new Thread(AcceptLoop) { IsBackground = true, Name = "local server accept" }.Start();
        Write($"listening on 127.0.0.1:{Port}, zone {Zone}");
        return Port;
    }

    public void Stop()
    {
        if (listener is null || work.IsAddingCompleted) return;
        listener.Stop();
        Invoke(() =>
        {
            foreach (var user in users)
            {
                user.HeldUntil?.Dispose();
                user.Connection.Close();
            }
            Write("stopped");
        });
        work.CompleteAdding();
        if (Thread.CurrentThread != serverThread) serverThread?.Join();
    }

    public void Dispose() => Stop();

    /// <summary>Registers the handler of an extension command (replacing an earlier one).</summary>
    public void On(string cmd, Action<ServerUser, ISFSObject> handler) => Invoke(() => commands[cmd] = handler);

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
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private void Post(Action action)
    {
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            throw new InvalidOperationException("the server is stopped");
        }
    }

    private void ServerLoop()
    {
        foreach (var action in work.GetConsumingEnumerable())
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
    }

    private void AcceptLoop()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = listener!.AcceptSocket();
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
        PacketConnection? connection = null;
        connection = new PacketConnection(socket, MaxMessageSize,
            message => TryPost(() => { if (owners.TryGetValue(connection!, out var owner)) Handle(owner, message); }),
            fault => TryPost(() => Closed(connection!, fault)));
        connection.CompressionThreshold = CompressionThreshold;
        var user = new ServerUser(++nextUserId, connection, socket.RemoteEndPoint?.ToString() ?? "?");
        users.Add(user);
        owners[connection] = user;
        Write($"{user} connected");
        new Thread(connection.Run) { IsBackground = true, Name = $"local server session {user.Id}" }.Start();
    }

    // Reader threads outlive a stop by a moment; what they report then is of no use.
    private void TryPost(Action action)
    {
        try
        {
            Post(action);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private void Closed(PacketConnection connection, string? fault)
    {
        if (!owners.Remove(connection, out var user) || user.Connection != connection) return;
        if (fault is null && !user.Final && user.IsLoggedIn && ReconnectionSeconds > 0)
        {
            Write($"{user} lost the connection; held {ReconnectionSeconds} s");
            user.HeldUntil = new Timer(_ => TryPost(() => Expire(user, connection)), null, ReconnectionSeconds * 1000, Timeout.Infinite);
            return;
        }
        Remove(user, fault is null ? $"{user} disconnected" : $"{user} dropped: {fault}");
    }

    private void Expire(ServerUser user, PacketConnection connection)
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
