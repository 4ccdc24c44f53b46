/*
 * Checks the HUD by changing the player's record or pressing keys, running frames of the loopback
 * session and reading back what the widgets show. Each test gets its own Fighter, whose
 * constructor loads the catalogue and spawns the player before the HUD is instantiated on top.
 * Values written to the record reach the widgets only when the host steps, so the tests step
 * between a change and its check. Requests are read from the server's record through Sent, which
 * counts from the mark Fighter sets last. The tests share one xUnit collection, so they do not run
 * in parallel over static state such as Catalogue.current.
 */
using Engine;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;

namespace Game.Tests.ui;

/// <summary>The HUD over a logged-in session with the local player: bars, the respawn prompt and the logout.</summary>
[Collection(GameCollection.Name)]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, and this initializer runs before the
    /// constructor body, so the session and the player exist when the HUD is created.
    /// </summary>
    readonly Fighter f = new();
    readonly CanvasGameplay hud;

    public HudTests()
    {
        // The template has to be registered before Templates.Get can find it, and db.player is set
        // before the step so that the HUD's first frame already has the player.
        CanvasGameplayTemplate.Register();
        hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.db.player = f.control.gameObject;
        f.session.host.Step();
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_bars_follow_the_current_values_against_the_totals()
    {
        // maxhp is 100, below the current 120, so a slider or text that used it instead of
        // totalmaxhp (400) would fail.
        var me = f.db.userdata;
        (me.curhp, me.maxhp, me.totalmaxhp, me.curmp, me.totalmaxmp) = (120, 100, 400, 30, 90);
        // No regeneration tick in this frame.
        f.db.secondcheck = 0f;
        f.session.host.Step();

        Assert.Equal((400f, 120f), (hud.playerhpslider!.maxValue, hud.playerhpslider.value));
        Assert.Equal((90f, 30f), (hud.playermpslider!.maxValue, hud.playermpslider.value));
        Assert.Equal(("120 / 400", "30 / 90"), (hud.txtplayerhp!.text, hud.txtplayermp!.text));
    }

    /// <summary>
    /// Only map 2 without a mech raises the prompt. The second row changes just the mech and the
    /// last two just the map, so each condition is shown to suppress it alone.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 5, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, false)]
    public void A_death_outside_a_mech_raises_the_respawn_prompt_except_in_maps_3_and_4(int map, int mech, bool shown)
    {
        f.db.mapid = map;
        f.db.userdata.mechid = mech;
        f.db.userdata.curhp = 0;
        f.session.host.Step();
        Assert.Equal(shown, hud.respawnui!.activeSelf);
    }

    [Fact]
    public void The_respawn_button_sends_the_request_hides_the_prompt_and_the_own_spawn_lets_the_next_death_raise_it()
    {
        f.db.mapid = 2;
        f.db.userdata.curhp = 0;
        f.session.host.Step();
        // The click handler is invoked directly, so the test does not depend on where the button
        // stands on the screen.
        hud.respawnui!.transform.Find("Respawn")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Single(f.Sent("r"));
        Assert.False(hud.respawnui.activeSelf);

        // HP is still 0 here, so this frame proves that a death already answered does not raise
        // the prompt again.
        f.session.host.Step();
        Assert.False(hud.respawnui.activeSelf);
        // FinshRespawn arms the prompt again. As HP was left at 0, the next frame counts as a new
        // death.
        hud.FinshRespawn();
        f.session.host.Step();
        Assert.True(hud.respawnui.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_prompt_first_then_starts_the_logout_that_ends_at_splash()
    {
        f.db.mapid = 2;
        f.db.userdata.curhp = 0;
        f.session.host.Step();
        f.session.host.Tap(KeyCode.Escape);
        Assert.False(hud.respawnui!.activeSelf);
        Assert.Equal(0, f.db.logoutsec);

        f.session.host.Tap(KeyCode.Escape);
        Assert.Equal(CanvasGameplay.LogoutSeconds, f.db.logoutsec);
        Assert.True(hud.restart);
        // The seconds of the countdown are ticked by hand rather than waited for. The scene change
        // that follows takes frames of its own, hence Until.
        for (var i = 0; i < CanvasGameplay.LogoutSeconds; i++) f.db.UpdateSecondCheck();
        f.session.Until("splash", () => SceneManager.activeScene.name == "Splash");
    }

    /// <summary>
    /// Traced in steps of 0.25 s: four steps make up the first second and still read level 1, the
    /// fifth reads 2. The remaining 0.8 s need four more steps, so the tenth is the first to read
    /// 3.
    /// </summary>
    [Theory]
    // Level 3 of 3: 1 -> 2 in the level-2 row's whole 1 s, 2 -> 3 in 1.8 - 1 s, then the bar stays full.
    [InlineData(3, new[] { 1, 1, 1, 1, 2, 2, 2, 2, 2, 3 }, 1f)]
    // A skill of one level never rises and shows the bar full.
    [InlineData(1, new[] { 1, 1, 1 }, 1f)]
    public void The_cast_bar_charges_level_by_level_up_to_the_learned_level(int learned, int[] levels, float fill)
    {
        // The three rows go into the catalogue Fighter has just made current, where GetSkillLevel
        // looks them up. Their cast times are totals, so level 3 adds 0.8 s to level 2, not 1.8 s.
        const int Skill = 9999;
        foreach (var (level, time) in new[] { (1, 0.5f), (2, 1f), (3, 1.8f) })
            Catalogue.current.dataskillslevel.dbskillslevel.Add(new SkillLevel { skillid = Skill, level = level, casttime = time });
        f.control.isCasting = true;
        var cast = f.db.caststate;
        cast.ShowCastSlider(f.db, f.db.GetSkillLevel(Skill, 1)!, new UserSkill { skillid = Skill, level = learned });

        var seen = new List<int>();
        foreach (var _ in levels)
        {
            // The cast state is stepped directly with a fixed 0.25 s, which makes the level after
            // each step exact and independent of the session's frame length.
            cast.Step(f.db, 0.25f, casting: true);
            seen.Add(cast.currentcastlevel);
        }
        Assert.Equal(levels, seen);
        Assert.Equal(fill, cast.Fill);
        // castmax keeps the 0.5 s of the level 1 row passed to ShowCastSlider, whichever level the
        // charge has reached.
        Assert.Equal(0.5f, f.db.castmax);

        f.session.host.Step();
        Assert.True(hud.playercastimage!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(learned.ToString(), hud.txtcastlevel!.text);
        // Showing the skill's name replaces the bar with the name box, which then hides by itself
        // after some frames.
        cast.ShowCastSkillName("Fire Ball");
        f.session.host.Step();
        Assert.False(hud.playercastimage.transform.parent!.gameObject.activeSelf);
        Assert.Equal("Fire Ball", hud.txtcastskill!.text);
        Assert.True(hud.txtcastskill.transform.parent!.gameObject.activeSelf);
        f.session.Until("name box hidden", () => !hud.txtcastskill.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void Entering_a_mech_holds_the_player_until_the_engine_has_started_and_leaving_it_hides_the_panel()
    {
        f.db.userdata.mechid = 3;
        f.control.ShowMech();
        var panel = hud.startengineui!.gameObject;
        Assert.True(f.control.isstartmech);
        Assert.True(panel.activeSelf);

        var from = f.control.transform.position;
        f.session.host.Hold(KeyCode.W);
        // Stops one second short of the loading time with W held down, so the position must not
        // have changed although the key asks for movement.
        f.session.host.RunSeconds(StartEngineUI.LoadSeconds - 1f);
        Assert.True(System.Numerics.Vector3.Distance(from, f.control.transform.position) < 0.01f);
        f.session.Until("engine started", () => !panel.activeSelf);
        Assert.False(f.control.isstartmech);
        // W has been down since before the engine started, so the player walks off without a new
        // key press.
        f.session.host.RunSeconds(1f);
        f.session.host.Release(KeyCode.W);
        Assert.True(System.Numerics.Vector3.Distance(from, f.control.transform.position) > 0.5f);

        // Passing through mech 0 makes the next ShowMech a fresh entry, so the panel opens again
        // and OffMechaRequest can be tested during the loading.
        f.db.userdata.mechid = 0;
        f.control.ShowMech();
        f.db.userdata.mechid = 4;
        f.control.ShowMech();
        Assert.True(panel.activeSelf);
        f.db.OffMechaRequest();
        Assert.False(panel.activeSelf);
        Assert.False(f.control.isstartmech);
    }

    [Fact]
    public void The_mech_repair_counts_a_minute_down_then_uses_the_kit_and_walking_breaks_it_off()
    {
        var kit = new ItemInventory { id = 31, itemid = 10570, amount = 1 };
        var panel = hud.repairmechui!;
        hud.ShowRepairMech(kit);
        f.session.host.Step();
        // The first showing steps once when enabled and once when started.
        Assert.Equal(("Estimate time 00 : 58", 59), (panel.txtrepairtime!.text, panel.maxrepairsec));
        Assert.True(f.control.isrepairspirit);
        f.session.Until("repaired", () => !panel.gameObject.activeSelf);
        // The request carries the stack's inventory id, 31, and not the catalogue's item id,
        // 10570. It is sent only once the countdown has ended.
        Assert.Equal(31, Assert.Single(f.Sent("us")).GetInt("i"));
        Assert.False(f.control.isrepairspirit);

        hud.ShowRepairMech(kit);
        // Read before any frame runs, and the panel was started by the first showing, so the text
        // is still the full minute.
        Assert.Equal("Estimate time 01 : 00", panel.txtrepairtime.text);
        f.session.host.Hold(KeyCode.W);
        f.session.host.Step(3);
        f.session.host.Release(KeyCode.W);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(f.control.isrepairspirit);
    }
}
