using Engine;
using Engine.Platform;
using Game.session;

namespace Game.startup;

/// <summary>The video ads: the interstitial "video" of map loads and the rewarded video that earns the "ads" reward.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public string VideoId = "video";
    public string rewardedVideoId = "rewardedVideo";
    public string gameId = DefaultGameId;

    /// <summary>The game's identifier at the video-ads service unless the scene sets another.</summary>
    public const string DefaultGameId = "desktop";

    protected override void Start()
    {
        instance = this;
        if (Advertisement.isSupported) Advertisement.Initialize(gameId, false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowVideoAds() => Show(VideoId, HandleShowVideoResult);

    public void ShowRewardVideoAds() => Show(rewardedVideoId, HandleShowRewardVideoResult);

    static void Show(string placementId, Action<ShowResult> finished)
    {
        if (!Advertisement.IsReady(placementId)) return;
        if (Advertisement.GetPlacementContent(placementId) is ShowAdPlacementContent ad) ad.Show(finished);
    }

    public void HandleShowVideoResult(ShowResult result)
    {
    }

    public void HandleShowRewardVideoResult(ShowResult result)
    {
        if (result == ShowResult.Finished) DatabaseManager.instance?.RewardAdsRequest();
    }
}
