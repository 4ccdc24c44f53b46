using System.Diagnostics;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;

namespace Net;

// The reader thread: connect, handshake, read until the socket ends. When a logged-in session's connection breaks
// with no word from the server and the server holds sessions ("rs" at login), it reconnects with the old token
// for that many seconds (CONNECTION_RETRY, then CONNECTION_RESUME or CONNECTION_LOST).
public sealed partial class SmartFox
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(500);

    private void ReaderMain(ConfigData config, int session)
    {
        string? resumeToken = null;
        var deadline = 0L;
        while (true)
        {
            var handshakeDone = RunSocket(config, session, resumeToken, out var fault, out var serverReason, out var token);
            if (Volatile.Read(ref generation) != session) return;
            if (!handshakeDone && resumeToken is null)
            {
                Enqueue(() => ConnectionFailed(session, fault ?? $"connection to {config.Host}:{config.Port} closed before the handshake"));
                return;
            }
            if (!handshakeDone)
            {
                if (Stopwatch.GetTimestamp() < deadline)
                {
                    Thread.Sleep(RetryPause);
                    continue;
                }
                Enqueue(() => { if (session == generation) ConnectionLost(ClientDisconnectionReason.UNKNOWN, $"reconnection failed: {fault}"); });
                return;
            }
            var holdSeconds = reconnectionSeconds;
            if (fault is null && serverReason is null && holdSeconds > 0)
            {
                resumeToken = token;
                deadline = Stopwatch.GetTimestamp() + holdSeconds * Stopwatch.Frequency;
                Enqueue(() => { if (session == generation) Dispatch(SFSEvent.CONNECTION_RETRY, []); });
                continue;
            }
            Enqueue(() =>
            {
                if (session == generation)
                    ConnectionLost(serverReason ?? ClientDisconnectionReason.UNKNOWN, fault is null ? null : $"connection ended: {fault}");
            });
            return;
        }
    }

    /// <summary>One socket's life; true when its handshake succeeded. A fault is the text of why it ended badly.</summary>
    private bool RunSocket(ConfigData config, int session, string? resumeToken, out string? fault, out string? serverReason, out string? token)
    {
        fault = serverReason = token = null;
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Published before the generation is checked, so a Disconnect either sees this socket or is seen here.
        Interlocked.Exchange(ref socket, s)?.Close();
        if (Volatile.Read(ref generation) != session)
        {
            s.Close();
            return false;
        }
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            s.ConnectAsync(config.Host, config.Port, timeout.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException or ArgumentException)
        {
            s.Close();
            fault = $"connection to {config.Host}:{config.Port} failed: {e.Message}";
            return false;
        }

        var handshakeDone = false;
        string? reason = null, sessionToken = null, endFault = null;
        PacketConnection? c = null;
        c = new PacketConnection(s, DefaultMaxMessageSize, message =>
        {
            if (!handshakeDone)
            {
                sessionToken = OnHandshakeReply(c!, message, session, resumeToken);
                handshakeDone = true;
                s.ReceiveTimeout = 0;
            }
            else if (message is { Controller: Message.SystemController, Action: SystemAction.ClientDisconnection })
                reason = ClientDisconnectionReason.FromCode(message.Params.GetByte("dr"));
            else
                Enqueue(() => { if (session == generation) HandleMessage(message); });
        }, closedFault => endFault = closedFault);
        connection = c;

        var handshake = SFSObject.NewInstance();
        handshake.PutUtfString("api", ApiVersion);
        handshake.PutUtfString("cl", ClientType);
        if (resumeToken is not null) handshake.PutUtfString("rt", resumeToken);
        // A server that never answers the handshake must not leave the client connecting for ever.
        s.ReceiveTimeout = (int)HandshakeTimeout.TotalMilliseconds;
        c.Send(new Message(Message.SystemController, SystemAction.Handshake, handshake));
        c.Run();

        fault = endFault ?? (handshakeDone ? null : "no handshake reply from the server");
        serverReason = reason;
        token = sessionToken;
        return handshakeDone;
    }

    // Reader thread: the reply's limits must apply to the very next frame. A refusal ends the socket as a fault.
    private string OnHandshakeReply(PacketConnection c, Message reply, int session, string? resumeToken)
    {
        var p = reply.Params;
        if (reply.Action != SystemAction.Handshake || !p.ContainsKey("tk"))
        {
            var error = p.ContainsKey("ec") ? ErrorText(p) : $"unexpected {reply}";
            throw new PacketException($"handshake refused: {error}");
        }
        var token = p.GetUtfString("tk");
        c.CompressionThreshold = p.GetInt("ct");
        var max = p.GetInt("ms");
        if (max > 0) c.MaxMessageSize = max;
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
}
