/*
 * Runs start-up as a chain of callbacks: SetupUpdatingBundle starts the first download, each
 * OnBundleFinish starts the next, and the last one launches ServerVersionCheck as a coroutine.
 * Update stands outside that chain and only draws the progress it polls from p. Download trouble
 * raises errorui, while a refusal by the version check raises popuperrorui with its message. Retry
 * starts over by reloading the scene.
 */
using System.Collections;
using Engine;
using Engine.Platform;
using Engine.UI;

namespace Game.startup;

/// <summary>
/// The patch scene: passes the server address on through the "ip" preference, downloads the content bundles one at
/// a time in list order with a progress screen, then lets the version list decide between "Scene Login" and a stop.
/// The downloader finishes no bundle without its verified entry in the bundle versions, so a failed fetch of those
/// versions stops the road at the first bundle until Retry.
/// </summary>
public sealed partial class CanvasPatch : Behaviour
{
    public const string NoServerConnection = "No Server Connection";
    public static string scenelogin = CanvasManager.SceneLogin;

    public string ipserver = "";
    /// <summary>
    /// Position of the last finished bundle plus one, so it is both the count done and the index of
    /// the next to load.
    /// </summary>
    public int nextbundleno;
    /// <summary>
    /// Handle of the latest download; null until the first LoadBundles, and Update draws nothing
    /// until then.
    /// </summary>
    public BundleProgress? p;
    public GameObject? errorui;
    public GameObject? popuperrorui;
    public Text? txtpopuperror;
    public VersionData versiondata = new();
    public Text? txtloadingdesc;
    public Text? txtversion;
    public Text? txtloading;
    public Text? txttotalbundle;
    public Slider? loadingslider;
    public List<string> bundlenames = new();

    protected override void Start()
    {
        PlayerPrefs.SetString("ip", ipserver);
        Application.targetFrameRate = 30;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        SetupUpdatingBundle();
    }

    public void SetupUpdatingBundle()
    {
        // Test mode goes straight to the login scene, with neither bundles nor version check;
        // Start has already stored the address by then.
        if (BundleDownloader.testMode)
        {
            SceneManager.LoadScene(scenelogin);
            return;
        }
        txtversion!.text = "V " + Application.version;
        txttotalbundle!.text = "1 / " + bundlenames.Count;
        UnLoadBundlesAll(true);
        BundleDownloader.FetchVersions(
            text => Log.Info("Received versions:\n" + text),
            error =>
            {
                errorui!.SetActive(true);
                Log.Error(error);
            });
        // Without this check bundlenames[0] would throw on an empty list.
        if (bundlenames.Count == 0)
        {
            OnBundleError("no bundles listed");
            return;
        }
        LoadBundles(bundlenames[0]);
    }

    public void UnLoadBundlesAll(bool status)
    {
        foreach (var name in bundlenames) BundleDownloader.Unload(name, status);
    }

    public void LoadBundles(string mybundlename) => p = BundleDownloader.Download(mybundlename, OnBundleFinish, OnBundleError);

    public void OnBundleFinish(Bundle bundle)
    {
        Log.Info("download " + bundle.name);
        // The place in the list comes from the name, so names must be unique: a repeated name
        // would resolve to its first position and send the chain back there.
        var position = bundlenames.IndexOf(bundle.name);
        if (position < 0)
        {
            OnBundleError($"bundle {bundle.name} is not in the list");
            return;
        }
        nextbundleno = position + 1;
        if (nextbundleno == bundlenames.Count)
        {
            Log.Info("download finish");
            StartCoroutine(ServerVersionCheck());
            return;
        }
        // The label counts from one: with 3 bundles, finishing index 0 sets nextbundleno to 1 and
        // shows "2 / 3".
        txttotalbundle!.text = (nextbundleno + 1) + " / " + bundlenames.Count;
        LoadBundles(bundlenames[nextbundleno]);
    }

    public void OnBundleError(string error)
    {
        Log.Info("error " + error);
        errorui!.SetActive(true);
    }

    public IEnumerator ServerVersionCheck()
    {
        var www = WebRequest.Get(BundleDownloader.baseAddress + "/Versions.txt").SendWebRequest();
        yield return new WaitUntil(() => www.isDone);
        Log.Info("version check");
        // The gate reads the response text, so it has to run before Dispose.
        var stop = VersionGate(www);
        www.Dispose();
        // Only null lets the client pass; an empty message still stops it.
        if (stop is not null)
        {
            ShowError(stop);
            yield break;
        }
        Log.Info("app version " + versiondata.version);
        Log.Info("succesS");
        SceneManager.LoadScene(scenelogin);
    }

    // The message the road stops with, or null when this client may go on.
    string? VersionGate(WebRequest www)
    {
        if (www.result != WebRequestResult.Success) return NoServerConnection;
        Log.Info(www.text);
        // An unreadable list shows the player the same message as a failed request; the parse
        // error goes only to the log.
        if (!JsonReader.TryReadObject(www.text, out var json, out var error))
        {
            Log.Error("version list unreadable: " + error);
            return NoServerConnection;
        }
        versiondata = VersionData.FromJson(json);
        // Tested before the version, so a block also stops a client whose version matches.
        if (versiondata.block) return versiondata.blockmessage;
        if (versiondata.version != Application.version) return versiondata.versionmessage;
        return null;
    }

    public void Retry()
    {
        errorui!.SetActive(false);
        BundleDownloader.CleanCache();
        RestartScene();
    }

    public void ClearCache() => BundleDownloader.CleanCache();

    public void QuitGame() => Application.Quit();

    public void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

    public void ShowError(string value)
    {
        popuperrorui!.SetActive(true);
        txtpopuperror!.text = value;
    }

    protected override void Update()
    {
        if (p is null) return;
        var a = p.value;
        // Exactly -1 counts as complete and other negatives as not begun: -1 gives 100 on the
        // slider, -0.5 gives 0 and 0.42 gives 42.
        if (a == -1f) a = 1f;
        else if (a < 0f) a = 0f;
        loadingslider!.value = a * 100f;
        txtloading!.text = CanvasManager.Percent(loadingslider.value);
        // "Updating" needs a finished first bundle and a fraction strictly between 0 and 1, so the
        // whole first download reads "Checking".
        txtloadingdesc!.text = nextbundleno > 0 && a > 0f && a < 1f ? "Updating" : "Checking";
    }
}
