/*
 * Checks that the maps keep the player and the camera inside their edge, and that a player who
 * gets below or outside the world is brought back. Each case loads a map offline through Session,
 * takes the local player from the session owner, and then either walks it outwards or places it
 * out of bounds. Distances from the centre are measured by Reach, as the edge is a square.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.session;
using Game.session.catalogue;
using Game.startup;
using Game.world;
using Game.world.maps;

namespace Game.Tests.world;

[Collection(GameCollection.Name)]
public sealed class MapBoundsTests : IDisposable
{
    readonly Session session = new();

    public MapBoundsTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(10);
    }

    public void Dispose() => session.Dispose();

    // The map played offline, its local player standing on its spot.
    PlayerControl Offline(string scene)
    {
        // The map is entered from the Splash scene one frame later. The owner is added before the
        // map loads, because the player is read from it ten frames afterwards.
        SceneManager.LoadScene("Splash");
        session.host.Step();
        var owner = session.AddOwner();
        session.Load(scene);
        session.host.Step(10);
        return owner.player!.GetComponent<PlayerControl>()!;
    }

    // Headings (degrees from +Z towards +X) whose way out passes no building and no pool.
    [Theory]
    [InlineData(CanvasManager.SceneCity, 90f)]
    [InlineData(CanvasManager.SceneCity, 160f)]
    [InlineData(CanvasManager.SceneCity, 225f)]
    [InlineData(CanvasManager.SceneArena, 135f)]
    [InlineData(CanvasManager.SceneArena, 300f)]
    public void A_player_walking_into_the_edge_of_the_map_stops_there_and_the_camera_stays_inside(string scene, float heading)
    {
        var player = Offline(scene);
        // Forward follows the camera's heading, so turning the camera chooses the way the player
        // walks.
        CameraMovement.instance!.inputRotation.X = heading;
        session.host.Hold(KeyCode.W);
        var far = 0f;
        for (var i = 0; i < 40 * 30; i++)
        {
            session.host.Step();
            // Keeps the farthest point of the walk, so a player who slips past the edge and is
            // pushed back still fails. A point at (30, 0, -90) has a reach of 90.
            far = MathF.Max(far, Reach(player.transform.position));
            Assert.True(Reach(Camera.main!.transform.position) < MapScene.PlayableHalf, $"the camera passed the edge at {Camera.main.transform.position}");
        }
        session.host.Release(KeyCode.W);

        var at = player.transform.position;
        // The lower bound shows that the player really got to the edge and was not stopped earlier
        // by something else.
        Assert.InRange(far, MapScene.PlayableHalf - 2f, MapScene.PlayableHalf);
        Assert.InRange(Reach(at), MapScene.PlayableHalf - 2f, MapScene.PlayableHalf);
        Assert.True(at.Y > MapScene.WorldFloor, $"the player fell to {at}");
    }

    // How far out of the centre a point is, along the axis that the walls close.
    static float Reach(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));

    /// <summary>
    /// The starts are below the ground inside the map, at height 20 past its edge, and 500 under
    /// the world's floor.
    /// </summary>
    [Theory]
    [InlineData(30f, -40f, 30f)]
    [InlineData(130f, 20f, 0f)]
    [InlineData(-10f, MapScene.WorldFloor - 500f, 60f)]
    public void A_player_below_the_world_or_falling_past_its_edge_returns_to_the_spawn_point_at_rest(float x, float y, float z)
    {
        var player = Offline(CanvasManager.SceneCity);
        player.transform.position = new Vector3(x, y, z);
        player.myRigid!.velocity = new Vector3(0, -30, 0);
        session.host.RunSeconds(10f);

        var at = player.transform.position;
        Assert.True(Vector3.Distance(at, MapScene.SpawnPoints[0]) < 0.2f, $"the player is at {at}");
        Assert.True(player.myRigid.velocity.Length() < 0.5f, $"still moving at {player.myRigid.velocity}");
        // The log line shows that the player came back through the fall check and not in some
        // other way.
        Assert.True(Log.Contains("fell below the world"));
    }
}
