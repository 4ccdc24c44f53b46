using Engine;
using Engine.Platform;
using Game;
using Game.session.catalogue;
using Game.startup;
using Game.world.audio;
using LocalServer;
using LocalServer.Content;
using LocalServer.Core;

namespace Desktop;

/// <summary>
/// What the program plays against: the server that <c>--server</c> names (its content on the content port of the
/// same host), or else a local game server and its content started in this process on free loopback ports, with its
/// database in the user's data folder. <c>--content</c> names another content server for either. The local servers,
/// the catalogue and the synthesised sounds start alongside the window; the game waits for the servers only once the
/// splash is over. Local servers that cannot start (a port in use) end the game when it comes to them, and
/// <see cref="failure"/> says why.
/// </summary>
public sealed class LocalPlay : IDisposable
{
    readonly Task<LocalGame>? local;
    readonly Task<ServerAddress> address;
    readonly Task<Catalogue> catalogue = GameSetup.LoadCatalogue();
    readonly string? scene;
    readonly string? content;

    public LocalPlay(DesktopOptions options)
    {
        // Pure data, made off the frame loop while the window opens; the shell's first build finds it made.
        _ = Task.Run(SoundSynth.MakeShellClips);
        scene = options.scene;
        content = options.content;
        if (options.serverHost is { } host && options.serverPort is { } port)
        {
            address = Task.FromResult(new ServerAddress(host, port, GameServer.DefaultZone, content ?? $"http://{host}:{ContentServer.DefaultPort}"));
            return;
        }
        local = Task.Run(() =>
        {
            var game = new LocalGame(LocalGame.DefaultDataFolder, port: 0, importFile: LocalGame.EarlierAccountsFile);
            game.Server.RecordRequests = false;
            return game;
        });
        address = LocalAddress(local, content);
    }

    /// <summary>Why the local servers did not start; null while they start, once they run and when playing elsewhere.</summary>
    public Exception? failure => local?.Exception?.GetBaseException();

    static async Task<ServerAddress> LocalAddress(Task<LocalGame> local, string? content)
    {
        var game = await local.ConfigureAwait(false);
        return new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone, content ?? game.Content.BaseAddress);
    }

    /// <summary>The game on a clean engine, with the preferences and the credential store kept in the user's data folder.</summary>
    public void Setup()
    {
        PlayerPrefs.folder = Application.persistentDataPath;
        CredentialStore.folder = Application.persistentDataPath;
        GameSetup.Register(address, catalogue);
        if (scene is not null) GameSetup.OpenDirectly(scene);
        else GameSetup.FetchContentAhead(address);
    }

    public void Dispose()
    {
        // Servers still starting are waited for, so that none is left running.
        try { local?.Wait(); }
        catch (AggregateException) { }
        if (local is { IsCompletedSuccessfully: true }) local.Result.Dispose();
    }
}
