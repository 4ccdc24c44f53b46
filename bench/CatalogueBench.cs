using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game.session.catalogue;

namespace Bench;

/// <summary>The catalogue's first load in a fresh process: reading and checking the twelve tables, JIT included.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class CatalogueBench
{
    [Benchmark]
    public Catalogue ColdLoad() => Catalogue.Load(Catalogue.DefaultFolder);
}
