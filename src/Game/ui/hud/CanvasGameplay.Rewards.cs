using Engine;
using Game.ui.rewards;

namespace Game.ui.hud;

// The HUD's reward windows: the mail with the VIP check-in, the rankings and the video reward.
public partial class CanvasGameplay
{
    public GameObject? rewardui, rankingui, videorewardui;

    public void ToggleReward() => rewardui?.SetActive(!rewardui.activeSelf);

    public void ToggleRanking() => rankingui?.SetActive(!rankingui.activeSelf);

    public void ToggleVideoReward() => videorewardui?.SetActive(!videorewardui.activeSelf);

    /// <summary>Closes the reward window, else the ranking window, else the video-reward window, when open.</summary>
    static bool CloseRewardWindows() => RewardDisplay.CloseOpen() || RankingDisplay.CloseOpen() || VideoRewardDisplay.CloseOpen();
}
