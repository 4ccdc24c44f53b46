using Net.Core;
using Net.Entities;
using Net.Entities.Data;

namespace Net;

// Applying the server's messages: each handler reads every key it needs before it changes any state, so a
// message that throws halfway changes nothing; the connection then ends as the server broke the protocol.
public sealed partial class SmartFox
{
    private void HandleMessage(Message message)
    {
        SFSEvent? evt;
        try
        {
            evt = Interpret(message);
        }
        catch (SFSDataException e)
        {
            ConnectionLost(ClientDisconnectionReason.UNKNOWN, $"connection ended: bad {message}: {e.Message}");
            return;
        }
        if (evt is not null) Dispatch(evt.Type, evt.Params);
    }

    private SFSEvent? Interpret(Message message) => (message.Controller, message.Action) switch
    {
        (Message.ExtensionController, SystemAction.Extension) => OnExtensionResponse(message.Params),
        (Message.SystemController, SystemAction.Login) => OnLogin(message.Params),
        (Message.SystemController, SystemAction.Logout) => OnLogout(),
        (Message.SystemController, SystemAction.JoinRoom) => OnJoinRoom(message.Params),
        (Message.SystemController, SystemAction.GenericMessage) => OnGenericMessage(message.Params),
        (Message.SystemController, SystemAction.PingPong) => OnPingPong(),
        (Message.SystemController, SystemAction.UserEnterRoom) => OnUserEnterRoom(message.Params),
        (Message.SystemController, SystemAction.UserCountChange) => OnUserCountChange(message.Params),
        (Message.SystemController, SystemAction.UserExitRoom) => OnUserExitRoom(message.Params),
        _ => Unhandled(message),
    };

    private SFSEvent OnExtensionResponse(ISFSObject p)
    {
        var evt = Event(SFSEvent.EXTENSION_RESPONSE, ("cmd", p.GetUtfString("c")), ("params", p.GetSFSObject("p")));
        if (p.ContainsKey("r") && GetRoomById(p.GetInt("r")) is { } room) evt.Params["room"] = room;
        return evt;
    }

    private SFSEvent OnLogin(ISFSObject p)
    {
        if (p.ContainsKey("ec")) return Error(SFSEvent.LOGIN_ERROR, p);
        var me = new User(p.GetInt("id"), p.GetUtfString("un"), p.GetShort("pi"), -1, true);
        var holdSeconds = p.ContainsKey("rs") ? p.GetShort("rs") : (short)0;
        var listed = p.ContainsKey("rl") ? Rooms(p.GetSFSArray("rl")) : [];
        var data = p.ContainsKey("p") ? p.GetSFSObject("p") : SFSObject.NewInstance();

        rooms.Clear();
        foreach (var room in listed) rooms[room.Id] = room;
        MySelf = me;
        LastJoinedRoom = null;
        reconnectionSeconds = Math.Max((short)0, holdSeconds);
        StartLagMonitor();
        return Event(SFSEvent.LOGIN, ("user", me), ("data", data));
    }

    private SFSEvent OnLogout()
    {
        ForgetSession();
        return Event(SFSEvent.LOGOUT);
    }

    private SFSEvent OnJoinRoom(ISFSObject p)
    {
        if (p.ContainsKey("ec")) return Error(SFSEvent.ROOM_JOIN_ERROR, p);
        var room = Room.FromArray(p.GetSFSArray("r"));
        var list = p.GetSFSArray("ul");
        var users = new List<User>(list.Size());
        for (var i = 0; i < list.Size(); i++) users.Add(ToUser(list.GetSFSArray(i)));

        foreach (var user in users) room.AddUser(user);
        rooms[room.Id] = room;
        LastJoinedRoom = room;
        return Event(SFSEvent.ROOM_JOIN, ("room", room));
    }

    private SFSEvent? OnGenericMessage(ISFSObject p)
    {
        const byte administrator = 3;
        var type = p.GetByte("t");
        if (type != administrator)
        {
            Log($"message of type {type} ignored");
            return null;
        }
        var evt = Event(SFSEvent.ADMIN_MESSAGE, ("message", p.GetUtfString("m")),
            ("data", p.ContainsKey("p") ? p.GetSFSObject("p") : SFSObject.NewInstance()));
        if (p.ContainsKey("sd")) evt.Params["sender"] = ToUser(p.GetSFSArray("sd"));
        return evt;
    }

    private SFSEvent? OnUserEnterRoom(ISFSObject p)
    {
        var room = GetRoomById(p.GetInt("r"));
        var user = ToUser(p.GetSFSArray("u"));
        if (room is null) return null;
        room.AddUser(user);
        return Event(SFSEvent.USER_ENTER_ROOM, ("user", user), ("room", room));
    }

    private SFSEvent? OnUserCountChange(ISFSObject p)
    {
        var room = GetRoomById(p.GetInt("r"));
        var users = p.GetShort("uc");
        var spectators = p.ContainsKey("sc") ? p.GetShort("sc") : (short)0;
        if (room is null) return null;
        room.UserCount = users;
        room.SpectatorCount = spectators;
        return null;
    }

    private SFSEvent? OnUserExitRoom(ISFSObject p)
    {
        var userId = p.GetInt("u");
        var room = GetRoomById(p.GetInt("r"));
        if (room is null) return null;
        var user = room.RemoveUser(userId) ?? (userId == MySelf?.Id ? MySelf : null);
        if (user is null) return null;
        if (user.IsItMe && LastJoinedRoom == room) LastJoinedRoom = null;
        return Event(SFSEvent.USER_EXIT_ROOM, ("user", user), ("room", room));
    }

    private SFSEvent? Unhandled(Message message)
    {
        Log($"{message} ignored");
        return null;
    }

    private User ToUser(ISFSArray a)
    {
        var user = User.FromArray(a, MySelf?.Id ?? int.MinValue);
        if (!user.IsItMe) return user;
        MySelf!.PlayerId = user.PlayerId;
        return MySelf;
    }

    private static List<Room> Rooms(ISFSArray list)
    {
        var result = new List<Room>(list.Size());
        for (var i = 0; i < list.Size(); i++) result.Add(Room.FromArray(list.GetSFSArray(i)));
        return result;
    }

    private static SFSEvent Error(string type, ISFSObject p) =>
        Event(type, ("errorCode", p.GetShort("ec")), ("errorMessage", ErrorText(p)));

    /// <summary>The text of a reply's error code ("ec") with its parameters ("ep").</summary>
    private static string ErrorText(ISFSObject p) =>
        SFSErrorCodes.GetErrorMessage(p.GetShort("ec"), p.ContainsKey("ep") ? p.GetUtfStringArray("ep") : []);

    private static SFSEvent Event(string type, params (string Key, object Value)[] parameters) =>
        new(type, parameters.ToDictionary(p => p.Key, p => p.Value));
}
