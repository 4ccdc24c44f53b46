using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>What a login handler decides: accept under a name with optional reply data, or refuse with a code and text.</summary>
public sealed record LoginResult(bool Accepted, string Name, ISFSObject? Data, short ErrorCode, string ErrorMessage)
{
    /// <summary>The code of a refusal whose text the handler chose.</summary>
    public const short CustomError = 28;

    public static LoginResult Accept(string name, ISFSObject? data = null) => new(true, name, data, 0, "");

    public static LoginResult Refuse(string message, short code = CustomError) => new(false, "", null, code, message);
}
