/*
 * Checks the party interface from both ends: server replies go in through PartyScene.Reply, and
 * the requests the client sends are read back with PartyScene.Sent. A "pus" reply replaces the
 * roster and a "puss" reply updates one member's health and buffs; the frame and windows are then
 * inspected or clicked. xUnit makes a new instance, and so a new scene, per test case. The windows
 * are static instances, so the class joins the shared collection to avoid running beside other
 * tests that use them.
 */
using Engine;
using Engine.UI;
using Game.session.records;
using Game.ui.hud;
using Game.ui.party;
using Game.world;
using Net.Entities.Data;

namespace Game.Tests.ui;

/// <summary>The party window, the member frame, the seekers window, the summon and recall panels and the notification list.</summary>
[Collection(GameCollection.Name)]
public sealed class PartyWindowTests : IDisposable
{
    /// <summary>
    /// The scene takes its mark at the end of its own constructor, so requests sent while logging
    /// in and spawning do not count in Sent.
    /// </summary>
    readonly PartyScene p = new();

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Uses the default health, job, skill points and map of PartyScene.Member, for tests in which
    /// only identity and order matter.
    /// </summary>
    static SFSObject M(int sfsid, int userid, string nick) => PartyScene.Member(sfsid, userid, nick);

    /// <summary>
    /// Needs a roster to have been received first, because outside a party the same button opens
    /// the seekers window instead. The step comes before the instance is read.
    /// </summary>
    PartyDisplay OpenParty()
    {
        p.Frame.ShowPartyDetailUI();
        p.session.host.Step();
        return PartyDisplay.instance!;
    }

    /// <summary>
    /// Calls the button's listeners directly instead of simulating a pointer, so position and
    /// overlap on the screen play no part.
    /// </summary>
    static void Click(GameObject target) => target.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Looks the entry up by object name, so the names passed by the tests must match those in the
    /// menu.
    /// </summary>
    static void Click(Transform window, string name) => Click(window.Find(name)!.gameObject);

    /// <summary>
    /// The local player is put first, in the middle and last. With 2 the roster is M0, M1, Me, M2,
    /// M3, M4, and the rows must close the gap and still read M0 to M4 in order.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_frame_shows_every_other_member_of_six_whatever_slot_the_local_player_holds(int mine)
    {
        var members = Enumerable.Range(0, 5).Select(i => M(100 + i, 200 + i, "M" + i)).ToList();
        members.Insert(mine, M(p.me, PartyScene.MyUserId, "Me"));
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, [.. members]));

        var rows = p.Frame.listpartymemberui;
        // Five rows are enough for a party of six because the local player has none.
        Assert.Equal(5, rows.Count);
        Assert.All(rows, r => Assert.True(r.gameObject.activeSelf));
        Assert.Equal(["M0", "M1", "M2", "M3", "M4"], rows.Select(r => r.txtnick!.text));
        Assert.Equal([100, 101, 102, 103, 104], rows.Select(r => r.id));
    }

    [Fact]
    public void A_row_shows_the_bars_the_job_colour_and_at_most_five_buff_icons()
    {
        // Seven buffs are sent for five icons; the surplus must be dropped without an error.
        // Health is 120 of 400 and mana 30 of 100.
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, M(p.me, PartyScene.MyUserId, "Me"),
            PartyScene.Member(PartyScene.Other, 78, "Aria", 120, 400, 30, 100, 1, 2, 3, 4, 5, 6, 7)));
        var row = p.Frame.listpartymemberui[0];
        Assert.Equal((400f, 120f, 100f, 30f), (row.hpslider!.maxValue, row.hpslider.value, row.mpslider!.maxValue, row.mpslider.value));
        Assert.Equal(p.db.FindJobIcon(JobType.Healer)!.bgcolor, row.playerjobframe!.color);
        Assert.All(row.buffimage, icon => Assert.True(icon.gameObject.activeSelf));
        Assert.False(p.Frame.listpartymemberui[1].gameObject.activeSelf);

        // The update reaches the same row without a new roster, and icons beyond the two remaining
        // buffs must go off again.
        p.Reply("puss", PartyScene.Health(PartyScene.Other, 120, 400, 30, 100, [1, 2]));
        Assert.Equal([true, true, false, false, false], row.buffimage.Select(i => i.gameObject.activeSelf));
    }

    [Fact]
    public void Tapping_a_member_in_view_makes_him_the_skill_target_and_one_out_of_view_is_ignored()
    {
        // Session id 61 is in the roster but was never spawned, so it has no network transform.
        // The local player gets no row, which puts Aria in row 0 and Far in row 1.
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, M(p.me, PartyScene.MyUserId, "Me"), M(PartyScene.Other, 78, "Aria"), M(61, 80, "Far")));
        CrossHairTemplate.Register();
        var crosshair = Engine.Object.Instantiate(Templates.Get(CrossHairTemplate.Name)!).GetComponentInChildren<CrossHairUI>()!;
        crosshair.istargetenemy = true;
        var control = PlayerControl.instance!;
        // Set beforehand so that the click has something to clear: tapping a member out of view
        // still ends self-casting, but sets neither marker nor target.
        control.castself = true;
        Click(p.Frame.listpartymemberui[1].gameObject);
        Assert.False(control.castself);
        Assert.False(control.castmarker);
        Assert.Null(control.targetskill);

        Click(p.Frame.listpartymemberui[0].gameObject);
        Assert.True(control.castmarker);
        Assert.Same(p.db.GetNetworkTransform(PartyScene.Other), control.targetskill);
        // Choosing a party member also switches the crosshair away from enemy targeting, which was
        // turned on above.
        Assert.False(crosshair.istargetenemy);
        Assert.Contains(Log.Entries, e => e.message == "call sfsid " + PartyScene.Other);
    }

    [Fact]
    public void The_party_button_opens_the_seekers_outside_a_party_and_the_party_window_in_one_and_escape_closes_them()
    {
        p.Frame.ShowPartyDetailUI();
        Assert.True(p.Frame.partyrequestui!.activeSelf);
        // The result tells whether a window was closed: true the first time, false once nothing is
        // open.
        Assert.True(PartyMemberDisplay.CloseOpen());
        Assert.False(p.Frame.partyrequestui.activeSelf);
        Assert.False(PartyMemberDisplay.CloseOpen());

        p.TwoOfUs();
        p.Frame.ShowPartyDetailUI();
        Assert.True(p.Frame.partydisplayui!.activeSelf);
    }

    [Fact]
    public void The_party_window_shows_six_slots_and_only_the_leader_opens_the_menu_on_another_members_row()
    {
        var members = Enumerable.Range(0, 5).Select(i => M(100 + i, 200 + i, "M" + i)).Prepend(M(p.me, PartyScene.MyUserId, "Me")).ToArray();
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, members));
        var window = OpenParty();
        Assert.Equal(6, window.listpartyui.Count(r => r.gameObject.activeSelf));
        // M4 is sixth because the local player was put in front. The skill points and the job come
        // from the defaults of PartyScene.Member.
        Assert.Equal(("M4", "12", "Healer"), (window.listpartyui[5].txtnick!.text, window.listpartyui[5].txtskillpoin!.text, window.listpartyui[5].txtjob!.text));
        // The leader's own row has no listener, so the menu cannot be opened on oneself.
        Assert.Equal(0, window.listpartyui[0].btnclick!.onClick.listenerCount);
        // Row 2 holds M1, whose account id is 201. The menu remembers the account id, not the
        // session id 101, and that is what the kick request carries below.
        Click(window.listpartyui[2].gameObject);
        Assert.True(window.showpartyclick!.activeSelf);
        Assert.Equal(201, window.selectuserid);

        Click(window.showpartyclick.transform, "KickMember");
        Assert.False(window.showpartyclick.activeSelf);
        // The menu closed itself after the kick, so it is opened again, now on row 3, which is M2
        // with account 202.
        Click(window.listpartyui[3].gameObject);
        Click(window.showpartyclick.transform, "ChangeLeader");
        Assert.Equal(201, Assert.Single(p.Sent("pki")).GetInt("i"));
        Assert.Equal(202, Assert.Single(p.Sent("pcl")).GetInt("pui"));

        // Leadership passes to account 202 while the window is open. The new roster must strip the
        // listeners from the rows and disable the dismiss button without reopening.
        p.Reply("pus", PartyScene.Roster(202, false, members));
        Assert.All(window.listpartyui, r => Assert.Equal(0, r.btnclick!.onClick.listenerCount));
        Assert.False(window.btndismissparty!.interactable);
    }

    [Fact]
    public void The_allow_invite_toggle_is_the_leaders_sends_the_opposite_of_the_check_and_changes_only_with_the_reply()
    {
        p.TwoOfUs(leading: false);
        var window = OpenParty();
        // Someone who is not the leader gets a message and no request goes out.
        window.CheckMarkInvite();
        Assert.Equal(PartyDisplay.NotLeader, p.session.Info);
        Assert.Empty(p.Sent("pbl"));

        p.TwoOfUs(leading: true, block: false);
        // The check means that invitations are allowed, so it is the reverse of the block flag:
        // block false shows it, and pressing it asks for block true.
        Assert.True(window.checkmarkinvite!.activeSelf);
        window.CheckMarkInvite();
        // The second press sends true again, not false, because the state does not change until
        // the server answers with a new roster.
        window.CheckMarkInvite();
        Assert.Equal([true, true], p.Sent("pbl").Select(o => o.GetBool("pbl")));
        Assert.True(window.checkmarkinvite.activeSelf);
        p.TwoOfUs(leading: true, block: true);
        Assert.False(window.checkmarkinvite.activeSelf);

        window.DismissParty();
        window.LeaveParty();
        Assert.Single(p.Sent("pdm"));
        Assert.Single(p.Sent("plv"));
    }

    [Fact]
    public void The_seekers_window_asks_for_its_list_and_invites_only_where_the_party_allows_it()
    {
        p.Frame.ShowPartyDetailUI();
        p.session.host.Step();
        var seekers = PartyRequestListDisplay.instance!;
        // Opening the window asks for the list once by itself; adding oneself to it is a separate
        // request.
        Assert.Single(p.Sent("prql"));
        seekers.AddRequestList();
        Assert.Single(p.Sent("prq"));

        // One's own entry must not open the invite menu.
        seekers.ShowPartyClickUI(new PartyRequestData { userid = PartyScene.MyUserId, nick = "Me" });
        Assert.False(seekers.partyclickui!.activeSelf);
        seekers.ShowPartyClickUI(new PartyRequestData { userid = 90, nick = "Zed" });
        Assert.True(seekers.partyclickui.activeSelf);
        seekers.InviteParty();
        var invite = Assert.Single(p.Sent("ni"));
        // The invitation carries the account id as target and 0 as its type.
        Assert.Equal((90, 0), (invite.GetInt("t"), invite.GetInt("ntp")));

        p.TwoOfUs(leading: false, block: true);
        seekers.ShowPartyClickUI(new PartyRequestData { userid = 91, nick = "Yan" });
        Assert.Equal(PartyRequestListDisplay.NotLeader, p.session.Info);
        // The refused click above opens no menu for this entry, so the choice is set by hand to
        // reach the check inside InviteParty. That one reports the block in red, and the count of
        // invitations stays at one.
        seekers.selectuserid = 91;
        seekers.InviteParty();
        Assert.Equal([CanvasGameplay.PartyBlocked], p.RedLines());
        Assert.Single(p.Sent("ni"));
    }

    [Fact]
    public void The_summon_panel_counts_15s_down_sends_its_npc_and_closes_itself_and_the_recall_closes_on_confirm()
    {
        // Outside a party the call does nothing, so the panel stays hidden.
        p.Frame.ShowCallParty();
        Assert.False(p.Frame.partysummonui!.gameObject.activeSelf);
        p.TwoOfUs();
        // Set before the panel is confirmed, because the summon request takes its npc from here.
        p.Frame.partysummonui.npcid = 1003;
        p.Frame.ShowCallParty();
        p.session.host.Step();
        Assert.Equal("15s", p.Frame.partysummonui.txtcount!.text);
        p.Frame.partysummonui.ConfirmSummonParty();
        Assert.Equal(1003, Assert.Single(p.Sent("psm")).GetInt("i"));
        // Confirming the summon does not close the panel; only the countdown does. The recall
        // panel below differs and closes at once.
        Assert.True(p.Frame.partysummonui.gameObject.activeSelf);
        // Converts seconds to whole steps, with 0.2 s beyond the fifteen so that the countdown has
        // surely ended.
        p.session.host.Step((int)(15.2f / Time.deltaTime));
        Assert.False(p.Frame.partysummonui.gameObject.activeSelf);

        // An empty body is enough to open the recall panel, whose count has no "s" after it.
        p.Reply("psm", new SFSObject());
        p.session.host.Step();
        Assert.Equal("15", p.Frame.partyrecallui!.txtcount!.text);
        p.Frame.partyrecallui.ConfirmRecall();
        Assert.False(p.Frame.partyrecallui.gameObject.activeSelf);
        Assert.Single(p.Sent("prc"));
    }

    [Fact]
    public void Declining_sends_nothing_accepting_the_last_answers_and_closes_the_list_and_clear_all_empties_it()
    {
        // Rows follow the order of arrival: Aria is child 0 and Bo child 1.
        p.Invitation(78, "Aria");
        var bo = p.Invitation(79, "Bo", NotificationType.Duel);
        p.hud.ToggleNotification();
        p.session.host.Step();
        var list = NotificationDisplay.instance!;
        Assert.Equal(2, list.notifcontent!.childCount);
        Assert.Equal(("Bo", "Duel"), (list.notifcontent.GetChild(1).GetComponent<NotificationUI>()!.txtnick!.text, list.notifcontent.GetChild(1).GetComponent<NotificationUI>()!.txticon!.text));

        Click(list.notifcontent.GetChild(1).gameObject);
        Assert.Equal(("Duel", "Bo Invite You To Duel"), (list.txtnotiftitle!.text, list.txtnotifmessage!.text));
        // Declining is purely local: the entry leaves the stored list and the server is not told.
        // The row count is checked after a further step.
        list.NotifConfirm(false);
        Assert.Empty(p.Sent("nr"));
        Assert.DoesNotContain(bo, p.db.listnotifs);
        p.session.host.Step();
        Assert.Equal(1, list.notifcontent.childCount);

        Click(list.notifcontent.GetChild(0).gameObject);
        Assert.Equal("Aria Invite You To Party", list.txtnotifmessage.text);
        // This was the last entry, so accepting it answers with Aria's account id, closes the list
        // and also turns the indicator on the HUD off.
        list.NotifConfirm(true);
        Assert.Equal(78, Assert.Single(p.Sent("nr")).GetInt("t"));
        Assert.False(list.gameObject.activeSelf);
        Assert.False(p.hud.notifactivateui!.activeSelf);

        p.Invitation(80, "Cy");
        p.hud.ToggleNotification();
        // Clearing only raises the shell's confirmation popup; the list is emptied when the
        // popup's own button is invoked.
        list.ConfirmClearNotif();
        Assert.Equal(NotificationDisplay.ClearAll, p.session.shell.txtpopupdelete!.text);
        p.session.shell.popupbtndelete!.onClick.Invoke();
        Assert.Empty(p.db.listnotifs);
        Assert.False(list.gameObject.activeSelf);
        // The first answer is the earlier acceptance of Aria, so it is skipped; clearing Cy's
        // invitation must send none.
        Assert.Empty(p.Sent("nr").Skip(1));
    }

    [Fact]
    public void Walking_up_to_the_party_teleporter_in_a_party_offers_the_summon_at_that_npc()
    {
        // The roster comes first, because the summon panel does not open outside a party.
        p.TwoOfUs();
        // The player is not moved; the npc is announced near him instead, and the steps give the
        // approach time to be noticed. The panel must take its npc id, 7003, from this entity.
        p.Reply("n", Game.Tests.session.ServerObjects.EntityPacket(7003, 3, 0, 0.5f, 3f));
        p.session.host.Step(5);
        Assert.True(p.Frame.partysummonui!.gameObject.activeSelf);
        Assert.Equal(7003, p.Frame.partysummonui.npcid);
    }
}
