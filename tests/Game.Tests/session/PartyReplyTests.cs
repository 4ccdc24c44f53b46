/*
 * Sends replies by command name through a PartyScene and checks the six party slots, the flags,
 * the party frame, the minimap icons and the notification list. "pus" brings a whole roster,
 * "puss" the health of one member, and "pdm", "pki" and "plv" each end the party. Rosters are
 * composed with PartyScene.Roster and Member, or with TwoOfUs where only a starting party is
 * needed. Slots are reused between members, so many tests first put in old data and then check
 * that it is gone. The regeneration test works on a PartyUserData alone.
 */
using Game.session.records;
using Game.Tests.ui;
using Game.ui.labels;
using Game.world;
using Net.Entities.Data;

namespace Game.Tests.session;

/// <summary>The party and notification replies on wire-encoded objects: slots, flags, buffs, icons and the tick's second.</summary>
[Collection(GameCollection.Name)]
public sealed class PartyReplyTests : IDisposable
{
    readonly PartyScene p = new();

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Reads the list from db on each use, so a test sees the current one even after a reply.
    /// </summary>
    List<PartyUserData> Slots => p.db.listpartyuserdata;

    [Fact]
    public void A_roster_of_two_fills_the_first_two_of_six_slots_empties_the_rest_and_shows_the_frame()
    {
        // A leftover user in a slot that the roster of two does not reach; it must be 0
        // afterwards.
        Slots[4].userid = 900;
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, true, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(PartyScene.Other, 78, "Aria", 120, 400, 30, 100, 1)));

        Assert.Equal(6, Slots.Count);
        Assert.Equal([PartyScene.MyUserId, 78, 0, 0, 0, 0], Slots.Select(s => s.userid));
        var aria = Slots[1];
        // The job, the 12, the regeneration of 5 and 3 and the map 2 are not passed above; they
        // come from the defaults of PartyScene.Member, so changing those breaks this line.
        Assert.Equal((PartyScene.Other, "Aria", JobType.Healer, 12, 120, 400, 30, 100, 5, 3, 2),
            (aria.sfsid, aria.nick, aria.selectjob, aria.maxskillpoin, aria.curhp, aria.totalmaxhp, aria.curmp, aria.totalmaxmp, aria.totalregenhp, aria.totalregenmp, aria.mapid));
        Assert.Equal(new System.Numerics.Vector3(1, 0, 5), aria.position);
        Assert.Equal([1], aria.userbuffs.Select(b => b.buffid));
        Assert.True(p.db.isLeaderParty);
        Assert.True(p.db.isBlockParty);
        Assert.True(p.db.HasParty());
        Assert.True(p.Frame.partymemberdisplayui!.activeSelf);
        // The own name above the player also shows party membership: it takes the party colour
        // with a roster and goes back to white without one.
        var own = PlayerControl.instance!.playerhud!.txtname!;
        Assert.Equal(p.db.catalogue.chatcolors[PlayerHUD.PartyColorIndex], own.color);

        // An empty roster is no party: the own name is white again.
        p.Reply("pus", PartyScene.Roster(78, false));
        Assert.Equal(Engine.Color.white, own.color);
        Assert.All(Slots, s => Assert.Equal((0, 0, ""), (s.userid, s.sfsid, s.nick)));
        Assert.False(p.db.isLeaderParty);
        Assert.False(p.db.HasParty());
        Assert.False(p.Frame.partymemberdisplayui!.activeSelf);
    }

    [Fact]
    public void A_slot_taken_by_another_member_without_buffs_in_the_reply_does_not_keep_the_old_members_buffs()
    {
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(PartyScene.Other, 78, "Aria", buffs: [1, 2])));
        Assert.Equal(2, Slots[1].userbuffs.Count);
        var bo = PartyScene.Member(55, 79, "Bo");
        // Without "cb" the reply says nothing about buffs. In a roster that has to mean none,
        // because the slot still holds Aria's two; in a health reply the same absence means keep.
        bo.RemoveElement("cb");
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), bo));
        Assert.Equal((79, 0), (Slots[1].userid, Slots[1].userbuffs.Count));

        // An emptied slot loses its buffs too.
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(55, 79, "Bo", buffs: [3])));
        p.Reply("plv", new SFSObject());
        Assert.All(Slots, s => Assert.Empty(s.userbuffs));
    }

    [Fact]
    public void A_malformed_roster_changes_nothing_and_is_logged()
    {
        p.TwoOfUs();
        var broken = PartyScene.Member(55, 79, "Bo");
        // The second member cannot be read without "H", although the first is valid and the reply
        // names 78 as leader. The old slots and the old leader must both stand, so the roster may
        // not be applied halfway.
        broken.RemoveElement("H");
        p.Reply("pus", PartyScene.Roster(78, true, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), broken));
        Assert.Equal([PartyScene.MyUserId, 78, 0, 0, 0, 0], Slots.Select(s => s.userid));
        Assert.True(p.db.isLeaderParty);
        Assert.Contains(Engine.Log.Entries, e => e.message.Contains("\"pus\""));
    }

    [Theory]
    [InlineData("pdm")]
    [InlineData("pki")]
    [InlineData("plv")]
    public void Each_party_end_empties_the_slots_clears_the_leader_keeps_the_block_and_hides_the_frame(string cmd)
    {
        // Starts with both flags on, which shows that the end of a party clears the leader flag
        // but leaves the block flag as it was.
        p.TwoOfUs(leading: true, block: true);
        p.Reply(cmd, new SFSObject());
        Assert.False(p.db.HasParty());
        Assert.False(p.db.isLeaderParty);
        Assert.True(p.db.isBlockParty);
        Assert.False(p.Frame.partymemberdisplayui!.activeSelf);
    }

    [Fact]
    public void A_held_member_gets_the_party_icon_keeps_it_when_he_moves_up_a_slot_and_loses_it_when_the_party_ends()
    {
        // This transform is already there when the roster arrives, so the roster itself has to
        // change its icon.
        var other = p.db.GetNetworkTransform(PartyScene.Other)!;
        var party = p.db.minimapmaticons[(int)MiniMapIconType.Party];
        // Aria sits in slot 2 here and moves to slot 1 with the next roster. The icon has to
        // follow membership: emptying slot 2 must not take it from someone who is still in the
        // party.
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(55, 79, "Bo"), PartyScene.Member(PartyScene.Other, 78, "Aria")));
        Assert.Same(party, other.minimapiconrender!.material);

        // Bo leaves: Aria goes from slot 2 to slot 1 and stays a member.
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(PartyScene.Other, 78, "Aria")));
        Assert.Same(party, other.minimapiconrender.material);

        p.Reply("plv", new SFSObject());
        Assert.NotSame(party, other.minimapiconrender.material);
    }

    [Fact]
    public void A_member_spawned_after_the_roster_gets_the_party_icon()
    {
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(61, 80, "Cy")));
        var cy = Game.Tests.session.ServerObjects.At(Game.Tests.session.ServerObjects.Remote(61), -2, 0, 2);
        // User id 80 matches the roster entry for Cy. As 61 was not spawned when the roster came,
        // the icon has to be given while the spawn reply "e" is handled.
        cy.PutInt("ui", 80);
        p.Reply("e", cy);
        Assert.Same(p.db.minimapmaticons[(int)MiniMapIconType.Party], p.db.GetNetworkTransform(61)!.minimapiconrender!.material);
    }

    [Fact]
    public void A_members_health_reply_keeps_buffs_without_cb_clears_them_with_an_empty_cb_and_an_unknown_member_is_ignored()
    {
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(PartyScene.Other, 78, "Aria", buffs: [1, 2])));
        var aria = Slots[1];
        // Null buffs stand for a reply without "cb": health and mana change, but both buffs stay.
        // An empty array further down clears them instead.
        p.Reply("puss", PartyScene.Health(PartyScene.Other, 90, 400, 20, 100, null));
        Assert.Equal((90, 20, 2), (aria.curhp, aria.curmp, aria.userbuffs.Count));
        // Bar 0 shows the member of slot 1, because slot 0 holds the own player.
        Assert.Equal(90f, p.Frame.listpartymemberui[0].hpslider!.value);

        p.Reply("puss", PartyScene.Health(PartyScene.Other, 95, 400, 25, 100, [2, 3]));
        Assert.Equal([2, 3], aria.userbuffs.Select(b => b.buffid));
        p.Reply("puss", PartyScene.Health(PartyScene.Other, 95, 400, 25, 100, []));
        Assert.Empty(aria.userbuffs);

        p.Reply("puss", PartyScene.Health(999, 1, 1, 1, 1, []));
        Assert.Equal(95, aria.curhp);
    }

    [Fact]
    public void A_second_of_the_tick_regenerates_members_and_runs_their_buffs_out_each_once_but_not_at_0_hp()
    {
        // In the first second hp stays 0 despite a regeneration of 5, and mp goes 98 + 3 = 101,
        // capped at 100. Buff 1 drops from 1 to 0 and is removed, while buff 2 goes from 3 to 2.
        // The two are neighbours, so removing the first must neither skip the second nor count it
        // down twice.
        var member = new PartyUserData { userid = 5, curhp = 0, totalmaxhp = 100, curmp = 98, totalmaxmp = 100, totalregenhp = 5, totalregenmp = 3 };
        member.userbuffs.Add(new UserBuff { buffid = 1, bufftime = 1 });
        member.userbuffs.Add(new UserBuff { buffid = 2, bufftime = 3 });
        member.UpdateRegenData();
        Assert.Equal((0, 100), (member.curhp, member.curmp));
        Assert.Equal([(2, 2.0)], member.userbuffs.Select(b => (b.buffid, b.bufftime)));
        // Two more seconds take buff 2 from 2 to 0.
        member.UpdateRegenData();
        member.UpdateRegenData();
        Assert.Empty(member.userbuffs);

        // Above 0 hp regeneration works again and is capped as well: 98 + 5 = 103 becomes 100.
        member.curhp = 98;
        member.UpdateRegenData();
        Assert.Equal(100, member.curhp);
    }

    [Fact]
    public void The_tick_gives_used_slots_their_second_and_refreshes_the_bars()
    {
        p.Reply("pus", PartyScene.Roster(PartyScene.MyUserId, false, PartyScene.Member(p.me, PartyScene.MyUserId, "Me"), PartyScene.Member(PartyScene.Other, 78, "Aria", 100, 400, 10, 100)));
        p.db.UpdateSecondCheck();
        // One second adds the default regeneration of 5 and 3: 100 becomes 105 and 10 becomes 13.
        // An unused slot stays at 0.
        Assert.Equal((105, 13), (Slots[1].curhp, Slots[1].curmp));
        Assert.Equal(105f, p.Frame.listpartymemberui[0].hpslider!.value);
        Assert.Equal(0, Slots[3].curhp);
    }

    [Fact]
    public void An_invitation_waits_in_the_list_shows_the_badge_and_a_roster_drops_party_invitations_while_the_list_exists()
    {
        Assert.False(p.hud.notifactivateui!.activeSelf);
        p.Invitation(78, "Aria");
        p.Invitation(79, "Bo", NotificationType.Guild);
        Assert.Equal([("Aria", NotificationType.Party), ("Bo", NotificationType.Guild)], p.db.listnotifs.Select(n => (n.playername, n.notiftype)));
        Assert.True(p.hud.notifactivateui.activeSelf);

        // Opening the list comes before the roster, because party invitations are dropped only
        // while it exists. The guild invitation from Bo is of another kind and remains.
        p.hud.ToggleNotification();
        p.TwoOfUs();
        Assert.Equal(["Bo"], p.db.listnotifs.Select(n => n.playername));
    }

    [Fact]
    public void The_seeker_list_replaces_the_windows_list_and_the_summon_shows_the_recall_panel()
    {
        p.Frame.ShowPartyDetailUI();
        // One engine step after opening the window, so that its instance is there when the reply
        // fills it.
        p.session.host.Step();
        var list = SFSArray.NewInstance();
        // The own player is among the seekers and is listed like the others, in the order sent.
        foreach (var (id, nick) in new[] { (78, "Aria"), (PartyScene.MyUserId, "Me") })
        {
            var o = new SFSObject();
            o.PutInt("ui", id);
            o.PutUtfString("nk", nick);
            o.PutInt("jb", 2);
            o.PutInt("msp", 9);
            list.AddSFSObject(o);
        }
        var reply = new SFSObject();
        reply.PutSFSArray("prql", list);
        p.Reply("prql", reply);
        var window = Game.ui.party.PartyRequestListDisplay.instance!;
        Assert.Equal(["Aria", "Me"], window.listpartydata.Select(e => e.nick));
        Assert.True(window.checkrequestparty!.activeSelf);

        p.Reply("psm", new SFSObject());
        Assert.True(p.Frame.partyrecallui!.gameObject.activeSelf);
    }

    [Fact]
    public void The_invite_and_confirm_requests_carry_the_target_and_the_kind()
    {
        p.db.NotifInviteRequest(78, NotificationType.Party);
        p.db.NotifConfirmRequest(new NotificationData { playeruserid = 79, notiftype = NotificationType.JoinParty });
        var invite = Assert.Single(p.Sent("ni"));
        // The kind travels as a number, 0 for Party and 1 for JoinParty, so reordering
        // NotificationType would change what is sent. A confirmation takes its target from the
        // playeruserid of the notification.
        Assert.Equal((78, 0), (invite.GetInt("t"), invite.GetInt("ntp")));
        var confirm = Assert.Single(p.Sent("nr"));
        Assert.Equal((79, 1), (confirm.GetInt("t"), confirm.GetInt("ntp")));
    }
}
