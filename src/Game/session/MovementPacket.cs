using Net.Util;

namespace Game.session;

/// <summary>
/// The value coding of the movement packets: a coordinate, heading or forward amount travels as a big-endian
/// int16 holding ten times the value, truncated toward zero and held to the int16 range.
/// </summary>
public static class MovementPacket
{
    public const int PlayerLength = 11;
    public const int PetLength = 10;
    public const int NonPlayerLength = 18;

    /// <summary>Ten times the value in single precision, truncated; values beyond the int16 range are clamped, not wrapped.</summary>
    public static short Encode(float value)
    {
        var scaled = MathF.Truncate(value * 10f);
        if (float.IsNaN(scaled)) return 0;
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    public static float Decode(short value) => value / 10f;

    public static void Write(ByteArray bytes, float value) => bytes.WriteShort(Encode(value));

    public static float Read(ByteArray bytes) => Decode(bytes.ReadShort());

    /// <summary>The "s" layout: x, y, z, heading, forward, combat byte.</summary>
    public static byte[] Player(System.Numerics.Vector3 position, float heading, float forward, bool combat)
    {
        var bytes = Pet(position, heading, forward);
        bytes.WriteBool(combat);
        return bytes.Bytes;
    }

    /// <summary>The "pm" layout: x, y, z, heading, forward.</summary>
    public static ByteArray Pet(System.Numerics.Vector3 position, float heading, float forward)
    {
        var bytes = new ByteArray();
        Write(bytes, position.X);
        Write(bytes, position.Y);
        Write(bytes, position.Z);
        Write(bytes, heading);
        Write(bytes, forward);
        return bytes;
    }
}
