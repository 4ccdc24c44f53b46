using Net.Core;
using Net.Entities.Data;

namespace Net.Requests;

/// <summary>
/// Joins a room by name. A plain join sends the name alone, and the server leaves the last joined room; a password,
/// another room to leave, or joining as a spectator travel only when given.
/// </summary>
public sealed class JoinRoomRequest(string name, string? password = null, int? roomIdToLeave = null, bool asSpectator = false) : IRequest
{
    Message IRequest.ToMessage(SmartFox sfs)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("n", name);
        if (password is not null) p.PutUtfString("p", password);
        if (roomIdToLeave is { } leave) p.PutInt("rl", leave);
        if (asSpectator) p.PutBool("sp", true);
        return new Message(Message.SystemController, SystemAction.JoinRoom, p);
    }
}
