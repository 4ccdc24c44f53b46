using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.startup;

namespace Game.ui.rewards;

/// <summary>
/// The video-reward window: the button that plays the rewarded video, covered with the minutes left while the
/// server's wait runs; where the device has no video ads it says so.
/// </summary>
public class VideoRewardDisplay : Behaviour
{
    public const string NotAvailable = "Video ads are not available on this device";

    public static VideoRewardDisplay? instance;

    public Text? txtvideomin, txtnotavailable;
    public GameObject? videodisableui;
    public Button? btnvideo;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => RefreshContent();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Computed only now: the text does not count down while the window stays open.</summary>
    public void RefreshContent()
    {
        if (db is not { } d) return;
        var waiting = d.servermstime < d.adsendtime;
        if (txtvideomin is not null) txtvideomin.text = waiting ? (long)((d.adsendtime - d.servermstime) / 1000 / 60) + " mins" : "";
        videodisableui?.SetActive(waiting);
        if (btnvideo is not null) btnvideo.interactable = !waiting;
        txtnotavailable?.gameObject.SetActive(!Advertisement.isSupported || !Advertisement.IsReady(AdsManager.instance?.rewardedVideoId ?? ""));
    }

    public void ShowVideoAds() => AdsManager.instance?.ShowRewardVideoAds();

    /// <summary>Closes the window when it is open.</summary>
    public static bool CloseOpen()
    {
        if (instance is not { } window || !window.gameObject.activeInHierarchy) return false;
        window.gameObject.SetActive(false);
        return true;
    }
}
