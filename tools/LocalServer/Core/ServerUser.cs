using System.Diagnostics;
using System.Net;
using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>One client session of the local server: from the socket's accept to its close. Touched only on the server thread.</summary>
public sealed class ServerUser
{
    private readonly HashSet<string> refusalsLogged = [];

    internal ServerUser(int id, ClientConnection connection, string endPoint, IPAddress? address)
    {
        Id = id;
        Connection = connection;
        EndPoint = endPoint;
        Address = address;
    }

    public int Id { get; }
    public string EndPoint { get; }
    public string Name { get; internal set; } = "";
    public short PrivilegeId { get; internal set; }
    public bool IsLoggedIn { get; internal set; }
    public ServerRoom? Room { get; internal set; }

    /// <summary>The slot in a game room: 1, 2, ... in the order of joining, the lowest free first; 0 outside game rooms.</summary>
    public short PlayerId { get; internal set; }

    public string? SessionToken { get; internal set; }

    internal IPAddress? Address { get; }

    internal ClientConnection Connection { get; set; }

    /// <summary>Since when the session waits for its handshake or its login (<see cref="Stopwatch"/> ticks).</summary>
    internal long Since { get; set; } = Stopwatch.GetTimestamp();

    /// <summary>While its login is being decided: a second one is refused.</summary>
    internal bool LoggingIn { get; set; }

    /// <summary>The connection was ended on purpose (logout by disconnect, drop, fault): the session is not held for a reconnection.</summary>
    internal bool Final { get; set; }

    /// <summary>While the connection is lost and held for a reconnection: when it expires.</summary>
    internal IDisposable? HeldUntil { get; set; }

    internal RateLimit Requests { get; set; } = RateLimit.Unlimited;

    /// <summary>True the first time a refusal of this kind happens to this user, so it is logged once.</summary>
    internal bool FirstRefusal(string kind) => refusalsLogged.Add(kind);

    /// <summary>The wire form: [id, name, privilege, player id, variables].</summary>
    internal SFSArray ToArray()
    {
        var a = SFSArray.NewInstance();
        a.AddInt(Id);
        a.AddUtfString(Name);
        a.AddShort(PrivilegeId);
        a.AddShort(PlayerId);
        a.AddSFSArray(SFSArray.NewInstance());
        return a;
    }

    public override string ToString() => IsLoggedIn ? $"{Name} ({Id})" : $"session {Id} ({EndPoint})";
}
