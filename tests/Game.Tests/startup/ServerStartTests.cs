/*
 * Checks how start-up copes with a server address that arrives late or not at all. The constructor
 * registers the game with a pending task and loads the splash; each test then completes or fails
 * that task while the host runs frames.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.session.catalogue;
using Game.startup;

namespace Game.Tests.startup;

/// <summary>The game registered while its server still starts: the splash does not wait for it, the patch scene does.</summary>
[Collection(GameCollection.Name)]
public sealed class ServerStartTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// Stays unfinished until a test sets a result or an exception, so the test decides when the
    /// server is ready.
    /// </summary>
    readonly TaskCompletionSource<ServerAddress> server = new();
    int quits;

    public ServerStartTests()
    {
        Application.QuitRequested += () => quits++;
        GameSetup.Register(server.Task);
        SceneManager.LoadScene(CanvasManager.SceneSplash);
    }

    public void Dispose()
    {
        // Scenes and catalogue are static state that would outlast the test, so both are put back.
        Runtime.Reset();
        Catalogue.current = new Catalogue();
    }

    [Fact]
    public void The_splash_runs_while_the_server_starts_and_the_patch_takes_its_address()
    {
        host.RunSeconds(0.5f);
        Assert.Equal(CanvasManager.SceneSplash, SceneManager.activeScene.name);

        // Refused at once on loopback: the patch scene stops on its download error.
        server.SetResult(new ServerAddress("127.0.0.1", 9933, "zone", "http://127.0.0.1:1"));
        // Together with the first half second this makes 1.1 seconds, just past the one-second
        // splash.
        host.RunSeconds(0.6f);

        Assert.Equal(CanvasManager.ScenePatch, SceneManager.activeScene.name);
        Assert.Equal("127.0.0.1", PlayerPrefs.GetString("ip"));
        Assert.Equal("http://127.0.0.1:1", BundleDownloader.baseAddress);
        Assert.Equal(0, quits);
    }

    [Fact]
    public void A_server_that_failed_to_start_is_logged_when_the_splash_ends_and_quits_the_game()
    {
        // The failure is there from the start, yet nothing quits at half a second: it is acted on
        // only once the splash is over, and then exactly once.
        server.SetException(new IOException("port 9933 in use"));
        host.RunSeconds(0.5f);
        Assert.Equal(0, quits);

        host.RunSeconds(0.6f);

        Assert.Equal(1, quits);
        Assert.Contains(Log.Entries, e => e.level == LogLevel.Error && e.message.Contains("port 9933 in use"));
    }
}
