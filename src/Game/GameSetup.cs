using Engine;
using Game.session;
using Game.startup;
using Game.world;

namespace Game;

/// <summary>The game's one entry: the catalogue, the shell's template and every scene, in build order.</summary>
public static class GameSetup
{
    /// <summary>Registers everything on a clean engine; the first scene of the table has build index 0, where the game starts.</summary>
    public static void Register(ServerAddress server)
    {
        try { RecordHooks.catalogue = Catalogue.Load(Catalogue.DefaultFolder); }
        catch (CatalogueException e) { Log.Error("catalogue not loaded: " + e.Message); }
        CanvasManagerTemplate.Register();

        (string name, Action build)[] scenes =
        [
            (CanvasManager.SceneLogin, () => LoginScene.Build(server)),
            (CanvasManager.SceneCharacterSelection, CharacterSelectionScene.Build),
            (CanvasManager.SceneCreateCharacter, CreateCharacterScene.Build),
        ];
        for (var i = 0; i < scenes.Length; i++)
        {
            var build = scenes[i].build;
            SceneManager.Register(scenes[i].name, i, _ => build());
        }
        MapScene.RegisterAll(scenes.Length);
    }
}
