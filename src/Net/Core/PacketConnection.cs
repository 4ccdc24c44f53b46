using System.Net.Sockets;
using Net.Entities.Data;

namespace Net.Core;

/// <summary>
/// One connected socket speaking frames. <see cref="Run"/> is the reader loop: it blocks on the socket, decodes,
/// and hands each message to the owner; it ends when the socket closes or the peer sends something the protocol
/// does not allow, and then reports once through the closed callback (with the fault's text, or null for a plain close).
/// <see cref="Send"/> may be called from any thread.
/// </summary>
public sealed class PacketConnection(Socket socket, int maxMessageSize, Action<Message> onMessage, Action<string?> onClosed)
{
    private const int ReadChunk = 8192;

    private readonly PacketDecoder decoder = new(maxMessageSize);
    private readonly Lock writeLock = new();
    private volatile bool closed;

    /// <summary>Payloads longer than this are sent compressed.</summary>
    public int CompressionThreshold { get; set; } = 1024;

    /// <summary>The largest payload accepted from the peer.</summary>
    public int MaxMessageSize
    {
        get => decoder.MaxMessageSize;
        set => decoder.MaxMessageSize = value;
    }

    public void Run()
    {
        string? fault = null;
        var buffer = new byte[ReadChunk];
        try
        {
            while (!closed)
            {
                var read = socket.Receive(buffer);
                if (read == 0)
                {
                    if (decoder.InFrame) fault = "connection closed inside a frame";
                    break;
                }
                decoder.Feed(buffer.AsSpan(0, read), onMessage);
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

    /// <summary>Writes one message; false when the socket is closed or the write fails.</summary>
    public bool Send(Message message)
    {
        var frame = PacketEncoder.Encode(message, CompressionThreshold);
        lock (writeLock)
        {
            if (closed) return false;
            try
            {
                socket.Send(frame);
                return true;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return false;
            }
        }
    }

    /// <summary>Closes the socket; the reader loop then ends and reports.</summary>
    public void Close()
    {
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
}
