using Net.Core;
using Net.Entities.Data;

namespace Net.Requests;

/// <summary>Leaves the zone; the connection stays open.</summary>
public sealed class LogoutRequest : IRequest
{
    Message IRequest.ToMessage(SmartFox sfs) => new(Message.SystemController, SystemAction.Logout, SFSObject.NewInstance());
}
