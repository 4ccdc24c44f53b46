/*
 * Loads the city scene with a simulated crowd attached and checks that the crowd is complete and
 * keeps moving. The catalogue, the map scenes and the crowd are set up before the scene is loaded,
 * and a few frames then let it come up. Runtime.Reset runs after the test, so its engine state
 * does not carry over to the next one.
 */
using Engine;
using Engine.Hosting;
using Game.devtools;
using Game.session;
using Game.session.catalogue;
using Game.startup;
using Game.world.maps;

namespace Game.Tests.devtools;

[Collection(GameCollection.Name)]
public sealed class CrowdTests : IDisposable
{
    public void Dispose() => Runtime.Reset();

    [Fact]
    public void The_crowd_spawns_its_players_and_monsters_in_the_city_and_each_gets_a_packet_every_150_ms()
    {
        var host = HeadlessHost.Create(1f / 30f);
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(0);
        Crowd.Attach(50);
        SceneManager.LoadScene(CanvasManager.SceneCity);
        host.Step(3);

        var owner = DatabaseManager.instance!;
        Assert.NotNull(owner.player);
        Assert.Equal((20, 30), (owner.recipients.Count, owner.recipientnonplayers.Count));
        // Remembers each target before the wait, keyed by the recipient itself, so that every one
        // of the 50 can be compared after one packet interval.
        var targets = owner.recipients.Values.Concat(owner.recipientnonplayers.Values).ToDictionary(r => r, r => r.targetposition);
        host.RunSeconds(Crowd.PacketSeconds);
        Assert.All(targets, t => Assert.NotEqual(t.Value, t.Key.targetposition));
    }
}
