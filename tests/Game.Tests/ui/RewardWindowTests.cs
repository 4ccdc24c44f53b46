/*
 * Opens the HUD's reward, video-reward and ranking windows over a Fighter session and checks their
 * texts, buttons, rows and requests. The constructor builds the HUD and fixes the server clock; a
 * test then fills f.db, toggles a window and steps the host before reading it. Helpers build
 * mails, bags and ranking entries as server objects passed through Wire, so the records are read
 * from that form. Requests are checked by their short command names, and server answers are played
 * in with f.db.Dispatch.
 */
using Engine;
using Engine.UI;
using Game.session.records;
using Game.startup;
using Game.ui.hud;
using Game.ui.rewards;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.ui;

/// <summary>The reward window's mail rows, VIP check-in and claims, and the video-reward window's wait, in the HUD.</summary>
[Collection(GameCollection.Name)]
public sealed class RewardWindowTests : IDisposable
{
    /// <summary>
    /// Both are in milliseconds, like the server clock. End times are built as offsets from Now, so
    /// the results do not depend on the real time.
    /// </summary>
    const double Now = 1.8e12, Hour = 3_600_000;
    readonly Fighter f = new();
    readonly CanvasGameplay hud;

    public RewardWindowTests()
    {
        // The template has to be registered before Templates.Get can find it. Player and server
        // time are set before the step, so the HUD's first step already sees them.
        CanvasGameplayTemplate.Register();
        hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.db.player = f.control.gameObject;
        f.db.servermstime = Now;
        f.session.host.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a mail that has texts but no reward: gold, items and amounts are all 0. Only the id
    /// and title matter to the tests.
    /// </summary>
    static Mailbox Mail(int id, string title)
    {
        var o = new SFSObject();
        o.PutInt("i", id);
        o.PutUtfString("sender", "Game Master");
        o.PutUtfString("title", title);
        o.PutUtfString("desc", "");
        foreach (var key in new[] { "gold", "cc", "it", "am", "it2", "am2" }) o.PutInt(key, 0);
        o.PutDouble("tm", 0);
        return new Mailbox(Wire(o));
    }

    // A bag of `max` slots with `held` of them taken.
    void Hold(int max, int held)
    {
        // Free slots are records too, with item 0 and amount 0. Hold(10, 8) gives ten records, of
        // which the first eight hold one item 10001 each and two count as free.
        f.db.dbitemsinventory.Clear();
        for (var i = 0; i < max; i++)
        {
            var o = new SFSObject();
            foreach (var (key, value) in new[] { ("i", i + 1), ("it", i < held ? 10001 : 0), ("am", i < held ? 1 : 0), ("ui", 3), ("sn", 0), ("SN", i) }) o.PutInt(key, value);
            f.db.dbitemsinventory.Add(new ItemInventory(Wire(o)));
        }
        f.db.maxinventoryslot = max;
    }

    /// <summary>
    /// Replaces the mail list before toggling, because the window draws its rows from it as it
    /// opens. The step lets the window finish opening before the caller reads it. It toggles, so
    /// call it while the window is closed.
    /// </summary>
    RewardDisplay OpenReward(params Mailbox[] mails)
    {
        f.db.listmailboxs.Clear();
        f.db.listmailboxs.AddRange(mails);
        hud.ToggleReward();
        f.session.host.Step();
        return RewardDisplay.instance!;
    }

    /// <summary>
    /// A negative hoursLeft puts the end before the server clock. checkedin means that the check-in
    /// is already used, so false leaves it open.
    /// </summary>
    void Vip(bool vip, double hoursLeft, bool checkedin) => (f.db.isvip, f.db.vipendtime, f.db.vipcheckin) = (vip, Now + hoursLeft * Hour, checkedin);

    /// <summary>
    /// Days are whole days left: 100 hours is 4.17 days and shows 4, 49 shows 2 and 23 shows 0. An
    /// end exactly at the clock still counts as VIP, while -1 / Hour, one millisecond past, ends it
    /// and clears isvip. Claim all is enabled by an open check-in or by a waiting mail, which is
    /// why the ended VIP with one mail still has it.
    /// </summary>
    [Theory]
    [InlineData(false, 100.0, false, 0, "VIP(0)", false, false, false)]
    [InlineData(true, 100.0, true, 0, "VIP(4)", false, false, true)]
    [InlineData(true, 100.0, true, 1, "VIP(4)", false, true, true)]
    [InlineData(true, 23.0, false, 0, "VIP(0)", true, true, true)]
    [InlineData(true, 49.0, false, 0, "VIP(2)", true, true, true)]
    [InlineData(true, 0.0, false, 0, "VIP(0)", true, true, true)]
    [InlineData(true, -1 / Hour, false, 1, "VIP(0)", false, true, false)]
    public void The_vip_days_and_buttons_follow_the_server_clock_and_a_run_out_vip_ends(bool vip, double hoursLeft, bool checkedin, int mails,
        string text, bool checkin, bool claimall, bool stillvip)
    {
        Vip(vip, hoursLeft, checkedin);
        // Range(1, 0) is empty, so a row with mails 0 opens the window without any mail.
        var window = OpenReward(Enumerable.Range(1, mails).Select(i => Mail(i, "Welcome")).ToArray());
        Assert.Equal((text, checkin, claimall, stillvip), (window.txtvip!.text, window.btnvip!.interactable, window.btnclaimall!.interactable, f.db.isvip));
    }

    [Fact]
    public void Each_mail_is_a_row_below_the_fixed_header_surplus_rows_go_and_a_click_claims_that_mail()
    {
        // Marked before the window opens, so that the one mld request counted below is the one
        // made by opening it.
        f.Mark();
        var window = OpenReward(Mail(4, "Welcome"), Mail(9, "Gift"), Mail(12, "Prize"));
        Assert.Single(f.Sent("mld"));
        var content = window.rewardcontent!;
        var header = content.GetChild(0).gameObject;
        // One header plus three mail rows. Mail rows therefore start at child index 1.
        Assert.Equal(4, content.childCount);
        Assert.Equal(["Welcome", "Gift", "Prize"], Enumerable.Range(1, 3).Select(i => content.GetChild(i).GetComponent<RewardUI>()!.txttitle!.text));

        // Mail 4 goes, so the refresh has to leave two rows and refill them: row 1 now shows mail
        // 9. The step runs before counting, so that surplus rows are gone by then.
        f.db.listmailboxs.RemoveAt(0);
        window.RefreshContent();
        f.session.host.Step();
        Assert.Equal(3, content.childCount);
        // The header must be the very same object, not a rebuilt copy, since the refresh may only
        // touch the rows after it.
        Assert.Same(header, content.GetChild(0).gameObject);
        var row = content.GetChild(1).GetComponent<RewardUI>()!;
        Assert.Equal(("Game Master", "Gift"), (row.txtname!.text, row.txttitle!.text));
        row.btnclick!.onClick.Invoke();
        // The claim carries the mail's id, 9, and not its place in the list.
        Assert.Equal(9, Assert.Single(f.Sent("mlc")).GetInt("i"));
    }

    /// <summary>
    /// With two free slots and an open check-in both vc and mlc go out; with the check-in used,
    /// only mlc. With one free slot nothing is sent and the full-bag text appears.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { "vc", "mlc" }, null)]
    [InlineData(2, false, new[] { "mlc" }, null)]
    [InlineData(1, true, new string[0], RewardDisplay.InventoryFull)]
    public void Claim_all_needs_two_free_slots_then_checks_in_an_open_vip_and_claims_every_mail(int free, bool open, string[] sent, string? info)
    {
        Hold(10, 10 - free);
        // The VIP runs in every row; only the check-in flag differs, hence the negation.
        Vip(true, 100, !open);
        var window = OpenReward(Mail(1, "Welcome"));
        f.Mark();
        window.ClaimAll();
        // Compares as a sequence, so the check-in must go out before the mail claim.
        Assert.Equal(sent, f.SentCommands().Where(c => c is "vc" or "mlc"));
        // The refused row sends no mlc and skips this check. Otherwise one message with the all
        // flag covers every mail, and a second mlc would make SingleOrDefault throw.
        if (f.Sent("mlc").SingleOrDefault() is { } all) Assert.True(all.GetBool("all"));
        Assert.Equal(info, f.session.Info);
    }

    [Fact]
    public void The_check_in_with_a_full_bag_says_so_and_sends_nothing()
    {
        // All five slots are taken while the VIP runs and the check-in is open, so the bag is the
        // only reason left to refuse.
        Hold(5, 5);
        Vip(true, 100, false);
        var window = OpenReward();
        f.Mark();
        window.btnvip!.onClick.Invoke();
        Assert.Empty(f.Sent("vc"));
        Assert.Equal(RewardDisplay.InventoryFull, f.session.Info);
    }

    /// <summary>
    /// Minutes are rounded down: 150 seconds shows 2 and 59.9 seconds shows 0, yet the button stays
    /// blocked until the end time is reached. At or after that time the text is empty and the cover
    /// is gone.
    /// </summary>
    [Theory]
    [InlineData(0.0, "", false, true)]
    [InlineData(-5.0, "", false, true)]
    [InlineData(59.9, "0 mins", true, false)]
    [InlineData(150.0, "2 mins", true, false)]
    public void The_video_reward_waits_in_whole_minutes_until_the_server_s_end_time(double secondsLeft, string text, bool covered, bool clickable)
    {
        // Seconds become milliseconds here to match the server clock.
        f.db.adsendtime = Now + secondsLeft * 1000;
        hud.ToggleVideoReward();
        f.session.host.Step();
        var window = VideoRewardDisplay.instance!;
        Assert.Equal((text, covered, clickable), (window.txtvideomin!.text, window.videodisableui!.activeSelf, window.btnvideo!.interactable));
    }

    /// <summary>
    /// The placement id is changed before the window opens, so the window already meets the missing
    /// ad when it first decides what to show.
    /// </summary>
    [Fact]
    public void Without_a_ready_video_ad_the_window_says_it_is_not_available()
    {
        // No placement of that name is ever ready.
        AdsManager.instance!.rewardedVideoId = "";
        hud.ToggleVideoReward();
        f.session.host.Step();
        var note = VideoRewardDisplay.instance!.txtnotavailable!;
        Assert.Equal((true, VideoRewardDisplay.NotAvailable), (note.gameObject.activeSelf, note.text));
    }

    /// <summary>
    /// The name of the total differs by ranking, such as totalfame or totalwinsurvival, so the
    /// caller passes the key.
    /// </summary>
    static ISFSObject Ranked(string nick, Races race, string totalkey, int total)
    {
        var o = new SFSObject();
        o.PutUtfString("charnick", nick);
        o.PutInt("race", (int)race);
        o.PutInt(totalkey, total);
        return Wire(o);
    }

    /// <summary>
    /// Joins each row to one string of place, name, race and total, such as "1 Ace Akhan 90".
    /// Unlike the mail list there is no header, so each child must be a PlayerRankUI.
    /// </summary>
    static List<string> Rows(Transform content) => content.Children.Select(c => c.GetComponent<PlayerRankUI>()!)
        .Select(r => $"{r.textno!.text} {r.txtname!.text} {r.txtrace!.text} {r.txttotal!.text}").ToList();

    [Fact]
    public void The_ranking_window_draws_the_fame_list_it_holds_then_asks_for_the_three_rankings_each_time_it_opens()
    {
        f.db.dbplayerrankdata.AddRange([new PlayerRankData(Ranked("Ace", Races.Akhan, "totalfame", 90)), new PlayerRankData(Ranked("Bo", Races.Neo, "totalfame", 40))]);
        f.Mark();
        // Opens, closes and opens again. The window stays open after the second round so that its
        // rows can be read.
        for (var i = 0; i < 2; i++)
        {
            hud.ToggleRanking();
            f.session.host.Step();
            if (i == 0) hud.ToggleRanking();
        }
        // Three requests for each of the two openings, in the same order both times.
        Assert.Equal(["tf", "ts", "tg", "tf", "ts", "tg"], f.SentCommands().Where(c => c is "tf" or "ts" or "tg"));
        var window = RankingDisplay.instance!;
        // No reply is dispatched here, so the fame rows can only come from the list already in
        // f.db, and the survival list stays empty.
        Assert.Equal(["1 Ace Akhan 90", "2 Bo Neo 40"], Rows(window.PlayerRankContent!));
        Assert.Empty(Rows(window.SurvivalRankContent!));
    }

    [Fact]
    public void The_ranking_replies_redraw_their_list_in_the_server_s_order_and_surplus_rows_go()
    {
        hud.ToggleRanking();
        f.session.host.Step();
        var window = RankingDisplay.instance!;
        var array = new SFSArray();
        foreach (var (nick, wins) in new[] { ("Cy", 7), ("Di", 5), ("Ed", 1) }) array.AddSFSObject(Ranked(nick, Races.Human, "totalwinsurvival", wins));
        var reply = new SFSObject();
        reply.PutSFSArray("ts", array);
        // The reply is routed by its command name, and the list sits inside it under the same key.
        // Rows are read after a step.
        f.db.Dispatch("ts", Wire(reply));
        f.session.host.Step();
        Assert.Equal(["1 Cy Human 7", "2 Di Human 5", "3 Ed Human 1"], Rows(window.SurvivalRankContent!));

        // A reply with one entry after one with three: the list is replaced rather than extended,
        // and numbering starts at 1 again.
        var one = new SFSArray();
        one.AddSFSObject(Ranked("Fa", Races.Neo, "totalwinsurvival", 3));
        var shorter = new SFSObject();
        shorter.PutSFSArray("ts", one);
        f.db.Dispatch("ts", Wire(shorter));
        f.session.host.Step();
        Assert.Equal(["1 Fa Neo 3"], Rows(window.SurvivalRankContent!));
    }

    /// <summary>
    /// All three windows are open at once, and each tap may close just one of them, so the state of
    /// the others is checked after each tap.
    /// </summary>
    [Fact]
    public void Escape_closes_the_reward_window_then_the_video_window_before_the_bag()
    {
        hud.OpenInventory(true);
        hud.ToggleVideoReward();
        OpenReward();
        f.session.host.Tap(KeyCode.Escape);
        Assert.Equal((false, true, true), (hud.rewardui!.activeSelf, hud.videorewardui!.activeSelf, hud.inventoryui!.activeSelf));
        f.session.host.Tap(KeyCode.Escape);
        Assert.Equal((false, true), (hud.videorewardui.activeSelf, hud.inventoryui.activeSelf));
        f.session.host.Tap(KeyCode.Escape);
        Assert.False(hud.inventoryui.activeSelf);
    }
}
