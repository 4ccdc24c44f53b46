using Engine;
using Engine.Platform;

namespace Game.session;

// What the session shows the player and the scenes it switches to.
public partial class DatabaseManager
{
    public void ShowNoInternetConnection() => ShowInfo("No Internet Connection", 2f);

    public void ShowErrorConnection() => Log.Error("No Server Connection");

    void ShowInfo(string text, float timer) => Log.Info("info: " + text);

    void ShowSuccess(string text, float timer) => Log.Info("success: " + text);

    void ShowAnouncement(string message, float timer) => Log.Info("announcement: " + message);

    static void LoadSceneCharacter() => SceneManager.LoadScene("Scene Character Selection");

    static void LoadSceneCity() => SceneManager.LoadSceneAsync("CityHall");

    static void LoadSceneArena() => SceneManager.LoadSceneAsync("Scene Arena");

    static void LoadSceneSurvival() => SceneManager.LoadSceneAsync("SurvivalMap");

    static void Quit() => Application.Quit();

    void Logout()
    {
        SetLoginRemember(false);
        PlayerPrefs.DeleteKey("username");
        CredentialStore.Delete(PasswordCredential);
        CloseSession();
        Destroy(gameObject);
        SceneManager.LoadScene("Splash");
    }
}
