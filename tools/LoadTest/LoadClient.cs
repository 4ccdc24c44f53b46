/*
 * Plays one client of a load test over a raw socket and measures how long relayed packets take.
 * Join runs first and blocks through handshake, login and room join, which yields the room id that
 * Send puts into its packets. Send and Receive can then run side by side: Send stamps each packet
 * with the shared LoadClock, and OnMessage looks up the sender's stamp to work out the latency.
 * Receive goes on with the decoder Join used, so bytes left over from the setup are kept.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;
using Net.Util;

namespace LoadTest;

/// <summary>
/// One player over loopback: logs in, joins the room, then sends an "s" packet at a fixed rate, each carrying its
/// own index and a sequence number, and notes how long every relayed packet of the others took to arrive.
/// </summary>
public sealed class LoadClient(int index, LoadClock clock)
{
    /// <summary>
    /// NoDelay sends small packets at once; held back to be merged, they would add to the measured
    /// latency.
    /// </summary>
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly PacketDecoder decoder = new(1 << 20);
    private readonly Queue<Message> setup = new();
    private int roomId;

    public int Index { get; } = index;
    public int UserId { get; private set; }

    /// <summary>Relay latencies in Stopwatch ticks, of packets sent while measuring.</summary>
    public List<long> Latencies { get; } = [];

    public int Received { get; private set; }
    public bool Lost { get; private set; }

    public void Join(int port, string room)
    {
        socket.Connect(IPAddress.Loopback, port);
        var hello = SFSObject.NewInstance();
        hello.PutUtfString("api", "1.8.6");
        hello.PutUtfString("cl", "load test");
        System(SystemAction.Handshake, hello);
        var login = SFSObject.NewInstance();
        login.PutUtfString("zn", "Game");
        login.PutUtfString("un", "load" + Index);
        login.PutUtfString("pw", "");
        UserId = System(SystemAction.Login, login).GetInt("id");
        var join = SFSObject.NewInstance();
        join.PutUtfString("n", room);
        roomId = System(SystemAction.JoinRoom, join).GetSFSArray("r").GetInt(0);
    }

    /// <summary>
    /// Sends one request and blocks until a message with the same action arrives. Messages with
    /// other actions taken from the queue on the way are dropped, and a closed connection throws.
    /// </summary>
    private ISFSObject System(short action, ISFSObject p)
    {
        socket.Send(PacketEncoder.Encode(new Message(Message.SystemController, action, p), 1024));
        var buffer = new byte[8192];
        while (true)
        {
            while (setup.TryDequeue(out var m))
                if (m.Action == action) return m.Params;
            var read = socket.Receive(buffer);
            if (read == 0) throw new IOException("the server closed the connection");
            decoder.Feed(buffer.AsSpan(0, read), setup.Enqueue);
        }
    }

    /// <summary>Sends "s" every <paramref name="period"/> until <paramref name="stop"/>.</summary>
    public async Task Send(TimeSpan period, CancellationToken stop)
    {
        // A random part of one period spreads the clients out, so they do not all send at the same
        // moment: with 100 ms and a draw of 0.25 the wait is 25 ms.
        await Task.Delay(TimeSpan.FromTicks((long)(period.Ticks * Random.Shared.NextDouble())), CancellationToken.None);
        using var timer = new PeriodicTimer(period);
        var bytes = new ByteArray();
        try
        {
            do
            {
                // Stamped before the packet is built, so encoding and sending count towards the
                // latency.
                var seq = clock.Stamp(Index);
                // Each round writes the same 11 bytes (2 + 4 + 4 + 1) over the last ones. Index
                // must fit into a short, or receivers would look up the wrong sender.
                bytes.Position = 0;
                bytes.WriteShort((short)Index);
                bytes.WriteInt(seq);
                bytes.WriteInt(0);
                bytes.WriteByte(0);
                var data = SFSObject.NewInstance();
                data.PutByteArray("x", new ByteArray(bytes.Bytes));
                var p = SFSObject.NewInstance();
                p.PutUtfString("c", "s");
                p.PutInt("r", roomId);
                p.PutSFSObject("p", data);
                await socket.SendAsync(PacketEncoder.Encode(new Message(Message.ExtensionController, SystemAction.Extension, p), 1024), SocketFlags.None);
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException)
        {
        }
        catch (SocketException)
        {
            Lost = true;
        }
    }

    /// <summary>Reads relays until the socket closes.</summary>
    public async Task Receive()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var read = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None);
                if (read == 0) break;
                decoder.Feed(buffer.AsSpan(0, read), OnMessage);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        // A close from either side ends up here, so the clock must have ended before Close is
        // called, or the client counts as lost.
        if (!clock.Ended) Lost = true;
    }

    private void OnMessage(Message message)
    {
        if (message.Controller != Message.ExtensionController || message.Params.GetUtfString("c") != "s") return;
        // Taken before the fields are read, so that work stays out of the latency.
        var now = Stopwatch.GetTimestamp();
        var x = message.Params.GetSFSObject("p").GetByteArray("x");
        x.Position = 0;
        // The fields come in the order Send wrote them; the last five bytes are not needed.
        var sender = x.ReadShort();
        var seq = x.ReadInt();
        // Without a stamp for this packet there is no latency to take, so it is left out of
        // Received as well, which keeps that equal to the number of latencies.
        if (clock.SentAt(sender, seq) is not { } sent) return;
        Received++;
        Latencies.Add(now - sent);
    }

    public void Close()
    {
        socket.Close();
    }
}
