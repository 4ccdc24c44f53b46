namespace LocalServer;

/// <summary>
/// Local play: the game server with the login road, the account's characters (accounts kept in a file) and the maps,
/// and the content over HTTP beside it.
/// </summary>
public sealed class LocalGame : IDisposable
{
    public const string AccountsFileName = "accounts.json";

    public GameServer Server { get; }
    public LobbyCommands Lobby { get; }
    public CharacterCommands Characters { get; }
    public WorldCommands World { get; }
    public ContentServer Content { get; }

    /// <summary>
    /// Starts the game server on 127.0.0.1:<paramref name="port"/> and the content on 127.0.0.1:<paramref name="contentPort"/>
    /// (0 picks a free port), with the accounts in <paramref name="dataFolder"/>.
    /// </summary>
    public LocalGame(string dataFolder, int port = GameServer.DefaultPort, Action<string>? logger = null, int contentPort = 0)
    {
        Content = new ContentServer { Logger = logger };
        Content.Start(contentPort);
        Server = new GameServer { Logger = logger };
        // The commands are registered on the server's own thread, which the start begins.
        Server.Start(port);
        Lobby = new LobbyCommands(Server, Path.Combine(dataFolder, AccountsFileName));
        Characters = new CharacterCommands(Server, Lobby);
        World = new WorldCommands(Server) { Character = Playing };
    }

    WorldCharacter Playing(ServerUser user) =>
        Characters.Playing(user) is { } c ? new WorldCharacter(c.Nick, c.Job, c.Race, c.Male) : WorldCommands.Stranger(user);

    /// <summary>Where local play keeps the server's files: beside the user's other application data.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "game-client", "local-server");

    public void Dispose()
    {
        World.Dispose();
        Server.Dispose();
        Content.Dispose();
    }
}
