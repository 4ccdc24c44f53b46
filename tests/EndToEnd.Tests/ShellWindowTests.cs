using Engine;
using Game.startup;
using Object = Engine.Object;

namespace EndToEnd.Tests;

[Collection("Window")]
public class ShellWindowTests
{
    const string Question = "Delete this item?";

    sealed class ShowConfirmOverLoading : Behaviour
    {
        protected override void Start()
        {
            CanvasManager.instance!.ShowLoadingBackground();
            CanvasManager.instance.ShowPopupConfirm(Question, _ => { });
        }
    }

    static void ShellScene()
    {
        CanvasManagerTemplate.Register();
        SceneManager.Register("Shell Check", 0, _ =>
        {
            Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name)!);
            new GameObject("driver").AddComponent<ShowConfirmOverLoading>();
        });
    }

    [Fact]
    public void A_confirm_popup_is_drawn_with_its_text_over_the_loading_screen()
    {
        var shot = WindowRun.Frames(5, ShellScene);
        shot.Keep("confirm-over-loading.png");
        var cx = shot.width / 2;
        var cy = shot.height / 2;

        // The panel (560 x 300, centred) away from its text and buttons.
        Assert.True(shot.Near(cx - 260, cy - 60, CanvasManagerTemplate.PopupColour), $"panel pixel is {shot.At(cx - 260, cy - 60)}");
        // Outside the panel: the dimmed loading background, dark and not the window's clear colour.
        var (r, g, b) = shot.At(60, shot.height - 60);
        Assert.True(r < 80 && g < 80 && b < 80 && !shot.Near(60, shot.height - 60, Engine.Rendering.RenderSettings.DefaultSky), $"background pixel is {(r, g, b)}");

        // The question's light pixels lie in the text line (centred, 40 px above the panel's centre), and there are enough of them.
        var text = new List<(int x, int y)>();
        for (var y = cy - 55; y < cy + 130; y++)
            for (var x = cx - 270; x < cx + 270; x++)
                if (shot.Near(x, y, ScreenStyle.TextColour, 60)) text.Add((x, y));
        Assert.True(text.Count > 150, $"only {text.Count} text pixels");
        var (minX, maxX, minY, maxY) = (text.Min(p => p.x), text.Max(p => p.x), text.Min(p => p.y), text.Max(p => p.y));
        Assert.InRange((minX + maxX) / 2, cx - 12, cx + 12);
        Assert.InRange((minY + maxY) / 2, cy + 40 - 12, cy + 40 + 12);
        Assert.InRange(maxX - minX, 120, 400);
    }
}
