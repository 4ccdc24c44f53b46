using Net.Entities.Data;

namespace Net.Entities;

/// <summary>
/// A room as the server describes it: [id, name, group, is game, hidden, password, user count, max users,
/// variables] and, for a game room, [spectator count, max spectators]. Room variables are not kept.
/// </summary>
public sealed class Room(int id, string name, string groupId, bool isGame)
{
    private readonly List<User> users = [];

    public int Id { get; } = id;
    public string Name { get; } = name;
    public string GroupId { get; } = groupId;
    public bool IsGame { get; } = isGame;
    public bool IsHidden { get; private init; }
    public bool IsPasswordProtected { get; private init; }
    public int UserCount { get; internal set; }
    public int MaxUsers { get; private init; }
    public int SpectatorCount { get; internal set; }
    public int MaxSpectators { get; private init; }

    /// <summary>The users the client knows to be in the room (filled for joined rooms).</summary>
    public IReadOnlyList<User> UserList => users;

    public User? GetUserById(int id) => users.Find(u => u.Id == id);

    internal void AddUser(User user)
    {
        users.RemoveAll(u => u.Id == user.Id);
        users.Add(user);
    }

    internal User? RemoveUser(int id)
    {
        var user = GetUserById(id);
        if (user is not null) users.Remove(user);
        return user;
    }

    internal static Room FromArray(ISFSArray a)
    {
        var isGame = a.GetBool(3);
        return new Room(a.GetInt(0), a.GetUtfString(1), a.GetUtfString(2), isGame)
        {
            IsHidden = a.GetBool(4),
            IsPasswordProtected = a.GetBool(5),
            UserCount = a.GetShort(6),
            MaxUsers = a.GetShort(7),
            SpectatorCount = isGame && a.Size() > 10 ? a.GetShort(9) : 0,
            MaxSpectators = isGame && a.Size() > 10 ? a.GetShort(10) : 0,
        };
    }

    public override string ToString() => $"Room {Name} ({Id})";
}
