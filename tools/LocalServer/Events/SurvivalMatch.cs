using LocalServer.Core;
using LocalServer.World;
using Net.Entities.Data;

namespace LocalServer.Events;

/// <summary>
/// The players who joined the survival event: one who dies in the survival map is told his place ("sds") among
/// all who joined; the last one standing, or every one still standing in the map when the event ends, wins ("sws"). One who
/// leaves the map is out without a place. Touched only on the server thread.
/// </summary>
public sealed class SurvivalMatch(GameServer server, WorldCommands world)
{
    readonly List<ServerUser> joined = [];
    readonly HashSet<ServerUser> standing = [];
    // Players seen placed in the map: one not placed yet has not arrived.
    readonly HashSet<ServerUser> arrived = [];

    /// <summary>Called with the winners when the match ends.</summary>
    public Action<IReadOnlyList<ServerUser>>? Won { get; set; }

    public IReadOnlyCollection<ServerUser> Standing => standing;

    public void Clear()
    {
        joined.Clear();
        standing.Clear();
        arrived.Clear();
    }

    public void Add(ServerUser user)
    {
        if (joined.Contains(user)) return;
        joined.Add(user);
        standing.Add(user);
    }

    /// <summary>Takes out the dead and those gone; with one left of several, he has won.</summary>
    public void Step()
    {
        TakeOut();
        if (standing.Count == 1 && joined.Count > 1) Finish();
    }

    /// <summary>The event ended: every player still standing in the map wins.</summary>
    public void Finish()
    {
        TakeOut();
        var winners = standing.Where(arrived.Contains).ToList();
        foreach (var user in winners) server.PushToUser(user, "sws", Result(1));
        if (winners.Count > 0) Won?.Invoke(winners);
        Clear();
    }

    void TakeOut()
    {
        foreach (var user in standing.ToList())
        {
            var player = world.PlayerOf(user);
            var here = player is { Spawned: true } && user.Room?.Name == SurvivalZone.Room;
            if (here) arrived.Add(user);
            if (here && player!.Alive) continue;
            if (!here && !arrived.Contains(user)) continue;
            standing.Remove(user);
            if (here) server.PushToUser(user, "sds", Result(standing.Count + 1));
        }
    }

    SFSObject Result(int rank)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("rank", rank);
        o.PutInt("total", joined.Count);
        return o;
    }
}
