/*
 * Parses three options, checks their ranges and runs one timed load test, with the server and its
 * clients in the same process. Run joins the players, starts their receive and send tasks, and
 * steers them through the flags of one shared LoadClock. The order matters: warm up, measure, stop
 * sending, drain, then close, and the totals are read only after the tasks have finished.
 */
using System.CommandLine;
using System.Diagnostics;
using LoadTest;
using LocalServer.Core;
using LocalServer.World;

// N clients in one map room of an in-process local server, over loopback, each sending "s" at the game's rate;
// reports the relay latency and what was lost. Bounded in clients and time; it stops by itself.
var clients = new Option<int>("--clients") { Description = "players in the room (1..500)", DefaultValueFactory = _ => 200 };
var seconds = new Option<int>("--seconds") { Description = "how long to measure (1..120)", DefaultValueFactory = _ => 10 };
var rate = new Option<double>("--rate") { Description = "movement packets a second per player", DefaultValueFactory = _ => 6.7 };
var root = new RootCommand("Load test of the local server's relay") { clients, seconds, rate };
root.SetAction(parsed => Run(parsed.GetValue(clients), parsed.GetValue(seconds), parsed.GetValue(rate)));
var result = root.Parse(args);
if (result.Errors.Count > 0)
{
    Console.Error.WriteLine(result.Errors[0].Message);
    return 2;
}
return result.Invoke();

static int Run(int count, int seconds, double rate)
{
    if (count is < 1 or > 500 || seconds is < 1 or > 120 || rate is <= 0 or > 20)
    {
        Console.Error.WriteLine("--clients 1..500, --seconds 1..120, --rate above 0 and up to 20");
        return 2;
    }
    using var server = new GameServer();
    var port = server.Start();
    using var world = new WorldCommands(server);
    // Room for twice the nominal packets per client plus 16: 10 s at 6.7 gives 134 + 16 = 150.
    // Past that, Stamp returns -1 and the packet is not counted.
    var clock = new LoadClock(count, (int)(seconds * rate * 2) + 16);
    var players = Enumerable.Range(0, count).Select(i => new LoadClient(i, clock)).ToArray();
    foreach (var player in players) player.Join(port, "city");
    Console.WriteLine($"{count} clients in \"city\", {rate} packets a second each, measuring {seconds} s");

    using var stop = new CancellationTokenSource();
    var receiving = players.Select(p => p.Receive()).ToArray();
    var sending = players.Select(p => p.Send(TimeSpan.FromSeconds(1 / rate), stop.Token)).ToArray();
    // Packets sent in these two seconds get no sequence number, so start-up stays out of the
    // figures.
    Thread.Sleep(TimeSpan.FromSeconds(2));
    clock.Measuring = true;
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    clock.Measuring = false;
    stop.Cancel();
    Task.WaitAll(sending);
    // What is still on its way gets a second to arrive.
    Thread.Sleep(TimeSpan.FromSeconds(1));
    clock.Ended = true;
    foreach (var player in players) player.Close();
    Task.WaitAll(receiving);

    var latencies = players.SelectMany(p => p.Latencies).Order().ToArray();
    // Each counted packet should reach everyone but its sender: 3 clients sending 10 each make 30
    // * 2 = 60 relays.
    long expected = clock.Sent * (count - 1), received = players.Sum(p => (long)p.Received);
    // Picks from the sorted ticks by rank: with 200 samples, 0.50 takes index 100, and 1 would
    // give 200, so it is capped at 199.
    double Ms(double fraction) => latencies.Length == 0 ? double.NaN : latencies[(int)Math.Min(latencies.Length - 1, fraction * latencies.Length)] * 1000.0 / Stopwatch.Frequency;
    Console.WriteLine($"sent {clock.Sent} packets, relays expected {expected}, received {received}, lost {expected - received}");
    Console.WriteLine($"relay latency p50 {Ms(0.50):F2} ms, p99 {Ms(0.99):F2} ms, max {Ms(1):F2} ms");
    Console.WriteLine($"connections lost {players.Count(p => p.Lost)}");
    return 0;
}
