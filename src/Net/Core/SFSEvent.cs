namespace Net.Core;

/// <summary>
/// The client's events. Parameters: CONNECTION "success" (bool); CONNECTION_LOST "reason" (one of
/// <see cref="ClientDisconnectionReason"/>); LOGIN "user" (User), "data" (ISFSObject, empty when the server sent none);
/// LOGIN_ERROR and ROOM_JOIN_ERROR "errorCode" (short), "errorMessage" (string); ROOM_JOIN "room" (Room);
/// EXTENSION_RESPONSE "cmd" (string), "params" (ISFSObject) and, when the server named a known room, "room" (Room);
/// ADMIN_MESSAGE "message" (string), "data" (ISFSObject) and, when sent, "sender" (User); PING_PONG "lagValue"
/// (int, milliseconds, the average of the last measurements); USER_ENTER_ROOM and USER_EXIT_ROOM "user", "room".
/// CONNECTION_RETRY (no parameters) fires when a held session's connection broke and the client starts reconnecting;
/// CONNECTION_RESUME (no parameters) when the server took the session back; otherwise CONNECTION_LOST follows.
/// UDP_INIT exists for listeners; UDP is never started, so it does not fire.
/// </summary>
public sealed class SFSEvent(string type, Dictionary<string, object> parameters) : BaseEvent(type, parameters)
{
    public const string CONNECTION = "connection";
    public const string CONNECTION_LOST = "connectionLost";
    public const string CONNECTION_RETRY = "connectionRetry";
    public const string CONNECTION_RESUME = "connectionResume";
    public const string UDP_INIT = "udpInit";
    public const string LOGIN = "login";
    public const string LOGIN_ERROR = "loginError";
    public const string LOGOUT = "logout";
    public const string ROOM_JOIN = "roomJoin";
    public const string ROOM_JOIN_ERROR = "roomJoinError";
    public const string EXTENSION_RESPONSE = "extensionResponse";
    public const string ADMIN_MESSAGE = "adminMessage";
    public const string PING_PONG = "pingPong";
    public const string USER_ENTER_ROOM = "userEnterRoom";
    public const string USER_EXIT_ROOM = "userExitRoom";
}
