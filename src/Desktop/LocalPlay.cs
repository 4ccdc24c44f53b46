using Engine;
using Engine.Platform;
using Game;
using Game.startup;
using LocalServer;
using LocalServer.Content;
using LocalServer.Core;

namespace Desktop;

/// <summary>
/// What the program plays against: the server that <c>--server</c> names (its content on the content port of the
/// same host), or else a local game server and its content started in this process on free loopback ports, with its
/// database in the user's data folder. <c>--content</c> names another content server for either. A port in use throws
/// <see cref="PortInUseException"/>.
/// </summary>
public sealed class LocalPlay : IDisposable
{
    readonly LocalGame? local;
    readonly string? scene;

    public ServerAddress address { get; }

    public LocalPlay(DesktopOptions options)
    {
        scene = options.scene;
        if (options.serverHost is { } host && options.serverPort is { } port)
        {
            address = new ServerAddress(host, port, GameServer.DefaultZone, options.content ?? $"http://{host}:{ContentServer.DefaultPort}");
            return;
        }
        local = new LocalGame(LocalGame.DefaultDataFolder, port: 0, importFile: LocalGame.EarlierAccountsFile);
        local.Server.RecordRequests = false;
        address = new ServerAddress("127.0.0.1", local.Server.Port, local.Server.Zone, options.content ?? local.Content.BaseAddress);
    }

    /// <summary>The game on a clean engine, with the preferences and the credential store kept in the user's data folder.</summary>
    public void Setup()
    {
        PlayerPrefs.folder = Application.persistentDataPath;
        CredentialStore.folder = Application.persistentDataPath;
        GameSetup.Register(address);
        if (scene is not null) GameSetup.OpenDirectly(scene);
    }

    public void Dispose() => local?.Dispose();
}
