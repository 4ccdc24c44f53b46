using Net.Core;
using Net.Entities.Data;

namespace Net.Entities;

/// <summary>
/// A room as the server describes it: [id, name, group, is game, hidden, password, user count, max users,
/// variables] and, for a game room, [spectator count, max spectators]. Room variables are not kept. Id and name are
/// required; any other element that is missing or mistyped gives its default.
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

    internal static Room FromArray(ISFSArray a, ReplyReader r)
    {
        var id = a.GetInt(0);
        var name = a.GetUtfString(1);
        var isGame = r.At(a, 3, SFSDataType.BOOL, false);
        return new Room(id, name, r.At(a, 2, SFSDataType.UTF_STRING, ""), isGame)
        {
            IsHidden = r.At(a, 4, SFSDataType.BOOL, false),
            IsPasswordProtected = r.At(a, 5, SFSDataType.BOOL, false),
            UserCount = r.At(a, 6, SFSDataType.SHORT, (short)0),
            MaxUsers = r.At(a, 7, SFSDataType.SHORT, (short)0),
            SpectatorCount = isGame ? r.At(a, 9, SFSDataType.SHORT, (short)0) : 0,
            MaxSpectators = isGame ? r.At(a, 10, SFSDataType.SHORT, (short)0) : 0,
        };
    }

    public override string ToString() => $"Room {Name} ({Id})";
}
