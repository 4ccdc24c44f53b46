using Net.Core;
using Net.Entities.Data;

namespace Net.Entities;

/// <summary>
/// A user as the server describes it: [id, name, privilege, player id, variables]. Id and name are required;
/// a missing or mistyped privilege or player id gives its default. User variables are not kept.
/// </summary>
public sealed class User(int id, string name, short privilegeId, short playerId, bool isItMe)
{
    public int Id { get; } = id;
    public string Name { get; } = name;
    public short PrivilegeId { get; } = privilegeId;
    /// <summary>The player slot the server gave the user; -1 when it gives none.</summary>
    public short PlayerId { get; internal set; } = playerId;
    public bool IsItMe { get; } = isItMe;

    internal static User FromArray(ISFSArray a, int myId, ReplyReader r)
    {
        var id = a.GetInt(0);
        var name = a.GetUtfString(1);
        return new(id, name, r.At(a, 2, SFSDataType.SHORT, (short)0), r.At(a, 3, SFSDataType.SHORT, (short)-1), id == myId);
    }

    public override string ToString() => $"User {Name} ({Id})";
}
