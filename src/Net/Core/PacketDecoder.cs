using System.Buffers.Binary;
using System.IO.Compression;
using Net.Entities.Data;
using Net.Util;

namespace Net.Core;

/// <summary>
/// Reassembles frames from a byte stream that may arrive in pieces of any size, and decodes each into a message.
/// A length of 0 or above <see cref="MaxMessageSize"/> throws <see cref="PacketException"/> before anything is
/// allocated for it; a payload buffer is never larger than its declared length, nor an inflated one than the maximum.
/// Bytes after a payload's object are logged and skipped. Any exception (<see cref="PacketException"/> or
/// <see cref="SFSDataException"/>) leaves the stream unusable.
/// </summary>
public sealed class PacketDecoder(int maxMessageSize, Action<string>? log = null)
{
    private const int InflateChunk = 16 * 1024;

    private readonly byte[] head = new byte[5];
    private int headCount;
    private byte[]? payload;
    private int payloadCount;
    private bool compressed;

    /// <summary>The largest payload accepted, before and after inflation.</summary>
    public int MaxMessageSize { get; } = maxMessageSize;

    /// <summary>True while part of a frame has arrived and the rest has not.</summary>
    public bool InFrame => headCount > 0;

    /// <summary>
    /// Consumes <paramref name="data"/>, handing each message to <paramref name="onMessage"/> as soon as it is complete,
    /// so what the handler changes holds for the frames after it.
    /// </summary>
    public void Feed(ReadOnlySpan<byte> data, Action<Message> onMessage)
    {
        while (!data.IsEmpty)
        {
            if (payload is null)
            {
                data = ReadHead(data);
                continue;
            }
            var take = Math.Min(data.Length, payload.Length - payloadCount);
            data[..take].CopyTo(payload.AsSpan(payloadCount));
            payloadCount += take;
            data = data[take..];
            if (payloadCount < payload.Length) continue;

            var body = compressed ? Inflate(payload) : payload;
            payload = null;
            headCount = 0;
            onMessage(Decode(body));
        }
    }

    private ReadOnlySpan<byte> ReadHead(ReadOnlySpan<byte> data)
    {
        if (headCount == 0)
        {
            var header = data[0];
            if ((header & PacketFlags.Binary) == 0) throw new PacketException($"header 0x{header:x2} lacks the binary bit");
            if ((header & PacketFlags.Encrypted) != 0) throw new PacketException("encrypted frames are not supported");
            if ((header & PacketFlags.Tunnelled) != 0) throw new PacketException("a tunnelled frame on a raw socket");
            head[0] = header;
            headCount = 1;
            data = data[1..];
        }
        var headLength = (head[0] & PacketFlags.BigSized) != 0 ? 5 : 3;
        var take = Math.Min(data.Length, headLength - headCount);
        data[..take].CopyTo(head.AsSpan(headCount));
        headCount += take;
        if (headCount < headLength) return data[take..];

        long length = headLength == 5 ? BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(1)) : BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(1));
        if (length < 1 || length > MaxMessageSize) throw new PacketException($"frame length {length} is outside 1..{MaxMessageSize}");
        compressed = (head[0] & PacketFlags.Compressed) != 0;
        payload = new byte[length];
        payloadCount = 0;
        return data[take..];
    }

    private Message Decode(byte[] body)
    {
        var bytes = new ByteArray(body);
        var message = Message.FromSFSObject(SFSDataSerializer.ReadObject(bytes));
        if (bytes.BytesAvailable > 0) log?.Invoke($"{message}: {bytes.BytesAvailable} bytes after its object skipped");
        return message;
    }

    private byte[] Inflate(byte[] data)
    {
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[InflateChunk];
            int read;
            while ((read = zlib.Read(chunk)) > 0)
            {
                if (output.Length + read > MaxMessageSize) throw new PacketException($"payload inflates past {MaxMessageSize} bytes");
                output.Write(chunk, 0, read);
            }
            return output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new PacketException($"invalid zlib payload: {e.Message}");
        }
    }
}
