using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Hosting;
using Game.devtools;

namespace Bench;

/// <summary>1,000 entities (400 players by "e", 600 monsters by "m") spawned into "CityHall", and the frame that starts them.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1, id: "Cold")]
// The same after enough spawns for the runtime to have optimised the spawn path, as it has in a session that has run a while.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 15, invocationCount: 1, id: "Warm")]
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
