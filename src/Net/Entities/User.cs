using Net.Entities.Data;

namespace Net.Entities;

/// <summary>A user as the server describes it: [id, name, privilege, player id, variables].</summary>
public sealed class User(int id, string name, short privilegeId, short playerId, bool isItMe)
{
    public int Id { get; } = id;
    public string Name { get; } = name;
    public short PrivilegeId { get; } = privilegeId;
    /// <summary>The player slot the server gave the user; -1 when it gives none.</summary>
    public short PlayerId { get; internal set; } = playerId;
    public bool IsItMe { get; } = isItMe;

    internal static User FromArray(ISFSArray a, int myId) =>
        new(a.GetInt(0), a.GetUtfString(1), a.GetShort(2), a.GetShort(3), a.GetInt(0) == myId);

    public override string ToString() => $"User {Name} ({Id})";
}
