/*
 * Builds three HUD windows in code and wires them to their display components. Build stores each
 * window in the hud object and adds the buttons that toggle them. Each window is created inactive,
 * given its component, and then filled with labels, buttons and containers, so the component finds
 * its fields set when it first wakes. Mail and ranking rows are not made here: the displays
 * receive a row template and instantiate it as records arrive. Child order inside the containers
 * matters, because the displays find their rows by index.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.hud;
using Game.ui.inventory;
using Color = Engine.Color;

namespace Game.ui.rewards;

/// <summary>
/// The reward, ranking and video-reward windows in the middle of the HUD, and their buttons in a row under the minimap.
/// </summary>
public static class RewardTemplates
{
    static readonly Color CloseColour = new(0.6f, 0.2f, 0.2f), ClaimColour = new(0.2f, 0.55f, 0.3f), Cover = new(0f, 0f, 0f, 0.7f);
    /// <summary>
    /// The displays instantiate these under their own container, which is why the two row builders
    /// pass no parent.
    /// </summary>
    static readonly Template MailRow = new("RewardUI", BuildMailRow), RankRow = new("PlayerRankUI", BuildRankRow);

    /// <summary>Builds the hidden windows and the buttons that open them under <paramref name="root"/>.</summary>
    public static void Build(Transform root, CanvasGameplay hud)
    {
        // The hud toggle given to each window becomes its X button's action and is also what the
        // opening button below calls, so both go through one method.
        hud.rewardui = Reward(root, hud.ToggleReward);
        hud.rankingui = Ranking(root, hud.ToggleRanking);
        hud.videorewardui = VideoReward(root, hud.ToggleVideoReward);
        // Under the minimap, whose frame ends 326 below the top.
        var row = UIBuilder.Node(root, "RewardButtons", new Vector2(188, 28), new Vector2(-100, -346));
        // Anchored to the top right corner, from which the position above is measured: a centre at
        // 346 with a height of 28 puts the top edge at 332, six below the minimap's frame.
        row.anchorMin = row.anchorMax = new Vector2(1f, 1f);
        // Behind the HUD's windows: the shop reaches under the minimap.
        row.transform.SetAsFirstSibling();
        UIBuilder.Button(row.transform, "MailButton", "Mail", new Vector2(58, 28), new Vector2(-62, 0)).onClick.AddListener(hud.ToggleReward);
        UIBuilder.Button(row.transform, "RankButton", "Rank", new Vector2(58, 28), new Vector2(0, 0)).onClick.AddListener(hud.ToggleRanking);
        UIBuilder.Button(row.transform, "VideoButton", "Video", new Vector2(58, 28), new Vector2(62, 0)).onClick.AddListener(hud.ToggleVideoReward);
    }

    static GameObject Reward(Transform root, Action close)
    {
        var window = UIBuilder.Panel(root, "MailWindow", InventoryTemplate.WindowBack, new Vector2(460, 400));
        // Must come before AddComponent: on an active object Awake and OnEnable would run at once,
        // drawing with the fields below still null and requesting the mail while the HUD is being
        // built.
        window.gameObject.SetActive(false);
        var w = window.transform;
        var display = window.gameObject.AddComponent<RewardDisplay>();
        UIBuilder.Label(w, "Title", "Mail", 18, new Vector2(200, 28), new Vector2(-110, 176), TextAnchor.MiddleLeft);
        UIBuilder.Button(w, "CloseReward", "X", new Vector2(30, 28), new Vector2(208, 176), CloseColour).onClick.AddListener(close);
        var content = UIBuilder.Node(w, "RewardContent", new Vector2(420, 280), new Vector2(0, 10));
        // Has to be the container's first child, since RewardDisplay counts mail rows from child
        // 1. The container reaches 140 above its centre, so with a row height of 40 the header's
        // centre lies at 120 and it fills the top 40; the first mail, placed 40 below the top,
        // follows directly. The 280 of height hold the header and six mails.
        var header = UIBuilder.Node(content.transform, "Header", new Vector2(420, display.rowheight), new Vector2(0, 140 - display.rowheight / 2));
        UIBuilder.Label(header.transform, "From", "From", 14, new Vector2(150, 24), new Vector2(-125, 0), TextAnchor.MiddleLeft, Color.gray);
        UIBuilder.Label(header.transform, "TitleCaption", "Title", 14, new Vector2(240, 24), new Vector2(80, 0), TextAnchor.MiddleLeft, Color.gray);
        (display.rewardcontent, display.prefabreward) = (content.transform, MailRow);
        display.txtvip = UIBuilder.Label(w, "VipDays", "VIP(0)", 16, new Vector2(90, 32), new Vector2(-170, -168), TextAnchor.MiddleLeft);
        display.btnvip = UIBuilder.Button(w, "VipCheckIn", "Check in", new Vector2(110, 32), new Vector2(-60, -168));
        display.btnvip.onClick.AddListener(display.ClaimVipCheckIn);
        display.btnclaimall = UIBuilder.Button(w, "ClaimAll", "Claim all", new Vector2(130, 32), new Vector2(140, -168), ClaimColour);
        display.btnclaimall.onClick.AddListener(display.ClaimAll);
        return window.gameObject;
    }

    static GameObject BuildMailRow()
    {
        var back = UIBuilder.Panel(null!, "RewardUI", InventoryTemplate.CellBack, new Vector2(420, 36));
        var row = back.gameObject.AddComponent<RewardUI>();
        row.btnclick = back.gameObject.AddComponent<Button>();
        row.btnclick.targetGraphic = back;
        row.txtname = UIBuilder.Label(back.transform, "Sender", "", 14, new Vector2(150, 24), new Vector2(-125, 0), TextAnchor.MiddleLeft);
        row.txttitle = UIBuilder.Label(back.transform, "MailTitle", "", 14, new Vector2(240, 24), new Vector2(80, 0), TextAnchor.MiddleLeft);
        // The labels lie over the panel that is the button's target; with raycasts off they let a
        // click on the text reach the row.
        row.txtname.raycastTarget = row.txttitle.raycastTarget = false;
        return back.gameObject;
    }

    // The fame list on the left, the survival list on the right; the guild list has nothing to show.
    static GameObject Ranking(Transform root, Action close)
    {
        var window = UIBuilder.Panel(root, "RankingWindow", InventoryTemplate.WindowBack, new Vector2(600, 420));
        // While the window has never been shown, Awake has not run and RankingDisplay.instance is
        // unset, so CloseOpen returns false.
        window.gameObject.SetActive(false);
        var w = window.transform;
        var display = window.gameObject.AddComponent<RankingDisplay>();
        display.prefabrank = RankRow;
        UIBuilder.Label(w, "Title", "Rankings", 18, new Vector2(200, 28), new Vector2(-190, 186), TextAnchor.MiddleLeft);
        UIBuilder.Button(w, "CloseRanking", "X", new Vector2(30, 28), new Vector2(278, 186), CloseColour).onClick.AddListener(close);
        // The lists are 280 wide and centred 145 to either side, which leaves 10 between them and
        // 15 to each edge of the 600 wide window.
        display.PlayerRankContent = RankList(w, "PlayerRankContent", "Fame", -145);
        display.SurvivalRankContent = RankList(w, "SurvivalRankContent", "Survival wins", 145);
        var guild = UIBuilder.Node(w, "GuildRankContent", Vector2.Zero);
        // An empty, hidden node that only gives the display's guild field a target.
        guild.gameObject.SetActive(false);
        display.GuildRankContent = guild.transform;
        return window.gameObject;
    }

    static Transform RankList(Transform w, string name, string caption, float x)
    {
        // The caption is a sibling of the list, not its child: RankingDisplay.Fill treats child 0
        // as first place and would overwrite or destroy anything else in there. Mail differs, as
        // its header does live inside the container.
        UIBuilder.Label(w, name + "Caption", caption, 16, new Vector2(280, 26), new Vector2(x, 150));
        return UIBuilder.Node(w, name, new Vector2(280, 320), new Vector2(x, -20)).transform;
    }

    static GameObject BuildRankRow()
    {
        // The height of 28 stays under RankingDisplay's row step of 30, leaving a gap of 2 between
        // rows; ten rows take 298 of the list's 320.
        var back = UIBuilder.Panel(null!, "PlayerRankUI", InventoryTemplate.CellBack, new Vector2(280, 28));
        var row = back.gameObject.AddComponent<PlayerRankUI>();
        row.textno = UIBuilder.Label(back.transform, "Place", "", 14, new Vector2(30, 24), new Vector2(-120, 0));
        row.txtname = UIBuilder.Label(back.transform, "Nick", "", 14, new Vector2(120, 24), new Vector2(-40, 0), TextAnchor.MiddleLeft);
        row.txtrace = UIBuilder.Label(back.transform, "Race", "", 14, new Vector2(60, 24), new Vector2(60, 0), TextAnchor.MiddleLeft);
        row.txttotal = UIBuilder.Label(back.transform, "Total", "", 14, new Vector2(50, 24), new Vector2(112, 0), TextAnchor.MiddleRight);
        return back.gameObject;
    }

    static GameObject VideoReward(Transform root, Action close)
    {
        var window = UIBuilder.Panel(root, "VideoRewardWindow", InventoryTemplate.WindowBack, new Vector2(380, 220));
        window.gameObject.SetActive(false);
        var w = window.transform;
        var display = window.gameObject.AddComponent<VideoRewardDisplay>();
        UIBuilder.Label(w, "Title", "Video reward", 18, new Vector2(200, 28), new Vector2(-80, 86), TextAnchor.MiddleLeft);
        UIBuilder.Button(w, "CloseVideoReward", "X", new Vector2(30, 28), new Vector2(168, 86), CloseColour).onClick.AddListener(close);
        UIBuilder.Label(w, "Offer", "Watch a video to earn CC", 15, new Vector2(340, 24), new Vector2(0, 46));
        display.btnvideo = UIBuilder.Button(w, "WatchVideo", "Watch video", new Vector2(180, 44), new Vector2(0, 0), ClaimColour);
        display.btnvideo.onClick.AddListener(display.ShowVideoAds);
        // Stretched over the button as its child and hidden at first;
        // VideoRewardDisplay.RefreshContent shows it while the wait runs. The minutes label is a
        // child of the cover, so it appears and disappears with it.
        var cover = UIBuilder.Panel(display.btnvideo.transform, "VideoDisableUI", Cover, Vector2.Zero, stretch: true);
        display.txtvideomin = UIBuilder.Label(cover.transform, "VideoMin", "", 16, new Vector2(180, 44));
        display.videodisableui = cover.gameObject;
        cover.gameObject.SetActive(false);
        display.txtnotavailable = UIBuilder.Label(w, "NotAvailable", VideoRewardDisplay.NotAvailable, 14, new Vector2(340, 24), new Vector2(0, -60), color: new Color(1f, 0.6f, 0.4f));
        display.txtnotavailable.gameObject.SetActive(false);
        return window.gameObject;
    }
}
