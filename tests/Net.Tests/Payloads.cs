using System.IO.Compression;
using Net.Core;
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

// Small builders of the payloads several tests send.
internal static class Payloads
{
    /// <summary>An object holding <paramref name="bytes"/> random bytes under "noise": it does not shrink when compressed.</summary>
    public static SFSObject Noise(int bytes)
    {
        var noise = new byte[bytes];
        new Random(bytes).NextBytes(noise);
        var p = SFSObject.NewInstance();
        p.PutByteArray("noise", new ByteArray(noise));
        return p;
    }

    /// <summary>An object with <paramref name="levels"/> objects nested below it under "n", the deepest holding one string.</summary>
    public static SFSObject NestedObjects(int levels)
    {
        var top = SFSObject.NewInstance();
        var inner = top;
        for (var i = 0; i < levels; i++)
        {
            var next = SFSObject.NewInstance();
            inner.PutSFSObject("n", next);
            inner = next;
        }
        inner.PutUtfString("deepest", "here");
        return top;
    }

    /// <summary>A compressed frame of <paramref name="zeros"/> zero bytes: small on the wire, large once inflated.</summary>
    public static byte[] ZlibBomb(int zeros)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(new byte[zeros]);
        var bytes = packed.ToArray();
        return [PacketFlags.Binary | PacketFlags.Compressed, (byte)(bytes.Length >> 8), (byte)bytes.Length, .. bytes];
    }
}
