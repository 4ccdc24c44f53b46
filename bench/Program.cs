using BenchmarkDotNet.Running;

// "frames ENTITIES COUNT": the crowd stepped COUNT frames, then out; bench/cache-misses runs it under a cache simulator.
if (args is ["frames", var entities, var count])
{
    Bench.CrowdScene.Stepped(int.Parse(entities), int.Parse(count));
    return;
}
// "profile SHORT LONG FRAMES ROWS": two callgrind runs of "frames" read by method; bench/cache-profile makes them.
if (args is ["profile", var shortRun, var longRun, var frames, var rows])
{
    Bench.CacheProfile.Print(shortRun, longRun, int.Parse(frames), int.Parse(rows));
    return;
}
// "latency [MB...]": the time of one read from memory by how much is read, as the caches hold for this process now.
if (args is ["latency", .. var sizes])
{
    Bench.MemoryLatency.Print(sizes.Length > 0 ? sizes.Select(double.Parse) : [1, 2, 3, 4, 6, 8, 12, 16, 32]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
