using System.IO.Compression;
using Net.Util;

namespace Net.Core;

/// <summary>Turns a message into one frame: header byte, 16- or 32-bit length, payload (zlib above the threshold).</summary>
public static class PacketEncoder
{
    public static byte[] Encode(Message message, int compressionThreshold)
    {
        var payload = message.ToSFSObject().ToBinary();
        var header = PacketFlags.Binary;
        ReadOnlySpan<byte> body = payload.AsSpan();
        if (body.Length > compressionThreshold)
        {
            body = Compress(body);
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
        using (var zlib = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(data);
        return output.ToArray();
    }
}
