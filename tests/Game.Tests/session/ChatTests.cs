/*
 * Exercises chat from both ends of a DatabaseManager. Outgoing lines go through SendChatRequest,
 * which may refuse them with a red system line, and those that leave are read back from the test
 * server; incoming ones are dispatched as "c" objects and end up in listchats. Online gives a
 * manager in a lobby with a connection, Offline one without, and both add the chat panel and run a
 * frame before the test starts.
 */
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.ui;
using Net.Entities.Data;

namespace Game.Tests.session;

/// <summary>The word filter, the sender with its cooldowns and the "c" handler with its log.</summary>
[Collection(GameCollection.Name)]
public sealed class ChatTests : IDisposable
{
    readonly Session session = new();

    /// <summary>
    /// Catalogue.current is static, so it is set for each test before a scene is built, whatever
    /// earlier tests left there.
    /// </summary>
    public ChatTests() => Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);

    public void Dispose() => session.Dispose();

    DatabaseManager Online()
    {
        var db = session.InLobby();
        Chats.AddPanel();
        session.host.Step();
        return db;
    }

    DatabaseManager Offline()
    {
        session.Load("Offline Map");
        var db = session.AddOwner();
        Chats.AddPanel();
        session.host.Step();
        return db;
    }

    /// <summary>
    /// Waits for the server to catch up before reading what it received. Without that, an empty
    /// list could just mean that a line was still on its way.
    /// </summary>
    List<ISFSObject> Sent(DatabaseManager db)
    {
        session.ServerCaughtUp(db);
        return session.server.Received.Where(r => r.Cmd == "c").Select(r => r.Params).ToList();
    }

    static List<string> Red(DatabaseManager db) => Chats.Lines(db, ChatType.RedSystem);

    [Theory]
    [InlineData("hello there", false)]
    [InlineData("what the SHIT", true)]
    [InlineData("bullshitting", true)]
    [InlineData("Anjing kau", true)]
    [InlineData("see www.example", true)]
    [InlineData("Ftp Com net", false)]
    [InlineData("", false)]
    public void The_filter_finds_a_blocked_word_in_any_case_also_inside_longer_words(string text, bool blocked)
    {
        var db = Offline();
        Assert.Equal(33, db.listblockchat.Count);
        Assert.All(db.listblockchat, w => Assert.Equal(w.ToLowerInvariant(), w));
        Assert.Equal(blocked, db.isBlockChat(text));
    }

    [Fact]
    public void A_blocked_line_is_refused_with_its_red_line_and_starts_no_cooldown()
    {
        var db = Online();
        // The result is true although nothing is sent, so true does not mean that the line went
        // out.
        Assert.True(db.SendChatRequest(new ChatData("Archer", "you Bastards", ChatType.Nearby)));
        Assert.Equal(["improper message"], Red(db));
        // The filter must act before the timer starts: a refused line costs the player no waiting
        // time.
        Assert.Equal(0f, db.normalchatcooldown);
        Assert.Empty(Sent(db));
    }

    [Fact]
    public void Party_and_guild_share_a_timer_that_nation_and_world_do_not_and_the_line_goes_out_with_its_keys()
    {
        var db = Online();
        Assert.True(db.SendChatRequest(new ChatData("Archer", "first", ChatType.Party)));
        Assert.True(db.SendChatRequest(new ChatData("Archer", "second", ChatType.Party)));
        Assert.True(db.SendChatRequest(new ChatData("Archer", "guild", ChatType.Guild)));
        Assert.True(db.SendChatRequest(new ChatData("Archer", "nation", ChatType.Nation)));
        // Only "first" and "nation" reach the server. "second" and "guild" each log the red line,
        // while the whisper is held back without a third copy of it.
        Assert.True(db.SendChatRequest(new ChatData("Archer", "psst", ChatType.Whisper, "Bob")));
        // The repeat is logged while the log holds one line, and dropped from two on.
        Assert.Equal(["chat in cooldown 2 sec", "chat in cooldown 2 sec"], Red(db));

        // Makes the one-second check fall due, so the next frame takes a second off the timer. The
        // refusal then reads 1 sec, a new text, and is logged.
        db.secondcheck = 1f;
        session.host.Step();
        Assert.True(db.SendChatRequest(new ChatData("Archer", "third", ChatType.Party)));
        Assert.Equal(["chat in cooldown 2 sec", "chat in cooldown 2 sec", "chat in cooldown 1 sec"], Red(db));

        var sent = Sent(db);
        Assert.Equal([("first", 2, ""), ("nation", 4, "")], sent.Select(s => (s.GetUtfString("ch"), s.GetInt("ct"), s.GetUtfString("tc"))));
        // Read after that tick, so 4 is what is left of the nation timer and not its starting
        // value. The world timer was never started and stays at 0.
        Assert.Equal((4f, 0f), (db.nationchatcooldown, db.worldchatcooldown));
    }

    [Fact]
    public void A_world_line_without_a_connection_returns_false_and_still_starts_its_ten_second_cooldown()
    {
        var db = Offline();
        // False means that the line could not be sent. The second attempt gives true because the
        // cooldown refuses it first, with a red line, before a connection matters.
        Assert.False(db.SendChatRequest(new ChatData("Archer", "anyone?", ChatType.World)));
        Assert.Equal(10f, db.worldchatcooldown);
        Assert.Empty(db.listchats);
        Assert.True(db.SendChatRequest(new ChatData("Archer", "anyone?", ChatType.World)));
        Assert.Equal(["chat in cooldown 10 sec"], Red(db));
    }

    /// <summary>
    /// Optional keys are left out when null, so a test can tell a missing "pop" from one sent as
    /// false.
    /// </summary>
    static SFSObject Line(string name, string text, int type, string? target = null, bool? pop = null)
    {
        var o = SFSObject.NewInstance();
        o.PutUtfString("cn", name);
        o.PutUtfString("ch", text);
        o.PutInt("ct", type);
        if (target is not null) o.PutUtfString("tc", target);
        if (pop is { } p) o.PutBool("pop", p);
        return o;
    }

    [Fact]
    public void Server_lines_are_logged_up_to_fifty_the_oldest_dropped_first_and_a_missing_target_reads_empty()
    {
        var db = Online();
        for (var i = 1; i <= 51; i++) db.Dispatch("c", Line("Bob", "line " + i, 0));
        Assert.Equal(50, db.listchats.Count);
        Assert.Equal(("line 2", "line 51"), (db.listchats[0].chat, db.listchats[^1].chat));
        Assert.Equal(("Bob", ChatType.Nearby, ""), (db.listchats[^1].name, db.listchats[^1].chattype, db.listchats[^1].targetname));

        db.Dispatch("c", Line("Bob", "hi", 1, "Archer"));
        Assert.Equal("Archer", db.listchats[^1].targetname);
    }

    [Fact]
    public void A_line_without_its_keys_is_logged_as_an_error_and_changes_nothing()
    {
        var db = Online();
        // The keys "cn" and "ct" are missing. The handler's failure goes to the log and does not
        // escape from Dispatch, so the test can go on to check that nothing was added.
        var bad = SFSObject.NewInstance();
        bad.PutUtfString("ch", "no name");
        db.Dispatch("c", bad);
        Assert.Empty(db.listchats);
        Assert.True(Engine.Log.Contains("handler of \"c\""));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(null, false)]
    public void A_line_with_pop_true_is_also_announced(bool? pop, bool announced)
    {
        var db = Online();
        db.Dispatch("c", Line("GM", "Event starts", 9, pop: pop));
        // The announcement gets 0.6 seconds of frames to appear before its label is checked; the
        // chat line is logged in all three cases.
        session.host.RunSeconds(0.6f);
        Assert.Equal(announced, session.shell.txtannouncement!.gameObject.activeSelf);
        Assert.Equal("Event starts", db.listchats[^1].chat);
    }

    [Fact]
    public void Fame_gold_and_administrator_messages_print_their_lines()
    {
        var db = Online();
        var fame = SFSObject.NewInstance();
        // The printed lines use the gains, f and gc, while the fields take the totals: 25 is shown
        // as earned and gold becomes 300.
        fame.PutInt("f", 12);
        fame.PutInt("curfame", 40);
        fame.PutInt("totalfame", 90);
        db.Dispatch("fc", fame);
        var gold = SFSObject.NewInstance();
        gold.PutInt("gold", 300);
        gold.PutInt("gc", 25);
        db.Dispatch("gc", gold);
        Assert.Equal(["Obtained Fame 12", "Earn gold 25"], Chats.Lines(db, ChatType.GreenSystem));
        Assert.Equal((40, 90, 300), (db.curfame, db.totalfame, db.gold));

        session.server.SendAdminMessage("Server restarts soon");
        // This message travels over the connection, unlike the dispatched replies above, so the
        // test runs until the line arrives.
        session.Until("the yellow line", () => Chats.Lines(db, ChatType.YellowSystem).Count == 1);
        Assert.Equal("Server restarts soon", db.listchats[^1].chat);
    }
}
