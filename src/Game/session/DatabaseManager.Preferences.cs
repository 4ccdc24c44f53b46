using System.Globalization;
using Engine.Platform;
using Engine.Rendering;

namespace Game.session;

// Local preferences. A getter returns its default for a missing key and writes nothing; a setter writes at once.
// The password lives in the credential store only, never among the plain preferences.
public partial class DatabaseManager
{
    /// <summary>The password's name in the credential store.</summary>
    public const string PasswordCredential = "pass";

    const int TreesQualityLevel = 4;

    public void SetLoginRemember(bool isremember) => PlayerPrefs.SetBool("remember", isremember);
    public bool GetLoginRemember() => PlayerPrefs.GetBool("remember", false);

    public void SetUsername(string myname) => PlayerPrefs.SetString("username", myname);
    public string GetUserName() => PlayerPrefs.GetString("username", "");

    public void SetPassword(string pass) => CredentialStore.Set(PasswordCredential, pass);
    public string GetPassword() => CredentialStore.Get(PasswordCredential) ?? "";

    public void SetGuestName(string myname) => PlayerPrefs.SetString("guestname", myname);
    public string GetGuestName() => PlayerPrefs.GetString("guestname", "guest");

    public void SetRotationSensivity(float value) => PlayerPrefs.SetFloat("rotsensivity", value);
    public float GetRotationSensivity() => PlayerPrefs.GetFloat("rotsensivity", 0.5f);

    public void SetRotationSensivityX(float value) => PlayerPrefs.SetFloat("rotsensivityx", value);
    public float GetRotationSensivityX() => PlayerPrefs.GetFloat("rotsensivityx", 0.5f);

    public void SetRotationSensivityY(float value) => PlayerPrefs.SetFloat("rotsensivityy", value);
    public float GetRotationSensivityY() => PlayerPrefs.GetFloat("rotsensivityy", 0.5f);

    public void SetZoomSensivity(float value) => PlayerPrefs.SetFloat("zoomsensivity", value);
    public float GetZoomSensivity() => PlayerPrefs.GetFloat("zoomsensivity", 0.1f);

    public void SetChatOption(int no, bool value) => PlayerPrefs.SetBool("chatoption" + Numbered(no), value);
    public bool GetChatOption(int no) => PlayerPrefs.GetBool("chatoption" + Numbered(no), true);

    public void SetWhisperOption(int no, string value) => PlayerPrefs.SetString("whisper" + Numbered(no), value);
    public string GetWhisperOption(int no) => PlayerPrefs.GetString("whisper" + Numbered(no), "");

    public void SetQualityLevel(int value) => PlayerPrefs.SetInt("qualitylevel", value);

    /// <summary>The stored level clamped to 0..5 (1 when none, or another type, is stored); the active terrain draws its trees only at 4.</summary>
    public int GetQualityLevel()
    {
        var level = Math.Clamp(PlayerPrefs.GetInt("qualitylevel", 1), 0, QualitySettings.MaxLevel);
        if (Terrain.activeTerrain is { } terrain) terrain.drawTreesAndFoliage = level == TreesQualityLevel;
        return level;
    }

    public void SetJoyStickControllerOption(bool joystick2) => PlayerPrefs.SetBool("joystickoption", joystick2);
    public bool GetJoyStickControllerOption() => PlayerPrefs.GetBool("joystickoption", false);

    public void SetTutorialMode(bool value) => PlayerPrefs.SetBool("tutor", value);
    public bool GetTutorialMode() => PlayerPrefs.GetBool("tutor", true);

    static string Numbered(int no) => no.ToString(CultureInfo.InvariantCulture);
}
