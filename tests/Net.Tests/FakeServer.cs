using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

// Plays the server by hand over a raw loopback socket: answers the client's handshake with the limits it is given,
// keeps every frame the client sends as it came, and sends whatever bytes a test hands it, hostile or not.
internal sealed class FakeServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<(byte Header, byte[] Payload, Message Message)> frames = [];
    private readonly Task serving;
    private volatile Socket? socket;

    public FakeServer(int maxMessageSize = 512 * 1024, int compressionThreshold = 1024)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var reply = SFSObject.NewInstance();
        reply.PutUtfString("tk", "token");
        reply.PutInt("ct", compressionThreshold);
        reply.PutInt("ms", maxMessageSize);
        serving = Task.Run(() => Serve(Frame(SystemAction.Handshake, reply)));
    }

    public int Port { get; }

    /// <summary>The frames received so far: header byte, payload as it travelled, decoded message.</summary>
    public List<(byte Header, byte[] Payload, Message Message)> Frames
    {
        get { lock (frames) return [.. frames]; }
    }

    public static byte[] Frame(short action, ISFSObject p) => PacketEncoder.Encode(new Message(Message.SystemController, action, p), 1024);

    public void Send(byte[] bytes) => socket!.Send(bytes);

    /// <summary>No more bytes from the server; the socket stays open until the test ends. The client may have hung up already.</summary>
    public void EndSending()
    {
        try
        {
            socket!.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
        }
    }

    /// <summary>Breaks the connection with a reset instead of a close.</summary>
    public void Reset()
    {
        socket!.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    public void Dispose()
    {
        listener.Stop();
        socket?.Close();
        serving.Wait();
    }

    private void Serve(byte[] handshakeReply)
    {
        var pending = new List<byte>();
        var buffer = new byte[64 * 1024];
        try
        {
            // Kept open after the client hangs up, until the test ends, so a test may still act on it.
            var s = socket = listener.AcceptSocket();
            int read;
            while ((read = s.Receive(buffer)) > 0)
            {
                pending.AddRange(buffer.AsSpan(0, read));
                while (TakeFrame(pending) is { } frame)
                {
                    int count;
                    lock (frames)
                    {
                        frames.Add(frame);
                        count = frames.Count;
                    }
                    if (count == 1) s.Send(handshakeReply);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private static (byte Header, byte[] Payload, Message Message)? TakeFrame(List<byte> pending)
    {
        if (pending.Count < 3) return null;
        var header = pending[0];
        var big = (header & PacketFlags.BigSized) != 0;
        var head = big ? 5 : 3;
        if (pending.Count < head) return null;
        var length = big ? new ByteArray(pending[1..5].ToArray()).ReadInt() : new ByteArray(pending[1..3].ToArray()).ReadUShort();
        if (pending.Count < head + length) return null;
        var payload = pending[head..(head + length)].ToArray();
        pending.RemoveRange(0, head + length);

        var body = payload;
        if ((header & PacketFlags.Compressed) != 0)
        {
            using var output = new MemoryStream();
            using (var zlib = new ZLibStream(new MemoryStream(payload), CompressionMode.Decompress)) zlib.CopyTo(output);
            body = output.ToArray();
        }
        return (header, payload, Message.FromSFSObject(SFSObject.NewFromBinaryData(new ByteArray(body))));
    }
}
