/*
 * Walks a new player through the mail, VIP check-in, ranking and video reward windows against a
 * local server. Play clicks through them in a fixed order, because the gold adds up along the way:
 * 1000 at the start, 1500 after the mail and 1600 after the check-in. It waits on session data and
 * on the windows' own state, copies the texts shown into a Seen object and saves pictures. The
 * test asserts on both after the run has ended.
 */
using System.Collections;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.startup;
using Game.ui.hud;
using Game.ui.inventory;
using Game.ui.rewards;
using LocalServer;
using LocalServer.Items;

namespace EndToEnd.Tests;

/// <summary>
/// A new Shooter in the city in a real window: the welcome mail listed in the reward window and claimed, its gold and
/// potions reaching the wallet and the bag; the VIP trial's check-in; the rankings; the video reward earned and its wait.
/// </summary>
[Collection("Window")]
public class RewardWindowTests
{
    sealed class Seen
    {
        public string shots = "";
        public string[] rows = [];
        public string[] gold = ["", "", ""];
        public string[] potions = ["", ""];
        public string vip = "";
        /// <summary>
        /// Starts at -1 so that a run which never reached the claim cannot pass for the expected 0.
        /// </summary>
        public int mailsafter = -1;
        public string[] ranked = [];
        public (bool shown, bool clickable) video;
        public (string text, bool clickable) wait;
        public Rect mailList;
    }

    [Fact]
    public void The_welcome_mail_is_listed_and_claimed_and_its_gold_and_potions_reach_the_wallet_and_the_bag()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("reward-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        // A wait that never comes true ends when the 3000 frames run out, and PlayerScript then
        // names that step in its failure.
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, seen), maxFrames: 3000));
        var listed = new Screenshot(Path.Combine(data, "mail-listed.png"));
        var claimed = new Screenshot(Path.Combine(data, "mail-claimed.png"));
        listed.Keep("mail-listed.png");
        claimed.Keep("mail-claimed.png");
        new Screenshot(Path.Combine(data, "rankings.png")).Keep("rankings.png");
        new Screenshot(Path.Combine(data, "video-reward.png")).Keep("video-reward.png");
        new Screenshot(Path.Combine(data, "video-wait.png")).Keep("video-wait.png");

        Assert.Equal(["Game Master Welcome"], seen.rows);
        Assert.Equal(0, seen.mailsafter);
        // The mail adds 500 gold and the check-in 100; the same mail takes the potions from 10 to
        // 15.
        Assert.Equal(["G 1000", "G 1500", "G 1600"], seen.gold);
        Assert.Equal(["10", "15"], seen.potions);
        Assert.Equal("VIP(6)", seen.vip);
        // Compares just the rectangle of the mail's row, so the gold and potion texts changing
        // elsewhere cannot satisfy it.
        Assert.True(claimed.Changed(listed, (int)seen.mailList.x, (int)seen.mailList.y, (int)seen.mailList.width, (int)seen.mailList.height) > 5,
            "the claimed mail did not leave the list on the screen");
        // The space after the 1 keeps ranks such as 10 or 12 from matching.
        Assert.Contains(seen.ranked, r => r.StartsWith("1 "));
        Assert.Equal((true, true), seen.video);
        // An hour's wait, counted on the server clock, which may lag the real one by a second.
        Assert.Contains(seen.wait.text, new[] { "59 mins", "60 mins" });
        Assert.False(seen.wait.clickable);
    }

    static IEnumerator Play(PlayerScript s, Seen seen)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        var session = DatabaseManager.instance!;
        // The inventory arriving does not mean the city can be clicked yet, so this also waits
        // until the ad panel and the loading background are gone.
        yield return s.Until("the city shown with the starting bag", () => session.dbitemsinventory.Count == ItemCommands.FirstSlots
            && GameObject.Find(AdPanel.ObjectName) is null && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf && CanvasGameplay.instance.Exists());
        yield return s.Click("BagButton");
        yield return s.Until("the bag", () => InventoryDisplay.instance is { isActiveAndEnabled: true });
        var bag = InventoryDisplay.instance!;
        // The position in the inventory list doubles as the slot's index in the bag. A missing
        // potion gives -1, and the slot lookup below then throws, which PlayerScript records as
        // the failure.
        var potion = session.dbitemsinventory.FindIndex(st => st.itemid == ItemCommands.HealingPotion);
        seen.gold[0] = bag.txtgold!.text;
        seen.potions[0] = bag.listitemslotui[potion].txtamount!.text;

        yield return s.Click("MailButton");
        // The content holds one child that is not a mail, so one mail makes a count of 2 and an
        // emptied list a count of 1; the Skip(1) below passes over that first child.
        yield return s.Until("the welcome mail listed", () => RewardDisplay.instance is { isActiveAndEnabled: true } w && w.rewardcontent!.childCount == 2);
        var window = RewardDisplay.instance!;
        seen.rows = window.rewardcontent!.Children.Skip(1).Select(c => c.GetComponent<RewardUI>()!).Select(r => r.txtname!.text + " " + r.txttitle!.text).ToArray();
        // Taken before the claim, since the row is gone afterwards and the test still needs to
        // know where it stood.
        seen.mailList = window.rewardcontent.GetChild(1).GetComponent<RectTransform>()!.GetScreenRect();
        seen.vip = window.txtvip!.text;
        yield return Capture(s, seen, "mail-listed.png");

        yield return s.Click("RewardUI");
        // Wallet, mail list and bag slot need not change in the same frame, so the wait covers all
        // three before anything is read.
        yield return s.Until("claimed", () => session.gold == 1500 && window.rewardcontent.childCount == 1 && bag.listitemslotui[potion].txtamount!.text != seen.potions[0]);
        seen.mailsafter = session.listmailboxs.Count;
        seen.gold[1] = bag.txtgold.text;
        seen.potions[1] = bag.listitemslotui[potion].txtamount!.text;
        yield return Capture(s, seen, "mail-claimed.png");

        yield return s.Click("VipCheckIn");
        yield return s.Until("checked in", () => session.vipcheckin && session.gold == 1600 && !window.btnvip!.interactable);
        seen.gold[2] = bag.txtgold.text;
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        // The next click goes to a button by screen position, so the mail window has to be closed
        // first.
        yield return s.Until("the mail closed", () => RewardDisplay.instance is { isActiveAndEnabled: false });

        yield return s.Click("RankButton");
        yield return s.Until("the fame ranking", () => RankingDisplay.instance is { isActiveAndEnabled: true } r && r.PlayerRankContent!.childCount > 0);
        seen.ranked = RankingDisplay.instance!.PlayerRankContent!.Children.Select(c => c.GetComponent<PlayerRankUI>()!)
            .Select(r => r.textno!.text + " " + r.txtname!.text).ToArray();
        yield return Capture(s, seen, "rankings.png");
        yield return ArenaRoad.Tap(s, KeyCode.Escape);

        yield return s.Click("VideoButton");
        yield return s.Until("the video reward", () => VideoRewardDisplay.instance is { isActiveAndEnabled: true });
        var video = VideoRewardDisplay.instance!;
        seen.video = (video.btnvideo!.gameObject.activeInHierarchy, video.btnvideo.interactable);
        yield return Capture(s, seen, "video-reward.png");
        // Remembered before the click, so that the reward is checked as a gain of exactly 5,
        // whatever the balance was.
        var cc = session.cc;
        yield return s.Click("WatchVideo");
        // The panel must be seen to appear before the next wait asks for its absence, which is
        // also true before the video starts.
        yield return s.Until("the video played", () => GameObject.Find(AdPanel.ObjectName) is not null);
        yield return s.Until("the video rewarded", () => GameObject.Find(AdPanel.ObjectName) is null && session.cc == cc + 5 && video.videodisableui!.activeSelf);
        // Read once the disabled overlay shows, when the remaining time is on display and the
        // button should refuse clicks.
        seen.wait = (video.txtvideomin!.text, video.btnvideo.interactable);
        yield return Capture(s, seen, "video-wait.png");
    }

    static IEnumerator Capture(PlayerScript s, Seen seen, string name)
    {
        // The frames before let the window settle; those after let the capture happen before the
        // routine goes on to change the view.
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, name));
        yield return s.Frames(3);
    }
}
