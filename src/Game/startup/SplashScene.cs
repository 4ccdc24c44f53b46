using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;
using Object = Engine.Object;

namespace Game.startup;

/// <summary>
/// Builds "Splash", the first scene: the UI shell and the splash picture, which moves on after a second. Meanwhile the
/// text sizes of the patch and login screens are asked for ahead, so that their first frames do not wait for glyphs.
/// </summary>
public static class SplashScene
{
    public const int BuildIndex = 0;

    static readonly Color Background = new(0.05f, 0.07f, 0.12f);
    static readonly Color Emblem = new(0.88f, 0.63f, 0.25f);

    public static void Register() => SceneManager.Register(CanvasManager.SceneSplash, BuildIndex, Build);

    static void Build(Scene scene)
    {
        Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name) ?? CanvasManagerTemplate.Register());

        var canvas = UIBuilder.Canvas("Canvas Splash");
        var root = canvas.transform;
        var picture = UIBuilder.Panel(root, "Splash", Background, Vector2.Zero, stretch: true);
        var emblem = UIBuilder.Panel(picture.transform, "Emblem", Emblem, new Vector2(180, 180), new Vector2(0, 60), sprite: Sprite.RoundedBox("Emblem", Color.white, 40));
        emblem.raycastTarget = false;
        UIBuilder.Label(picture.transform, "Title", "Online Action RPG", 48, new Vector2(900, 80), new Vector2(0, -100), color: ScreenStyle.TextColour);
        canvas.gameObject.AddComponent<CodeSplash>();
        // The screens that follow have their glyphs made while this one shows.
        foreach (var size in PatchScene.TextSizes.Concat(LoginScene.TextSizes)) Font.Default.PrepareAhead(size);
    }
}
