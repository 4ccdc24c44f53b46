using Engine.Hosting;
using LocalServer.Content;

namespace Game.Tests;

/// <summary>One loopback content server for a test class, and a fresh cache folder for each test.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture() => Server.Start();

    public ContentServer Server { get; } = new();

    public static string NewCacheFolder() => Directory.CreateTempSubdirectory("bundle-cache-").FullName;

    /// <summary>Steps frames, letting loopback answers arrive, until the condition holds or 10 s have passed.</summary>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames for <paramref name="milliseconds"/> of real time.</summary>
    public static void RunFor(HeadlessHost host, int milliseconds)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => Server.Dispose();
}
