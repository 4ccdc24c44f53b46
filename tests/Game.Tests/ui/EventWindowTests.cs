/*
 * Checks the event window, its countdowns, the rankings and the nation-war towers against server
 * replies. The builders Event, Tower, All and Events make the reply objects, Wire passes them
 * through the wire format, and Dispatch hands them to the owner under their command. Most tests
 * use an offline session in a chosen scene and read the window through Window and Towers. Those
 * that check requests use InLobbyWithWindow, which has a server, and read its traffic with Sent.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.Tests.session;
using Game.ui.events;
using Game.ui.labels;
using Game.world;
using Game.world.maps;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>The event window, its countdowns and the nation-war tower panel, fed by the server's replies as they come off the wire.</summary>
[Collection(GameCollection.Name)]
public sealed class EventWindowTests : IDisposable
{
    readonly Session session = new();

    /// <summary>
    /// Sets the catalogue and registers the map scenes before a test opens one. Both are static, so
    /// they are set anew for each test.
    /// </summary>
    public EventWindowTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(10);
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// The static instance is filled only once a scene or template has built the window, so a test
    /// must open its session before using this.
    /// </summary>
    static EventDisplay Window => EventDisplay.instance!;
    /// <summary>
    /// The tower panel belongs to the arena scene; in the city there is no instance, as the test on
    /// dropped replies checks.
    /// </summary>
    static NationTowerDisplay Towers => NationTowerDisplay.instance!;

    /// <summary>
    /// One event as the server describes it, with the state sent as its number. The defaults give
    /// an enabled "Nation War", so a test names only the fields it is about.
    /// </summary>
    static SFSObject Event(int id, GameEventState state, double sec = 0, double endsec = 0, bool enabled = true, string name = "Nation War")
    {
        var o = new SFSObject();
        o.PutInt("i", id);
        o.PutUtfString("n", name);
        o.PutBool("e", enabled);
        o.PutInt("s", (int)state);
        o.PutDouble("sec", sec);
        o.PutDouble("endsec", endsec);
        return o;
    }

    /// <summary>
    /// Towers are numbered from 1 on the wire, so Tower(1, ...) changes towerdatalist[0]. Nation,
    /// maximum and damage are left out when null, because a reply may carry only part of the data.
    /// </summary>
    static SFSObject Tower(int number, int hp, int? race = null, int? max = null, int? damage = null)
    {
        var o = new SFSObject();
        o.PutInt("i", number);
        o.PutInt("h", hp);
        if (race is { } r) o.PutInt("rc", r);
        if (max is { } m) o.PutInt("H", m);
        if (damage is { } d) o.PutInt("d", d);
        return o;
    }

    /// <summary>
    /// The reply "tda" for the whole war. The war flag and the end time are optional, while the
    /// tower array is present even when empty. The end is a point in server time in seconds, not a
    /// duration.
    /// </summary>
    static SFSObject All(bool? war, double? endsec, params SFSObject[] towers)
    {
        var o = new SFSObject();
        if (war is { } w) o.PutBool("war", w);
        if (endsec is { } e) o.PutDouble("endsec", e);
        o.PutSFSArray("tda", Array(towers));
        return o;
    }

    static SFSObject Events(params SFSObject[] rows)
    {
        var o = new SFSObject();
        o.PutSFSArray("ev", Array(rows));
        return o;
    }

    /// <summary>
    /// Reads the list afresh from the window's children. The list is rebuilt in the course of a
    /// frame, so step the host before reading it.
    /// </summary>
    static List<EventUI> Rows => Window.content!.Children.Select(c => c.GetComponent<EventUI>()!).ToList();

    [Fact]
    public void Ev_appends_an_unknown_event_and_updates_a_known_one_in_place_and_the_rows_and_badge_follow()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        // The catalogue already supplies events, so the test counts from there and uses 9, an id
        // not among them.
        var count = owner.dataevents.dbevents.Count;
        Assert.False(Window.EventIconActivateUI!.activeSelf);

        owner.Dispatch("ev", Wire(Event(9, GameEventState.Prepare, name: "Boss Hunt")));
        session.host.Step();
        var row = owner.dataevents.dbevents[^1];
        Assert.Equal((count + 1, 9, "Boss Hunt"), (owner.dataevents.dbevents.Count, row.eventid, row.eventname));
        // An event in preparation turns the badge on and gives its row the blue mark instead of
        // the green one.
        Assert.True(Window.EventIconActivateUI.activeSelf);
        Assert.Equal(count + 1, Rows.Count);
        Assert.True(Rows[^1].activateblueui!.activeSelf);
        Assert.False(Rows[^1].activategreenui!.activeSelf);

        owner.Dispatch("ev", Wire(Event(9, GameEventState.Finish, name: "Boss Hunt!")));
        session.host.Step();
        Assert.Equal(count + 1, owner.dataevents.dbevents.Count);
        // The known event must be updated in the same object, because the window and the selection
        // hold references to it. The finished event also turns the badge off.
        Assert.Same(row, owner.FindGameEvent(9));
        Assert.Equal("Boss Hunt!", Rows[^1].txtname!.text);
        Assert.False(Window.EventIconActivateUI.activeSelf);
    }

    /// <summary>
    /// Events 2 and 3 are known and are updated, and 10 is appended to the four that exist, which
    /// makes five rows. Names are compared in order, so the rows must follow the event list.
    /// </summary>
    [Fact]
    public void EV_updates_every_event_and_rebuilds_the_list_with_one_row_per_event()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        owner.Dispatch("EV", Wire(Events(Event(2, GameEventState.Start), Event(3, GameEventState.Prepare, name: "Survival"), Event(10, GameEventState.None, name: "New"))));
        session.host.Step(2);

        Assert.Equal(owner.dataevents.dbevents.Select(e => e.eventname), Rows.Select(r => r.txtname!.text));
        Assert.Equal(5, Rows.Count);
        Assert.True(Rows[1].activategreenui!.activeSelf);
        Assert.True(Window.EventIconActivateUI!.activeSelf);
    }

    /// <summary>
    /// Preparation counts to the start and the later states to the end, with only one of the two
    /// texts active. 3725 seconds are 1 hour, 2 minutes and 5 seconds; 90061 are a day, an hour, a
    /// minute and a second, and the day goes before a dot. Times already past show zero.
    /// </summary>
    [Theory]
    // state, start and end relative to now (seconds), then the texts shown
    [InlineData(GameEventState.Prepare, 3725, 7325, "Start In 01:02:05", true)]
    [InlineData(GameEventState.Prepare, 0, 3600, "Start In 00:00:00", true)]
    [InlineData(GameEventState.Prepare, -50, 3600, "Start In 00:00:00", true)]
    [InlineData(GameEventState.Start, -10, 90061, "End In 1.01:01:01", false)]
    [InlineData(GameEventState.Playing, -100, 0, "End In 00:00:00", false)]
    [InlineData(GameEventState.Start, -100, -30, "End In 00:00:00", false)]
    public void The_registration_panel_counts_to_the_start_or_the_end_and_stops_at_zero(GameEventState state, double start, double end, string shown, bool startshown)
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        // The server clock is in milliseconds, while the event's times are in seconds.
        var now = owner.servermstime / 1000;
        var row = new GameEvent { eventid = 2, eventname = "Nation War", eventenable = true, eventState = state, nextsec = now + start, nextendsec = now + end };
        Window.ShowEvent();
        Window.ShowRegisterEvent(row);
        session.host.Step();

        var panel = Window.eventregisterui!;
        Assert.Equal(startshown, panel.txtstarttime!.gameObject.activeSelf);
        Assert.Equal(!startshown, panel.txtendtime!.gameObject.activeSelf);
        Assert.Equal(shown, (startshown ? panel.txtstarttime : panel.txtendtime).text);
        // Long enough for the clock to tick at least once: a running countdown must have changed,
        // and one at zero must not.
        session.host.RunSeconds(2.5f);
        var later = (startshown ? panel.txtstarttime : panel.txtendtime).text;
        if (shown.EndsWith("00:00:00")) Assert.Equal(shown, later);
        else Assert.NotEqual(shown, later);
        Assert.Same(row, Window.selectgameevent);
    }

    /// <summary>
    /// The countdown takes off a whole second while anything is left: 0.4 becomes -0.6 and is then
    /// left alone. The further 2.2 seconds would show any extra tick. The text is held at zero,
    /// although the value is not.
    /// </summary>
    [Fact]
    public void A_remaining_fraction_steps_below_zero_once_and_the_text_stays_at_zero()
    {
        session.Offline(CanvasManager.SceneCity);
        var panel = Window.eventregisterui!;
        Window.ShowEvent();
        Window.ShowRegisterEvent(new GameEvent { eventid = 2, eventState = GameEventState.Start });
        panel.remainendsec = 0.4;
        session.host.RunSeconds(1.2f);
        Assert.Equal(-0.6, panel.remainendsec, 6);
        session.host.RunSeconds(2.2f);
        Assert.Equal(-0.6, panel.remainendsec, 6);
        Assert.Equal("End In 00:00:00", panel.txtendtime!.text);
    }

    /// <summary>
    /// The formatter itself does not stop at zero, so -5 keeps its sign; the panel does the
    /// clamping. Rounding comes first: 0.0004 falls to zero, and 59.9996 rises to 60 and carries
    /// into the minutes. A fraction that survives is written with seven digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061.5, "1.01:01:01.5000000")]
    [InlineData(-5, "-00:00:05")]
    [InlineData(0.0004, "00:00:00")]
    [InlineData(59.9996, "00:01:00")]
    public void Durations_are_written_as_time_spans_rounded_to_the_millisecond(double seconds, string text) =>
        Assert.Equal(text, DurationText.Format(seconds));

    /// <summary>
    /// Event 1 cannot be registered for, so there is nothing to answer. The second call shows that
    /// the buttons are switched back for the next event.
    /// </summary>
    [Fact]
    public void Event_1_offers_only_the_close_button_and_other_events_yes_and_no()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        var panel = Window.eventregisterui!;
        Window.ShowRegisterEvent(owner.FindGameEvent(1)!);
        Assert.Equal((true, false, false), (panel.btnclose!.gameObject.activeSelf, panel.btnyes!.gameObject.activeSelf, panel.btnno!.gameObject.activeSelf));
        Window.ShowRegisterEvent(owner.FindGameEvent(2)!);
        Assert.Equal((false, true, true), (panel.btnclose.gameObject.activeSelf, panel.btnyes.gameObject.activeSelf, panel.btnno.gameObject.activeSelf));
    }

    /// <summary>
    /// Gives a session with a server behind it, so that requests can be checked. The window is
    /// built by hand here, and a frame passes before it is used.
    /// </summary>
    DatabaseManager InLobbyWithWindow()
    {
        var owner = session.InLobby();
        EventDisplayTemplate.Build([]);
        session.host.Step();
        return owner;
    }

    /// <summary>
    /// Lists the requests the server got after the first "before" ones, each as its command and its
    /// parameters, such as ("er", "i=2"). Take the count just before the action under test. The
    /// commands "p" and "test-sync" are left out, since they do not come from that action.
    /// </summary>
    List<(string cmd, string keys)> Sent(DatabaseManager owner, int before)
    {
        // Must come before the list is read, or a request still on its way would be missing from
        // it.
        session.ServerCaughtUp(owner);
        return session.server.Received.Skip(before).Where(r => r.Cmd is not ("p" or "test-sync"))
            .Select(r => (r.Cmd, string.Join(" ", r.Params.GetKeys().Select(k => k + "=" + r.Params.GetData(k).Data)))).ToList();
    }

    /// <summary>
    /// A started event is joined with "ej"; in the other states tried the button registers with
    /// "er". Event 1 sends nothing and says nothing, and a disabled event only shows the notice.
    /// The panel closes in each case.
    /// </summary>
    [Theory]
    [InlineData(1, true, GameEventState.Prepare, null, null)]
    [InlineData(2, false, GameEventState.Prepare, null, EventDisplay.NotAvailable)]
    [InlineData(2, true, GameEventState.Prepare, "er", null)]
    [InlineData(2, true, GameEventState.None, "er", null)]
    [InlineData(3, true, GameEventState.Start, "ej", null)]
    [InlineData(3, true, GameEventState.Playing, "er", null)]
    public void The_yes_button_registers_joins_a_started_event_or_refuses_a_disabled_one(int id, bool enabled, GameEventState state, string? cmd, string? info)
    {
        var owner = InLobbyWithWindow();
        var row = owner.FindGameEvent(id)!;
        (row.eventenable, row.eventState) = (enabled, state);
        var before = session.server.Received.Count;
        Window.ShowRegisterEvent(row);
        Window.eventregisterui!.btnyes!.onClick.Invoke();

        Assert.Equal(cmd is null ? [] : [(cmd, "i=" + id)], Sent(owner, before));
        Assert.Equal(info, session.Info);
        Assert.False(Window.eventregisterui.gameObject.activeSelf);
    }

    /// <summary>
    /// The nation war is on map 2. A player already there sends a plain respawn, "r"; from another
    /// map the request is a move that names map 2.
    /// </summary>
    [Theory]
    [InlineData(2, "r", "")]
    [InlineData(1, "mv", "mi=2")]
    [InlineData(3, "mv", "mi=2")]
    public void Joining_the_nation_war_respawns_in_its_map_and_moves_there_from_another(int map, string cmd, string keys)
    {
        var owner = InLobbyWithWindow();
        owner.mapid = map;
        var before = session.server.Received.Count;
        Window.JoinNationWar();
        Assert.Equal([(cmd, keys)], Sent(owner, before));
    }

    [Fact]
    public void Ec_calls_the_player_only_to_a_started_event_and_an_ev_that_ends_the_start_hides_the_call()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        owner.Dispatch("ev", Wire(Event(3, GameEventState.Prepare, name: "Survival")));
        // Neither call may show: event 3 is known but still in preparation, and 77 is not known at
        // all.
        owner.Dispatch("ec", Wire(Ints(("i", 3))));
        owner.Dispatch("ec", Wire(Ints(("i", 77))));
        Assert.False(Window.eventcallui!.activeSelf);

        owner.Dispatch("ev", Wire(Event(3, GameEventState.Start, name: "Survival")));
        owner.Dispatch("ec", Wire(Ints(("i", 3))));
        Assert.True(Window.eventcallui.activeSelf);
        Assert.Equal("Survival", Window.eventcallui.transform.GetChild(0).GetComponent<Text>()!.text);
        Assert.NotNull(Window.eventcallui.transform.GetChild(1).GetComponent<Image>()!.sprite);
        Assert.Same(owner.FindGameEvent(3), Window.selectgameevent);

        // A later state of the same event takes the call away, since it can no longer be joined as
        // just started.
        owner.Dispatch("ev", Wire(Event(3, GameEventState.Playing, name: "Survival")));
        Assert.False(Window.eventcallui.activeSelf);
    }

    /// <summary>
    /// At 35 seconds after the first call the banner is still up, which it could not be on the
    /// first call's 30 seconds. 31 seconds after the second call it is gone.
    /// </summary>
    [Fact]
    public void A_second_nation_war_call_restarts_the_banners_30_seconds()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        owner.Dispatch("nw", Wire(new SFSObject()));
        session.host.RunSeconds(20);
        owner.Dispatch("nw", Wire(new SFSObject()));
        session.host.RunSeconds(15);
        Assert.True(Window.eventnationwarcallui!.activeSelf);
        session.host.RunSeconds(16);
        Assert.False(Window.eventnationwarcallui.activeSelf);
    }

    /// <summary>
    /// Both commands lead to the same result panel, and the total is written with a slash in front.
    /// </summary>
    [Theory]
    [InlineData("sds")]
    [InlineData("sws")]
    public void The_survival_result_shows_the_place_and_the_number_of_players(string cmd)
    {
        var owner = session.Offline(CanvasManager.SceneSurvival);
        owner.Dispatch(cmd, Wire(Ints(("rank", 3), ("total", 20))));
        Assert.True(Window.finishsurvivalui!.activeSelf);
        Assert.Equal(("3", "/ 20"), (Window.txtsurvivalrank!.text, Window.txttotalsurvivalplayer!.text));
    }

    [Fact]
    public void The_rankings_replace_their_lists_in_reply_order_and_every_guild_row_is_the_placeholder()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        SFSObject Row(string nick, int race, string key, int value)
        {
            var o = new SFSObject();
            o.PutUtfString("charnick", nick);
            o.PutInt("race", race);
            o.PutInt(key, value);
            return o;
        }
        SFSObject Reply(string key, params SFSObject[] rows)
        {
            var o = new SFSObject();
            o.PutSFSArray(key, Array(rows));
            return o;
        }
        // An entry from before the reply shows that the list is replaced and not extended.
        owner.dbplayerrankdata.Add(new PlayerRankData(Row("old", 0, "totalfame", 1)));
        owner.Dispatch("tf", Wire(Reply("tf", Row("Ann", 1, "totalfame", 90), Row("Bo", 2, "totalfame", 40))));
        owner.Dispatch("ts", Wire(Reply("ts", Row("Cy", 0, "totalwinsurvival", 3))));
        // Empty rows are enough, because a guild entry takes nothing from the reply; only the
        // number of rows counts.
        owner.Dispatch("tg", Wire(Reply("tg", new SFSObject(), new SFSObject(), new SFSObject(), new SFSObject(), new SFSObject())));

        Assert.Equal([("Ann", Races.Akhan, 90), ("Bo", Races.Neo, 40)], owner.dbplayerrankdata.Select(r => (r.nick, r.races, r.totalfame)));
        Assert.Equal([("Cy", Races.Human, 3)], owner.dbsurvivalrankdata.Select(r => (r.nick, r.races, r.totalwin)));
        Assert.Equal(5, owner.dbguildrankdata.Count);
        Assert.All(owner.dbguildrankdata, g => Assert.Equal(("guild test", Races.Human, 0), (g.guildname, g.races, g.totalfame)));
    }

    /// <summary>
    /// The player is Akhan, nation 1, so a tower held by nation 1 shows the ally icon and colour,
    /// and one held by nation 2 the enemy's. One reply must reach four places: the tower's data,
    /// its panel row, its networked entity and the label on its model.
    /// </summary>
    [Fact]
    public void Td_updates_the_first_tower_its_row_model_and_entity_and_another_nation_shows_the_enemy_colours()
    {
        var owner = session.Offline(CanvasManager.SceneArena, Races.Akhan);
        owner.Dispatch("td", Wire(Tower(1, 750, race: 1, max: 1000)));
        session.host.Step();

        var tower = Towers.towerdatalist[0];
        Assert.Equal((750, 1000, 1), (tower.curhp, tower.maxhp, tower.winrace));
        Assert.Equal((750, 1000), (tower.networktrans!.npchp, tower.networktrans.npcmaxhp));
        var row = Towers.toweruilist[0];
        Assert.Equal("Akhan", row.txtname!.text);
        Assert.Equal((0f, 1000f, 750f), (row.hpslider!.minValue, row.hpslider.maxValue, row.hpslider.value));
        Assert.Same(Towers.towericons[1], row.image!.sprite);
        Assert.Same(Towers.allyhealthicon, row.hpfill!.sprite);
        Assert.Equal(Towers.allycolor, row.txtname.color);
        Assert.Equal(1, tower.nationtowermodel!.winrace);
        Assert.Same(Towers.allyhealthicon, tower.nationtowermodel.towerhud!.hpfill!.sprite);

        // The same tower changes hands without a new maximum in the reply; the row and the label
        // must both switch sides.
        owner.Dispatch("td", Wire(Tower(1, 1000, race: 2)));
        Assert.Equal("Neo", row.txtname.text);
        Assert.Same(Towers.enemyhealthicon, row.hpfill.sprite);
        Assert.Equal(Towers.enemycolor, row.txtname.color);
        Assert.Same(Towers.enemyhealthicon, tower.nationtowermodel.towerhud.hpfill.sprite);
        Assert.Equal(Towers.enemycolor, tower.nationtowermodel.towerhud.txtname!.color);
    }

    [Fact]
    public void Tda_shows_the_panel_and_the_tower_labels_only_during_a_war_and_sets_the_war_clock()
    {
        var owner = session.Offline(CanvasManager.SceneArena);
        // The labels are collected while still hidden, so the same three objects can be followed
        // through the war's start and end.
        var labels = Towers.towerdatalist.Select(t => t.nationtowermodel!.towerhud!.gameObject).ToList();
        Assert.Equal(3, labels.Count);
        Assert.All(labels, l => Assert.False(l.activeSelf));

        // The end is sent as server time an hour ahead, and the panel turns it into 3600 seconds
        // remaining. After one tick it reads 00:59:59.
        owner.Dispatch("tda", Wire(All(true, owner.servermstime / 1000 + 3600)));
        Assert.True(owner.isnationwar);
        Assert.All(labels, l => Assert.True(l.activeSelf));
        Assert.True(Window.nationtowerui!.activeSelf);
        Assert.Equal(3600, Towers.nationwartimeui!.remainingsec, 3);
        session.host.RunSeconds(1.1f);
        Assert.Equal("Remain 00:59:59", Towers.nationwartimeui.txttime!.text);

        // Without an end time the reply still ends the war: the flag alone hides the panel and the
        // labels.
        owner.Dispatch("tda", Wire(All(false, null)));
        Assert.False(owner.isnationwar);
        Assert.All(labels, l => Assert.False(l.activeSelf));
        Assert.False(Window.nationtowerui.activeSelf);
    }

    /// <summary>
    /// The limit itself is excluded: at 19.9 the number appears, at exactly 20 it does not.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 0)]
    public void A_tower_hit_shows_its_number_only_to_a_player_nearer_than_20(float distance, int numbers)
    {
        var owner = session.Offline(CanvasManager.SceneArena);
        var at = Towers.towerdatalist[0].networktrans!.transform.position;
        // A kinematic body is not moved by gravity or collisions, so the player stays at the exact
        // distance set next.
        owner.player!.GetComponent<Engine.Physics.Rigidbody>()!.isKinematic = true;
        owner.player.transform.position = at + new Vector3(distance, 0, 0);
        owner.Dispatch("td", Wire(Tower(1, 900, damage: 100)));
        Assert.Equal(numbers, Object.FindObjectsByType<DamageHUD>().Count);
    }

    /// <summary>
    /// Towers 0 and 4 lie outside the range 1 to 3, and the empty object is entry 3 counted from
    /// zero. Each is passed over, and towers 2 and 3 still get their 500 and 400.
    /// </summary>
    [Fact]
    public void A_tda_entry_out_of_range_or_a_hit_without_a_local_player_leaves_the_other_entries_applied()
    {
        var owner = session.Offline(CanvasManager.SceneArena);
        // Removed at once rather than at the end of the frame, so the damage on tower 2 really
        // meets a session without a local player.
        Object.DestroyImmediate(owner.player!);
        var first = Towers.towerdatalist[0].curhp;
        owner.Dispatch("tda", Wire(All(null, null, Tower(0, 1), Tower(4, 1), Tower(2, 500, damage: 50), new SFSObject(), Tower(3, 400, race: 7))));
        session.host.Step();

        Assert.Equal([first, 500, 400], Towers.towerdatalist.Select(t => t.curhp));
        Assert.True(Log.Contains("\"td\" for tower 4 of 3"));
        Assert.True(Log.Contains("\"tda\" entry 3"));
        // A holder without an icon keeps the row's icon.
        Assert.Same(Towers.towericons[2], Towers.toweruilist[2].image!.sprite);
        Assert.True(Log.Contains("no icon for nation 7"));
        Assert.False(Log.Contains("handler of"));
    }

    /// <summary>
    /// The reply says that a war is on, yet the flag stays false: outside the arena it is dropped
    /// whole, before any of it is applied.
    /// </summary>
    [Fact]
    public void Tower_replies_outside_the_nation_war_map_are_dropped()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        owner.Dispatch("tda", Wire(All(true, 5, Tower(1, 5))));
        owner.Dispatch("td", Wire(Tower(1, 5)));
        Assert.False(owner.isnationwar);
        Assert.False(NationTowerDisplay.instance.Exists());
    }

    /// <summary>
    /// Each Escape closes one layer, the panel on top first. The logout counter stays at 0, so
    /// neither key press went on to the logout.
    /// </summary>
    [Fact]
    public void Escape_closes_the_registration_panel_then_the_event_list()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        Window.ShowEvent();
        Window.ShowRegisterEvent(owner.FindGameEvent(2)!);
        session.host.Tap(KeyCode.Escape);
        Assert.False(Window.eventregisterui!.gameObject.activeSelf);
        Assert.True(Window.EventDisplayUI!.activeSelf);
        session.host.Tap(KeyCode.Escape);
        Assert.False(Window.EventDisplayUI.activeSelf);
        Assert.Equal(0, owner.logoutsec);
    }
}
