using System.Net.Sockets;
using Net.Entities.Data;

namespace Net.Core;

/// <summary>
/// One connected socket speaking frames. <see cref="Run"/> is the reader loop: it blocks on the socket, decodes,
/// and hands each message to the owner; it ends when the socket closes or the peer sends something the protocol
/// does not allow, and then reports once through the closed callback (with the fault's text, or null for a plain
/// close: by the peer, by a network error, which <see cref="NetworkError"/> then names, or by <see cref="Close"/>).
/// Nothing thrown inside the loop escapes it: what is not a network error is a fault. <see cref="Send"/> may be
/// called from any thread. Diagnostic lines (bytes skipped after a payload) go to <paramref name="log"/>.
/// </summary>
public sealed class PacketConnection(Socket socket, int maxMessageSize, Action<Message> onMessage, Action<string?> onClosed, Action<string>? log = null)
{
    private const int ReadChunk = 8192;

    private readonly PacketDecoder decoder = new(maxMessageSize, log);
    private readonly Lock writeLock = new();
    private volatile bool closed;

    /// <summary>Payloads longer than this are sent compressed.</summary>
    public int CompressionThreshold { get; set; } = 1024;

    /// <summary>The largest frame the peer accepts; <see cref="Send"/> refuses a larger one.</summary>
    public int MaxSendSize { get; set; } = int.MaxValue;

    /// <summary>The socket error that ended the reader loop, when one did before <see cref="Close"/> was called.</summary>
    public string? NetworkError { get; private set; }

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
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            if (!closed) NetworkError = e.Message;
        }
        catch (Exception e) when (e is PacketException or SFSDataException)
        {
            fault = e.Message;
        }
        catch (Exception e)
        {
            fault = $"{e.GetType().Name}: {e.Message}";
        }
        Close();
        onClosed(fault);
    }

    /// <summary>
    /// Writes one message; false when the socket is closed or the write fails. A frame larger than
    /// <see cref="MaxSendSize"/> is not written: <see cref="PacketException"/>, and the connection stays.
    /// </summary>
    public bool Send(Message message)
    {
        var frame = PacketEncoder.Encode(message, CompressionThreshold);
        var limit = MaxSendSize;
        if (frame.Length > limit) throw new PacketException($"{message} of {frame.Length} bytes is larger than the {limit} bytes the peer accepts");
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
