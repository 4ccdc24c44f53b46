using LocalServer.Core;

namespace LocalServer.Party;

/// <summary>A party on the server: its members in the order they joined, its leader among them, and whether it refuses invitations from members.</summary>
public sealed class ServerParty(ServerUser leader)
{
    public ServerUser Leader { get; set; } = leader;
    public List<ServerUser> Members { get; } = [leader];
    public bool Block { get; set; }
    /// <summary>When the last summon was made (server seconds); the next waits its 15 seconds.</summary>
    public double LastSummon { get; set; } = double.NegativeInfinity;
    /// <summary>Each member's health as last sent to the others.</summary>
    public Dictionary<ServerUser, string> SentHealth { get; } = [];
}
