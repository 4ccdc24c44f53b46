/*
 * Loads the patch and login scenes in turn and compares the font sizes their texts use with the
 * list each scene declares, so both a missing and a leftover size fail.
 */
using Engine;
using Engine.UI;
using Game.startup;
using Object = Engine.Object;

namespace Game.Tests.startup;

/// <summary>The text sizes whose glyphs are made while the splash shows are those the screens after it draw.</summary>
[Collection(GameCollection.Name)]
public sealed class AheadFontTests : IDisposable
{
    readonly Screens screens = new();

    public void Dispose() => screens.Dispose();

    public static TheoryData<string, int[]> Screens => new()
    {
        { CanvasManager.ScenePatch, PatchScene.TextSizes },
        { CanvasManager.SceneLogin, LoginScene.TextSizes },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_the_screen_has_its_size_made_ahead(string scene, int[] sizes)
    {
        SceneManager.LoadScene(scene);
        screens.host.Step();

        // Inactive texts count too, since they may be shown later, and texts that belong to other
        // scenes are left out.
        var drawn = Object.FindObjectsByType<Text>(includeInactive: true).Where(t => t.gameObject.scene.name == scene).Select(t => t.fontSize);
        Assert.Equal(drawn.Distinct().Order(), sizes.Order());
    }
}
