namespace Net.Core;

/// <summary>Action ids of the system controller, and the extension action of controller 1.</summary>
public static class SystemAction
{
    public const short Handshake = 0;
    public const short Login = 1;
    public const short Logout = 2;
    public const short JoinRoom = 4;
    public const short GenericMessage = 7;
    public const short Extension = 13;
    public const short ManualDisconnection = 26;
    public const short PingPong = 29;
    public const short UserEnterRoom = 1000;
    public const short UserCountChange = 1001;
    public const short UserExitRoom = 1004;
    public const short ClientDisconnection = 1005;
}
