using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>
/// Decides a zone login. <paramref name="password"/> is as sent: "" or the MD5 of session token + password
/// (compare with <c>Net.Util.PasswordHash.Of(sessionToken, known)</c>).
/// </summary>
public delegate Task<LoginResult> LoginHandler(string userName, string password, ISFSObject parameters, string sessionToken);
