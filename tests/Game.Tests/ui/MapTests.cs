/*
 * Runs the minimap, the big map, the ping, the clock and the map keys inside a stepped session
 * host and checks what they show and send. xUnit builds a new instance per test case, so the
 * constructor gives it its own Fighter session and minimap, and Dispose tears the session down.
 * Tests change state directly on f.db, on the player's transform or by a server push, then step
 * the host so the components react. The displays are reached through static instances, so the
 * tests share one collection, which xUnit does not run in parallel with itself.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.ui.hud;
using Game.ui.maps;
using Net.Entities.Data;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>The minimap, the big map with the party's markers, the ping and the clock over a logged-in session with the local player.</summary>
[Collection(GameCollection.Name)]
public sealed class MapTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the session exists by the time the
    /// minimap is instantiated into it.
    /// </summary>
    readonly Fighter f = new();
    readonly MiniMapDisplay display;
    readonly MiniMapCamera minicamera;

    public MapTests()
    {
        // Order matters: the template is registered and instantiated, the host gets one step, and
        // only then are the static instances read and kept.
        Object.Instantiate(MiniMapTemplate.Register());
        f.session.host.Step();
        display = MiniMapDisplay.instance!;
        minicamera = MiniMapCamera.instance!;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The big map starts inactive. Tests open and close it either by switching this object
    /// directly or through the key, and activating it is what fills the markers and sends the first
    /// request.
    /// </summary>
    GameObject BigMap => display.bigmap!;

    /// <summary>
    /// Writes the position straight to the transform, with no walking, then runs one step so that
    /// the text and the camera follow. Height is fixed at 0.
    /// </summary>
    void StandAt(float x, float z)
    {
        f.control.transform.position = new Vector3(x, 0f, z);
        f.session.host.Step();
    }

    /// <summary>
    /// The halves separate the rounding modes: 2.5 gives 2 where rounding away from zero would give
    /// 3, and -3.5 gives -4 where rounding up would give -3. The other values are ordinary nearest
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -3.5f, "2,-4")]
    [InlineData(3.5f, 0.4f, "4,0")]
    [InlineData(12.2f, -4.6f, "12,-5")]
    public void The_position_is_rounded_halfway_to_even(float x, float z, string shown)
    {
        StandAt(x, z);
        Assert.Equal(shown, display.txtposition!.text);
    }

    [Fact]
    public void The_camera_snaps_over_the_player_when_ready_then_glides_at_ten_units_a_second_and_a_teleport_snaps_it()
    {
        Assert.True(minicamera.isReady);
        // The camera keeps its own height in all the moves below; only X and Z follow the player.
        var height = minicamera.transform.position.Y;
        StandAt(4f, 6f);
        minicamera.UpdateMapPosition();
        Assert.Equal(new Vector3(4f, height, 6f), minicamera.transform.position);

        // The player is now 20 units away, yet one step moves the camera only Speed * 0.02, which
        // is 0.2 units at ten a second, so X goes from 4 to 4.2.
        StandAt(24f, 6f);
        Assert.Equal(4f + MiniMapCamera.Speed * 0.02f, minicamera.transform.position.X, 3);

        f.db.player = f.control.gameObject;
        var teleport = new SFSObject();
        foreach (var (key, value) in new[] { ("x", -30f), ("y", 0f), ("z", 12f), ("w", 0f) }) teleport.PutFloat(key, value);
        f.session.server.PushToAll("nt", teleport);
        // The push arrives some steps later, so the test waits for the player to pass -29. Gliding
        // from about 4.2 to -30 at 0.2 a step would take some 171 steps, so finding the camera
        // exactly there shows that it snapped.
        f.session.Until("the teleport", () => f.control.transform.position.X < -29f);
        Assert.Equal(new Vector3(-30f, height, 12f), minicamera.transform.position);
    }

    /// <summary>
    /// The text drops the fraction instead of rounding, and the colour changes on whole numbers:
    /// 100.9 reads 100 and stays in the first band, 101 enters the second, 200.5 is still in the
    /// second and 201 enters the third.
    /// </summary>
    [Theory]
    [InlineData(100.9f, "100", 0)]
    [InlineData(101f, "101", 1)]
    [InlineData(200.5f, "200", 1)]
    [InlineData(201f, "201", 2)]
    [InlineData(1500f, "999", 2)]
    public void The_ping_has_three_colour_bands_and_is_capped_at_999(float ping, string shown, int band)
    {
        f.db.ping = ping;
        display.UpdatePing();
        var colour = new[] { MiniMapDisplay.GoodPing, MiniMapDisplay.FairPing, MiniMapDisplay.BadPing }[band];
        Assert.Equal((shown, colour, colour), (display.txtping!.text, display.txtping.color, display.txtms!.color));
        // The cap is written back to the session's own value, not just to the text: 1500 becomes
        // 999, while 100.9 keeps its fraction.
        Assert.Equal(MathF.Min(ping, 999f), f.db.ping);
    }

    [Fact]
    public void The_ping_reply_rewrites_the_minimap_ping()
    {
        // Emptied first so that any text written by the reply is noticeable. The wait below is the
        // whole check; the value itself is not compared.
        display.txtping!.text = "";
        f.db.PingRequest();
        f.session.Until("ping reply", () => display.txtping.text != "");
    }

    /// <summary>
    /// Unlike the minimap, this label does not follow later changes: 57.8 is cut to 57 when the map
    /// opens, and a ping of 120 leaves it alone while the map stays open.
    /// </summary>
    [Fact]
    public void The_ping_label_writes_the_ping_once_with_its_unit()
    {
        f.db.ping = 57.8f;
        BigMap.SetActive(true);
        f.session.host.Step();
        var label = BigMap.GetComponentInChildren<PingUI>()!.txtping!;
        Assert.Equal("57 ms", label.text);
        f.db.ping = 120f;
        f.session.host.Step();
        Assert.Equal("57 ms", label.text);
    }

    [Fact]
    public void The_clock_shows_the_server_time_and_follows_the_tick()
    {
        var clock = display.GetComponentInChildren<DateTimeText>()!;
        // Milliseconds since the Unix epoch: this is 07:15:03 UTC, and the expected text is seven
        // hours ahead of it.
        f.db.servermstime = 1486970103676;
        // Puts the clock's own counter past one second so that the next step redraws the text.
        clock.sec = 1.01f;
        f.session.host.Step();
        Assert.Equal("13/02/17 14:15:03", clock.txttime!.text);
        // Advances the server time by one second. The clock still reads 03 after the next step
        // because its own counter has not run out again; only the second 1.01 below lets it show
        // 04.
        f.db.secondcheck = 0f;
        f.db.UpdateSecondCheck();
        f.session.host.Step();
        Assert.Equal("13/02/17 14:15:03", clock.txttime.text);
        clock.sec = 1.01f;
        f.session.host.Step();
        Assert.Equal("13/02/17 14:15:04", clock.txttime.text);
    }

    /// <summary>
    /// Fills an existing party slot in place. The session id is the account id plus 100, so the
    /// tests can tell which of the two a marker carries: account 9001 must appear as 9101.
    /// </summary>
    void Member(int slot, int userid, int map, string nick, Vector3 at)
    {
        var member = f.db.listpartyuserdata[slot];
        (member.userid, member.sfsid, member.mapid, member.nick, member.position) = (userid, userid + 100, map, nick, at);
    }

    [Fact]
    public void The_big_map_marks_the_other_members_in_this_map_only()
    {
        // The slots cover the cases: 0 is the local player and is left out, 2 is in another map, 3
        // is left unfilled, and 1, 4 and 5 must show. The data is set before the map opens,
        // because opening is what places the markers.
        f.db.mapid = 2;
        Member(0, f.db.userdata.userid, 2, "me", new Vector3(1, 0, 1));
        Member(1, 9001, 2, "Ana", new Vector3(12, 0, -30));
        Member(2, 9002, 1, "Bo", new Vector3(5, 0, 5));
        Member(4, 9004, 2, "Cy", new Vector3(-40, 1, 8));
        Member(5, 9005, 2, "Di", new Vector3(3, 0, 3));
        BigMap.SetActive(true);
        var markers = BigMapDisplay.instance!.listpartyui;

        // Every slot has its marker, the last one too.
        Assert.Equal([false, true, false, false, true, true], markers.Select(m => m.gameObject.activeSelf));
        Assert.Equal((9101, "Ana", new Vector3(12, 0, -30)), (markers[1].id, markers[1].txtname!.text, markers[1].transform.position));
        Assert.Equal((9104, "Cy", new Vector3(-40, 1, 8)), (markers[4].id, markers[4].txtname!.text, markers[4].transform.position));
        Assert.True(markers[1].txtname!.gameObject.activeSelf);
        Assert.False(markers[2].txtname!.gameObject.activeSelf);

        // Emptying the slot changes only the data; the marker goes off when the positions are
        // refreshed.
        f.db.listpartyuserdata[1].Empty();
        BigMapDisplay.instance.RefreshMapPosition();
        Assert.False(markers[1].gameObject.activeSelf);
    }

    [Fact]
    public void Opened_in_a_party_the_big_map_asks_for_positions_at_once_and_every_three_seconds()
    {
        Member(1, 9001, 1, "Ana", Vector3.Zero);
        BigMap.SetActive(true);
        // No step has run yet, so the first request comes from the activation itself and not from
        // the timer.
        Assert.Single(f.Sent("ppos"));
        f.session.host.RunSeconds(BigMapDisplay.PartyCheckSeconds + 0.1f);
        Assert.Equal(2, f.Sent("ppos").Count);
        // A timer still running on the closed map would pass its next three-second mark within
        // this wait and send a third request.
        BigMap.SetActive(false);
        f.session.host.RunSeconds(BigMapDisplay.PartyCheckSeconds + 0.1f);
        Assert.Equal(2, f.Sent("ppos").Count);
    }

    [Fact]
    public void Without_a_party_the_big_map_sends_nothing_even_when_a_party_forms_while_it_is_open()
    {
        // Whether to ask for positions is settled on opening. A member added afterwards starts no
        // requests, even past the three seconds, until the map is closed and opened again.
        BigMap.SetActive(true);
        Member(1, 9001, 1, "Ana", Vector3.Zero);
        f.session.host.RunSeconds(BigMapDisplay.PartyCheckSeconds + 0.5f);
        Assert.Empty(f.Sent("ppos"));
        BigMap.SetActive(false);
        BigMap.SetActive(true);
        Assert.Single(f.Sent("ppos"));
    }

    /// <summary>
    /// Both conditions are needed: the toggle must be on and the map must be number 2. Maps 1 and 3
    /// keep the layer hidden even with the toggle on.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    public void The_monster_layer_shows_only_in_the_arena(int map, bool on, bool shown)
    {
        f.db.mapid = map;
        BigMap.SetActive(true);
        BigMapDisplay.instance!.OnShowMapMonster(on);
        Assert.Equal(shown, BigMapDisplay.instance.monstermapui!.activeSelf);
    }

    [Fact]
    public void The_map_cameras_draw_into_textures_with_the_map_layer_where_the_markers_stand()
    {
        var mini = minicamera.GetComponent<Camera>()!;
        Assert.NotNull(mini.targetTexture);
        // The markers stand on the map layer, so the minimap camera must have that bit in its mask
        // or it would not draw them.
        Assert.NotEqual(0, mini.cullingMask & MiniMapCamera.LayerBit);
        BigMap.SetActive(true);
        Assert.All(BigMapDisplay.instance!.listpartyui, m => Assert.Equal(MiniMapCamera.Layer, m.gameObject.layer));
        Assert.Equal(MiniMapCamera.LayerName, Engine.Physics.LayerMask.LayerToName(MiniMapCamera.Layer));
    }

    [Fact]
    public void The_letters_typed_into_a_text_field_open_nothing()
    {
        // Added only when no event system is current, so that one is in place before the field is
        // activated.
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        f.session.host.Step();
        var field = UIBuilder.InputField(display.transform, "Field", "", new Vector2(100, 20));
        field.ActivateInputField();
        f.session.host.Tap(MiniMapDisplay.BigMapKey);
        f.session.host.Tap(MiniMapDisplay.SettingsKey);
        Assert.False(BigMap.activeSelf);
        Assert.False(display.settingsmenu!.activeSelf);
        // Ending the edit gives the keys back. The same tap now opens the map, which shows that
        // the focused field, and not a dead key, kept it closed before.
        field.EndEdit();
        f.session.host.Tap(MiniMapDisplay.BigMapKey);
        Assert.True(BigMap.activeSelf);
    }

    [Fact]
    public void The_keys_open_the_windows_and_escape_closes_the_top_one_before_it_starts_the_logout()
    {
        // The settings are opened last and so count as the top window; Escape must close them
        // before the map.
        f.session.host.Tap(MiniMapDisplay.BigMapKey);
        f.session.host.Tap(MiniMapDisplay.SettingsKey);
        Assert.True(BigMap.activeSelf);
        Assert.True(display.settingsmenu!.activeSelf);

        CanvasGameplayTemplate.Register();
        Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!);
        f.session.host.Step();
        f.session.host.Tap(KeyCode.Escape);
        Assert.False(display.settingsmenu.activeSelf);
        Assert.True(BigMap.activeSelf);
        f.session.host.Tap(KeyCode.Escape);
        Assert.False(BigMap.activeSelf);
        // Two presses have closed two windows and must not have touched the logout; only the
        // third, with nothing left to close, starts the countdown.
        Assert.Equal(0, f.db.logoutsec);
        f.session.host.Tap(KeyCode.Escape);
        Assert.Equal(CanvasGameplay.LogoutSeconds, f.db.logoutsec);
    }
}
