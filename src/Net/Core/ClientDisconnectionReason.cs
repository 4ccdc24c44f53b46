namespace Net.Core;

/// <summary>
/// The "reason" texts of a lost connection, and the codes the server sends before it closes one. Besides the
/// server's own: <see cref="MANUAL"/> for the client's own disconnect, <see cref="CLOSED"/> when the server closed
/// the connection without a word, <see cref="UNKNOWN"/> for a network error or a frame the protocol does not allow.
/// </summary>
public static class ClientDisconnectionReason
{
    public const string IDLE = "idle";
    public const string KICK = "kick";
    public const string BAN = "ban";
    public const string MANUAL = "manual";
    public const string UNKNOWN = "unknown";
    public const string CLOSED = "closed";

    // Index = the "dr" byte of the server's disconnection message.
    private static readonly string[] ByCode = [IDLE, KICK, BAN, UNKNOWN];

    public static string FromCode(byte code) => code < ByCode.Length ? ByCode[code] : UNKNOWN;

    /// <summary>The code for a reason the server may send; <see cref="UNKNOWN"/>'s for any other.</summary>
    public static byte ToCode(string reason)
    {
        var index = Array.IndexOf(ByCode, reason);
        return (byte)(index < 0 ? ByCode.Length - 1 : index);
    }
}
