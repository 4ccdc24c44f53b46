/*
 * Builds the settings window and wires it to a SettingsMenu component, which holds the handlers;
 * this class keeps no state of its own. Build adds the component first, because the rows and
 * buttons that follow bind their events to that instance. Row, Mute and Choice each create one
 * control, attach its handler and return the object that goes into the menu's field. The window is
 * switched off last, so a caller opens it by activating the returned component's game object.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.ui.settings;

/// <summary>The settings window: a row per choice, the quality and controller buttons with their check marks, the change-password panel's button, and Close.</summary>
public static class SettingsMenuTemplate
{
    /// <summary>
    /// Ends of the rotation and zoom sliders. Row puts them on the slider itself, so the handlers
    /// receive values in these units and not a 0 to 1 fraction as with the volumes.
    /// </summary>
    public const float MinRotation = 0.1f, MaxRotation = 1.5f, MinZoom = 0.02f, MaxZoom = 0.5f;
    static readonly Color Back = new(0.08f, 0.1f, 0.14f, 0.92f);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.15f), BarFill = new(0.3f, 0.6f, 0.95f);
    static readonly Color Mark = new(0.3f, 0.9f, 0.4f);

    /// <summary>The window, closed, under <paramref name="parent"/>.</summary>
    public static SettingsMenu Build(Transform parent)
    {
        var panel = UIBuilder.Panel(parent, "SettingsMenu", Back, new Vector2(600, 470));
        var menu = panel.gameObject.AddComponent<SettingsMenu>();
        var p = panel.transform;
        UIBuilder.Label(p, "Title", "Settings", 26, new Vector2(560, 36), new Vector2(0, 205));

        menu.musicslider = Row(p, "Music", 150, 0f, 1f, menu.OnMusicVolumeChange);
        menu.togmusic = Mute(p, "MusicMute", 150, menu.OnMusicTogClick);
        menu.sfxslider = Row(p, "Sound", 105, 0f, 1f, menu.OnSfxVolumeChange);
        menu.togsfx = Mute(p, "SoundMute", 105, menu.OnSfxTogClick);
        menu.rotationslider = Row(p, "Rotation", 60, MinRotation, MaxRotation, menu.OnRotSliderChange);
        menu.zoomslider = Row(p, "Zoom", 15, MinZoom, MaxZoom, menu.OnZoomSliderChange);

        Caption(p, "Quality", -35);
        menu.checkhigh = Choice(p, "High", new Vector2(-60, -35), menu.SetDisplayHigh);
        menu.checkmedium = Choice(p, "Medium", new Vector2(70, -35), menu.SetDisplayMedium);
        menu.checklow = Choice(p, "Low", new Vector2(200, -35), menu.SetDisplayLow);
        Caption(p, "Joystick", -90);
        menu.checkcontrollerA = Choice(p, "Walk", new Vector2(-60, -90), () => menu.SetControllerOption(false));
        menu.checkcontrollerB = Choice(p, "Walk+Turn", new Vector2(70, -90), () => menu.SetControllerOption(true));

        var changepass = ChangePasswordTemplate.Build(p).gameObject;
        var open = UIBuilder.Button(p, "ChangePasswordButton", "Change Password", new Vector2(200, 40), new Vector2(-110, -145));
        open.onClick.AddListener(() => changepass.SetActive(true));
        // The menu holds the button that opens the password panel; the panel itself is known to
        // the click handler alone.
        menu.btnchangepass = open.gameObject;
        UIBuilder.Button(p, "CloseSettings", "Close", new Vector2(140, 40), new Vector2(0, -195)).onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.gameObject.SetActive(false);
        return menu;
    }

    static void Caption(Transform parent, string text, float y) =>
        UIBuilder.Label(parent, text + "Caption", text, 18, new Vector2(130, 30), new Vector2(-210, y), TextAnchor.MiddleLeft);

    static Slider Row(Transform parent, string name, float y, float min, float max, Action<float> changed)
    {
        Caption(parent, name, y);
        // The slider spans x -120 to 160 (280 wide, centred on 20), which leaves room for the
        // caption on its left and the Mute toggle at 190.
        var slider = UIBuilder.Slider(parent, name + "Slider", new Vector2(280, 22), new Vector2(20, y), BarBack, BarFill);
        (slider.minValue, slider.maxValue) = (min, max);
        // Attached after the range is set, so a value change caused by setting the range does not
        // reach the handler.
        slider.onValueChanged.AddListener(changed);
        return slider;
    }

    static Toggle Mute(Transform parent, string name, float y, Action<bool> clicked)
    {
        var toggle = UIBuilder.Toggle(parent, name, "Mute", 22, new Vector2(190, y));
        toggle.onValueChanged.AddListener(clicked);
        return toggle;
    }

    // A button with its check mark in its corner.
    static GameObject Choice(Transform parent, string caption, Vector2 at, Action clicked)
    {
        var button = UIBuilder.Button(parent, caption, caption, new Vector2(120, 36), at);
        button.onClick.AddListener(clicked);
        var mark = UIBuilder.Panel(button.transform, "Check", Mark, new Vector2(12, 12), new Vector2(50, 10));
        // The mark takes no pointer hits, so a click in that corner still lands on the button's
        // own graphic.
        mark.raycastTarget = false;
        return mark.gameObject;
    }
}
