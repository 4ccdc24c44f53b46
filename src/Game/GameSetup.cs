using Engine;
using Engine.Platform;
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
    /// the one <paramref name="catalogue"/> read, or else read now.
    /// </summary>
    public static void Register(ServerAddress server, Task<Catalogue>? catalogue = null)
    {
        try { Catalogue.current = catalogue?.GetAwaiter().GetResult() ?? Catalogue.Load(Catalogue.DefaultFolder); }
        catch (CatalogueException e) { Log.Error("catalogue not loaded: " + e.Message); }
        CanvasManagerTemplate.Register();
        if (server.content is { } content) BundleDownloader.baseAddress = content;
        else BundleDownloader.testMode = true;
        SplashScene.Register();
        PatchScene.Register(server.host);

        (string name, Action build)[] scenes =
        [
            (CanvasManager.SceneLogin, () => LoginScene.Build(server)),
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
    }
}
