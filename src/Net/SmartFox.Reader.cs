using System.Diagnostics;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;

namespace Net;

// The reader thread: connect, handshake, read until the socket ends. When a logged-in session's connection breaks
// with no word from the server and the server holds sessions ("rs" at login), it reconnects with the old token
// for that many seconds (CONNECTION_RETRY, then CONNECTION_RESUME or CONNECTION_LOST). Nothing escapes the thread:
// whatever is thrown on it ends the connection with a reason and a log line.
public sealed partial class SmartFox
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(500);

    private void ReaderMain(ConfigData config, int session)
    {
        try
        {
            ReadSessions(config, session);
        }
        catch (Exception e)
        {
            var line = $"connection ended: reader failed: {e.GetType().Name}: {e.Message}";
            Enqueue(() =>
            {
                if (session != generation) return;
                if (IsConnected) ConnectionLost(ClientDisconnectionReason.UNKNOWN, line);
                else ConnectionFailed(session, line);
            });
        }
    }

    private void ReadSessions(ConfigData config, int session)
    {
        string? resumeToken = null;
        var deadline = 0L;
        while (true)
        {
            var end = RunSocket(config, session, resumeToken);
            if (Volatile.Read(ref generation) != session) return;
            if (!end.HandshakeDone && resumeToken is null)
            {
                Enqueue(() => ConnectionFailed(session, end.Fault ?? $"connection to {config.Host}:{config.Port} closed before the handshake"));
                return;
            }
            if (!end.HandshakeDone)
            {
                if (Stopwatch.GetTimestamp() < deadline)
                {
                    Thread.Sleep(RetryPause);
                    continue;
                }
                Enqueue(() => { if (session == generation) ConnectionLost(ClientDisconnectionReason.UNKNOWN, $"reconnection failed: {end.Fault}"); });
                return;
            }
            var holdSeconds = reconnectionSeconds;
            if (end.Fault is null && end.ServerReason is null && holdSeconds > 0)
            {
                resumeToken = end.Token;
                deadline = Stopwatch.GetTimestamp() + holdSeconds * Stopwatch.Frequency;
                Enqueue(() => { if (session == generation) Dispatch(SFSEvent.CONNECTION_RETRY, []); });
                continue;
            }
            var (reason, line) = Ending(end);
            Enqueue(() => { if (session == generation) ConnectionLost(reason, line); });
            return;
        }
    }

    // The reason reported for a connection that ended after its handshake, and its log line.
    private static (string Reason, string Line) Ending(SocketEnd end) => end switch
    {
        { ServerReason: { } reason } => (reason, $"the server ended the connection: {reason}"),
        { Fault: { } fault } => (ClientDisconnectionReason.UNKNOWN, $"connection ended: {fault}"),
        { NetworkError: { } error } => (ClientDisconnectionReason.UNKNOWN, $"connection ended: {error}"),
        _ => (ClientDisconnectionReason.CLOSED, "connection closed by the server"),
    };

    /// <summary>One socket's life, from connecting to its end.</summary>
    private SocketEnd RunSocket(ConfigData config, int session, string? resumeToken)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Published before the generation is checked, so a Disconnect either sees this socket or is seen here.
        Interlocked.Exchange(ref socket, s)?.Close();
        if (Volatile.Read(ref generation) != session)
        {
            s.Close();
            return default;
        }
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            s.ConnectAsync(config.Host, config.Port, timeout.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException or ArgumentException)
        {
            s.Close();
            return new SocketEnd(false, $"connection to {config.Host}:{config.Port} failed: {e.Message}", null, null, null);
        }

        var handshakeDone = false;
        string? reason = null, sessionToken = null, endFault = null;
        PacketConnection? c = null;
        c = new PacketConnection(s, config.MaxMessageSize, message =>
        {
            if (!handshakeDone)
            {
                sessionToken = OnHandshakeReply(c!, config, message, session, resumeToken);
                handshakeDone = true;
                s.ReceiveTimeout = 0;
            }
            else if (message is { Controller: Message.SystemController, Action: SystemAction.ClientDisconnection })
                reason = ClientDisconnectionReason.FromCode(ReaderThreadReader("disconnection message", session)
                    .Get(message.Params, "dr", SFSDataType.BYTE, ClientDisconnectionReason.ToCode(ClientDisconnectionReason.UNKNOWN)));
            else
                Enqueue(() => { if (session == generation) HandleMessage(message); });
        }, closedFault => endFault = closedFault, line => LogFromReader(session, line))
        {
            MaxSendSize = config.MaxMessageSize,
        };
        connection = c;

        var handshake = SFSObject.NewInstance();
        handshake.PutUtfString("api", ApiVersion);
        handshake.PutUtfString("cl", ClientType);
        if (resumeToken is not null) handshake.PutUtfString("rt", resumeToken);
        // A server that never answers the handshake must not leave the client connecting for ever.
        s.ReceiveTimeout = (int)HandshakeTimeout.TotalMilliseconds;
        c.Send(new Message(Message.SystemController, SystemAction.Handshake, handshake));
        c.Run();

        return new SocketEnd(handshakeDone, endFault ?? (handshakeDone ? null : "no handshake reply from the server"), reason, c.NetworkError, sessionToken);
    }

    // Reader thread: the reply's limits must apply to the very next frame. A refusal ends the socket as a fault.
    private string OnHandshakeReply(PacketConnection c, ConfigData config, Message reply, int session, string? resumeToken)
    {
        var p = reply.Params;
        var r = ReaderThreadReader("handshake reply", session);
        if (reply.Action != SystemAction.Handshake || !p.ContainsKey("tk"))
        {
            var error = p.ContainsKey("ec") ? ReadError(p, r).Text : $"unexpected {reply}";
            throw new PacketException($"handshake refused: {error}");
        }
        var token = p.GetUtfString("tk");
        c.CompressionThreshold = r.Get(p, "ct", SFSDataType.INT, c.CompressionThreshold);
        c.MaxSendSize = SendLimit(r.Get(p, "ms", SFSDataType.INT, config.MaxMessageSize), config.MaxMessageSize, r);
        if (resumeToken is not null)
        {
            // A server that no longer holds the session answers with a new token: the session is gone.
            if (token != resumeToken) throw new PacketException("the server did not resume the session");
            Enqueue(() => { if (session == generation) Dispatch(SFSEvent.CONNECTION_RESUME, []); });
            return token;
        }
        Enqueue(() =>
        {
            if (session != generation) return;
            connecting = false;
            IsConnected = true;
            SessionToken = token;
            Dispatch(SFSEvent.CONNECTION, new() { ["success"] = true });
        });
        return token;
    }

    // What the server accepts, within the client's own bound: no announcement makes the client build larger frames.
    private static int SendLimit(int announced, int own, ReplyReader r)
    {
        if (announced >= 1) return Math.Min(announced, own);
        r.Log($"message size limit {announced} ignored");
        return own;
    }

    private ReplyReader ReaderThreadReader(string what, int session) => new(what, line => LogFromReader(session, line));

    private void LogFromReader(int session, string line) => Enqueue(() => { if (session == generation) Log(line); });
}
