using Net.Entities.Data;

namespace LocalServer.Core;

/// <summary>A room of the local server. Touched only on the server thread.</summary>
public sealed class ServerRoom(int id, string name, bool isGame, short maxUsers)
{
    public const string Group = "default";

    private readonly List<ServerUser> users = [];

    public int Id { get; } = id;
    public string Name { get; } = name;
    public bool IsGame { get; } = isGame;
    public short MaxUsers { get; } = maxUsers;
    public IReadOnlyList<ServerUser> Users => users;

    internal void Add(ServerUser user)
    {
        short playerId = 0;
        if (IsGame)
            do playerId++;
            while (users.Exists(u => u.PlayerId == playerId));
        user.PlayerId = playerId;
        users.Add(user);
    }

    internal void Remove(ServerUser user)
    {
        users.Remove(user);
        user.PlayerId = 0;
    }

    /// <summary>The wire form: [id, name, group, is game, hidden, password, users, max users, variables(, spectators, max spectators)].</summary>
    internal SFSArray ToArray()
    {
        var a = SFSArray.NewInstance();
        a.AddInt(Id);
        a.AddUtfString(Name);
        a.AddUtfString(Group);
        a.AddBool(IsGame);
        a.AddBool(false);
        a.AddBool(false);
        a.AddShort((short)users.Count);
        a.AddShort(MaxUsers);
        a.AddSFSArray(SFSArray.NewInstance());
        if (IsGame)
        {
            a.AddShort(0);
            a.AddShort(0);
        }
        return a;
    }

    public override string ToString() => Name;
}
