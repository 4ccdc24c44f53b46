using Engine;
using Engine.Platform;
using Game;
using Game.session.catalogue;
using Game.startup;
using LocalServer;

namespace Desktop;

/// <summary>
/// What the program plays against: the server that <c>--server</c> names (its content on the content port of the
/// same host), or else a local game server and its content started in this process on free loopback ports, with its
/// accounts kept beside the user's data. The local servers and the catalogue start alongside the window; the game's
/// set-up waits for them.
/// </summary>
public sealed class LocalPlay : IDisposable
{
    readonly ServerAddress? remote;
    readonly Task<LocalGame>? local;
    readonly Task<Catalogue> catalogue = GameSetup.LoadCatalogue();

    public LocalPlay(DesktopOptions options)
    {
        if (options.serverHost is { } host && options.serverPort is { } port)
        {
            remote = new ServerAddress(host, port, GameServer.DefaultZone, $"http://{host}:{ContentServer.DefaultPort}");
            return;
        }
        local = Task.Run(() => new LocalGame(LocalGame.DefaultDataFolder, port: 0));
    }

    public ServerAddress address
    {
        get
        {
            if (remote is not null) return remote;
            var game = local!.GetAwaiter().GetResult();
            return new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone, game.Content.BaseAddress);
        }
    }

    /// <summary>The game on a clean engine, with the preferences and the credential store kept in the user's data folder.</summary>
    public void Setup()
    {
        PlayerPrefs.folder = Application.persistentDataPath;
        CredentialStore.folder = Application.persistentDataPath;
        GameSetup.Register(address, catalogue);
    }

    public void Dispose()
    {
        if (local is { IsCompletedSuccessfully: true }) local.Result.Dispose();
    }
}
