using System.Diagnostics;
using System.Net.Sockets;
using Net.Core;
using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>
/// One client socket, read and written asynchronously (no thread of its own). The receive loop decodes frames and
/// hands each message on; frames the server sends during one tick are staged on the server thread and go out in one
/// write, on a pool thread, together with whatever piled up while the previous write was under way.
/// </summary>
internal sealed class ClientConnection(Socket socket, int maxMessageSize)
{
    private const int ReadChunk = 8192;

    private readonly PacketDecoder decoder = new(maxMessageSize);
    private readonly Lock gate = new();
    private byte[] staged = new byte[256];
    private int stagedCount;
    private byte[] pending = new byte[256];
    private int pendingCount;
    private byte[] writing = new byte[256];
    private int inFlight;
    private bool writerActive;
    private long frameStarted;
    private volatile bool closed;
    private volatile bool closeWhenWritten;

    /// <summary>When the frame now arriving began (<see cref="Stopwatch"/> ticks), 0 between frames.</summary>
    public long FrameStarted => Volatile.Read(ref frameStarted);

    /// <summary>True when frames are staged for the end of the tick.</summary>
    public bool HasStaged => stagedCount > 0;

    /// <summary>Reads until the peer closes, a frame breaks the protocol or the socket is closed; then reports once.</summary>
    public async Task Run(Action<Message> onMessage, Action<string?> onClosed)
    {
        string? fault = null;
        var buffer = new byte[ReadChunk];
        try
        {
            while (!closed)
            {
                var read = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None);
                if (read == 0)
                {
                    if (decoder.InFrame) fault = "connection closed inside a frame";
                    break;
                }
                decoder.Feed(buffer.AsSpan(0, read), onMessage);
                if (!decoder.InFrame) Volatile.Write(ref frameStarted, 0);
                else if (FrameStarted == 0) Volatile.Write(ref frameStarted, Stopwatch.GetTimestamp());
            }
        }
        catch (Exception e) when (e is PacketException or SFSDataException)
        {
            fault = e.Message;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
        }
        Close();
        onClosed(fault);
    }

    /// <summary>Adds a frame to this tick's batch (server thread only).</summary>
    public void Stage(ReadOnlySpan<byte> frame)
    {
        if (closed) return;
        Append(ref staged, ref stagedCount, frame);
    }

    /// <summary>
    /// Hands this tick's batch to the writer (server thread only). Returns the bytes queued and not yet written,
    /// so the caller can drop a client that does not read.
    /// </summary>
    public int Flush()
    {
        if (closed) return 0;
        if (stagedCount == 0)
        {
            if (closeWhenWritten) lock (gate) if (!writerActive) Close();
            return 0;
        }
        bool start;
        int queued;
        lock (gate)
        {
            if (pendingCount == 0) (pending, staged, pendingCount) = (staged, pending, stagedCount);
            else Append(ref pending, ref pendingCount, staged.AsSpan(0, stagedCount));
            stagedCount = 0;
            start = !writerActive;
            writerActive = true;
            queued = pendingCount + inFlight;
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c.WriteLoop(), this, preferLocal: false);
        return queued;
    }

    private async Task WriteLoop()
    {
        try
        {
            while (true)
            {
                lock (gate)
                {
                    if (pendingCount == 0 || closed)
                    {
                        writerActive = false;
                        inFlight = 0;
                        if (closeWhenWritten) Close();
                        return;
                    }
                    (writing, pending) = (pending, writing);
                    inFlight = pendingCount;
                    pendingCount = 0;
                }
                var sent = 0;
                while (sent < inFlight) sent += await socket.SendAsync(writing.AsMemory(sent, inFlight - sent), SocketFlags.None);
                lock (gate) inFlight = 0;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
            lock (gate) writerActive = false;
        }
    }

    /// <summary>Closes the socket once what is staged and queued has been written (server thread only).</summary>
    public void CloseWhenWritten() => closeWhenWritten = true;

    /// <summary>Closes the socket at once; the receive loop then ends and reports.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        socket.Close();
    }

    private static void Append(ref byte[] buffer, ref int count, ReadOnlySpan<byte> data)
    {
        if (count + data.Length > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, count + data.Length));
        data.CopyTo(buffer.AsSpan(count));
        count += data.Length;
    }
}
