/*
 * Plays the map scenes offline and checks the objects in them by handing the session's owner the
 * messages "ss", "sr" and "nx", by calling the towers directly, or by moving the player. Every
 * test loads its map through session.Offline, looks the scene object up by its static instance or
 * by type, and steps the host so that frame-driven changes happen before it asserts. Circle and
 * Spawn build the payloads, Wire prepares them for Dispatch. The constructor sets up the catalogue
 * and registers the scenes before any map is loaded.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.Tests.session;
using Game.world;
using Game.world.maps;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;
using Object = Engine.Object;

namespace Game.Tests.world;

/// <summary>The maps' scene objects, in the real map scenes played offline: the survival zone, the towers, the teleport pads, the arena's barriers and the two movers.</summary>
[Collection(GameCollection.Name)]
public sealed class SceneObjectsTests : IDisposable
{
    readonly Session session = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each of them.
    /// Catalogue.current and the scene registrations are static, and the shared collection keeps
    /// other test classes in it from running at the same time and replacing them.
    /// </summary>
    public SceneObjectsTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(10);
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// rr ends up as the red circle's full width and tr as the white circle's, so an rr of 300 puts
    /// the edge 150 from the centre. What x and z place depends on the command: the red centre for
    /// "sr", the white one for "nx".
    /// </summary>
    static SFSObject Circle(float rr, float tr, float x, float z)
    {
        var o = new SFSObject();
        o.PutFloat("rr", rr);
        o.PutFloat("tr", tr);
        o.PutFloat("x", x);
        o.PutFloat("z", z);
        return o;
    }

    /// <summary>
    /// Nests the red circle under "sr" and the white circle's centre under "nx". The nested "nx"
    /// has no size of its own; the white width comes from tr of the red part.
    /// </summary>
    static SFSObject Spawn(SFSObject red, float nextx, float nextz)
    {
        var next = new SFSObject();
        next.PutFloat("x", nextx);
        next.PutFloat("z", nextz);
        var o = new SFSObject();
        o.PutSFSObject("sr", red);
        o.PutSFSObject("nx", next);
        return o;
    }

    /// <summary>
    /// Read anew at each use, because loading another map replaces or clears the instance. It is
    /// only usable after a survival map has been loaded.
    /// </summary>
    static NetworkSurvivalZone Zone => NetworkSurvivalZone.instance!;

    [Fact]
    public void Ss_places_the_zone_at_once_and_a_following_sr_shrinks_the_red_circle_at_20_a_second_while_the_centre_eases()
    {
        var owner = session.Offline(CanvasManager.SceneSurvival);
        // The messages carry x and z only, so the height the scene gave the zone must survive
        // every move.
        var height = Zone.transform.position.Y;
        owner.Dispatch("ss", Wire(Spawn(Circle(300, 200, 100, 50), 90, 40)));
        session.host.Step();

        Assert.Equal(new Vector3(100, height, 50), Zone.transform.position);
        Assert.Equal(new Vector3(300, 300, 1), Zone.circleredzone!.localScale);
        Assert.Equal(new Vector3(300, 300, 1), Zone.deathzone!.localScale);
        Assert.Equal(new Vector3(300, 300, 1), Zone.minicircleredzone!.localScale);
        Assert.Equal(new Vector3(200, 200, 1), Zone.circlewhitezone!.localScale);
        Assert.Equal((90f, 40f), (Zone.circlewhitezone.position.X, Zone.circlewhitezone.position.Z));
        Assert.Equal((90f, 40f), (Zone.minicirclewhitezone!.position.X, Zone.minicirclewhitezone.position.Z));

        owner.Dispatch("sr", Wire(Circle(200, 150, 80, 50)));
        // At 20 a second, 2.5 seconds take 50 off the 300, which gives 250; the margin of 2 allows
        // for frame rounding. The centre has eased from x 100 to 80 in the same time.
        session.host.RunSeconds(2.5f);
        Assert.InRange(Zone.redradius, 248f, 252f);
        Assert.InRange(Zone.transform.position.X, 79.9f, 80.1f);
        Assert.Equal(height, Zone.transform.position.Y);
        // The whole shrink from 300 to 200 takes 5 seconds and 5.5 have now passed, so an exact
        // 200 shows that the radius stops at its goal and does not run past it.
        session.host.RunSeconds(3f);
        Assert.Equal(200f, Zone.redradius);
        Assert.Equal(new Vector3(200, 200, 1), Zone.circleredzone.localScale);
        Assert.Equal(new Vector3(150, 150, 1), Zone.circlewhitezone.localScale);
    }

    [Fact]
    public void Nx_announces_the_next_circle_and_the_red_one_stays_where_it_is()
    {
        var owner = session.Offline(CanvasManager.SceneSurvival);
        owner.Dispatch("ss", Wire(Spawn(Circle(300, 200, 0, 0), 0, 0)));
        owner.Dispatch("nx", Wire(Circle(300, 120, -30, 25)));
        // A shrinking circle would lose 20 in this second and a moving one would have left the
        // origin, so waiting makes the unchanged values mean something.
        session.host.RunSeconds(1f);

        Assert.Equal((0f, 0f), (Zone.transform.position.X, Zone.transform.position.Z));
        Assert.Equal(300f, Zone.redradius);
        Assert.Equal((-30f, 25f), (Zone.circlewhitezone!.position.X, Zone.circlewhitezone.position.Z));
        Assert.Equal(120f, Zone.circlewhitezone.localScale.X);
    }

    [Theory]
    [InlineData(149f, false)]
    [InlineData(151f, true)]
    public void The_smoke_shows_within_a_second_exactly_while_the_player_stands_outside_the_red_circle(float away, bool smoke)
    {
        var owner = session.Offline(CanvasManager.SceneSurvival);
        var at = owner.player!.transform.position;
        // The centre lies the given distance from the player along x, with a width of 300. At 149
        // the player is just inside the edge at 150, at 151 just outside it.
        owner.Dispatch("ss", Wire(Spawn(Circle(300, 300, at.X + away, at.Z), at.X + away, at.Z)));
        // Slightly more than a second, so that the periodic check has come round at least once
        // before the smoke is read.
        session.host.RunSeconds(1.1f);
        Assert.Equal(smoke, Zone.smokeui!.activeSelf);
    }

    [Fact]
    public void A_zone_reply_without_a_survival_map_is_logged_and_the_zone_of_a_map_left_is_gone()
    {
        session.Offline(CanvasManager.SceneSurvival);
        Assert.NotNull(NetworkSurvivalZone.instance);
        // The instance is static and would outlive its scene unless it is cleared when the
        // survival map is left.
        var owner = session.Offline(CanvasManager.SceneCity);
        Assert.Null(NetworkSurvivalZone.instance);

        owner.Dispatch("sr", Wire(Circle(200, 150, 80, 50)));
        owner.Dispatch("ss", Wire(Spawn(Circle(200, 150, 80, 50), 1, 1)));
        Assert.True(Log.Contains("\"sr\" without a survival zone"));
        Assert.True(Log.Contains("\"ss\" without a survival zone"));
        Assert.False(Log.Contains("handler of"));
    }

    /// <summary>
    /// Towers are told apart by the id on their network component. Single throws when no tower or
    /// more than one has the number, so ids must be unique within the arena.
    /// </summary>
    static NationTowerModel Tower(int number) =>
        Object.FindObjectsByType<NationTowerModel>().Single(t => t.GetComponent<NetworkTransformReceive>()!.id == number);

    /// <summary>
    /// Each threshold belongs to the lower stage: 75 of 100 already shows 0.75, 50 shows 0.5 and 25
    /// shows 0.25, while 51 and 26 still hold the stage above. Zero of zero hp gives stage 0, and
    /// outside a war even 10 of 100 shows 1.
    /// </summary>
    [Theory]
    [InlineData(80, 100, true, 1f)]
    [InlineData(75, 100, true, 0.75f)]
    [InlineData(51, 100, true, 0.75f)]
    [InlineData(50, 100, true, 0.5f)]
    [InlineData(26, 100, true, 0.5f)]
    [InlineData(25, 100, true, 0.25f)]
    [InlineData(10, 100, true, 0f)]
    [InlineData(0, 0, true, 0f)]
    [InlineData(10, 100, false, 1f)]
    public void A_tower_shows_its_damage_stage_by_hp_during_a_nation_war_and_stage_1_outside_one(int hp, int max, bool war, float stage)
    {
        var owner = session.Offline(CanvasManager.SceneArena);
        owner.isnationwar = war;
        var tower = Tower(2);
        // A winrace of 1 selects the second animator in the tower's list, which is the one
        // expected in anim1 below.
        tower.RefreshTower(new NationTowerData { curhp = hp, maxhp = max, winrace = 1 });
        session.host.Step(2);

        Assert.Equal(stage, tower.percentage);
        Assert.True(tower.useanimator);
        Assert.Same(tower.toweranimatorlist[1], tower.anim1);
        Assert.Equal(stage, tower.anim1!.GetFloat(AnimatorManager.percentid));
        // The state's name is looked up by stage in the controller's own table, so the test checks
        // that parameter and state agree without repeating the names.
        var state = TowerControllers.Stages.Single(s => s.stage == stage).state;
        Assert.True(tower.anim1.GetCurrentAnimatorStateInfo(0).IsName(state), $"not in {state}");
    }

    [Fact]
    public void A_refresh_shows_the_holders_body_and_the_label_its_name_and_hp_and_the_next_holder_switches_them()
    {
        var owner = session.Offline(CanvasManager.SceneArena);
        var tower = Tower(1);
        Assert.True(tower.racetowers[0].activeSelf);
        tower.SetupTower();
        // Taken once after SetupTower and kept, so both refreshes below must write to this same
        // label.
        var label = tower.towerhud!;
        Assert.Same(tower.transform, label.target);

        tower.RefreshTower(new NationTowerData { curhp = 40, maxhp = 100, winrace = 0 });
        Assert.Equal("Human Tower", label.txtname!.text);
        Assert.Equal((0f, 100f, 40f), (label.hpslider!.minValue, label.hpslider.maxValue, label.hpslider.value));

        tower.RefreshTower(new NationTowerData { curhp = 100, maxhp = 100, winrace = 2 });
        Assert.Equal([false, false, true], tower.racetowers.Select(b => b.activeSelf));
        Assert.Equal("Neo Tower", label.txtname.text);
        Assert.Equal(2, tower.winrace);
    }

    [Fact]
    public void A_holder_outside_the_three_nations_shows_no_body_and_keeps_the_name()
    {
        session.Offline(CanvasManager.SceneArena);
        var tower = Tower(3);
        tower.SetupTower();
        // A valid holder comes first, so that there is a shown body to hide and a name other than
        // the starting one to keep.
        tower.RefreshTower(new NationTowerData { curhp = 100, maxhp = 100, winrace = 2 });

        // The bodies have indexes 0 to 2, so 3 and -1 try both sides of the range.
        tower.RefreshTower(new NationTowerData { curhp = 50, maxhp = 100, winrace = 3 });
        tower.RefreshTower(new NationTowerData { curhp = 50, maxhp = 100, winrace = -1 });
        Assert.All(tower.racetowers, b => Assert.False(b.activeSelf));
        Assert.Null(tower.anim1);
        Assert.Equal("Neo Tower", tower.towerhud!.txtname!.text);
        Assert.True(Log.Contains("no body for nation 3"));
    }

    [Theory]
    [InlineData(Races.Human)]
    [InlineData(Races.Akhan)]
    [InlineData(Races.Neo)]
    public void The_arena_shows_every_nations_barrier_but_the_players_own(Races race)
    {
        session.Offline(CanvasManager.SceneArena, race);
        var box = Object.FindObjectsByType<ArenaBox>().Single();
        // Barriers are indexed by the number of the race, so a race numbered 1 expects shown,
        // hidden, shown.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i != (int)race), box.racesbox.Select(b => b!.activeSelf));
    }

    [Fact]
    public void Entering_a_teleport_pad_shows_only_its_own_button_and_leaving_it_hides_the_panel()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        var pads = Object.FindObjectsByType<TeleportTrigger>();
        Assert.Equal(2, pads.Count);
        var panel = pads[0].teleportui!;
        Assert.False(panel.activeSelf);

        foreach (var pad in pads)
        {
            Stand(owner, pad.transform.position);
            Assert.True(panel.activeSelf);
            // Passing true also fetches inactive buttons; the filter then goes by each button's
            // own flag, so exactly one may be switched on in the shared panel.
            var shown = panel.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.activeSelf).ToList();
            Assert.Same(pad.btnteleport, Assert.Single(shown));
            Stand(owner, Vector3.Zero);
            Assert.False(panel.activeSelf);
        }
    }

    /// <summary>
    /// Puts the player 0.1 above the point and steps three frames, by which time the pad's trigger
    /// must have noticed the entry or exit. Callers read the panel straight afterwards.
    /// </summary>
    void Stand(DatabaseManager owner, Vector3 at)
    {
        owner.player!.transform.position = at + new Vector3(0, 0.1f, 0);
        session.host.Step(3);
    }

    [Fact]
    public void A_teleport_button_asks_the_server_for_its_map()
    {
        var owner = session.Offline(CanvasManager.SceneCity);
        var pad = Object.FindObjectsByType<TeleportTrigger>().First();
        // The button can only be clicked while its panel is shown, so the player has to be on the
        // pad before the click.
        Stand(owner, pad.transform.position);
        var rect = pad.btnteleport!.GetComponent<RectTransform>()!.GetScreenRect();
        session.host.Click(rect.center);
        // Offline the move loads the map here.
        session.Until("in the arena", () => SceneManager.activeScene.name == CanvasManager.SceneArena);
    }

    [Fact]
    public void A_spinner_turns_100_degrees_a_second_about_the_vertical_without_wrapping()
    {
        session.Offline(CanvasManager.SceneCity);
        var spinner = new GameObject("Spinner");
        spinner.transform.rotation = Rotations.Euler(0, 30, 0);
        var rotate = spinner.AddComponent<Rotate>();
        // Lets the component start before its angle is taken as the base of the measurement.
        session.host.Step();
        var start = rotate.angle.Y;
        // Four seconds at 100 degrees make 400, enough to pass 360 and show that the angle keeps
        // counting.
        session.host.RunSeconds(4f);
        Assert.InRange(rotate.angle.Y - start, 399f, 401f);
        Assert.True(rotate.angle.Y > 360f);
        // Compared as an angle between rotations, because 430 and 70 degrees are the same
        // orientation.
        Assert.InRange(Rotations.Angle(spinner.transform.rotation, Rotations.Euler(0, rotate.angle.Y, 0)), 0f, 0.1f);
    }

    [Fact]
    public void The_zone_beacon_keeps_to_the_ground_as_the_centre_moves_over_the_hills()
    {
        var owner = session.Offline(CanvasManager.SceneSurvival);
        owner.Dispatch("ss", Wire(Spawn(Circle(100, 100, 60, -55), 60, -55)));
        session.host.Step(2);
        var beacon = Zone.GetComponentInChildren<FollowTerrain>()!.transform.position;
        Assert.Equal((60f, -55f), (beacon.X, beacon.Z));
        var ground = MapScene.GroundHeight(MapScene.Maps[2], 60, -55);
        // Guards the check below: on flat ground a beacon that ignored the terrain could pass as
        // well.
        Assert.True(ground > 1f, "the point is on a hill");
        Assert.InRange(beacon.Y, ground - 0.3f, ground + 0.3f);
    }
}
