using Game.world.audio;
using System.Collections;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.session.catalogue;

namespace Game.startup;

/// <summary>
/// The persistent UI shell: the info, success, error and announcement popups, the confirm popup, the waiting overlay,
/// the update notice and the loading screen of background scene loads; it also owns the scene names and the
/// operations that switch scenes, log out and quit. Its objects are built by <see cref="CanvasManagerTemplate"/>.
/// </summary>
public sealed class CanvasManager : Behaviour
{
    public const string SceneSplash = "Splash";
    public const string ScenePatch = "Scene Patch";
    public const string SceneLogin = "Scene Login";
    public const string SceneCharacterSelection = "Scene Character Selection";
    public const string SceneCreateCharacter = "Scene Create Character";
    public const string SceneCity = "CityHall";
    public const string SceneArena = "Scene Arena";
    public const string SceneSurvival = "SurvivalMap";

    /// <summary>Every scene and whether it loads in the background behind the loading screen.</summary>
    public static readonly IReadOnlyDictionary<string, bool> LoadsInBackground = new Dictionary<string, bool>
    {
        [SceneSplash] = false,
        [ScenePatch] = false,
        [SceneLogin] = false,
        [SceneCharacterSelection] = false,
        [SceneCreateCharacter] = false,
        [SceneCity] = true,
        [SceneArena] = true,
        [SceneSurvival] = true,
    };

    public const string GameDataBroken = "The game data is damaged: ";

    public GameObject? canvas;
    public GameObject? LoadingTextUI;
    public Text? txtannouncement;
    public GameObject? successUI;
    public Text? txtsucess;
    public GameObject? infoUI;
    public Text? txtinfo;
    public GameObject? errorUI;
    public Text? txterror;
    public Button? btnerror;
    public Image? loadingbackgroundui;
    public Text? txtloadingversion;
    public Text? txtloading;
    public Slider? loadingslider;
    public Sprite?[] bgimages = new Sprite?[3];
    public GameObject? popupdelete;
    public Button? popupbtndelete;
    public Text? txtpopupdelete;
    public Image? poupdeleteimage;
    public Text? txtpopupdeleteimage;
    public GameObject? updatetextui;

    /// <summary>The one live shell; adopts (and keeps across loads) a shell found in the loaded scenes when none is registered.</summary>
    public static CanvasManager? instance => SingleInstance<CanvasManager>.Get();

    protected override void Awake() => SingleInstance<CanvasManager>.Claim(this);

    protected override void Start()
    {
        SceneManager.sceneLoaded += OnSceneLoad;
        if (txtloadingversion.Exists()) txtloadingversion!.text = "V " + Application.version;
        if (Catalogue.loadError is { } broken) ShowError(GameDataBroken + broken);
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoad;

    /// <summary>On every scene load: the scene's music and the stored quality level, where the session owner exists.</summary>
    public void OnSceneLoad(Scene scene)
    {
        MusicManager.instance?.PlayForScene(scene.buildIndex);
        var session = DatabaseManager.instance;
        if (session.Exists()) QualitySettings.SetQualityLevel(session!.GetQualityLevel());
    }

    public void ShowInfo(string text)
    {
        txtinfo!.text = text;
        infoUI!.SetActive(true);
    }

    /// <summary>Shows the text and hides the popup after <paramref name="timer"/> seconds if it still shows the same text.</summary>
    public void ShowInfo(string text, float timer)
    {
        ShowInfo(text);
        StartCoroutine(HideIfUnchanged(infoUI!, txtinfo!, text, timer));
    }

    public void ShowSuccess(string text)
    {
        txtsucess!.text = text;
        successUI!.SetActive(true);
    }

    public void ShowSuccess(string text, float timer)
    {
        ShowSuccess(text);
        StartCoroutine(HideSuccesUI(text, timer));
    }

    IEnumerator HideSuccesUI(string text, float timer) => HideIfUnchanged(successUI!, txtsucess!, text, timer);

    static IEnumerator HideIfUnchanged(GameObject popup, Text label, string text, float timer)
    {
        yield return new WaitForSeconds(timer);
        if (label.text == text) popup.SetActive(false);
    }

    public void ShowError(string text)
    {
        txterror!.text = text;
        ShowError();
    }

    /// <summary>Shows the error popup; its only button ends the application.</summary>
    public void ShowError()
    {
        errorUI!.SetActive(true);
        btnerror!.onClick.RemoveAllListeners();
        btnerror.onClick.AddListener(ErrorButton);
    }

    void ErrorButton()
    {
        errorUI!.SetActive(false);
        Log.Info("show error");
        Quit();
    }

    /// <summary>After half a second shows the banner with <paramref name="message"/>; hides it <paramref name="timer"/> seconds later if unchanged.</summary>
    public void ShowAnouncement(string message, float timer) => StartCoroutine(ShowHideAnnouncement(message, timer));

    IEnumerator ShowHideAnnouncement(string message, float timer)
    {
        yield return new WaitForSeconds(0.5f);
        txtannouncement!.text = message;
        txtannouncement.gameObject.SetActive(true);
        SoundManager.instance?.playnotif();
        yield return new WaitForSeconds(timer);
        if (txtannouncement.text == message) txtannouncement.gameObject.SetActive(false);
    }

    /// <summary>Shows the text-only confirm popup; the caller attaches its action to the confirm button given to <paramref name="callback"/>.</summary>
    public void ShowPopupConfirm(string text, Action<Button> callback)
    {
        ShowConfirmLine(iconLine: false);
        txtpopupdelete!.text = text;
        ArmConfirm(callback);
    }

    /// <summary>The confirm popup with its icon line.</summary>
    public void ShowPopupConfirm(string text, Sprite? icon, Action<Button> callback)
    {
        ShowConfirmLine(iconLine: true);
        txtpopupdeleteimage!.text = text;
        poupdeleteimage!.sprite = icon;
        ArmConfirm(callback);
    }

    void ShowConfirmLine(bool iconLine)
    {
        txtpopupdelete!.transform.parent!.gameObject.SetActive(!iconLine);
        txtpopupdeleteimage!.transform.parent!.gameObject.SetActive(iconLine);
        popupdelete!.SetActive(true);
    }

    void ArmConfirm(Action<Button> callback)
    {
        popupbtndelete!.onClick.RemoveAllListeners();
        callback(popupbtndelete);
    }

    public void ShowLoadingText() => LoadingTextUI!.SetActive(true);

    public void ShowLoadingText(float timer)
    {
        ShowLoadingText();
        StartCoroutine(HideLoading(timer));
    }

    IEnumerator HideLoading(float timer)
    {
        yield return new WaitForSeconds(timer);
        if (LoadingTextUI!.activeSelf) HideLoadingText();
    }

    public void HideLoadingText() => LoadingTextUI!.SetActive(false);

    public void ShowUpdateText() => updatetextui!.SetActive(true);
    public void HideUpdateText() => updatetextui!.SetActive(false);

    public void ShowUI(GameObject target) => target.SetActive(true);
    public void HideUI(GameObject target) => target.SetActive(false);

    public void LoadSplash() => Load(SceneSplash);
    public void LoadLogin() => Load(SceneLogin);
    public void LoadSceneCharacter() => Load(SceneCharacterSelection);
    public void LoadSceneCreateCharacter() => Load(SceneCreateCharacter);
    public void LoadSceneCity() => Load(SceneCity);
    public void LoadSceneArena() => Load(SceneArena);
    public void LoadSceneSurvival() => Load(SceneSurvival);

    void Load(string scene)
    {
        if (LoadsInBackground[scene]) StartCoroutine(LoadSceneAsync(scene));
        else SceneManager.LoadScene(scene);
    }

    /// <summary>The background loader: the loading screen with its percentage until the scene is active (activation is held below 0.9).</summary>
    public IEnumerator LoadSceneAsync(string scenename)
    {
        var load = SceneManager.LoadSceneAsync(scenename);
        ShowLoadingBackground();
        Log.Info(load.progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
        load.allowSceneActivation = false;
        if (DatabaseManager.instance?.isvip != true && AdsManager.instance.Exists()) AdsManager.instance!.ShowVideoAds();
        while (true)
        {
            if (load.isDone)
            {
                HideLoadingBackground();
                yield break;
            }
            if (load.progress >= 0.9f) load.allowSceneActivation = true;
            SetLoadingProgress(load.progress * 100f);
            yield return null;
        }
    }

    public void ShowLoadingBackground()
    {
        loadingbackgroundui!.gameObject.SetActive(true);
        SetLoadingProgress(0f);
        loadingbackgroundui.sprite = bgimages[RandomSource.Range(0, bgimages.Length)];
    }

    public void HideLoadingBackground()
    {
        SetLoadingProgress(100f);
        StartCoroutine(HideLoadingBackgroundDelay());
    }

    public IEnumerator HideLoadingBackgroundDelay()
    {
        yield return new WaitForEndOfFrame();
        loadingbackgroundui!.gameObject.SetActive(false);
        SetLoadingProgress(0f);
    }

    void SetLoadingProgress(float value)
    {
        loadingslider!.value = value;
        txtloading!.text = Percent(loadingslider.value);
    }

    /// <summary>The whole number nearest to the value (halves to the even neighbour) and " %".</summary>
    public static string Percent(float value) => $"{(int)MathF.Round(value, MidpointRounding.ToEven)} %";

    /// <summary>Ends the session (its connection closed first, then its object destroyed) and goes back to the splash.</summary>
    public void Logout()
    {
        var session = DatabaseManager.instance;
        if (session.Exists())
        {
            DeletePrefKey();
            session!.CloseSession();
            Destroy(session.gameObject);
        }
        LoadSplash();
    }

    /// <summary>Forgets the login: "remember" off, the stored user name and password deleted.</summary>
    public void DeletePrefKey()
    {
        DatabaseManager.instance?.SetLoginRemember(false);
        PlayerPrefs.DeleteKey("username");
        CredentialStore.Delete(DatabaseManager.PasswordCredential);
    }

    public void Quit() => Application.Quit();
}
