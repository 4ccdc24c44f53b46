using Net.Core;
using Net.Entities;
using Net.Entities.Data;

namespace Net.Requests;

/// <summary>
/// A command for the server's extension: for the given room's extension, or, without a room, for the zone's
/// (room id -1), whatever room is joined.
/// </summary>
public sealed class ExtensionRequest(string cmd, ISFSObject? parameters = null, Room? room = null) : IRequest
{
    /// <summary>The room id of a request for the zone extension.</summary>
    public const int ZoneTarget = -1;

    public string Cmd { get; } = cmd;
    public ISFSObject Params { get; } = parameters ?? SFSObject.NewInstance();

    /// <summary>A request for the zone extension; the same as one made without a room.</summary>
    public static ExtensionRequest ToZone(string cmd, ISFSObject? parameters = null) => new(cmd, parameters);

    Message IRequest.ToMessage(SmartFox sfs)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("c", Cmd);
        p.PutInt("r", room?.Id ?? ZoneTarget);
        p.PutSFSObject("p", Params);
        return new Message(Message.ExtensionController, SystemAction.Extension, p);
    }
}
