using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.startup;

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
            (CanvasManager.SceneCity, EmptyMap),
        ];
        for (var i = 0; i < scenes.Length; i++)
        {
            var build = scenes[i].build;
            SceneManager.Register(scenes[i].name, i, _ => build());
        }
    }

    // The city until the world is built: ground under a sky, seen from above.
    static void EmptyMap()
    {
        RenderSettings.skyColor = new Engine.Color(0.45f, 0.65f, 0.9f);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 6, -12);
        camera.transform.LookAt(Vector3.Zero);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.transform.localScale = new Vector3(5, 1, 5);
        ground.GetComponent<MeshRenderer>()!.material = new Material("Ground", new Engine.Color(0.3f, 0.55f, 0.25f));
    }
}
