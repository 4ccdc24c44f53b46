/*
 * Copies the default catalogue into a temporary folder, damages one item id and loads the copy as
 * the current catalogue. The failure is kept in the static Catalogue.loadError, which the shell
 * shows when the splash or a map opens. Both tests start from that state, and Dispose clears it
 * again.
 */
using Engine;
using Game.session.catalogue;
using Game.startup;

namespace Game.Tests.startup;

/// <summary>A catalogue that fails to load stops the start-up on the shell's error popup, which names the table and row.</summary>
[Collection(GameCollection.Name)]
public sealed class BrokenCatalogueTests : IDisposable
{
    readonly Screens screens = new();
    readonly string folder = Directory.CreateTempSubdirectory("broken-catalogue").FullName;

    public BrokenCatalogueTests()
    {
        foreach (var file in Directory.GetFiles(Catalogue.DefaultFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var items = Path.Combine(folder, "items.json");
        var text = File.ReadAllText(items);
        // Swaps the value of the first "itemid" for 0, up to the comma after it, so the error must
        // name row 0.
        var at = text.IndexOf("\"itemid\": ", StringComparison.Ordinal);
        var end = text.IndexOf(',', at);
        File.WriteAllText(items, text[..at] + "\"itemid\": 0" + text[end..]);
        Catalogue.LoadCurrent(folder);
    }

    public void Dispose()
    {
        screens.Dispose();
        // The error is static, so leaving it set would stop the start-up in later tests as well.
        Catalogue.loadError = null;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_splash_shows_the_broken_table_and_row_and_goes_no_further()
    {
        Assert.Contains("\"items\" row 0", Catalogue.loadError);
        SceneManager.LoadScene(CanvasManager.SceneSplash);
        screens.host.RunSeconds(2f);

        Assert.Equal(CanvasManager.SceneSplash, SceneManager.activeScene.name);
        var shell = screens.Shell;
        Assert.True(shell.errorUI!.activeSelf);
        Assert.Equal(CanvasManager.GameDataBroken + Catalogue.loadError, shell.txterror!.text);
        // None of the item rows may remain after the failed load.
        Assert.Empty(Catalogue.current.dataitems.dbitems);
    }

    [Fact]
    public void A_map_opened_directly_shows_it_too()
    {
        GameSetup.OpenDirectly(CanvasManager.SceneCity);
        SceneManager.LoadScene(CanvasManager.SceneCity);
        screens.host.Step(3);

        Assert.True(screens.Shell.errorUI!.activeSelf);
        Assert.Equal(CanvasManager.GameDataBroken + Catalogue.loadError, screens.Shell.txterror!.text);
    }
}
