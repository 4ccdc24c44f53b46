using Net.Core;
using Net.Entities.Data;
using Net.Util;

namespace Net.Requests;

/// <summary>
/// Zone login. A non-empty password travels as the MD5 of session token + password; an empty one as "".
/// A null or empty zone name means the zone of the client's configuration.
/// </summary>
public sealed class LoginRequest(string userName, string password = "", string? zoneName = null, ISFSObject? parameters = null) : IRequest
{
    Message IRequest.ToMessage(SmartFox sfs)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("zn", string.IsNullOrEmpty(zoneName) ? sfs.Config?.Zone ?? "" : zoneName);
        p.PutUtfString("un", userName);
        p.PutUtfString("pw", PasswordHash.Of(sfs.SessionToken ?? "", password));
        if (parameters is not null) p.PutSFSObject("p", parameters);
        return new Message(Message.SystemController, SystemAction.Login, p);
    }
}
