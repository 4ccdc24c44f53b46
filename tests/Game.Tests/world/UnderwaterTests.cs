/*
 * Moves the camera above and below the city's pool and checks that the global fog settings follow,
 * then that loading another map clears them. The constructor registers the catalogue and scenes
 * before the first load.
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
public sealed class UnderwaterTests : IDisposable
{
    readonly Session session = new();

    public UnderwaterTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(10);
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void Below_the_water_surface_the_view_is_fogged_in_the_waters_colour_and_above_it_is_clear()
    {
        session.Load(CanvasManager.SceneCity);
        var camera = Camera.main!;
        // Switched off so that it cannot move the camera away from the heights set below.
        camera.GetComponent<CameraMovement>()!.enabled = false;
        var water = GameObject.FindWithTag(MapScene.WaterTag)!;
        var colour = water.GetComponentInChildren<MeshRenderer>()!.material.color;
        bool FogAt(float y)
        {
            // PoolCentre is a flat point, so its Y is the world's z.
            camera.transform.position = new Vector3(MapScene.PoolCentre.X, y, MapScene.PoolCentre.Y);
            session.host.Step();
            return RenderSettings.fog;
        }

        Assert.False(FogAt(2f));
        Assert.True(FogAt(-0.5f));
        Assert.Equal(colour with { a = 1f }, RenderSettings.fogColor);
        Assert.True(RenderSettings.fogDensity > 0f);
        Assert.False(FogAt(0.2f));
        // Leaves the fog switched on, so the load of the arena has something to clear.
        Assert.True(FogAt(-2.5f));

        session.Load(CanvasManager.SceneArena);
        Assert.False(RenderSettings.fog);
    }
}
