/*
 * Assembles the object tree of the shell and hands its parts to the CanvasManager component
 * through that component's public fields. Register passes Build to Templates under the shell's
 * name; Build then creates the parts from back to front, so the order of its calls decides what
 * covers what. The loading screen, banner, notices and popups all start inactive, and
 * CanvasManager switches them on when needed. The message popups and the confirm popup share the
 * dimmed frame made by Popup.
 */
using Game.world.audio;
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.startup;

/// <summary>Builds the shell's canvas: loading screen at the back, then the notices, the popups and the error popup in front.</summary>
public static class CanvasManagerTemplate
{
    /// <summary>
    /// Serves both as the template's key and as the name of the canvas object.
    /// </summary>
    public const string Name = "CanvasManager";

    public static readonly Color PopupColour = new(0.12f, 0.14f, 0.2f, 0.96f);
    static readonly Color Dim = new(0, 0, 0, 0.55f);
    static readonly Color ButtonColour = new(0.22f, 0.45f, 0.8f);
    static readonly Color ConfirmColour = new(0.75f, 0.25f, 0.2f);

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Front, 100);
        var root = canvas.transform;
        root.gameObject.AddComponent<EventSystem>();
        // Added before the parts exist so that the steps below can fill its fields. CanvasManager
        // uses fields such as infoUI and txtinfo without a null check, so a part left unassigned
        // fails when it is first shown.
        var shell = root.gameObject.AddComponent<CanvasManager>();
        shell.canvas = root.gameObject;
        root.gameObject.AddComponent<AdsManager>();
        SoundManager.Build(root);
        MusicManager.Build(root);

        BuildLoadingScreen(shell, root);

        // Starts with no text; ShowHideAnnouncement sets the message and activates the label's own
        // object, as there is no panel around it.
        var banner = UIBuilder.Label(root, "Announcement", "", 28, new Vector2(1000, 60), color: new Color(1f, 0.85f, 0.3f));
        Top(banner.rectTransform, -40);
        banner.gameObject.SetActive(false);
        shell.txtannouncement = banner;

        shell.LoadingTextUI = Notice(root, "LoadingText", "Loading...");
        shell.updatetextui = Notice(root, "UpdateText", "Updating...");

        (shell.infoUI, shell.txtinfo) = MessagePopup(root, "Info", "OK");
        (shell.successUI, shell.txtsucess) = MessagePopup(root, "Success", "OK");
        BuildConfirm(shell, root);

        (shell.errorUI, shell.txterror) = MessagePopup(root, "Error", "Quit", closes: false);
        // Found by path, so it depends on the names "Panel" in Popup and "Button" in MessagePopup.
        // This popup is built with closes false because ShowError attaches the handler that hides
        // it and quits.
        shell.btnerror = shell.errorUI.transform.Find("Panel/Button")!.gameObject.GetComponent<Button>();
        return root.gameObject;
    }

    static void BuildLoadingScreen(CanvasManager shell, Transform root)
    {
        var background = UIBuilder.Panel(root, "LoadingBackground", Color.white, Vector2.Zero, stretch: true);
        background.gameObject.SetActive(false);
        shell.loadingbackgroundui = background;
        // Replaces the shell's array of three empty places. ShowLoadingBackground picks an index
        // by the array's length, so the number of pictures can change here alone.
        shell.bgimages =
        [
            ScreenStyle.Gradient("LoadingBackground1", new Color(0.1f, 0.2f, 0.35f), new Color(0.02f, 0.05f, 0.1f)),
            ScreenStyle.Gradient("LoadingBackground2", new Color(0.3f, 0.15f, 0.1f), new Color(0.08f, 0.03f, 0.02f)),
            ScreenStyle.Gradient("LoadingBackground3", new Color(0.12f, 0.28f, 0.16f), new Color(0.02f, 0.07f, 0.04f)),
        ];

        var version = UIBuilder.Label(background.transform, "Version", "", 20, new Vector2(300, 30), alignment: TextAnchor.LowerLeft, color: ScreenStyle.TextColour);
        Corner(version.rectTransform, new Vector2(0, 0), new Vector2(16, 12));
        shell.txtloadingversion = version;

        var slider = UIBuilder.Slider(background.transform, "Slider", new Vector2(900, 18), Vector2.Zero, new Color(0, 0, 0, 0.6f), new Color(0.3f, 0.75f, 1f));
        // Only displays progress: the value comes from SetLoadingProgress, not from the player.
        slider.interactable = false;
        // Matches the 0 to 100 scale of SetLoadingProgress, where a load progress of 0.45 arrives
        // as 45; the percent label is then written from this slider's value.
        slider.maxValue = 100;
        Bottom(slider.GetComponent<RectTransform>()!, 70);
        shell.loadingslider = slider;

        var percent = UIBuilder.Label(background.transform, "Percent", "0 %", 24, new Vector2(200, 30), color: ScreenStyle.TextColour);
        Bottom(percent.rectTransform, 100);
        shell.txtloading = percent;
    }

    static void BuildConfirm(CanvasManager shell, Transform root)
    {
        var (popup, panel) = Popup(root, "PopupConfirm", new Vector2(560, 300));
        shell.popupdelete = popup;

        // The text line and the icon line take the same place, and ShowConfirmLine activates one
        // and deactivates the other. It reaches them as the parent of their label, so each label
        // must stay a direct child of its line.
        var textLine = UIBuilder.Node(panel, "TextLine", new Vector2(520, 160), new Vector2(0, 40));
        shell.txtpopupdelete = UIBuilder.Label(textLine.transform, "Text", "", 26, new Vector2(520, 160), color: ScreenStyle.TextColour);

        var iconLine = UIBuilder.Node(panel, "IconLine", new Vector2(520, 160), new Vector2(0, 40));
        var icon = UIBuilder.Panel(iconLine.transform, "Icon", Color.white, new Vector2(96, 96), new Vector2(-200, 0));
        icon.preserveAspect = true;
        shell.poupdeleteimage = icon;
        shell.txtpopupdeleteimage = UIBuilder.Label(iconLine.transform, "Text", "", 26, new Vector2(380, 160), new Vector2(60, 0), TextAnchor.MiddleLeft, ScreenStyle.TextColour);
        iconLine.gameObject.SetActive(false);

        var confirm = UIBuilder.Button(panel, "Confirm", "Yes", new Vector2(180, 56), new Vector2(-110, -95), ConfirmColour);
        // Hiding is arranged here for every use of the popup; the caller's own action is attached
        // anew through ArmConfirm each time it is shown.
        confirm.gameObject.AddComponent<HideOnClick>().target = popup;
        shell.popupbtndelete = confirm;
        var cancel = UIBuilder.Button(panel, "Cancel", "No", new Vector2(180, 56), new Vector2(110, -95), ButtonColour);
        // Refusing only hides the popup; no callback tells the caller.
        cancel.gameObject.AddComponent<HideOnClick>().target = popup;
    }

    // A dimmed full-screen blocker holding a centred panel with a message and one button.
    static (GameObject popup, Text message) MessagePopup(Transform root, string name, string caption, bool closes = true)
    {
        var (popup, panel) = Popup(root, name, new Vector2(520, 260));
        var message = UIBuilder.Label(panel, "Text", "", 26, new Vector2(480, 150), new Vector2(0, 35), color: ScreenStyle.TextColour);
        var button = UIBuilder.Button(panel, "Button", caption, new Vector2(180, 56), new Vector2(0, -85), ButtonColour);
        if (closes) button.gameObject.AddComponent<HideOnClick>().target = popup;
        return (popup, message);
    }

    static (GameObject popup, Transform panel) Popup(Transform root, string name, Vector2 size)
    {
        // The blocker is the returned popup and the panel its child, so switching the blocker on
        // or off does the same for the dimming and the content.
        var blocker = UIBuilder.Panel(root, name, Dim, Vector2.Zero, stretch: true);
        var panel = UIBuilder.Panel(blocker.transform, "Panel", PopupColour, size, sprite: ScreenStyle.RoundedPanel);
        blocker.gameObject.SetActive(false);
        return (blocker.gameObject, panel.transform);
    }

    // The small waiting and updating boxes: they do not block the screen.
    static GameObject Notice(Transform root, string name, string text)
    {
        var box = UIBuilder.Panel(root, name, PopupColour, new Vector2(260, 70), sprite: ScreenStyle.RoundedPanel);
        box.raycastTarget = false;
        UIBuilder.Label(box.transform, "Text", text, 26, new Vector2(260, 70), color: ScreenStyle.TextColour);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>
    /// Anchors to the middle of the top edge; a negative y moves down into the screen, as with the
    /// banner's -40.
    /// </summary>
    static void Top(RectTransform rt, float y)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Anchors to the middle of the bottom edge with y counted upward: the slider at 70 and the
    /// percentage at 100 lie 30 units apart.
    /// </summary>
    static void Bottom(RectTransform rt, float y)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// The pivot is set as well, so the offset runs from the parent's corner to the same corner of
    /// the element; the version label's lower left corner lands at 16, 12.
    /// </summary>
    static void Corner(RectTransform rt, Vector2 corner, Vector2 offset)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.anchoredPosition = offset;
    }
}
