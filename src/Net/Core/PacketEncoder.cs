using System.Buffers.Binary;
using System.IO.Compression;
using Net.Entities.Data;

namespace Net.Core;

/// <summary>
/// Turns a message into one frame: header byte, 16- or 32-bit length, payload. A payload above the threshold is
/// sent as zlib at its default level when that makes it smaller, else as it is. The payload is encoded in a reused
/// buffer, so an uncompressed frame's own bytes are all that is allocated.
/// </summary>
public static class PacketEncoder
{
    private static readonly ZLibCompressionOptions DefaultLevel = new() { CompressionLevel = 6 };

    public static byte[] Encode(Message message, int compressionThreshold)
    {
        var content = message.ToSFSObject();
        var payload = SFSDataSerializer.Scratch();
        SFSDataSerializer.WriteObject(payload, content, 0);
        var header = PacketFlags.Binary;
        ReadOnlySpan<byte> body = payload.AsSpan();
        if (body.Length > compressionThreshold && Compress(body) is var packed && packed.Length < body.Length)
        {
            body = packed;
            header |= PacketFlags.Compressed;
        }
        var big = body.Length > ushort.MaxValue;
        if (big) header |= PacketFlags.BigSized;

        var prefix = big ? 5 : 3;
        var frame = new byte[prefix + body.Length];
        frame[0] = (byte)header;
        if (big) BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(1), body.Length);
        else BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(1), (ushort)body.Length);
        body.CopyTo(frame.AsSpan(prefix));
        return frame;
    }

    private static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, DefaultLevel, leaveOpen: true)) zlib.Write(data);
        return output.ToArray();
    }
}
