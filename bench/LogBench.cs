using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>The session owner's per-packet debug line, with debug lines off (the default) and on.</summary>
[MemoryDiagnoser]
public class LogBench
{
    readonly string[] commands = ["s", "m", "n", "p"];
    int next;

    [Params(false, true)]
    public bool debug;

    [GlobalSetup]
    public void Setup()
    {
        HeadlessHost.Create();
        Log.level = debug ? LogLevel.Debug : LogLevel.Info;
    }

    [Benchmark]
    public void PacketLine()
    {
        var cmd = commands[next++ & 3];
        Log.Debug($"cmd {cmd}");
    }
}
