using Net.Core;
using Net.Entities.Data;

namespace Net.Requests;

/// <summary>Joins a room by name, leaving the last joined room.</summary>
public sealed class JoinRoomRequest(string name, string? password = null) : IRequest
{
    Message IRequest.ToMessage(SmartFox sfs)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("n", name);
        if (password is not null) p.PutUtfString("p", password);
        p.PutInt("rl", sfs.LastJoinedRoom?.Id ?? -1);
        p.PutBool("sp", false);
        return new Message(Message.SystemController, SystemAction.JoinRoom, p);
    }
}
