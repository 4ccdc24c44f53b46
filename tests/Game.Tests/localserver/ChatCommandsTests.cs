/*
 * Checks over loopback who receives a chat line, under which name, and which lines the server
 * refuses or masks. Each test connects plain clients to rooms, sends "c" requests and reads the
 * relayed "c" messages; the types used are 0 nearby, 1 whisper, 2 party, 3 guild, 4 nation, 5
 * world and 6 the server's red line. To show that a client got nothing, a test first calls Settle
 * and then looks through the replies left over.
 */
using LocalServer.Accounts;
using LocalServer.Chat;
using LocalServer.Core;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

public sealed class ChatCommandsTests : IDisposable
{
    readonly GameServer server = new();
    readonly ChatCommands chat;
    readonly int port;

    public ChatCommandsTests()
    {
        port = server.Start();
        _ = new LobbyCommands(server);
        server.LoginHandler = null;
        // Names starting with "x" play for nation 1, the others for nation 0.
        chat = new ChatCommands(server) { Character = u => new WorldCharacter("Hero" + u.Name, 0, u.Name.StartsWith('x') ? 1 : 0, true) };
    }

    public void Dispose() => server.Stop();

    /// <summary>
    /// Builds a request as a client would; claimed fills "cn", the sender's name, which an honest
    /// client could leave out and the server must not believe.
    /// </summary>
    static SFSObject Line(string text, int type, string? target = null, string? claimed = null)
    {
        var o = SFSObject.NewInstance();
        o.PutUtfString("ch", text);
        o.PutInt("ct", type);
        o.PutUtfString("tc", target ?? "");
        if (claimed is not null) o.PutUtfString("cn", claimed);
        return o;
    }

    static (string name, string text, int type) Read(ISFSObject o) => (o.GetUtfString("cn"), o.GetUtfString("ch"), o.GetInt("ct"));

    // Every client sends a marker world line last, so that once each has it nothing else is on its way.
    static void Settle(RoomClient sender, params RoomClient[] all)
    {
        // Only the sender sends the marker, as a world line of type 5, and each listed client
        // waits for it. It travels behind the sender's earlier lines, so what has not come by then
        // will not come.
        sender.Send("c", Line("end", 5));
        foreach (var c in all) c.Next("c", o => o.GetUtfString("ch") == "end");
    }

    [Fact]
    public void Nearby_goes_to_the_room_world_to_everyone_and_nation_to_the_nation_under_the_senders_own_name()
    {
        var ann = new RoomClient(port, "ann", "city");
        var bob = new RoomClient(port, "bob", "city");
        var xen = new RoomClient(port, "xen", "arena");
        var cat = new RoomClient(port, "cat", "arena");

        // Ann claims to be Herobob, but both receivers must see Heroann, the name the server knows
        // her by.
        ann.Send("c", Line("hello room", 0, claimed: "Herobob"));
        Assert.Equal(("Heroann", "hello room", 0), Read(bob.Next("c")));
        Assert.Equal(("Heroann", "hello room", 0), Read(ann.Next("c")));
        // Xen is the only client of nation 1, so just her own copy may appear. Cat stands in the
        // same room but belongs to nation 0, which shows below that nation and not room decides.
        xen.Send("c", Line("for the nation", 4));
        Assert.Equal(("Heroxen", "for the nation", 4), Read(xen.Next("c")));
        cat.Send("c", Line("hello world", 5));
        foreach (var c in new[] { ann, bob, xen, cat }) Assert.Equal(("Herocat", "hello world", 5), Read(c.Next("c")));

        Settle(ann, ann, bob, xen, cat);
        Assert.DoesNotContain(cat.replies, r => r.cmd == "c");
        Assert.DoesNotContain(ann.replies, r => r.cmd == "c");
    }

    [Fact]
    public void A_whisper_reaches_the_named_player_and_the_sender_and_an_unknown_name_gets_a_red_line()
    {
        var ann = new RoomClient(port, "ann", "city");
        var bob = new RoomClient(port, "bob", "arena");

        ann.Send("c", Line("psst", 1, "Herobob"));
        var got = bob.Next("c");
        Assert.Equal(("Heroann", "psst", 1), Read(got));
        Assert.Equal("Herobob", got.GetUtfString("tc"));
        // The sender's copy carries the target's name too, so her client can show whom the whisper
        // went to.
        Assert.Equal("Herobob", ann.Next("c").GetUtfString("tc"));

        ann.Send("c", Line("anyone?", 1, "Nobody"));
        // The red line has an empty sender name, which sets it apart from a line by a player.
        Assert.Equal(("", "Nobody is not online", 6), Read(ann.Next("c")));
        Settle(ann, ann, bob);
        Assert.DoesNotContain(bob.replies, r => r.cmd == "c");
    }

    [Fact]
    public void Without_parties_or_guilds_their_lines_come_back_to_the_sender_only()
    {
        var ann = new RoomClient(port, "ann", "city");
        var bob = new RoomClient(port, "bob", "city");
        ann.Send("c", Line("team?", 2));
        Assert.Equal(("Heroann", "team?", 2), Read(ann.Next("c")));
        ann.Send("c", Line("guild?", 3));
        Assert.Equal(("Heroann", "guild?", 3), Read(ann.Next("c")));
        Settle(ann, ann, bob);
        // Bob shares ann's room, so a party or guild line wrongly treated as nearby would show up
        // here.
        Assert.DoesNotContain(bob.replies, r => r.cmd == "c");
    }

    [Theory]
    [InlineData("what the shit", "what the ****")]
    [InlineData("BULLSHITTING", "BULL****TING")]
    [InlineData("fine words", "fine words")]
    public void Blocked_words_are_masked_in_any_case_also_inside_longer_words(string text, string relayed)
    {
        // Each masked letter becomes one star, so the length stays: BULLSHITTING keeps BULL and
        // TING around four stars. The same text then goes through the server, to show that relayed
        // lines are masked as well.
        Assert.Equal(relayed, ChatCommands.Mask(text));
        var ann = new RoomClient(port, "ann", "city");
        ann.Send("c", Line(text, 0));
        Assert.Equal(relayed, ann.Next("c").GetUtfString("ch"));
    }

    [Fact]
    public void System_types_empty_and_overlong_lines_and_lines_past_the_rate_are_refused()
    {
        // So low a rate gives back practically nothing during the test, which leaves only the
        // initial allowance of three lines.
        chat.LinesPerSecond = 0.001;
        var ann = new RoomClient(port, "ann", "city");
        ann.Send("c", Line("I am the GM", 9));
        ann.Send("c", Line("red", 6));
        ann.Send("c", Line("   ", 0));
        ann.Send("c", Line(new string('a', ChatCommands.MaxLength + 1), 0));
        // The four refused lines above must not use up the allowance: spam 0 to 2 still get
        // through, and only spam 3 draws the red line.
        for (var i = 0; i < 4; i++) ann.Send("c", Line("spam " + i, 0));
        Assert.Equal("spam 0", ann.Next("c").GetUtfString("ch"));
        Assert.Equal("spam 1", ann.Next("c").GetUtfString("ch"));
        Assert.Equal("spam 2", ann.Next("c").GetUtfString("ch"));
        Assert.Equal(("", "too many messages", 6), Read(ann.Next("c")));
        // The refusals of the bad lines are seen in the server's log, as their sender gets no "c"
        // reply for them.
        ann.Pump("the server's log", () => server.Log.Any(l => l.Contains("\"c\" refused")));
        Assert.DoesNotContain(ann.replies, r => r.cmd == "c");
    }
}
