using Net.Core;
using Net.Entities.Data;

namespace LocalServer.Core;

// What the server does of its own accord: pushes, room joins, notices, drops. Callable from any thread.
public sealed partial class GameServer
{
    /// <summary>Sends an extension response to one user.</summary>
    public void PushToUser(ServerUser user, string cmd, ISFSObject parameters) =>
        Invoke(() => SendExtension(user, cmd, parameters, null));

    /// <summary>Sends an extension response, naming the room, to every user in it (but <paramref name="except"/>).</summary>
    public void PushToRoom(string roomName, string cmd, ISFSObject parameters, ServerUser? except = null) => Invoke(() =>
    {
        var room = GetRoom(roomName) ?? throw new ArgumentException($"no room \"{roomName}\"", nameof(roomName));
        var frame = ExtensionFrame(cmd, parameters, room);
        foreach (var user in room.Users)
            if (user != except) Send(user, frame);
    });

    /// <summary>Sends an extension response to every logged-in user.</summary>
    public void PushToAll(string cmd, ISFSObject parameters) => Invoke(() =>
    {
        var frame = ExtensionFrame(cmd, parameters, null);
        foreach (var user in users)
            if (user.IsLoggedIn) Send(user, frame);
    });

    /// <summary>Moves a logged-in user into a room, as if the user had asked to join it.</summary>
    public void JoinRoom(ServerUser user, string roomName) => Invoke(() =>
    {
        var room = GetRoom(roomName) ?? throw new ArgumentException($"no room \"{roomName}\"", nameof(roomName));
        if (users.Contains(user) && user.IsLoggedIn && user.Room != room) Join(user, room);
    });

    /// <summary>Logs a user out of the zone (the client gets its logout event); the connection stays open.</summary>
    public void Logout(ServerUser user) => Invoke(() => OnLogout(user));

    /// <summary>An administrator message to one user, or to every logged-in user when <paramref name="recipient"/> is null.</summary>
    public void SendAdminMessage(string message, ServerUser? recipient = null) => Invoke(() =>
    {
        var p = SFSObject.NewInstance();
        p.PutByte("t", 3);
        p.PutInt("r", -1);
        p.PutInt("u", -1);
        p.PutUtfString("m", message);
        p.PutSFSObject("p", SFSObject.NewInstance());
        foreach (var user in users)
            if (user.IsLoggedIn && (recipient is null || user == recipient)) SendSystem(user, SystemAction.GenericMessage, p);
    });

    /// <summary>Tells the client why (idle, kick, ban or unknown) and closes its connection.</summary>
    public void DropConnection(ServerUser user, string reason = ClientDisconnectionReason.KICK) => Invoke(() =>
    {
        if (!users.Contains(user)) return;
        var p = SFSObject.NewInstance();
        p.PutByte("dr", ClientDisconnectionReason.ToCode(reason));
        SendSystem(user, SystemAction.ClientDisconnection, p);
        Drop(user, reason);
    });

    /// <summary>Closes the user's socket without a word, as a network fault would; a held session may reconnect.</summary>
    public void BreakConnection(ServerUser user) => Invoke(() => user.Connection.Close());

    /// <summary>Sends one frame to each of <paramref name="recipients"/>, encoded once.</summary>
    public void PushToUsers(IEnumerable<ServerUser> recipients, string cmd, ISFSObject parameters) => Invoke(() =>
    {
        var frame = ExtensionFrame(cmd, parameters, null);
        foreach (var user in recipients) Send(user, frame);
    });

    private void Join(ServerUser user, ServerRoom room)
    {
        LeaveRoom(user);
        room.Add(user);
        user.Room = room;
        var userList = SFSArray.NewInstance();
        foreach (var member in room.Users) userList.AddSFSArray(member.ToArray());
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("r", room.ToArray());
        reply.PutSFSArray("ul", userList);
        SendSystem(user, SystemAction.JoinRoom, reply);

        var enter = SFSObject.NewInstance();
        enter.PutInt("r", room.Id);
        enter.PutSFSArray("u", user.ToArray());
        var frame = PacketEncoder.Encode(new Message(Message.SystemController, SystemAction.UserEnterRoom, enter), CompressionThreshold);
        foreach (var member in room.Users)
            if (member != user) Send(member, frame);
        Write($"{user} joined {room}");
        UserJoinedRoom?.Invoke(user, room);
    }

    private void LeaveRoom(ServerUser user)
    {
        if (user.Room is not { } room) return;
        room.Remove(user);
        user.Room = null;
        var exit = SFSObject.NewInstance();
        exit.PutInt("u", user.Id);
        exit.PutInt("r", room.Id);
        SendSystem(user, SystemAction.UserExitRoom, exit);
        foreach (var member in room.Users) SendSystem(member, SystemAction.UserExitRoom, exit);
        UserLeftRoom?.Invoke(user, room);
    }

    private void SendExtension(ServerUser user, string cmd, ISFSObject parameters, ServerRoom? room) =>
        Send(user, ExtensionFrame(cmd, parameters, room));

    private byte[] ExtensionFrame(string cmd, ISFSObject parameters, ServerRoom? room)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("c", cmd);
        p.PutSFSObject("p", parameters);
        if (room is not null) p.PutInt("r", room.Id);
        return PacketEncoder.Encode(new Message(Message.ExtensionController, SystemAction.Extension, p), CompressionThreshold);
    }
}
