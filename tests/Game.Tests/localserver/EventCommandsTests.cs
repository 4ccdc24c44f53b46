/*
 * Plays the timed events from the client's side, with a real server on a loopback port and
 * RoomClient instances that send commands and wait for replies. The constructor wires lobby,
 * world, combat, towers and events together, and the events get short fixed plans. No test waits
 * for the clock: StartIn moves an event's start relative to now, and the state follows from that.
 * Next takes a matching reply out of the client's list, so what remains in replies has not been
 * read yet. Server state is touched through server.Invoke, and some tests first add stored
 * characters to the lobby's book.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Events;
using LocalServer.Skills;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>The timed events on the local server, played over loopback: registration and joining, the call, the nation war, the survival match and the rankings.</summary>
public sealed class EventCommandsTests : IDisposable
{
    readonly GameServer server = new();
    readonly LobbyCommands lobby;
    readonly WorldCommands world;
    readonly CombatCommands combat;
    readonly NationTowers towers;
    readonly EventCommands events;
    readonly int port;

    // Every event prepares from now for an hour: the tests move the start.
    static readonly EventPlan[] Plans =
    [
        new(1, true, 0, -1, 0, 0, 0, 0),
        new(2, true, 2, 3600, 3600, 60, 600, 0),
        new(3, true, 3, 3600, 3600, 60, 600, 0),
        new(4, false, 2, 3600, 3600, 60, 600, 0),
    ];

    public EventCommandsTests()
    {
        port = server.Start();
        lobby = new LobbyCommands(server);
        // Cleared after the lobby is built, so that no handler set until then checks the login;
        // the clients here give just a name and a room.
        server.LoginHandler = null;
        var characters = new CharacterCommands(server, lobby);
        var skills = new SkillCommands(server, characters, lobby.Accounts);
        world = new WorldCommands(server) { SpawnImmuneSeconds = 0.2f, Character = u => new WorldCharacter(u.Name, 4, 0, true) };
        combat = new CombatCommands(server, world, skills);
        towers = new NationTowers(server, world);
        // Set afterwards because the towers are built from the world, later than the combat
        // commands that need them.
        combat.Towers = towers;
        // A player is tied to his stored character by nick. Most tests add none, and then Find
        // gives null; a test that counts wins has to add a character whose nick equals the login
        // name.
        events = new EventCommands(server, world, towers, lobby, u => lobby.Accounts.Book.Characters.Find(c => c.Nick == u.Name), Plans,
            new Dictionary<int, string> { [2] = "Nation War", [3] = "Survival" });
    }

    /// <summary>
    /// The command objects go first, while the server they were built on still runs; the server
    /// stops last.
    /// </summary>
    public void Dispose()
    {
        events.Dispose();
        combat.Dispose();
        world.Dispose();
        server.Stop();
    }

    /// <summary>
    /// Waits for the spawn reply, so the player stands in the world before the test sends anything
    /// else.
    /// </summary>
    RoomClient Spawned(string name, string room = "city", string spawn = "sm")
    {
        var client = new RoomClient(port, name, room);
        client.Send(spawn, SFSObject.NewInstance());
        client.Next("sm");
        return client;
    }

    static SFSObject Id(int id)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", id);
        return o;
    }

    /// <summary>
    /// Refusals arrive as "pi", the default here, while a successful registration arrives as "ps";
    /// a test that expects success must name that command.
    /// </summary>
    static string Notice(RoomClient client, string cmd = "pi") => client.Next(cmd).GetUtfString("if");

    /// <summary>
    /// The filter passes over rows for other events and for earlier states of the same event.
    /// </summary>
    ISFSObject State(RoomClient client, int id, GameEventState state) =>
        client.Next("ev", e => e.GetInt("i") == id && e.GetInt("s") == (int)state);

    [Fact]
    public void A_placed_player_gets_every_event_with_its_state_and_times()
    {
        var client = Spawned("Ann");
        var all = client.Next("EV").GetSFSArray("ev");
        Assert.Equal(4, all.Size());
        // Rows follow the order of the plans, so index 1 is event 2 and index 3 below is the
        // disabled event 4, which is listed all the same.
        var war = all.GetSFSObject(1);
        Assert.Equal((2, "Nation War", true), (war.GetInt("i"), war.GetUtfString("n"), war.GetBool("e")));
        Assert.Equal(600, war.GetDouble("endsec") - war.GetDouble("sec"), 3);
        // The start was set 3600 seconds ahead when the server was built, so the remainder is a
        // little less; the lower bound leaves 100 seconds for a slow run.
        Assert.InRange(war.GetDouble("sec") - EventCommands.Now, 3500, 3600);
        Assert.False(all.GetSFSObject(3).GetBool("e"));
    }

    [Fact]
    public void Registration_is_taken_once_only_while_an_enabled_event_prepares()
    {
        var client = Spawned("Ann");
        client.Send("er", Id(2));
        Assert.Equal(EventCommands.Registered, Notice(client, "ps"));
        client.Send("er", Id(2));
        Assert.Equal(EventCommands.AlreadyRegistered, Notice(client));
        // Three ways to be unavailable follow: event 4 is disabled, event 1 is enabled but has no
        // timed plan like the others, and 99 does not exist.
        client.Send("er", Id(4));
        Assert.Equal(EventCommands.NotAvailable, Notice(client));
        client.Send("er", Id(1));
        Assert.Equal(EventCommands.NotAvailable, Notice(client));
        client.Send("er", Id(99));
        Assert.Equal(EventCommands.NotAvailable, Notice(client));

        // One second into its 600, event 3 is running. The test waits for that state before it
        // registers, or the request could still meet the preparing event.
        events.StartIn(3, TimeSpan.FromSeconds(-1));
        State(client, 3, GameEventState.Start);
        client.Send("er", Id(3));
        Assert.Equal(EventCommands.RegistrationClosed, Notice(client));
    }

    [Fact]
    public void A_started_event_calls_its_registered_players_and_lets_only_them_join_into_its_map()
    {
        var ann = Spawned("Ann");
        var bo = Spawned("Bo");
        // Joining before the start is refused even before registration is looked at: Ann is not
        // registered yet, and the answer is that the event has not started.
        ann.Send("ej", Id(2));
        Assert.Equal(EventCommands.NotStarted, Notice(ann));
        ann.Send("er", Id(2));
        Assert.Equal(EventCommands.Registered, Notice(ann, "ps"));

        events.StartIn(2, TimeSpan.Zero);
        State(ann, 2, GameEventState.Start);
        Assert.Equal(2, ann.Next("ec").GetInt("i"));
        ann.Next("nw");
        bo.Next("nw");
        bo.Send("ej", Id(2));
        Assert.Equal(EventCommands.NotRegistered, Notice(bo));
        // Bo has by now read the war's start and the refusal to his own later command, so a call
        // meant for him would already be in his list.
        Assert.DoesNotContain(bo.replies, r => r.cmd == "ec");

        ann.Send("ej", Id(2));
        // The join is proved by the room change itself; Bo, who was refused, must still be in the
        // city.
        ann.Pump("moved to the arena", () => ann.sfs.LastJoinedRoom?.Name == NationTowers.Room);
        Assert.Equal("city", bo.sfs.LastJoinedRoom!.Name);
    }

    [Fact]
    public void The_nation_war_runs_the_towers_with_its_end_and_stops_them_when_it_ends()
    {
        var client = Spawned("Ann", NationTowers.Room);
        // A player in the towers' room gets their data in peace as well, with the war flag off.
        Assert.False(client.Next("tda").GetBool("war"));
        events.StartIn(2, TimeSpan.Zero);
        var war = client.Next("tda", d => d.GetBool("war"));
        var row = State(client, 2, GameEventState.Start);
        // The towers must show the same end as the event row, since both describe one war.
        Assert.Equal(row.GetDouble("endsec"), war.GetDouble("endsec"), 3);
        Assert.Equal(3, war.GetSFSArray("tda").Size());

        // The war lasts 600 seconds, so a start 700 seconds ago puts its end 100 seconds in the
        // past and the event goes straight to Finish.
        events.StartIn(2, TimeSpan.FromSeconds(-700));
        State(client, 2, GameEventState.Finish);
        var peace = client.Next("tda", d => !d.GetBool("war"));
        Assert.False(peace.ContainsKey("endsec"));
        Assert.False(server.Invoke(() => towers.War));
    }

    /// <summary>
    /// Sets the health to zero directly, with no attacker or damage, so the match has to notice the
    /// death from the player's state. The user is found by the client's id and must be in the
    /// world.
    /// </summary>
    void Kill(RoomClient client) => server.Invoke(() => world.PlayerOf(server.Users.First(u => u.Id == client.Id))!.CurHp = 0);

    [Fact]
    public void In_the_survival_match_the_fallen_learn_their_place_and_the_last_one_standing_wins_and_it_is_counted()
    {
        var nicks = new[] { "Ann", "Bo", "Cy" };
        // The win is stored on the character found by nick, so the three need entries in the book;
        // the ids come out as 1, 2 and 3.
        foreach (var nick in nicks) lobby.Accounts.Book.Characters.Add(new StoredCharacter { CharId = lobby.Accounts.Book.Characters.Count + 1, Nick = nick });
        var players = nicks.Select(n => Spawned(n)).ToList();
        foreach (var p in players)
        {
            p.Send("er", Id(3));
            Assert.Equal(EventCommands.Registered, Notice(p, "ps"));
        }
        events.StartIn(3, TimeSpan.Zero);
        foreach (var p in players)
        {
            p.Next("ec");
            p.Send("ej", Id(3));
            p.Pump("in the survival map", () => p.sfs.LastJoinedRoom?.Name == SurvivalZone.Room);
            // Entering the map is a change of room followed by a spawn of its own with "ss"; a
            // player who only joined the room would not stand in the match yet.
            p.Send("ss", SFSObject.NewInstance());
            p.Next("sm");
        }

        // A place is the number still standing when the player falls, himself included: Ann falls
        // among 3 and is third, Cy among 2 and is second, which leaves Bo first. The total stays 3
        // throughout.
        Kill(players[0]);
        var first = players[0].Next("sds");
        Assert.Equal((3, 3), (first.GetInt("rank"), first.GetInt("total")));
        Kill(players[2]);
        var second = players[2].Next("sds");
        Assert.Equal((2, 3), (second.GetInt("rank"), second.GetInt("total")));
        var win = players[1].Next("sws");
        Assert.Equal((1, 3), (win.GetInt("rank"), win.GetInt("total")));
        // In the order the characters were added, Ann, Bo, Cy: the win is counted for Bo alone.
        Assert.Equal([0, 1, 0], server.Invoke(() => lobby.Accounts.Book.Characters.Select(c => c.SurvivalWins).ToList()));
    }

    [Fact]
    public void A_lone_survivor_wins_when_the_event_ends()
    {
        lobby.Accounts.Book.Characters.Add(new StoredCharacter { CharId = 1, Nick = "Ann" });
        var ann = Spawned("Ann");
        ann.Send("er", Id(3));
        Notice(ann, "ps");
        events.StartIn(3, TimeSpan.Zero);
        ann.Next("ec");
        ann.Send("ej", Id(3));
        ann.Pump("in the survival map", () => ann.sfs.LastJoinedRoom?.Name == SurvivalZone.Room);
        ann.Send("ss", SFSObject.NewInstance());
        ann.Next("sm");
        // With a length of 600 seconds, a start 600 seconds ago makes the event end now, and the
        // one player left is first of one.
        events.StartIn(3, TimeSpan.FromSeconds(-600));
        var win = ann.Next("sws");
        Assert.Equal((1, 1), (win.GetInt("rank"), win.GetInt("total")));
        Assert.Equal(1, server.Invoke(() => lobby.Accounts.Book.Characters[0].SurvivalWins));
    }

    [Fact]
    public void The_rankings_list_the_stored_characters_best_first_and_the_guild_ranking_is_empty()
    {
        var book = lobby.Accounts.Book.Characters;
        book.Add(new StoredCharacter { CharId = 1, Nick = "Low", Race = 0, TotalFame = 5, SurvivalWins = 4 });
        book.Add(new StoredCharacter { CharId = 2, Nick = "High", Race = 2, TotalFame = 50, SurvivalWins = 1 });
        // Twelve more characters bring the book to 14, enough to fill the list, so its size shows
        // the cap of RankingRows.
        for (var i = 0; i < 12; i++) book.Add(new StoredCharacter { CharId = 10 + i, Nick = "N" + i });
        var client = Spawned("Ann");

        client.Send("tf", SFSObject.NewInstance());
        var fame = client.Next("tf").GetSFSArray("tf");
        Assert.Equal(EventCommands.RankingRows, fame.Size());
        Assert.Equal(("High", 2, 50), (fame.GetSFSObject(0).GetUtfString("charnick"), fame.GetSFSObject(0).GetInt("race"), fame.GetSFSObject(0).GetInt("totalfame")));
        Assert.Equal("Low", fame.GetSFSObject(1).GetUtfString("charnick"));
        // The same two characters change places here: Low leads with 4 wins against 1, though High
        // leads in fame with 50 against 5.
        client.Send("ts", SFSObject.NewInstance());
        var wins = client.Next("ts").GetSFSArray("ts");
        Assert.Equal(("Low", 4), (wins.GetSFSObject(0).GetUtfString("charnick"), wins.GetSFSObject(0).GetInt("totalwinsurvival")));
        client.Send("tg", SFSObject.NewInstance());
        Assert.Equal(0, client.Next("tg").GetSFSArray("tg").Size());
    }

    [Fact]
    public async Task Survival_wins_are_stored_and_read_again()
    {
        var folder = Directory.CreateTempSubdirectory("events-").FullName;
        try
        {
            var file = Path.Combine(folder, Database.FileName);
            using (var db = new Database(file))
            {
                var accounts = new AccountService(db);
                Assert.True((await accounts.Login("ann", "", AccountsTests.Params("secret1", "register"), "tk")).Accepted);
                // The nick holds a quote and SQL text, so it must be stored as plain data for the
                // row and its table to be there after the reopen.
                var c = new StoredCharacter { CharId = accounts.Book.NextCharId++, AccountId = accounts.Find("ann")!.Id, Nick = "Anya'); DROP TABLE characters; --", SurvivalWins = 2 };
                accounts.Book.Characters.Add(c);
                await db.AddCharacter(c, accounts.Book);
                await db.SetSurvivalWins(c);
                // The second save must replace the first: the reopened book has one character with
                // 3 wins, neither 2 nor a sum.
                c.SurvivalWins = 3;
                await db.SetSurvivalWins(c);
            }
            using (var db = new Database(file))
            {
                var c = Assert.Single(db.Book.Characters);
                Assert.Equal(3, c.SurvivalWins);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
