/*
 * Plays party commands between several loopback clients and checks who receives what. Player logs
 * a client in and spawns it, Form builds a party through real invitations and answers, and the
 * tests then act as leader, member or outsider. Refusals arrive as "pi" notices and the member
 * list as "pus". Since replies travel on their own, a test that claims something was not sent
 * calls Settle first, so that earlier messages have arrived before it looks. Party and world state
 * on the server are read or changed through server.Invoke.
 */
using LocalServer.Accounts;
using LocalServer.Chat;
using LocalServer.Core;
using LocalServer.Party;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>Parties on the local server over loopback: invitations, answers, the leader's rights, seekers, summons and updates.</summary>
public sealed class PartyCommandsTests : IDisposable
{
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly PartyCommands party;
    readonly int port;

    public PartyCommandsTests()
    {
        port = server.Start();
        var lobby = new LobbyCommands(server);
        server.LoginHandler = null;
        world = new WorldCommands(server) { SpawnImmuneSeconds = 0.1f };
        // The name alone decides the nation: zed gets 1 and the rest 0, which gives the tests a
        // foreigner. The fixed job 2 and the 7 skill points below reappear in the rosters.
        world.Character = user => new WorldCharacter(user.Name, 2, user.Name == "zed" ? 1 : 0, true);
        party = new PartyCommands(server, world, lobby) { SkillPoints = _ => 7 };
        // Built for what it adds to the server; the chat asks the party for its members to know
        // who gets a party line.
        _ = new ChatCommands(server) { PartyOf = party.MembersOf };
    }

    public void Dispose()
    {
        party.Dispose();
        world.Dispose();
        server.Stop();
    }

    RoomClient Player(string name, string room = "city")
    {
        var client = new RoomClient(port, name, room);
        client.Send("sm", SFSObject.NewInstance());
        client.Next("sm");
        return client;
    }

    static SFSObject Obj(params (string key, int value)[] entries)
    {
        var o = SFSObject.NewInstance();
        foreach (var (key, value) in entries) o.PutInt(key, value);
        return o;
    }

    /// <summary>
    /// Here "t" is the invited player, while in the answer below it is the one who invited.
    /// </summary>
    static void Invite(RoomClient from, RoomClient to) => from.Send("ni", Obj(("t", to.Id), ("ntp", 0)));

    static void Answer(RoomClient who, RoomClient inviter) => who.Send("nr", Obj(("t", inviter.Id), ("ntp", 0)));

    /// <summary>The leader invites each in turn and each accepts; everybody has read the last roster.</summary>
    static void Form(RoomClient leader, params RoomClient[] members)
    {
        // Grows with each accepted invitation and holds those who must get the next roster, the
        // leader first.
        var joined = new List<RoomClient> { leader };
        foreach (var member in members)
        {
            Invite(leader, member);
            member.Next("ni");
            Answer(member, leader);
            member.Next("nr");
            joined.Add(member);
            // With two members the awaited sizes are 2 and then 3. Reading each roster on every
            // client leaves none of them behind, so a later wait for "pus" meets a new one.
            foreach (var c in joined) c.Next("pus", o => o.GetSFSArray("pus").Size() == joined.Count);
        }
    }

    /// <summary>
    /// Keeps the roster's order, so a comparison also checks that the leader comes first and the
    /// others follow as they joined.
    /// </summary>
    static List<int> Ids(ISFSObject roster)
    {
        var array = roster.GetSFSArray("pus");
        return Enumerable.Range(0, array.Size()).Select(i => array.GetSFSObject(i).GetInt("i")).ToList();
    }

    /// <summary>A ping's round trip: what the server sent this client before it has arrived.</summary>
    static void Settle(RoomClient client)
    {
        // Replies come in order, so once the ping is back, whatever was sent to this client
        // earlier is in its list and a missing message is really missing.
        client.Send("p", SFSObject.NewInstance());
        client.Next("p");
    }

    [Fact]
    public void An_accepted_invitation_makes_a_party_whose_roster_both_get_with_names_health_and_places()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        Invite(ann, bob);
        var notif = bob.Next("ni");
        Assert.Equal((ann.Id, "ann", 0), (notif.GetInt("ui"), notif.GetUtfString("nk"), notif.GetInt("ntp")));

        Answer(bob, ann);
        bob.Next("nr");
        foreach (var c in new[] { ann, bob })
        {
            var roster = c.Next("pus");
            Assert.Equal([ann.Id, bob.Id], Ids(roster));
            // The roster names the leader by id and says that invitations are not blocked, the
            // state a new party starts in.
            Assert.Equal((ann.Id, false), (roster.GetInt("pui"), roster.GetBool("pbl")));
            var member = roster.GetSFSArray("pus").GetSFSObject(1);
            Assert.Equal(("bob", 2, 7, WorldPlayer.Hp, 1), (member.GetUtfString("nk"), member.GetInt("jb"), member.GetInt("msp"), member.GetInt("H"), member.GetInt("mi")));
            Assert.True(member.ContainsKey("x") && member.ContainsKey("cb"));
        }
    }

    [Fact]
    public void Nobody_answers_an_invitation_made_to_someone_else_and_an_answer_is_taken_once()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        var carl = Player("carl");
        Invite(ann, bob);
        bob.Next("ni");
        // Carl answers with Ann's id although she invited Bob. He is refused, and the pending
        // invitation stays valid, as Bob's own answer shows below.
        Answer(carl, ann);
        Assert.Equal(PartyCommands.NoInvitation, carl.Next("pi").GetUtfString("if"));
        Settle(ann);
        Assert.DoesNotContain(ann.replies, r => r.cmd == "pus");

        Answer(bob, ann);
        bob.Next("nr");
        // The first answer used the invitation up, so the same one again finds nothing.
        Answer(bob, ann);
        Assert.Equal(PartyCommands.NoInvitation, bob.Next("pi").GetUtfString("if"));
    }

    [Theory]
    [InlineData("zed", PartyCommands.DifferentNation)]
    [InlineData("dan", PartyCommands.AlreadyInParty)]
    public void An_invitation_to_another_nation_or_to_a_member_of_a_party_is_refused(string target, string refusal)
    {
        var ann = Player("ann");
        var other = Player(target);
        // Dan has to be in Eve's party before Ann invites him; zed needs no preparation, as his
        // nation already differs.
        if (target == "dan") Form(Player("eve"), other);
        Invite(ann, other);
        Assert.Equal(refusal, ann.Next("pi").GetUtfString("if"));
        Settle(other);
        Assert.DoesNotContain(other.replies, r => r.cmd == "ni");
    }

    [Fact]
    public void A_party_holds_six_and_the_seventh_is_refused()
    {
        var ann = Player("ann");
        // Five members and the leader make six, which fills the party before m6 is invited.
        var members = Enumerable.Range(1, 5).Select(i => Player("m" + i)).ToArray();
        Form(ann, members);
        var seventh = Player("m6");
        Invite(ann, seventh);
        Assert.Equal(PartyCommands.PartyFull, ann.Next("pi").GetUtfString("if"));
    }

    [Theory]
    [InlineData("pki")]
    [InlineData("pdm")]
    [InlineData("pcl")]
    [InlineData("pbl")]
    public void Only_the_leader_kicks_dismisses_changes_the_leader_or_blocks_invitations(string cmd)
    {
        var ann = Player("ann");
        var bob = Player("bob");
        Form(ann, bob);
        // One body serves three commands: the kick reads "i", the change of leader "pui", and the
        // dismissal needs neither. Blocking takes a bool and gets a body of its own.
        var body = cmd == "pbl" ? SFSObject.NewInstance() : Obj(("i", ann.Id), ("pui", bob.Id));
        if (cmd == "pbl") body.PutBool("pbl", true);
        bob.Send(cmd, body);
        Assert.Equal(PartyCommands.NotLeader, bob.Next("pi").GetUtfString("if"));
        Settle(ann);
        Assert.DoesNotContain(ann.replies, r => r.cmd is "pki" or "pdm" or "pus");
        // The refusal must also leave the party itself untouched, which the clients' silence alone
        // would not prove.
        Assert.Equal(2, server.Invoke(() => party.PartyOf(server.FindUser("ann")!)!.Members.Count));
    }

    [Fact]
    public void The_leader_kicks_a_member_and_hands_over_the_lead_and_a_party_of_one_is_over()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        var carl = Player("carl");
        Form(ann, bob, carl);
        ann.Send("pki", Obj(("i", bob.Id)));
        bob.Next("pki");
        Assert.Equal([ann.Id, carl.Id], Ids(carl.Next("pus")));

        ann.Send("pcl", Obj(("pui", carl.Id)));
        // The roster sent after the kick may still lie unread at Ann and names her as leader, so
        // the filter waits for the one that names Carl.
        Assert.Equal(carl.Id, ann.Next("pus", o => o.GetInt("pui") == carl.Id).GetInt("pui"));
        carl.Send("plv", SFSObject.NewInstance());
        carl.Next("plv");
        // When Carl leaves, Ann would be alone; a party of one is dissolved, so she is told of a
        // dismissal nobody ordered.
        ann.Next("pdm");
        Assert.Null(server.Invoke(() => party.PartyOf(server.FindUser("ann")!)));
    }

    [Fact]
    public void A_leader_who_leaves_passes_the_lead_on_and_dismissing_ends_it_for_all()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        var carl = Player("carl");
        Form(ann, bob, carl);
        ann.Send("plv", SFSObject.NewInstance());
        ann.Next("plv");
        var roster = carl.Next("pus", o => o.GetSFSArray("pus").Size() == 2);
        // The lead goes to Bob, who joined before Carl.
        Assert.Equal(bob.Id, roster.GetInt("pui"));
        bob.Send("pdm", SFSObject.NewInstance());
        bob.Next("pdm");
        carl.Next("pdm");
    }

    [Fact]
    public void A_blocked_party_refuses_its_members_invitations_but_not_the_leaders()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        var carl = Player("carl");
        Form(ann, bob);
        var block = SFSObject.NewInstance();
        block.PutBool("pbl", true);
        ann.Send("pbl", block);
        Assert.True(bob.Next("pus", o => o.GetBool("pbl")).GetBool("pbl"));
        // The block binds members: Bob gets the notice, while the same invitation from the leader
        // reaches Carl.
        Invite(bob, carl);
        Assert.Equal(PartyCommands.Blocked, bob.Next("pi").GetUtfString("if"));
        Invite(ann, carl);
        carl.Next("ni");
    }

    [Fact]
    public void Looking_for_a_party_puts_the_player_on_the_list_once_and_again_takes_him_off()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        ann.Send("prq", SFSObject.NewInstance());
        var list = ann.Next("prql").GetSFSArray("prql");
        Assert.Equal((1, ann.Id, "ann", 7), (list.Size(), list.GetSFSObject(0).GetInt("ui"), list.GetSFSObject(0).GetUtfString("nk"), list.GetSFSObject(0).GetInt("msp")));
        // "prql" asks for the list without changing it, whereas "prq" puts the sender on or takes
        // him off.
        bob.Send("prql", SFSObject.NewInstance());
        Assert.Equal(1, bob.Next("prql").GetSFSArray("prql").Size());
        ann.Send("prq", SFSObject.NewInstance());
        Assert.Equal(0, ann.Next("prql").GetSFSArray("prql").Size());

        // Ann is off the list again by now; once in a party, Bob may not enter it.
        Form(ann, bob);
        bob.Send("prq", SFSObject.NewInstance());
        Assert.Equal(PartyCommands.AlreadyInParty, bob.Next("pi").GetUtfString("if"));
    }

    [Fact]
    public void The_leader_summons_beside_a_party_teleporter_once_in_15_seconds_and_the_member_recalled_stands_by_him()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        Form(ann, bob);
        var teleporter = server.Invoke(() => world.Held("city").First(e => e.IsNpc && e.CatalogueId == 3));
        // Ann is still at her spawn place, too far from the teleporter, so Bob gets no summons.
        // The try starts no waiting time either, or the one that succeeds below would be refused.
        ann.Send("psm", Obj(("i", teleporter.Id)));
        Settle(bob);
        Assert.DoesNotContain(bob.replies, r => r.cmd == "psm");

        bob.Send("psm", Obj(("i", teleporter.Id)));
        Assert.Equal(PartyCommands.NotLeader, bob.Next("pi").GetUtfString("if"));
        server.Invoke(() =>
        {
            // Moves Ann to 1 unit from the teleporter on the server, without walking her there.
            var leader = world.PlayerOf(server.FindUser("ann")!)!;
            (leader.X, leader.Z) = (teleporter.X + 1f, teleporter.Z);
        });
        ann.Send("psm", Obj(("i", teleporter.Id)));
        bob.Next("psm");
        // Sent right after the successful summons, well inside the 15 seconds.
        ann.Send("psm", Obj(("i", teleporter.Id)));
        Assert.Equal(PartyCommands.SummonWait, ann.Next("pi").GetUtfString("if"));

        bob.Send("prc", SFSObject.NewInstance());
        var moved = ann.Next("mt", o => o.GetInt("i") == bob.Id);
        // Bob lands 1.5 units beside his leader, who stands at the teleporter's X + 1, hence X +
        // 2.5.
        Assert.Equal(teleporter.X + 2.5f, moved.GetFloat("x"), 2);
        // A summons is good for one recall: the second request moves nobody, so Ann sees no
        // further move of Bob.
        bob.Send("prc", SFSObject.NewInstance());
        Settle(ann);
        Assert.DoesNotContain(ann.replies, r => r.cmd == "mt" && r.data.GetInt("i") == bob.Id);
    }

    [Fact]
    public void A_members_health_goes_to_the_others_when_it_changes_and_positions_on_request()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        Form(ann, bob);
        // Changed directly on the server, with no command from Bob; the party has to notice the
        // difference and pass it on.
        server.Invoke(() => world.PlayerOf(server.FindUser("bob")!)!.CurHp = 123);
        var health = ann.Next("puss", o => o.GetInt("i") == bob.Id && o.GetInt("h") == 123);
        Assert.Equal(WorldPlayer.Hp, health.GetInt("H"));
        // The update goes to the other members; Bob is not told about himself.
        Assert.DoesNotContain(bob.replies, r => r.cmd == "puss" && r.data.GetInt("i") == bob.Id);

        ann.Send("ppos", SFSObject.NewInstance());
        Assert.Equal([ann.Id, bob.Id], Ids(ann.Next("pus")));
    }

    [Fact]
    public void A_member_whose_session_ends_or_who_goes_back_to_the_lobby_leaves()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        var carl = Player("carl");
        Form(ann, bob, carl);
        // Ends the session without a leave command, and the party must still drop him.
        bob.sfs.Disconnect();
        Assert.Equal([ann.Id, carl.Id], Ids(ann.Next("pus", o => o.GetSFSArray("pus").Size() == 2)));
        // Changing to the lobby counts as leaving, so Carl gets the same "plv" as after the
        // command, and Ann, left alone, sees the party end.
        carl.sfs.Send(new Net.Requests.JoinRoomRequest("lobby"));
        carl.Next("plv");
        ann.Next("pdm");
    }

    [Fact]
    public void A_party_line_reaches_the_party_only()
    {
        var ann = Player("ann");
        var bob = Player("bob");
        var carl = Player("carl");
        Form(ann, bob);
        var line = SFSObject.NewInstance();
        line.PutUtfString("ch", "to the gate");
        // Channel 2 is the party's. The line goes back to its sender too, as Ann's own copy shows
        // below.
        line.PutInt("ct", 2);
        ann.Send("c", line);
        Assert.Equal("ann", bob.Next("c").GetUtfString("cn"));
        Assert.Equal("to the gate", ann.Next("c").GetUtfString("ch"));
        Settle(carl);
        Assert.DoesNotContain(carl.replies, r => r.cmd == "c");
    }
}
