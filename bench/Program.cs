using BenchmarkDotNet.Running;

// "frames ENTITIES COUNT": the crowd stepped COUNT frames, then out; bench/cache-misses runs it under a cache simulator.
if (args is ["frames", var entities, var count])
{
    Bench.CrowdScene.Stepped(int.Parse(entities), int.Parse(count));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
