using Net.Core;
using Net.Entities;
using Net.Entities.Data;

namespace Net.Requests;

/// <summary>
/// A command for the server's extension. The constructor addresses the given room, or, when it is null,
/// the client's last joined room at send time (the zone when no room is joined). <see cref="ToZone"/> addresses the
/// zone extension whatever room is joined.
/// </summary>
public sealed class ExtensionRequest : IRequest
{
    /// <summary>The room id of a request for the zone extension.</summary>
    public const int ZoneTarget = -1;

    private readonly Room? room;
    private readonly bool toZone;

    public ExtensionRequest(string cmd, ISFSObject? parameters = null, Room? room = null)
        : this(cmd, parameters, room, false)
    {
    }

    private ExtensionRequest(string cmd, ISFSObject? parameters, Room? room, bool toZone)
    {
        Cmd = cmd;
        Params = parameters ?? SFSObject.NewInstance();
        this.room = room;
        this.toZone = toZone;
    }

    public string Cmd { get; }
    public ISFSObject Params { get; }

    public static ExtensionRequest ToZone(string cmd, ISFSObject? parameters = null) => new(cmd, parameters, null, true);

    Message IRequest.ToMessage(SmartFox sfs)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("c", Cmd);
        p.PutInt("r", toZone ? ZoneTarget : (room ?? sfs.LastJoinedRoom)?.Id ?? ZoneTarget);
        p.PutSFSObject("p", Params);
        return new Message(Message.ExtensionController, SystemAction.Extension, p);
    }
}
