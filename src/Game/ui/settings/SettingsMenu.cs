using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.startup;
using Game.world;
using Game.world.audio;

namespace Game.ui.settings;

/// <summary>
/// The settings of the map scenes: music and effect volumes with their mute toggles, the camera's rotation and zoom
/// sensitivities, the quality and the joystick option. Every choice is stored at once and applied to what runs.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public const int HighLevel = 4, MediumLevel = 3, LowLevel = 1;
    public const string HighQuestion = "Are you want to set high?";

    public static SettingsMenu? instance;

    public Slider? musicslider, sfxslider, zoomslider, rotationslider;
    public Toggle? togmusic, togsfx;
    public GameObject? checkhigh, checkmedium, checklow;
    public GameObject? checkcontrollerA, checkcontrollerB;
    /// <summary>Opens the change-password panel; shown only to a player logged in with an account.</summary>
    public GameObject? btnchangepass;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Drawn from the stored values each time the menu opens.
    protected override void OnEnable()
    {
        LoadDisplayChange();
        RefreshMusicSettings();
        if (db is { } d)
        {
            rotationslider?.SetValue(d.GetRotationSensivity(), notify: false);
            zoomslider?.SetValue(d.GetZoomSensivity(), notify: false);
        }
        LoadControllerChange();
        btnchangepass?.SetActive(db is { } owner && owner.sfs.IsConnected && owner.userdata.userid > 0 && !owner.userdata.isguest);
    }

    public void OnMusicVolumeChange(float value)
    {
        MusicManager.instance?.SetVolume(value);
        RefreshMusicSettings();
    }

    public void OnSfxVolumeChange(float value)
    {
        SoundManager.instance?.SetVolume(value);
        RefreshMusicSettings();
    }

    public void OnMusicTogClick(bool on) => musicslider?.SetValue(on ? 0f : 1f, notify: true);

    public void OnSfxTogClick(bool on) => sfxslider?.SetValue(on ? 0f : 1f, notify: true);

    public void RefreshMusicSettings()
    {
        sfxslider?.SetValue(SoundManager.volume, notify: false);
        musicslider?.SetValue(MusicManager.instance?.targetvolume ?? 1f, notify: false);
        if (sfxslider is not null) togsfx?.SetIsOn(sfxslider.value <= 0f, notify: false);
        if (musicslider is not null) togmusic?.SetIsOn(musicslider.value <= 0f, notify: false);
    }

    public void OnRotSliderChange(float value)
    {
        db?.SetRotationSensivity(value);
        if (CameraMoveArea.instance is { } area) area.adjustrange = value;
        Log.Info("rot value " + value.ToString(CultureInfo.InvariantCulture));
    }

    public void OnZoomSliderChange(float value)
    {
        db?.SetZoomSensivity(value);
        if (CameraLeftArea.instance is { } area) area.adjustrange = value;
    }

    public void SetDisplayHigh() =>
        CanvasManager.instance?.ShowPopupConfirm(HighQuestion, confirm => confirm.onClick.AddListener(() => SetDisplay(HighLevel)));

    public void SetDisplayMedium() => SetDisplay(MediumLevel);

    public void SetDisplayLow() => SetDisplay(LowLevel);

    void SetDisplay(int level)
    {
        db?.SetQualityLevel(level);
        QualitySettings.SetQualityLevel(level);
        LoadDisplayChange();
    }

    /// <summary>Level 4 marks High, 3 Medium and every other level Low; reading the level also switches the trees.</summary>
    public void LoadDisplayChange()
    {
        var level = db?.GetQualityLevel() ?? QualitySettings.GetQualityLevel();
        checkhigh?.SetActive(level == HighLevel);
        checkmedium?.SetActive(level == MediumLevel);
        checklow?.SetActive(level != HighLevel && level != MediumLevel);
    }

    /// <summary>Option B (true) lets the joystick turn the camera as well.</summary>
    public void SetControllerOption(bool optionb)
    {
        db?.SetJoyStickControllerOption(optionb);
        LoadControllerChange();
        if (ScriptJoyStickArea.instance is { } joystick && db is { } d) joystick.useautorotation = d.GetJoyStickControllerOption();
    }

    public void LoadControllerChange()
    {
        var optionb = db?.GetJoyStickControllerOption() ?? false;
        checkcontrollerA?.SetActive(!optionb);
        checkcontrollerB?.SetActive(optionb);
    }

    /// <summary>Closes the menu when it is open; false when it was not.</summary>
    public static bool CloseOpen()
    {
        if (instance is not { } menu || !menu.gameObject.activeInHierarchy) return false;
        menu.gameObject.SetActive(false);
        return true;
    }
}
