using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Hosting;
using Game.devtools;

namespace Bench;

/// <summary>1,000 entities (400 players by "e", 600 monsters by "m") spawned into "CityHall", and the frame that starts them.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class SpawnBench
{
    HeadlessHost host = null!;
    Crowd crowd = null!;

    [IterationSetup]
    public void Fresh()
    {
        host = CrowdScene.Open(1f / 30f);
        crowd = (Crowd)new GameObject("Crowd").AddComponent(new Crowd { players = 400, monsters = 600 });
        crowd.Prepare();
    }

    [Benchmark]
    public void Spawn1000()
    {
        crowd.Spawn();
        host.Step();
    }
}
