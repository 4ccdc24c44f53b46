using Net.Core;
using Net.Entities.Data;

namespace LocalServer;

/// <summary>One client session of the local server: from the socket's accept to its close. Touched only on the server thread.</summary>
public sealed class ServerUser
{
    internal ServerUser(int id, PacketConnection connection, string endPoint)
    {
        Id = id;
        Connection = connection;
        EndPoint = endPoint;
    }

    public int Id { get; }
    public string EndPoint { get; }
    public string Name { get; internal set; } = "";
    public short PrivilegeId { get; internal set; }
    public bool IsLoggedIn { get; internal set; }
    public ServerRoom? Room { get; internal set; }
    public string? SessionToken { get; internal set; }

    internal PacketConnection Connection { get; set; }

    /// <summary>The connection was ended on purpose (logout by disconnect, drop, fault): the session is not held for a reconnection.</summary>
    internal bool Final { get; set; }

    /// <summary>While the connection is lost and held for a reconnection: when it expires.</summary>
    internal Timer? HeldUntil { get; set; }

    /// <summary>The wire form: [id, name, privilege, player id, variables].</summary>
    internal SFSArray ToArray()
    {
        var a = SFSArray.NewInstance();
        a.AddInt(Id);
        a.AddUtfString(Name);
        a.AddShort(PrivilegeId);
        a.AddShort(-1);
        a.AddSFSArray(SFSArray.NewInstance());
        return a;
    }

    public override string ToString() => IsLoggedIn ? $"{Name} ({Id})" : $"session {Id} ({EndPoint})";
}
