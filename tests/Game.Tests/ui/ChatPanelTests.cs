/*
 * Drives the chat panel through a simulated session and checks the log, the visible rows, the
 * whisper slots and the messages sent. In the first class a server message goes in through
 * Receive, which dispatches "c" to the DatabaseManager, and Rows, Shown and Slots read the panel
 * back. Player actions go straight to the panel's methods or arrive as clicks and keys on the
 * session host, and f.Sent gives what left for the server. The second class builds its own session
 * without a connection, so a sent line can only come back as a local echo.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.session;
using Game.ui.chat;
using Game.ui.hud;
using Game.ui.skills;
using Net.Entities.Data;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>The chat panel over a logged-in session with the local player: rows, colours, filters, whispers, sending and the keys.</summary>
[Collection(GameCollection.Name)]
public sealed class ChatPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case starts with its own
    /// fighter, session and chat log.
    /// </summary>
    readonly Fighter f = new();
    DatabaseManager db => f.db;
    /// <summary>
    /// Looked up on each use, because the Enter test destroys this panel and builds the HUD's own
    /// one; a stored reference would then point at the destroyed panel.
    /// </summary>
    ChatDisplay chat => ChatDisplay.instance!;

    /// <summary>
    /// The whisper tests depend on this nick: a whisper sent by "Archer" is read as the player's
    /// own, and one from another name as incoming.
    /// </summary>
    public ChatPanelTests() => f.db.userdata.nick = "Archer";

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Puts a chat message together as the server sends it and dispatches it at once, so the row
    /// can be read without stepping a frame. The key "tc" is left out altogether when there is no
    /// target, rather than sent empty.
    /// </summary>
    void Receive(string name, string text, int type, string? target = null)
    {
        var o = SFSObject.NewInstance();
        o.PutUtfString("cn", name);
        o.PutUtfString("ch", text);
        o.PutInt("ct", type);
        if (target is not null) o.PutUtfString("tc", target);
        db.Dispatch("c", o);
    }

    /// <summary>
    /// Reads the panel's rows in display order, oldest first. Rows whose object no longer exists
    /// are skipped, so the list can be read straight after a rebuild. Filtered rows are included,
    /// since a filter only deactivates them.
    /// </summary>
    List<ChatUI> Rows() => Enumerable.Range(0, chat.chatcontent!.transform.childCount)
        .Select(i => chat.chatcontent.transform.GetChild(i).GetComponent<ChatUI>()!).Where(r => r.gameObject.Exists()).ToList();

    /// <summary>
    /// Keeps only the active rows, which is how a test tells a filtered line from a missing one.
    /// </summary>
    List<string> Shown() => Rows().Where(r => r.gameObject.activeSelf).Select(r => r.txtchat!.text).ToList();

    string[] Slots() => chat.txtwhisperlist.Select(t => t!.text).ToArray();

    /// <summary>
    /// Types 6 and 7 show the bare text, and 8 and 9 put "System" and "GM" in place of the sender.
    /// Type 3 still gets a row, but an inactive one, because its filter starts turned off. Type 42
    /// has no entry in the colour table and must neither throw nor vanish.
    /// </summary>
    [Theory]
    [InlineData(0, "Bob : hi", true)]
    [InlineData(1, "Bob : hi", true)]
    [InlineData(2, "Bob : hi", true)]
    [InlineData(3, "Bob : hi", false)]
    [InlineData(4, "Bob : hi", true)]
    [InlineData(5, "Bob : hi", true)]
    [InlineData(6, "hi", true)]
    [InlineData(7, "hi", true)]
    [InlineData(8, "System : hi", true)]
    [InlineData(9, "GM : hi", true)]
    [InlineData(42, "Bob : hi", true)]
    public void Each_type_shows_its_name_in_its_colour_and_an_unknown_type_in_white(int type, string text, bool shown)
    {
        Receive("Bob", "hi", type);
        var row = Rows()[^1];
        Assert.Equal(text, row.txtchat!.text);
        // The type doubles as the index into chatcolors, so it has to be checked against the count
        // first; 42 falls through to white.
        Assert.Equal(type < Catalogue.ChatColorCount ? db.chatcolors[type] : Color.white, row.txtchat.color);
        Assert.Equal(shown, row.gameObject.activeSelf);
        // The log keeps the name that was received, even where the row hides or replaces it.
        Assert.Equal("Bob", db.listchats[^1].name);
    }

    /// <summary>
    /// Each case pairs a filter with a message type that it governs. The second, green system line
    /// belongs to none of these filters and has to stay visible throughout.
    /// </summary>
    [Theory]
    [InlineData(ChatDisplay.WorldFilter, 5)]
    [InlineData(ChatDisplay.NationFilter, 4)]
    [InlineData(ChatDisplay.PartyFilter, 2)]
    [InlineData(ChatDisplay.NearbyFilter, 0)]
    [InlineData(ChatDisplay.WhisperFilter, 1)]
    public void Turning_a_channel_filter_off_hides_its_rows_and_button_at_once_and_on_shows_them_again(int filter, int type)
    {
        Receive("Bob", "one", type);
        Receive("Bob", "two", (int)ChatType.GreenSystem);
        var settings = chat.chatsettingsui!.GetComponent<ChattingSettings>()!;
        chat.ToggleChatSettings();
        // Changing the toggle is only half of it: SetChatOption carries the toggles over into the
        // stored options, the rows and the buttons.
        settings.togchatlist[filter]!.SetIsOn(false, false);
        settings.SetChatOption();

        Assert.False(db.GetChatOption(filter));
        Assert.Equal(["two"], Shown());
        Assert.False(chat.btnchatoptions[filter]!.gameObject.activeSelf);
        // The guild button is hidden because its own filter starts off, not because of the filter
        // under test.
        Assert.False(chat.btnchatoptions[ChatDisplay.GuildFilter]!.gameObject.activeSelf);

        settings.togchatlist[filter]!.SetIsOn(true, false);
        settings.SetChatOption();
        // "one" returns in its old place without being received again, so turning the filter off
        // hid the row and did not delete it.
        Assert.Equal(["Bob : one", "two"], Shown());
        Assert.True(chat.btnchatoptions[filter]!.gameObject.activeSelf);
    }

    /// <summary>
    /// World is type 5, so the input takes the same colour, chatcolors[5], that a received world
    /// line has.
    /// </summary>
    [Fact]
    public void A_channel_button_selects_the_channel_and_colours_the_input()
    {
        f.session.host.Click(chat.btnchatoptions[ChatDisplay.WorldFilter]!.GetComponent<RectTransform>()!);
        Assert.Equal(ChatType.World, chat.selectchattype);
        Assert.Equal(db.chatcolors[5], chat.inputchat!.textComponent!.color);
    }

    /// <summary>
    /// After Bob, Cid and Dan the slots read Dan, Cid, Bob. The second Bob is already listed and
    /// changes nothing, not even the order. Eve then goes in front and pushes Bob out, which leaves
    /// Eve, Dan, Cid.
    /// </summary>
    [Fact]
    public void Incoming_whispers_fill_the_three_slots_newest_first_without_duplicates_and_are_kept()
    {
        foreach (var name in new[] { "Bob", "Cid", "Dan", "Bob", "Eve" }) Receive(name, "psst", 1, "Archer");
        Assert.Equal(["Eve", "Dan", "Cid"], Slots());
        Assert.Equal(["Eve", "Dan", "Cid"], Enumerable.Range(0, 3).Select(db.GetWhisperOption));

        // The index counts from 0, so 1 picks the second slot, and both the target and the whisper
        // field must follow.
        chat.SetWhisperName(1);
        Assert.Equal(("Dan", "Dan"), (chat.targetname, chat.inputwhisper!.text));
    }

    /// <summary>
    /// The current target "Zed" differs from the record's "Bob" on purpose: a row built from the
    /// panel's target would read "To Zed". The rebuild must go by the record as well, and must not
    /// enter names into the whisper slots.
    /// </summary>
    [Fact]
    public void The_own_whisper_reads_to_the_records_target_and_a_rebuild_leaves_the_record_and_the_slots_alone()
    {
        chat.targetname = "Zed";
        Receive("Archer", "see you", 1, "Bob");
        Assert.Equal("To Bob : see you", Rows()[^1].txtchat!.text);
        Assert.Equal("Archer", db.listchats[^1].name);

        chat.RefreshChatOption();
        Assert.Equal(["To Bob : see you"], Shown());
        Assert.Equal(["", "", ""], Slots());
    }

    /// <summary>
    /// Tags in a name or a text must come out as plain characters, and the colour stays that of
    /// type 0, so a sender cannot restyle a line.
    /// </summary>
    [Fact]
    public void Names_and_text_from_the_wire_are_shown_as_written_never_as_markup()
    {
        Receive("<color=red>Bob</color>", "<b>bold</b>", 0);
        var text = Rows()[^1].txtchat!;
        Assert.Equal("<color=red>Bob</color> : <b>bold</b>", text.displayedText);
        Assert.Equal(db.chatcolors[0], text.color);
    }

    /// <summary>
    /// The repeat check needs two lines in the log. The first two red lines meet a log of zero and
    /// one lines and both go in; the third meets two and is dropped.
    /// </summary>
    [Fact]
    public void A_red_line_repeating_the_last_line_of_any_type_is_dropped_once_the_log_holds_two_lines()
    {
        chat.AddSystemChat("Not in Range", ChatType.RedSystem);
        chat.AddSystemChat("Not in Range", ChatType.RedSystem);
        Assert.Equal(2, db.listchats.Count);
        chat.AddSystemChat("Not in Range", ChatType.RedSystem);
        Assert.Equal(2, db.listchats.Count);

        // Only the text is compared, so Bob's "No Mp" is enough to suppress the red one. The green
        // line with the same text is added, because the check applies to red lines alone.
        Receive("Bob", "No Mp", 0);
        chat.AddSystemChat("No Mp", ChatType.RedSystem);
        chat.AddSystemChat("No Mp", ChatType.GreenSystem);
        Assert.Equal(["Not in Range", "Not in Range", "No Mp", "No Mp"], db.listchats.Select(c => c.chat));
        Assert.Equal(4, Rows().Count);
    }

    [Fact]
    public void At_the_cap_each_line_drops_the_oldest_and_the_panel_reuses_its_first_row_once_it_holds_51()
    {
        for (var i = 1; i <= 52; i++) chat.AddSystemChat("line " + i, ChatType.GreenSystem);
        Assert.Equal(50, db.listchats.Count);
        Assert.Equal("line 3", db.listchats[0].chat);
        var rows = Rows();
        Assert.Equal(51, rows.Count);
        Assert.Equal("line 52", rows[^1].txtchat!.text);
        Assert.Equal("line 2", rows[0].txtchat!.text);
    }

    [Fact]
    public void An_empty_line_does_nothing_and_a_whisper_without_target_puts_the_hint_into_the_log_only()
    {
        chat.SendChat();
        Assert.Empty(db.listchats);

        // The refused whisper loses its typed text. The hint is logged under the player's own
        // nick, but the panel gets no row and the server no message.
        chat.SetChatType((int)ChatType.Whisper);
        chat.inputchat!.text = "hello";
        chat.SendChat();
        Assert.Equal("", chat.inputchat.text);
        Assert.Equal(("Archer", "please input whisper name", ChatType.YellowSystem), (db.listchats[^1].name, db.listchats[^1].chat, db.listchats[^1].chattype));
        Assert.Empty(Rows());
        Assert.Empty(f.Sent("c"));

        // With a target set the same text goes out as type 1, and the target also enters the first
        // whisper slot, as an incoming whisper's sender would.
        chat.OnWhiperEndEdit("Bob");
        chat.inputchat.text = "hello";
        chat.SendChat();
        var sent = Assert.Single(f.Sent("c"));
        Assert.Equal(("hello", "Bob", 1), (sent.GetUtfString("ch"), sent.GetUtfString("tc"), sent.GetInt("ct")));
        Assert.Equal("Bob", Slots()[0]);
    }

    [Fact]
    public void The_full_window_rebuilds_from_the_log_when_shown_mirrors_the_panel_while_shown_and_receives_nothing_while_hidden()
    {
        Receive("Bob", "before", 0);
        f.session.host.Click(GameObject.Find("ChatFullButton")!.GetComponent<RectTransform>()!);
        var full = ChatDisplayFull.instance!;
        Assert.True(full.gameObject.activeSelf);
        // Reads the full window's own rows. Unlike Rows it does not check for rows that are gone,
        // so a frame has to pass after a rebuild.
        List<string> FullRows() => full.chatcontent!.gameObject.GetComponentsInChildren<ChatUI>().Select(r => r.txtchat!.text).ToList();
        Assert.Equal(["Bob : before"], FullRows());

        Receive("Bob", "while shown", 5);
        chat.SetChatType((int)ChatType.Nation);
        Assert.Equal(["Bob : before", "Bob : while shown"], FullRows());
        Assert.Equal(ChatType.Nation, full.selectchattype);

        full.HideChatFull();
        Receive("Bob", "while hidden", 0);
        // Still two children: the hidden window took no row for the new line, and gets it from the
        // log when it is shown again.
        Assert.Equal(2, full.chatcontent!.transform.childCount);
        chat.ShowChatFull();
        f.session.host.Step();
        Assert.Equal(["Bob : before", "Bob : while shown", "Bob : while hidden"], FullRows());
    }

    [Fact]
    public void Walking_keys_typed_into_the_chat_do_not_end_the_auto_run()
    {
        f.control.autorun = true;
        chat.inputchat!.ActivateInputField();
        // Hold sets the key state that walking reads, and Type delivers the character to the
        // focused field. A real key press does both, so the test needs both.
        f.session.host.Hold(KeyCode.S);
        f.session.host.Type("s");
        f.session.host.Release(KeyCode.S);
        Assert.True(f.control.autorun);
        Assert.Equal("s", chat.inputchat.text);
    }

    [Fact]
    public void Enter_opens_the_input_typed_keys_move_nobody_Enter_sends_and_Escape_closes_before_the_logout()
    {
        // The HUD's own chat panel, alone.
        Object.Destroy(chat.transform.parent!.gameObject);
        CanvasGameplayTemplate.Register();
        Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!);
        db.player = f.control.gameObject;
        f.session.host.Step(2);
        var host = f.session.host;
        var from = f.control.transform.position;
        // An enemy in reach and emote 1 in slot 0 mean that the slot key would start an attack if
        // it got past the input field. Without them the isAttack check below would prove nothing.
        f.EnemyAhead(10f);
        f.Put(0, SlotType.emoaction, 1);

        host.Tap(KeyCode.Return);
        Assert.True(chat.inputchat!.isFocused);
        host.Hold(KeyCode.W);
        host.Hold(SkillController.SlotKeys[0]);
        host.Type("w1");
        // Half a second with W held would carry the player well beyond the 0.01 tolerance if the
        // key still moved him.
        host.RunSeconds(0.5f);
        host.Release(KeyCode.W);
        host.Release(SkillController.SlotKeys[0]);
        host.Step();
        Assert.Equal("w1", chat.inputchat.text);
        Assert.True(Vector3.Distance(from, f.control.transform.position) < 0.01f);
        Assert.False(f.control.isAttack);

        host.Tap(KeyCode.Return);
        Assert.False(chat.inputchat.isFocused);
        Assert.Equal("", chat.inputchat.text);
        Assert.Equal("w1", Assert.Single(f.Sent("c")).GetUtfString("ch"));
        // The extra frames make sure that the Enter that sent the line does not open the input
        // again.
        host.Step(3);
        Assert.False(chat.inputchat.isFocused);

        // The first Escape is used up by the open input and leaves logoutsec at 0. Only the next
        // one, with nothing left to close, starts the logout.
        host.Tap(KeyCode.Return);
        host.Type("wait");
        host.Tap(KeyCode.Escape);
        Assert.False(chat.inputchat.isFocused);
        Assert.Equal(0, db.logoutsec);
        // No tick while the logout starts.
        db.secondcheck = 0f;
        host.Tap(KeyCode.Escape);
        Assert.Equal(CanvasGameplay.LogoutSeconds, db.logoutsec);
        // Reset so that the last check can show that closing the full window did not start another
        // logout.
        db.logoutsec = 0;

        // The full window takes Enter while it is shown, and Escape closes its input, then the window.
        chat.ShowChatFull();
        host.Step();
        var full = ChatDisplayFull.instance!;
        host.Tap(KeyCode.Return);
        Assert.True(full.inputchat!.isFocused);
        Assert.False(chat.inputchat.isFocused);
        host.Tap(KeyCode.Escape);
        Assert.True(full.gameObject.activeSelf);
        host.Tap(KeyCode.Escape);
        Assert.False(full.gameObject.activeSelf);
        Assert.Equal(0, db.logoutsec);
    }
}

/// <summary>The chat panel of a session owner that has no connection.</summary>
[Collection(GameCollection.Name)]
public sealed class OfflineChatTests : IDisposable
{
    readonly Session session = new();
    readonly DatabaseManager db;
    readonly ChatDisplay chat;

    /// <summary>
    /// Does without Fighter, whose session is logged in. The nick is set before the panel exists,
    /// and a frame passes before the tests use the panel.
    /// </summary>
    public OfflineChatTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        session.Load("Offline Map");
        db = session.AddOwner();
        db.userdata.nick = "Archer";
        chat = Chats.AddPanel();
        session.host.Step();
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_line_without_a_connection_is_echoed_into_the_log_and_shown_within_the_cap()
    {
        // Filling the log to its cap first means that the echoed line has to push out an old one;
        // the count stays at maxchatlog.
        for (var i = 0; i < db.maxchatlog; i++) chat.AddSystemChat("old " + i, ChatType.GreenSystem);
        chat.SetChatType((int)ChatType.Party);
        chat.inputchat!.text = "anyone?";
        chat.SendChat();

        Assert.Equal(db.maxchatlog, db.listchats.Count);
        Assert.Equal(("Archer", "anyone?", ChatType.Party), (db.listchats[^1].name, db.listchats[^1].chat, db.listchats[^1].chattype));
        Assert.Equal("Archer : anyone?", chat.chatcontent!.transform.GetChild(chat.chatcontent.transform.childCount - 1).GetComponent<ChatUI>()!.txtchat!.text);
        Assert.Equal("", chat.inputchat.text);
        Assert.Equal(2f, db.normalchatcooldown);

        // No frame has passed, so the cooldown of the line before is still 2. The missing target
        // is reported all the same, and the hint keeps to the cap too.
        chat.SetChatType((int)ChatType.Whisper);
        chat.inputchat.text = "psst";
        chat.SendChat();
        Assert.Equal(db.maxchatlog, db.listchats.Count);
        Assert.Equal("please input whisper name", db.listchats[^1].chat);
    }

    [Fact]
    public void The_panel_starts_on_nearby_with_the_stored_filters_and_whisper_names()
    {
        Assert.Equal(ChatType.Nearby, chat.selectchattype);
        Assert.Equal([true, true, false, true, true, true], chat.listchatoptions);
        db.SetWhisperOption(0, "Bob");
        db.SetChatOption(ChatDisplay.WorldFilter, false);
        // The first panel has already read its options, so a second one is built to show that the
        // stored values are picked up at the start.
        var second = Chats.AddPanel();
        session.host.Step();
        Assert.Equal("Bob", second.txtwhisperlist[0]!.text);
        Assert.False(second.listchatoptions[ChatDisplay.WorldFilter]);
        // Option 2 was not set here, so its false is a default, and reading a default must not
        // write it to the preferences.
        Assert.False(PlayerPrefs.HasKey("chatoption2"));
    }
}
