using Engine;
using Engine.Platform;
using Game;
using Game.session.catalogue;
using Game.startup;
using LocalServer;
using LocalServer.Content;
using LocalServer.Core;

namespace Desktop;

/// <summary>
/// What the program plays against: the server that <c>--server</c> names (its content on the content port of the
/// same host), or else a local game server and its content started in this process on free loopback ports, with its
/// database in the user's data folder. <c>--content</c> names another content server for either. The local servers
/// and the catalogue start alongside the window; the game's set-up waits for them. A local server that cannot start
/// (a port in use) throws <see cref="PortInUseException"/> from <see cref="Setup"/>.
/// </summary>
public sealed class LocalPlay : IDisposable
{
    readonly ServerAddress? remote;
    readonly Task<LocalGame>? local;
    readonly Task<Catalogue> catalogue = GameSetup.LoadCatalogue();
    readonly string? scene;
    readonly string? content;

    public LocalPlay(DesktopOptions options)
    {
        scene = options.scene;
        content = options.content;
        if (options.serverHost is { } host && options.serverPort is { } port)
        {
            remote = new ServerAddress(host, port, GameServer.DefaultZone, content ?? $"http://{host}:{ContentServer.DefaultPort}");
            return;
        }
        local = Task.Run(() =>
        {
            var game = new LocalGame(LocalGame.DefaultDataFolder, port: 0, importFile: LocalGame.EarlierAccountsFile);
            game.Server.RecordRequests = false;
            return game;
        });
    }

    public ServerAddress address
    {
        get
        {
            if (remote is not null) return remote;
            var game = local!.GetAwaiter().GetResult();
            return new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone, content ?? game.Content.BaseAddress);
        }
    }

    /// <summary>The game on a clean engine, with the preferences and the credential store kept in the user's data folder.</summary>
    public void Setup()
    {
        PlayerPrefs.folder = Application.persistentDataPath;
        CredentialStore.folder = Application.persistentDataPath;
        GameSetup.Register(address, catalogue);
        if (scene is not null) GameSetup.OpenDirectly(scene);
    }

    public void Dispose()
    {
        if (local is { IsCompletedSuccessfully: true }) local.Result.Dispose();
    }
}
