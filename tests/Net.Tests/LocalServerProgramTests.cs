/*
 * Runs the local server as a separate process and judges it by its exit code, its output and the
 * database it leaves. Start points the program's data and configuration into a temporary home, and
 * Run adds reading both streams and waiting for the exit. The kill test calls Start directly,
 * because that process has to keep running until it is killed. One test builds LocalGame in this
 * process instead.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using LocalServer;
using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Storage;
using Net.Entities.Data;

namespace Net.Tests;

// tools/LocalServer as a program: its command line, a port in use, and a kill that loses nothing it acknowledged.
public sealed class LocalServerProgramTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("local-server-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own home; a test's
    /// using locals are already disposed when this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(home, recursive: true);

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "LocalServer.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The kill test opens the database below this same "data" directory, so the two paths must
        // change together.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        return Process.Start(start)!;
    }

    private (int code, string output, string error) Run(params string[] args)
    {
        using var p = Start(args);
        // Output is read in the background while errors are read here; reading the streams one
        // after the other could hang once the program fills the pipe nobody reads.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the program did not end");
        return (p.ExitCode, output.Result, error);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, which stays taken until the caller disposes the
    /// listener.
    /// </summary>
    private static TcpListener Hold()
    {
        var held = new TcpListener(IPAddress.Loopback, 0);
        held.Start();
        return held;
    }

    [Theory]
    [InlineData("--port", "many", "many")]
    [InlineData("--port", "70000", "0..65535")]
    [InlineData("--colour", "red", "--colour")]
    public void A_mistake_on_the_command_line_gives_one_line_and_the_help(string flag, string value, string said)
    {
        var (code, _, error) = Run(flag, value);
        Assert.Equal(2, code);
        var lines = error.Split('\n');
        Assert.Contains(said, lines[0]);
        Assert.Contains("--content-port", error);
    }

    [Fact]
    public void Help_names_the_options()
    {
        var (code, output, _) = Run("-h");
        Assert.Equal(0, code);
        Assert.Contains("--port", output);
        Assert.Contains("--content-port", output);
    }

    [Theory]
    [InlineData("game server")]
    [InlineData("content server")]
    public void A_port_in_use_gives_one_clear_line_and_a_non_zero_exit(string which)
    {
        using var held = Hold();
        var port = ((IPEndPoint)held.LocalEndpoint).Port.ToString();
        // The other port is 0, so only the one under test can clash.
        var (code, _, error) = which == "game server" ? Run("--port", port, "--content-port", "0") : Run("--port", "0", "--content-port", port);

        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"cannot listen on 127.0.0.1:{port} for the {which}: the port is in use", line);
    }

    [Fact]
    public void The_in_process_local_game_with_its_content_port_in_use_throws_the_clear_error_and_leaves_nothing_open()
    {
        using var held = Hold();
        var port = ((IPEndPoint)held.LocalEndpoint).Port;
        var e = Assert.Throws<PortInUseException>(() => new LocalGame(home, port: 0, contentPort: port));
        Assert.Contains("in use", e.Message);
        // A second start on the same home shows that nothing left by the failed constructor stands
        // in its way.
        using var reused = new LocalGame(home, port: 0, contentPort: 0);
    }

    [Fact]
    public async Task A_kill_during_a_burst_of_registrations_loses_no_acknowledged_account()
    {
        using var server = Start("--port", "0", "--content-port", "0");
        Match listening;
        // Skips lines until one names the port the system chose. ReadLine gives null once the
        // output ends, so a server that dies early fails the test instead of looping forever.
        do listening = Regex.Match(server.StandardOutput.ReadLine() ?? throw new IOException("the server ended"), @"listening on 127\.0\.0\.1:(\d+)");
        while (!listening.Success);
        var port = int.Parse(listening.Groups[1].Value);
        // Keeps emptying the pipe, so the server cannot block on its own output during the burst.
        _ = server.StandardOutput.ReadToEndAsync();

        var acknowledged = new List<string>();
        var workers = Enumerable.Range(0, 8).Select(w => Task.Run(() =>
        {
            for (var i = 0; ; i++)
            {
                // Worker and counter make each name unique, such as player3x17, so no registration
                // collides with another.
                var name = $"player{w}x{i}";
                try
                {
                    // Only a name whose reply has arrived is listed; one cut off by the kill
                    // proves nothing and is left out.
                    if (Register(port, name)) lock (acknowledged) acknowledged.Add(name);
                }
                catch (Exception e) when (e is IOException or SocketException)
                {
                    // The broken connection after the kill is how a worker is meant to end, since
                    // its loop has no condition.
                    return;
                }
            }
        })).ToArray();
        var clock = Stopwatch.StartNew();
        while (Count(acknowledged) < 40)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "registrations are not acknowledged");
            Thread.Sleep(5);
        }
        server.Kill();
        server.WaitForExit();
        // Once the workers are done nobody adds to the list, so it can be read below without the
        // lock.
        await Task.WhenAll(workers);

        using var db = new Database(Path.Combine(home, "data", "game-client", "local-server", Database.FileName));
        var accounts = new AccountService(db);
        // Logs in without the "register" flag, so acceptance depends on the account that was
        // stored before the kill.
        foreach (var name in acknowledged)
            Assert.True((await accounts.Login(name, "", Params(name), "tk")).Accepted, name);
    }

    private static int Count(List<string> list)
    {
        lock (list) return list.Count;
    }

    private static SFSObject Params(string name, bool register = false)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("pass", "pw-" + name);
        if (register) p.PutBool("register", true);
        return p;
    }

    private static bool Register(int port, string name)
    {
        using var peer = new RawPeer(port);
        return peer.Login(name, Params(name, register: true)).ContainsKey("id");
    }
}
