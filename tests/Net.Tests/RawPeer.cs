using System.Net;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;

namespace Net.Tests;

// A client socket that speaks frames by hand: it can stop reading, stop halfway through a frame, or never handshake.
internal sealed class RawPeer : IDisposable
{
    public readonly Socket Socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly PacketDecoder decoder = new(1 << 24);
    private readonly Queue<Message> messages = new();

    public RawPeer(int port, int? receiveBuffer = null)
    {
        if (receiveBuffer is { } size) Socket.ReceiveBufferSize = size;
        Socket.ReceiveTimeout = 10_000;
        Socket.Connect(IPAddress.Loopback, port);
    }

    public void Send(byte[] bytes) => Socket.Send(bytes);

    public void Send(short action, ISFSObject p) => Send(PacketEncoder.Encode(new Message(Message.SystemController, action, p), 1024));

    public void Handshake()
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("api", "1.8.6");
        p.PutUtfString("cl", "test");
        Send(SystemAction.Handshake, p);
    }

    /// <summary>Handshake and login; the login reply.</summary>
    public ISFSObject Login(string name, ISFSObject? parameters = null)
    {
        Handshake();
        Next(SystemAction.Handshake);
        var login = SFSObject.NewInstance();
        login.PutUtfString("zn", "Game");
        login.PutUtfString("un", name);
        login.PutUtfString("pw", "");
        if (parameters is not null) login.PutSFSObject("p", parameters);
        Send(SystemAction.Login, login);
        return Next(SystemAction.Login).Params;
    }

    /// <summary>Handshake, login and a join, waiting for each reply.</summary>
    public void LogIn(string name, string room)
    {
        Login(name);
        var join = SFSObject.NewInstance();
        join.PutUtfString("n", room);
        Send(SystemAction.JoinRoom, join);
        Next(SystemAction.JoinRoom);
    }

    /// <summary>The next message with this action (others are skipped).</summary>
    public Message Next(short action)
    {
        var buffer = new byte[8192];
        while (true)
        {
            while (messages.TryDequeue(out var m))
                if (m.Action == action) return m;
            var read = Socket.Receive(buffer);
            if (read == 0) throw new IOException("closed while waiting for action " + action);
            decoder.Feed(buffer.AsSpan(0, read), messages.Enqueue);
        }
    }

    /// <summary>True once the server has closed the socket (within the receive timeout).</summary>
    public bool ClosedByServer()
    {
        var buffer = new byte[8192];
        try
        {
            while (Socket.Receive(buffer) > 0) { }
            return true;
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode == SocketError.ConnectionReset;
        }
    }

    public void Dispose() => Socket.Dispose();
}
