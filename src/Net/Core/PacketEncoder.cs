using System.IO.Compression;
using Net.Util;

namespace Net.Core;

/// <summary>
/// Turns a message into one frame: header byte, 16- or 32-bit length, payload. A payload above the threshold is
/// sent as zlib at its default level when that makes it smaller, else as it is.
/// </summary>
public static class PacketEncoder
{
    private static readonly ZLibCompressionOptions DefaultLevel = new() { CompressionLevel = 6 };

    public static byte[] Encode(Message message, int compressionThreshold)
    {
        var payload = message.ToSFSObject().ToBinary();
        var header = PacketFlags.Binary;
        ReadOnlySpan<byte> body = payload.AsSpan();
        if (body.Length > compressionThreshold && Compress(body) is var packed && packed.Length < body.Length)
        {
            body = packed;
            header |= PacketFlags.Compressed;
        }
        var big = body.Length > ushort.MaxValue;
        if (big) header |= PacketFlags.BigSized;

        var frame = new ByteArray();
        frame.WriteByte(header);
        if (big) frame.WriteInt(body.Length);
        else frame.WriteUShort((ushort)body.Length);
        frame.WriteBytes(body);
        return frame.Bytes;
    }

    private static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, DefaultLevel, leaveOpen: true)) zlib.Write(data);
        return output.ToArray();
    }
}
