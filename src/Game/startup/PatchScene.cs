using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.startup;

/// <summary>
/// Builds "Scene Patch": the progress screen with its <see cref="CanvasPatch"/>, the bundle error panel
/// (Retry, Clear cache, Quit) and the version gate's own popup (Retry restarts the scene, Quit ends the game).
/// </summary>
public static class PatchScene
{
    public const int BuildIndex = 1;
    public const string DefaultServer = "127.0.0.1";

    /// <summary>The content bundles, in download order; the names the downloader reports for them.</summary>
    public static readonly IReadOnlyList<string> Bundles = ["interface", "characters", "world"];

    /// <summary>The sizes of the scene's texts, made ahead while the splash shows.</summary>
    public static readonly int[] TextSizes = [20, 24, 25, 26];

    static readonly Color Background = new(0.06f, 0.09f, 0.15f);
    static readonly Color BarBack = new(0, 0, 0, 0.6f);
    static readonly Color BarFill = new(0.3f, 0.75f, 1f);
    static readonly Color ButtonColour = new(0.22f, 0.45f, 0.8f);
    static readonly Color QuitColour = new(0.75f, 0.25f, 0.2f);
    static readonly Color Dim = new(0, 0, 0, 0.55f);

    /// <summary>Registers the scene with the game server address and the bundle list it hands on.</summary>
    public static void Register(string ipserver = DefaultServer, IReadOnlyList<string>? bundlenames = null) =>
        Register(() => ipserver, bundlenames);

    /// <summary>As above with the address asked for when the scene is built.</summary>
    public static void Register(Func<string> ipserver, IReadOnlyList<string>? bundlenames = null) =>
        SceneManager.Register(CanvasManager.ScenePatch, BuildIndex, _ => Build(ipserver(), bundlenames ?? Bundles));

    static void Build(string ipserver, IReadOnlyList<string> bundlenames)
    {
        var canvas = UIBuilder.Canvas("Canvas Patch");
        var root = canvas.transform;
        var patch = canvas.gameObject.AddComponent<CanvasPatch>();
        patch.ipserver = ipserver;
        patch.bundlenames.AddRange(bundlenames);

        UIBuilder.Panel(root, "Background", Background, Vector2.Zero, stretch: true).raycastTarget = false;
        var text = ScreenStyle.TextColour;
        patch.txtversion = UIBuilder.Label(root, "Version", "", 20, new Vector2(300, 30), alignment: TextAnchor.LowerLeft, color: text);
        Anchor(patch.txtversion.rectTransform, new Vector2(0, 0), new Vector2(16, 12));

        var slider = UIBuilder.Slider(root, "Slider", new Vector2(900, 18), Vector2.Zero, BarBack, BarFill);
        slider.interactable = false;
        slider.maxValue = 100;
        Anchor(slider.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 80));
        patch.loadingslider = slider;

        patch.txtloadingdesc = UIBuilder.Label(root, "State", "Checking", 26, new Vector2(300, 34), color: text);
        Anchor(patch.txtloadingdesc.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 150));
        patch.txtloading = UIBuilder.Label(root, "Percent", "0 %", 24, new Vector2(200, 30), color: text);
        Anchor(patch.txtloading.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 112));
        patch.txttotalbundle = UIBuilder.Label(root, "Bundles", "", 24, new Vector2(200, 30), alignment: TextAnchor.MiddleRight, color: text);
        Anchor(patch.txttotalbundle.rectTransform, new Vector2(0.5f, 0), new Vector2(350, 112));

        var (errorui, errorPanel) = Popup(root, "ErrorBundle", "Content download failed.");
        UIBuilder.Button(errorPanel, "Retry", "Retry", new Vector2(150, 56), new Vector2(-170, -85), ButtonColour).onClick.AddListener(patch.Retry);
        UIBuilder.Button(errorPanel, "ClearCache", "Clear cache", new Vector2(150, 56), new Vector2(0, -85), ButtonColour).onClick.AddListener(patch.ClearCache);
        UIBuilder.Button(errorPanel, "Quit", "Quit", new Vector2(150, 56), new Vector2(170, -85), QuitColour).onClick.AddListener(patch.QuitGame);
        patch.errorui = errorui;

        var (popup, popupPanel) = Popup(root, "PopupError", "");
        patch.txtpopuperror = popupPanel.Find("Text")!.gameObject.GetComponent<Text>();
        UIBuilder.Button(popupPanel, "Retry", "Retry", new Vector2(180, 56), new Vector2(-110, -85), ButtonColour).onClick.AddListener(patch.RestartScene);
        UIBuilder.Button(popupPanel, "Quit", "Quit", new Vector2(180, 56), new Vector2(110, -85), QuitColour).onClick.AddListener(patch.QuitGame);
        patch.popuperrorui = popup;
    }

    // A dimmed full-screen blocker around a centred panel with a message; hidden until shown.
    static (GameObject popup, Transform panel) Popup(Transform root, string name, string message)
    {
        var blocker = UIBuilder.Panel(root, name, Dim, Vector2.Zero, stretch: true);
        var panel = UIBuilder.Panel(blocker.transform, "Panel", CanvasManagerTemplate.PopupColour, new Vector2(560, 260), sprite: ScreenStyle.RoundedPanel);
        UIBuilder.Label(panel.transform, "Text", message, 26, new Vector2(520, 150), new Vector2(0, 35), color: ScreenStyle.TextColour);
        blocker.gameObject.SetActive(false);
        return (blocker.gameObject, panel.transform);
    }

    static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        if (anchor.X == 0) rt.pivot = anchor;
        rt.anchoredPosition = position;
    }
}
