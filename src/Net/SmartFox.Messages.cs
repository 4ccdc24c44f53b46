/*
 * Turns each message from the server into a change of the client's state and, where there is
 * something to report, an event. HandleMessage passes the message to Interpret, which picks a
 * handler by controller and action; the handler returns an event to dispatch, or null for none.
 * Handlers read required keys straight from the parameters, which throws when one is missing, and
 * optional ones through a ReplyReader with a default. They share rooms, MySelf and LastJoinedRoom,
 * which a login reply sets up and later messages update.
 */
using Net.Core;
using Net.Entities;
using Net.Entities.Data;
using Net.Requests;

namespace Net;

// Applying the server's messages, read as leniently as the protocol allows: an optional key that is missing or
// mistyped gives its default and a log line; a message without a key it cannot do without is ignored with a log
// line, and the connection stays. Each handler reads every key it needs before it changes any state, so a message
// that throws halfway changes nothing.
public sealed partial class SmartFox
{
    private void HandleMessage(Message message)
    {
        SFSEvent? evt;
        try
        {
            // Only reading and applying the message is inside the try. Dispatch runs after it, so
            // an SFSDataException raised there is not mistaken for a malformed message.
            evt = Interpret(message);
        }
        catch (SFSDataException e)
        {
            Log($"{message} ignored: {e.Message}");
            return;
        }
        if (evt is not null) Dispatch(evt);
    }

    /// <summary>
    /// Controller and action are matched as a pair, so an action under the wrong controller ends in
    /// Unhandled.
    /// </summary>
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
        var r = Reader("extension response");
        var cmd = p.GetUtfString("c");
        // The default is null so that an empty object is made only when the message gives none;
        // the event then has a "params" value either way.
        var parameters = r.Get<ISFSObject?>(p, "p", SFSDataType.SFS_OBJECT, null) ?? SFSObject.NewInstance();
        var evt = Event(SFSEvent.EXTENSION_RESPONSE, ("cmd", cmd), ("params", parameters));
        // The "room" entry is added only when the id names a known room, so listeners must allow
        // for its absence. A message without "r" is looked up as ZoneTarget, -1.
        if (GetRoomById(r.Get(p, "r", SFSDataType.INT, ExtensionRequest.ZoneTarget, sometimesSent: true)) is { } room) evt.Params["room"] = room;
        return evt;
    }

    private SFSEvent OnLogin(ISFSObject p)
    {
        // The mere presence of "ec" marks a refusal, whatever its type, and the state stays as it
        // was.
        if (p.ContainsKey("ec")) return Error(SFSEvent.LOGIN_ERROR, p);
        var r = Reader("login reply");
        // A missing id or name throws here, while the old rooms and user are still in place. The
        // reply gives no player id, so it starts at -1 until Adopt copies one from a later
        // listing.
        var me = new User(p.GetInt("id"), p.GetUtfString("un"), r.Get(p, "pi", SFSDataType.SHORT, (short)0), -1, true);
        var holdSeconds = r.Get(p, "rs", SFSDataType.SHORT, (short)0);
        var listed = Rooms(r.Get<ISFSArray>(p, "rl", SFSDataType.SFS_ARRAY, SFSArray.NewInstance()), r);
        var data = r.Get<ISFSObject>(p, "p", SFSDataType.SFS_OBJECT, SFSObject.NewInstance(), sometimesSent: true);

        // From here on nothing is read from the message. The list replaces the old rooms entirely;
        // if two rooms share an id, the later one stays.
        rooms.Clear();
        foreach (var room in listed) rooms[room.Id] = room;
        MySelf = me;
        LastJoinedRoom = null;
        // A negative time from the server counts as 0.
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
        var r = Reader("join reply");
        // The room is required, so a bad one abandons the whole message, whereas a bad user is
        // only left out of the list.
        var room = Room.FromArray(p.GetSFSArray("r"), r);
        var users = Each(r.Get<ISFSArray>(p, "ul", SFSDataType.SFS_ARRAY, SFSArray.NewInstance()), "user", r, a => ReadUser(a, r));

        // Adopt changes MySelf, so it waits until everything is read. The new Room then replaces
        // any earlier object with the same id, which later messages no longer update.
        foreach (var user in users) room.AddUser(Adopt(user));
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
        var r = Reader("administrator message");
        var evt = Event(SFSEvent.ADMIN_MESSAGE, ("message", r.Get(p, "m", SFSDataType.UTF_STRING, "")),
            ("data", r.Get<ISFSObject>(p, "p", SFSDataType.SFS_OBJECT, SFSObject.NewInstance(), sometimesSent: true)));
        var sd = r.Get<ISFSArray?>(p, "sd", SFSDataType.SFS_ARRAY, null, sometimesSent: true);
        // A sender that cannot be read costs only the "sender" entry; the administrator's message
        // is still reported.
        if (sd is not null && OrLeftOut("sender", r, () => ReadUser(sd, r)) is { } sender) evt.Params["sender"] = Adopt(sender);
        return evt;
    }

    private SFSEvent? OnUserEnterRoom(ISFSObject p)
    {
        var room = GetRoomById(p.GetInt("r"));
        // Read before the test for an unknown room, so a malformed user is logged in that case
        // too.
        var user = ReadUser(p.GetSFSArray("u"), Reader("user entering"));
        if (room is null) return null;
        // Adopting first puts the MySelf object itself in the room's list, not a second copy of
        // the client's user.
        user = Adopt(user);
        room.AddUser(user);
        return Event(SFSEvent.USER_ENTER_ROOM, ("user", user), ("room", room));
    }

    private SFSEvent? OnUserCountChange(ISFSObject p)
    {
        var room = GetRoomById(p.GetInt("r"));
        var users = p.GetShort("uc");
        // A missing spectator count sets 0 instead of keeping the old one: "uc" 12 alone gives 12
        // users and 0 spectators. No event is raised.
        var spectators = Reader("user count").Get(p, "sc", SFSDataType.SHORT, (short)0, sometimesSent: true);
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
        // User lists are filled for joined rooms, so the client's own user may be absent from this
        // one; falling back to MySelf still reports the exit. Any other unknown user is ignored.
        var user = room.RemoveUser(userId) ?? (userId == MySelf?.Id ? MySelf : null);
        if (user is null) return null;
        // Compares object identity: leaving a room other than the last joined one keeps
        // LastJoinedRoom.
        if (user.IsItMe && LastJoinedRoom == room) LastJoinedRoom = null;
        return Event(SFSEvent.USER_EXIT_ROOM, ("user", user), ("room", room));
    }

    private SFSEvent? Unhandled(Message message)
    {
        Log($"{message} ignored");
        return null;
    }

    /// <summary>
    /// Before login there is no own id, so ids are compared with int.MinValue, and any other id
    /// gives IsItMe false.
    /// </summary>
    private User ReadUser(ISFSArray a, ReplyReader r) => User.FromArray(a, MySelf?.Id ?? int.MinValue, r);

    // The client's own user stays one object: a listing of it updates MySelf.
    private User Adopt(User user)
    {
        if (!user.IsItMe) return user;
        MySelf!.PlayerId = user.PlayerId;
        return MySelf;
    }

    // An entry that lacks what it cannot do without is left out with a log line; the rest of the list stands.
    private static List<T> Each<T>(ISFSArray list, string what, ReplyReader r, Func<ISFSArray, T> read) where T : class
    {
        var result = new List<T>(list.Size());
        for (var i = 0; i < list.Size(); i++)
        {
            var index = i;
            // GetSFSArray runs inside the guarded call, so an entry that is not an array is left
            // out as well. Of three rooms where the second has no name, two are returned and "room
            // 1" is logged.
            if (OrLeftOut($"{what} {i}", r, () => read(list.GetSFSArray(index))) is { } item) result.Add(item);
        }
        return result;
    }

    private static T? OrLeftOut<T>(string what, ReplyReader r, Func<T> read) where T : class
    {
        try
        {
            // Only SFSDataException is turned into null; any other exception goes on to the
            // caller.
            return read();
        }
        catch (SFSDataException e)
        {
            r.Log($"{what} left out: {e.Message}");
            return null;
        }
    }

    private static List<Room> Rooms(ISFSArray list, ReplyReader r) => Each(list, "room", r, a => Room.FromArray(a, r));

    private SFSEvent Error(string type, ISFSObject p)
    {
        var (code, text) = ReadError(p, Reader("error reply"));
        return Event(type, ("errorCode", code), ("errorMessage", text));
    }

    /// <summary>A reply's error code ("ec") and its text, filled with the parameters ("ep").</summary>
    private static (short Code, string Text) ReadError(ISFSObject p, ReplyReader r)
    {
        // "ec" may be present with the wrong type; the code is then -1 and the error event is
        // still raised.
        var code = r.Get(p, "ec", SFSDataType.SHORT, (short)-1);
        return (code, SFSErrorCodes.GetErrorMessage(code, r.Get<string[]>(p, "ep", SFSDataType.UTF_STRING_ARRAY, [], sometimesSent: true)));
    }

    private ReplyReader Reader(string what) => new(what, logLine);

    // Room for one more entry: an extension response may name its room.
    private static SFSEvent Event(string type, params ReadOnlySpan<(string Key, object Value)> parameters)
    {
        var map = new Dictionary<string, object>(parameters.Length + 1);
        // Add throws on a repeated key, so callers must pass distinct names.
        foreach (var (key, value) in parameters) map.Add(key, value);
        return new(type, map);
    }
}
