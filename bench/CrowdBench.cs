using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Hosting;
using Game.devtools;
using Game.session.catalogue;
using Game.startup;
using Game.world.maps;

namespace Bench;

/// <summary>
/// One frame of the headless "CityHall" with a crowd of other players (2 in 5) and monsters (3 in 5) walking, each
/// sending a movement packet every 150 ms: the session owner's dispatch, the behaviours, physics, animation.
/// Three processes for each size: on a shared machine one process's frames can take twice another's for the same
/// build, so the mean is taken over the three. "latency" (see <see cref="MemoryLatency"/>) shows what the caches hold
/// for a process at the moment.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 3, warmupCount: 5, iterationCount: 15)]
public class CrowdBench
{
    HeadlessHost host = null!;

    [Params(500, 1000)]
    public int entities;

    [GlobalSetup]
    public void Setup()
    {
        host = CrowdScene.WithCrowd(entities);
        host.Step(90);
        if (Engine.Object.FindObjectsByType<Game.world.NetworkTransformReceive>().Count < entities)
            throw new InvalidOperationException("the crowd was not spawned");
    }

    [Benchmark]
    public void Frame() => host.Step();
}

/// <summary>The real "CityHall" on a headless engine with the catalogue loaded.</summary>
internal static class CrowdScene
{
    public static HeadlessHost Open(float frameTime)
    {
        var host = HeadlessHost.Create(frameTime);
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(0);
        SceneManager.LoadScene(CanvasManager.SceneCity);
        host.Step(2);
        return host;
    }

    /// <summary>The city with a crowd of <paramref name="entities"/>, 2 in 5 of them players, spawned on its first frames.</summary>
    public static HeadlessHost WithCrowd(int entities)
    {
        var host = Open(1f / 30f);
        new GameObject("Crowd").AddComponent(new Crowd { players = entities * 2 / 5, monsters = entities * 3 / 5 });
        return host;
    }

    /// <summary>The crowd stepped for <paramref name="frames"/> frames.</summary>
    public static void Stepped(int entities, int frames) => WithCrowd(entities).Step(frames);
}
