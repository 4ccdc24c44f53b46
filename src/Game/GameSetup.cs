using Engine;
using Engine.Platform;
using Game.devtools.scenes;
using Game.session;
using Game.startup;
using Game.session.catalogue;
using Game.world.maps;

namespace Game;

/// <summary>The game's one entry: the catalogue, the shell's template and every scene, in build order.</summary>
public static class GameSetup
{
    /// <summary>The shipped catalogue, read off the frame loop while the window opens (before any frame runs).</summary>
    public static Task<Catalogue> LoadCatalogue() => Task.Run(() => Catalogue.Load(Catalogue.DefaultFolder));

    /// <summary>
    /// Registers everything on a clean engine and points the content download at the server's content; the game
    /// starts in "Splash" (build index 0), which goes on to "Scene Patch" and then "Scene Login". The catalogue is
    /// the one <paramref name="catalogue"/> read, or else read now. The developers' test scenes come last; nothing in
    /// the game leads to them.
    /// </summary>
    public static void Register(ServerAddress server, Task<Catalogue>? catalogue = null) => Register(Task.FromResult(server), catalogue);

    /// <summary>
    /// As above with a server that is still starting: the splash shows meanwhile, and "Scene Patch" or "Scene Login",
    /// whichever is built first, waits for its address. A server that failed to start quits the game (the scene's
    /// build logs why).
    /// </summary>
    public static void Register(Task<ServerAddress> server, Task<Catalogue>? catalogue = null)
    {
        Catalogue.LoadCurrent(() => catalogue?.GetAwaiter().GetResult() ?? Catalogue.Load(Catalogue.DefaultFolder));
        CanvasManagerTemplate.Register();
        SplashScene.Register();
        PatchScene.Register(() => Address(server).host);

        (string name, Action build)[] scenes =
        [
            (CanvasManager.SceneLogin, () => LoginScene.Build(Address(server))),
            (CanvasManager.SceneCharacterSelection, CharacterSelectionScene.Build),
            (CanvasManager.SceneCreateCharacter, CreateCharacterScene.Build),
        ];
        var first = PatchScene.BuildIndex + 1;
        for (var i = 0; i < scenes.Length; i++)
        {
            var build = scenes[i].build;
            SceneManager.Register(scenes[i].name, first + i, _ => build());
        }
        MapScene.RegisterAll(first + scenes.Length);
        TestScenes.RegisterAll(first + scenes.Length + MapScene.Maps.Length);
    }

    /// <summary>
    /// Has the content's bundle versions and the patch scene's bundles fetched while the splash shows, as soon as the
    /// server's address is known: the first requests of "Scene Patch", made early, which the patch scene then takes
    /// over. Nothing is fetched when the game data is broken (the road stops at the splash) or the server names no
    /// content (the download is skipped).
    /// </summary>
    public static void FetchContentAhead(Task<ServerAddress> server)
    {
        if (Catalogue.loadError is not null) return;
        server.ContinueWith(t =>
        {
            if (t.Result.content is { } content) BundleDownloader.FetchAhead(content, PatchScene.Bundles);
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    // The server's address, its content pointed at for the download.
    static ServerAddress Address(Task<ServerAddress> server)
    {
        ServerAddress address;
        try { address = server.GetAwaiter().GetResult(); }
        catch
        {
            Application.Quit();
            throw;
        }
        if (address.content is { } content) BundleDownloader.baseAddress = content;
        else BundleDownloader.testMode = true;
        return address;
    }

    /// <summary>
    /// Prepares a start straight in <paramref name="scene"/>, past the road through "Scene Login". A map scene gets the
    /// shell and a session owner that never connects (it starts outside "Scene Login"), so the map's start-up object
    /// takes its offline road: the local player and one stand-alone other player. Other scenes need nothing.
    /// </summary>
    public static void OpenDirectly(string scene)
    {
        if (!MapScene.Maps.Any(m => m.name == scene)) return;
        Engine.Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name)!);
        new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
    }
}
