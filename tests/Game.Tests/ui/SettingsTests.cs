/*
 * Changes the settings menu's quality, volume, sensitivity, controller and password options, and
 * checks that each choice reaches the stored preferences, the running managers and the menu's own
 * marks. The constructor builds the audio managers, touch controls and minimap, because the menu
 * passes its values to them and hangs under the minimap. Open then activates the panel; stored
 * values must be written before that call, since they are read as the menu opens. Much of the
 * state is reached through static instances and PlayerPrefs, so the class shares a collection with
 * the other game tests and does not run beside them.
 */
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.ui.maps;
using Game.ui.settings;
using Game.world;
using Game.world.audio;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>The settings menu over a logged-in session with the player, the touch areas and the audio managers.</summary>
[Collection(GameCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    readonly Fighter f = new();
    /// <summary>
    /// Kept from the minimap so that a test can prepare preferences first and open the menu later.
    /// </summary>
    readonly GameObject panel;

    public SettingsTests()
    {
        // The managers are built before the host steps, and the panel is fetched only after it,
        // when MiniMapDisplay.instance can be relied on.
        var audio = new GameObject("Audio");
        MusicManager.Build(audio.transform);
        SoundManager.Build(audio.transform);
        Object.Instantiate(TouchControlsTemplate.Register());
        Object.Instantiate(MiniMapTemplate.Register());
        f.session.host.Step();
        panel = MiniMapDisplay.instance!.settingsmenu!;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns the menu through its static instance, read after activation.
    /// </summary>
    SettingsMenu Open()
    {
        panel.SetActive(true);
        return SettingsMenu.instance!;
    }

    static (bool high, bool medium, bool low) Marks(SettingsMenu menu) =>
        (menu.checkhigh!.activeSelf, menu.checkmedium!.activeSelf, menu.checklow!.activeSelf);

    /// <summary>
    /// Only 3 marks medium and only 4 marks high. Everything else tried, including 0 and the
    /// out-of-pattern 5, falls back to low, so one button is marked in each case.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, true, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, false, false, true)]
    public void The_stored_quality_marks_one_button(int stored, bool high, bool medium, bool low)
    {
        PlayerPrefs.SetInt("qualitylevel", stored);
        Assert.Equal((high, medium, low), Marks(Open()));
    }

    /// <summary>
    /// High is applied only after the popup is confirmed. The levels written are 4 for high, 3 for
    /// medium and 1 for low, both to the preferences and to the engine.
    /// </summary>
    [Fact]
    public void High_asks_first_and_a_refusal_changes_nothing_while_medium_and_low_apply_at_once()
    {
        var menu = Open();
        var shell = f.session.shell;
        menu.SetDisplayHigh();
        Assert.Equal(SettingsMenu.HighQuestion, shell.txtpopupdelete!.text);
        // After Cancel the stored level and the engine's level are both still 1, and the low mark
        // stays.
        Click(shell.popupdelete!, "Cancel");
        Assert.Equal((1, 1), (f.db.GetQualityLevel(), QualitySettings.GetQualityLevel()));
        Assert.Equal((false, false, true), Marks(menu));

        menu.SetDisplayHigh();
        Click(shell.popupdelete!, "Confirm");
        Assert.Equal((4, 4, (true, false, false)), (PlayerPrefs.GetInt("qualitylevel"), QualitySettings.GetQualityLevel(), Marks(menu)));
        menu.SetDisplayMedium();
        Assert.Equal((3, 3, (false, true, false)), (PlayerPrefs.GetInt("qualitylevel"), QualitySettings.GetQualityLevel(), Marks(menu)));
        menu.SetDisplayLow();
        Assert.Equal((1, 1, (false, false, true)), (PlayerPrefs.GetInt("qualitylevel"), QualitySettings.GetQualityLevel(), Marks(menu)));
    }

    /// <summary>
    /// Finds a button by its object name, inactive ones included, and fires its click. A renamed
    /// button makes First throw, so the test fails instead of passing unnoticed.
    /// </summary>
    static void Click(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.gameObject.name == name).onClick.Invoke();

    /// <summary>
    /// The toggles mean muted: a slider at 0 turns its toggle on, and any volume above 0 turns it
    /// off. Clicking a toggle works the other way round and moves the slider to 0 or to 1.
    /// </summary>
    [Fact]
    public void Volumes_reach_the_managers_and_the_preferences_and_the_toggles_follow_the_sliders()
    {
        var menu = Open();
        menu.musicslider!.SetValue(0f, notify: true);
        Assert.True(menu.togmusic!.isOn);
        // The fallback given to GetFloat is the opposite of the expected value, so a preference
        // that was never written fails the check. The same is done below.
        Assert.Equal((0f, 0f), (MusicManager.instance!.targetvolume, PlayerPrefs.GetFloat("music", 1f)));
        menu.OnMusicTogClick(false);
        Assert.Equal(1f, menu.musicslider.value);
        Assert.False(menu.togmusic.isOn);
        Assert.Equal(1f, PlayerPrefs.GetFloat("music", 0f));

        menu.OnSfxTogClick(true);
        Assert.Equal(0f, menu.sfxslider!.value);
        Assert.True(menu.togsfx!.isOn);
        Assert.Equal((0f, 0f), (SoundManager.volume, PlayerPrefs.GetFloat("sfx", 1f)));
        // A partial volume is enough to clear the mute toggle; it need not return to 1.
        menu.sfxslider.SetValue(0.4f, notify: true);
        Assert.False(menu.togsfx.isOn);
        // Compared to three decimals, because 0.4 has no exact float form.
        Assert.Equal(0.4f, SoundManager.volume, 3);
    }

    [Fact]
    public void Sensitivities_are_stored_and_reach_the_camera_areas_at_once()
    {
        var menu = Open();
        // Nothing is stored yet, so these are the defaults, 0.5 for rotation and 0.1 for zoom.
        Assert.Equal((0.5f, 0.1f), (menu.rotationslider!.value, menu.zoomslider!.value));
        menu.rotationslider.SetValue(1.2f, notify: true);
        menu.zoomslider.SetValue(0.3f, notify: true);
        // Each slider feeds a different area: rotation goes to CameraMoveArea and zoom to
        // CameraLeftArea. Both take the new range without the menu being closed.
        Assert.Equal((1.2f, 1.2f), (f.db.GetRotationSensivity(), CameraMoveArea.instance!.adjustrange));
        Assert.Equal((0.3f, 0.3f), (f.db.GetZoomSensivity(), CameraLeftArea.instance!.adjustrange));
        Assert.True(Log.Contains("rot value 1.2"));
    }

    /// <summary>
    /// The stored option is a flag: false marks A and true marks B, and the joystick's auto
    /// rotation follows the same flag.
    /// </summary>
    [Fact]
    public void The_controller_option_is_stored_marked_and_given_to_the_joystick()
    {
        var menu = Open();
        Assert.Equal((true, false), (menu.checkcontrollerA!.activeSelf, menu.checkcontrollerB!.activeSelf));
        menu.SetControllerOption(true);
        Assert.Equal((true, false, true), (f.db.GetJoyStickControllerOption(), menu.checkcontrollerA.activeSelf, menu.checkcontrollerB.activeSelf));
        Assert.True(ScriptJoyStickArea.instance!.useautorotation);
        menu.SetControllerOption(false);
        Assert.False(ScriptJoyStickArea.instance.useautorotation);
    }

    /// <summary>
    /// Both rows have a non-zero user id, so the guest flag alone decides. The account row goes on
    /// to open the panel, show the typed password and close everything.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_change_password_panel_is_offered_only_after_an_account_login(bool guest, bool offered)
    {
        (f.db.userdata.userid, f.db.userdata.isguest) = (12, guest);
        var menu = Open();
        Assert.Equal(offered, menu.btnchangepass!.activeSelf);
        if (!offered) return;
        menu.btnchangepass.GetComponent<Button>()!.onClick.Invoke();
        // This local hides the field of the same name: from here on, panel is the password panel
        // and not the settings menu.
        var panel = menu.GetComponentInChildren<Game.startup.ChangePasswordDisplay>()!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(InputContentType.Password, panel.inputnewpass!.contentType);
        Click(panel.gameObject, "NewPasswordShow");
        Assert.Equal(InputContentType.Standard, panel.inputnewpass.contentType);
        // Closing the settings menu must take the password panel with it, even though the panel
        // was opened separately.
        SettingsMenu.CloseOpen();
        Assert.False(panel.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Not being a guest is not enough: with user id 0 there is no account whose password could be
    /// changed.
    /// </summary>
    [Fact]
    public void Without_a_login_as_in_the_offline_map_the_change_password_panel_is_not_offered()
    {
        (f.db.userdata.userid, f.db.userdata.isguest) = (0, false);
        Assert.False(Open().btnchangepass!.activeSelf);
    }

    /// <summary>
    /// Volumes are set through the managers, the other choices straight in the preferences, and all
    /// of it before Open. The values differ from the defaults seen in the other tests, so a control
    /// that was not filled in would show. Music at 0 must also come up muted, and sound at 0.6 not.
    /// </summary>
    [Fact]
    public void Opening_reads_every_stored_choice_back()
    {
        PlayerPrefs.SetFloat("rotsensivity", 0.9f);
        PlayerPrefs.SetFloat("zoomsensivity", 0.25f);
        PlayerPrefs.SetBool("joystickoption", true);
        PlayerPrefs.SetInt("qualitylevel", 3);
        MusicManager.instance!.SetVolume(0f);
        SoundManager.instance!.SetVolume(0.6f);
        var menu = Open();
        Assert.Equal((0.9f, 0.25f), (menu.rotationslider!.value, menu.zoomslider!.value));
        Assert.Equal((0f, true), (menu.musicslider!.value, menu.togmusic!.isOn));
        Assert.Equal((0.6f, false), (menu.sfxslider!.value, menu.togsfx!.isOn));
        Assert.Equal((false, true), (menu.checkcontrollerA!.activeSelf, menu.checkcontrollerB!.activeSelf));
        Assert.Equal((false, true, false), Marks(menu));
    }
}
