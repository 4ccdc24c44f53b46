/*
 * Checks how CrossHairUI picks targets. Entities from Targets reach its enemy and ally lists in
 * three ways: a direct TargetEnter call, the sensing box of a real camera, or an Add by the test
 * itself. Stepping the player's host then lets the crosshair prune those lists, choose a target
 * for the player's control and place its markers. Tests that add to a list by hand must also set
 * hasenemytarget, which TargetEnter otherwise brings into line with the list.
 */
using System.Numerics;
using Engine;
using Game.session.records;
using Game.Tests.world;
using Game.ui.hud;
using Game.world;
using Object = Engine.Object;

namespace Game.Tests.ui;

[Collection("Game")]
public class TargetPickingTests
{
    readonly LocalPlayer p = new();
    readonly CrossHairUI crosshair;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row starts with its own player and
    /// crosshair. The template has to be registered before Get, whose result is used without a null
    /// check. Human becomes the player's nation before the first step, and "own" or "same nation"
    /// below is measured against it.
    /// </summary>
    public TargetPickingTests()
    {
        CrossHairTemplate.Register();
        crosshair = Object.Instantiate(Templates.Get(CrossHairTemplate.Name)!).GetComponentInChildren<CrossHairUI>()!;
        p.db.userdata.selectrace = Races.Human;
        p.host.Step();
    }

    public enum Kind { Monster, DeadMonster, ForeignTower, OwnTower, Spirit, Player, DeadPlayer, ImmunePlayer }

    public enum Listed { None, Enemy, Ally }

    // Kind, peace-race map, same nation; the list it enters, and where it is after one prune.
    [Theory]
    [InlineData(Kind.Monster, true, false, Listed.Enemy, Listed.Enemy)]
    [InlineData(Kind.DeadMonster, false, false, Listed.Enemy, Listed.None)]
    [InlineData(Kind.ForeignTower, true, false, Listed.Enemy, Listed.Enemy)]
    [InlineData(Kind.OwnTower, true, true, Listed.None, Listed.None)]
    [InlineData(Kind.Spirit, true, true, Listed.None, Listed.None)]
    [InlineData(Kind.Spirit, true, false, Listed.Enemy, Listed.Enemy)]
    [InlineData(Kind.Spirit, false, true, Listed.Enemy, Listed.Enemy)]
    [InlineData(Kind.Player, true, true, Listed.Ally, Listed.Ally)]
    [InlineData(Kind.Player, true, false, Listed.Enemy, Listed.Enemy)]
    [InlineData(Kind.Player, false, true, Listed.Enemy, Listed.Enemy)]
    [InlineData(Kind.DeadPlayer, false, false, Listed.Enemy, Listed.None)]
    [InlineData(Kind.DeadPlayer, true, true, Listed.Ally, Listed.Ally)]
    [InlineData(Kind.ImmunePlayer, false, false, Listed.Enemy, Listed.None)]
    [InlineData(Kind.ImmunePlayer, true, true, Listed.Ally, Listed.None)]
    public void Entering_sorts_by_kind_map_and_nation_and_the_prune_keeps_only_living_targets(Kind kind, bool peacerace, bool same, Listed entered, Listed pruned)
    {
        // The map matters as much as the nation: a Human spirit is listed nowhere when this is
        // true but as an enemy when it is false, and a Human player moves from ally to enemy in
        // the same way.
        p.db.ispeacerace = peacerace;
        // Only spirits and players take this nation. Towers fix their owner in the switch, and
        // monsters have none.
        var nation = same ? Races.Human : Races.Akhan;
        var at = new Vector3(0, 0, 10);
        var target = kind switch
        {
            Kind.Monster => Targets.Monster(at),
            Kind.DeadMonster => Targets.Monster(at, 0),
            Kind.ForeignTower => Targets.Tower(at, (int)Races.Neo),
            Kind.OwnTower => Targets.Tower(at, (int)Races.Human),
            Kind.Spirit => Targets.Spirit(at, nation),
            Kind.Player => Targets.Player(at, nation),
            Kind.DeadPlayer => Targets.Player(at, nation, hp: 0),
            _ => Targets.Player(at, nation, immune: true),
        };
        // Entry is called directly, so no camera or physics contact is needed. It lists a monster
        // with 0 health too; only the later prune drops it.
        crosshair.TargetEnter(target.GetComponent<Engine.Physics.Collider>()!);
        Assert.Equal(entered, Where(target));
        Assert.Equal(entered == Listed.Enemy, crosshair.hasenemytarget);
        Assert.Equal(entered == Listed.Ally, crosshair.hasallytarget);
        // Long enough for a prune to run. The ally list treats its members differently from the
        // enemy list: a dead ally stays, an immune one goes.
        p.host.RunSeconds(0.25f);
        Assert.Equal(pruned, Where(target));
    }

    /// <summary>
    /// Looks in the enemy list first, so an entity held by both lists would count as Enemy.
    /// </summary>
    Listed Where(NetworkTransformReceive e) =>
        crosshair.enemyhitobjectlist.Contains(e) ? Listed.Enemy : crosshair.allyhitobjectlist.Contains(e) ? Listed.Ally : Listed.None;

    [Fact]
    public void A_tower_taken_by_the_own_nation_leaves_at_the_next_prune()
    {
        var tower = Targets.Tower(new Vector3(0, 0, 5), (int)Races.Neo);
        crosshair.TargetEnter(tower.GetComponent<Engine.Physics.Collider>()!);
        // Health stays at 100, so only the change of owner from Neo to Human can make the prune
        // drop the tower.
        tower.GetComponent<NationTowerModel>()!.winrace = (int)Races.Human;
        p.host.RunSeconds(0.25f);
        Assert.Empty(crosshair.enemyhitobjectlist);
        Assert.False(crosshair.hasenemytarget);
    }

    [Theory]
    // Sideways offset and distance ahead of where the box starts (the camera's wanted distance in front of it).
    [InlineData(JobType.Shooter, 0f, 28f, true)]
    [InlineData(JobType.Shooter, 0f, 31f, false)]
    [InlineData(JobType.Sorcerer, 0f, 16f, true)]
    [InlineData(JobType.Sorcerer, 0f, 19f, false)]
    [InlineData(JobType.Shooter, 12f, 12f, false)]
    [InlineData(JobType.Shooter, -1.5f, 12f, true)]
    public void The_cameras_box_reaches_the_jobs_distance_ahead(JobType job, float x, float ahead, bool listed)
    {
        // Set before the camera exists, so the box is already measured for this job when the
        // monster is placed.
        p.db.userdata.selectjob = job;
        var camera = Object.Instantiate(MainCameraTemplate.Register());
        var movement = camera.GetComponent<CameraMovement>()!;
        p.host.Step();
        movement.StartCameraTarget(p.control.gameObject);
        p.host.Step();
        // The box begins at the wanted distance ahead of the camera, so the rows measure from
        // there: a Shooter's monster is listed at 28 but not at 31, a Sorcerer's at 16 but not at
        // 19.
        var start = camera.transform.position.Z + movement.WantedDistance;
        var monster = Targets.Monster(new Vector3(x, camera.transform.position.Y, start + ahead));
        p.host.Step(3);
        Assert.Equal(listed, crosshair.enemyhitobjectlist.Contains(monster));
        if (!listed) return;
        // The monster still lives, so it can leave the list only by being out of the box.
        monster.transform.position = new Vector3(60, 0, 60);
        p.host.Step(3);
        Assert.DoesNotContain(monster, crosshair.enemyhitobjectlist);
    }

    [Fact]
    public void A_target_pruned_while_inside_the_box_is_listed_again_once_it_lives()
    {
        var camera = Object.Instantiate(MainCameraTemplate.Register());
        p.host.Step();
        camera.GetComponent<CameraMovement>()!.StartCameraTarget(p.control.gameObject);
        var player = Targets.Player(new Vector3(0, 1.5f, 10), Races.Akhan, immune: true);
        p.host.RunSeconds(0.3f);
        Assert.Empty(crosshair.enemyhitobjectlist);
        // The player has not moved, so it never left the box and came in again. Being listed again
        // must follow from still standing inside.
        player.userdata.spawnimmune = false;
        p.host.Step(3);
        Assert.Single(crosshair.enemyhitobjectlist, player);
    }

    [Fact]
    public void In_enemy_mode_the_nearest_candidate_becomes_the_target_and_carries_the_red_marker_but_not_while_casting()
    {
        crosshair.istargetenemy = true;
        var far = Targets.Monster(new Vector3(0, 0, 12));
        crosshair.enemyhitobjectlist.Add(far);
        // Set by hand because the Add above bypasses TargetEnter.
        crosshair.hasenemytarget = true;
        p.host.Step();
        Assert.Same(far, p.control.targetskill);
        Assert.Equal(far.transform.position, crosshair.targetenemyfx!.transform.position);
        Assert.Equal(CrossHairUI.EnemyColor, crosshair.crosshairimage!.color);

        // While casting, the target is held: the monster at 4 is nearer than the one at 12 but
        // takes over only once this is false again.
        crosshair.iscasting = true;
        var near = Targets.Monster(new Vector3(0, 0, 4));
        crosshair.enemyhitobjectlist.Add(near);
        p.host.Step();
        Assert.Same(far, p.control.targetskill);
        crosshair.iscasting = false;
        p.host.Step();
        Assert.Same(near, p.control.targetskill);
    }

    [Fact]
    public void Markers_without_a_target_are_out_of_sight_and_show_again_on_one()
    {
        // Enemy mode alone shows no marker; with both lists empty the two stay inactive.
        crosshair.istargetenemy = true;
        p.host.Step();
        Assert.False(crosshair.targetenemyfx!.activeSelf);
        Assert.False(crosshair.targetallyfx!.activeSelf);

        crosshair.enemyhitobjectlist.Add(Targets.Monster(new Vector3(0, 0, 6)));
        crosshair.hasenemytarget = true;
        p.host.Step();
        Assert.True(crosshair.targetenemyfx.activeSelf);
        Assert.False(crosshair.targetallyfx.activeSelf);
    }
}
