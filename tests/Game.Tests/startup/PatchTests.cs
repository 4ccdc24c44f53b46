/*
 * Follows the road from the splash through the patch scene to the login: downloading bundles,
 * showing progress, checking the version and stopping on errors. A content server shared by the
 * class answers the requests, while a headless host is stepped by hand. The constructor points the
 * static downloader at that server and at a new cache folder, Open loads the patch scene, and
 * Until runs frames until a condition holds. Because the server outlives a test, request checks
 * start from a count taken beforehand and Dispose resets its answers.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Game.session.catalogue;
using Game.startup;
using LocalServer.Content;
using Object = Engine.Object;

namespace Game.Tests.startup;

[Collection(GameCollection.Name)]
public sealed class PatchTests : IClassFixture<ContentFixture>, IDisposable
{
    /// <summary>
    /// The version list that lets the game in; tests start from it and Dispose puts it back.
    /// </summary>
    private const string Current = """{"version":"1.00","versionmessage":"update please","block":false,"blockmessage":"closed"}""";

    private readonly ContentServer server;
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly string cache = ContentFixture.NewCacheFolder();

    public PatchTests(ContentFixture content)
    {
        server = content.Server;
        BundleDownloader.baseAddress = server.BaseAddress;
        BundleDownloader.cacheFolder = cache;
        SplashScene.Register();
        // An empty marker scene stands at the login's name, so arriving there can be seen without
        // building the real form.
        SceneManager.Register(CanvasManager.SceneLogin, 2, _ => new GameObject("login marker"));
    }

    private string Active => SceneManager.GetActiveScene()?.name ?? "";

    /// <summary>
    /// The scene has to be registered with its bundle list before it is loaded; the one frame then
    /// brings up the patch object that is returned.
    /// </summary>
    private CanvasPatch Open(params string[] bundles)
    {
        PatchScene.Register("10.1.2.3", bundles);
        SceneManager.LoadScene(CanvasManager.ScenePatch);
        host.Step();
        return Object.FindFirstObjectByType<CanvasPatch>()!;
    }

    private bool Until(Func<bool> condition) => ContentFixture.RunUntil(host, condition);

    /// <summary>
    /// Takes the last occurrence, since earlier tests may have asked for the same path. A path that
    /// was never requested gives -1.
    /// </summary>
    private int RequestIndex(string path) => server.Requests.ToList().LastIndexOf(path);

    [Fact]
    public void Splash_waits_one_second_then_test_mode_goes_straight_to_login()
    {
        BundleDownloader.testMode = true;
        PatchScene.Register();
        var asked = server.Requests.Count;
        var loads = new List<(string name, double at)>();
        // Subscribed before the splash is loaded, so its own load is recorded and gives the start
        // time for the one-second wait.
        SceneManager.sceneLoaded += scene => loads.Add((scene.name, Time.timeAsDouble));
        SceneManager.LoadScene(CanvasManager.SceneSplash);
        host.RunSeconds(1.2f);

        Assert.Equal([CanvasManager.SceneSplash, CanvasManager.ScenePatch, CanvasManager.SceneLogin], loads.Select(l => l.name));
        // The lower bound leaves room for rounding only, the upper one for two frames. In test
        // mode the patch scene then lasts exactly one frame.
        Assert.InRange(loads[1].at - loads[0].at, 1.0 - 1e-6, 1.0 + 2 * host.frameTime);
        Assert.Equal(loads[1].at + host.frameTime, loads[2].at, 1e-6);
        Assert.Equal(asked, server.Requests.Count);
    }

    [Theory]
    [InlineData(new[] { "interface", "characters", "world" }, new[] { "1 / 3", "2 / 3", "3 / 3" })]
    [InlineData(new[] { "world" }, new[] { "1 / 1" })]
    public void Bundles_download_in_turn_and_the_version_check_follows_the_last(string[] bundles, string[] counter)
    {
        server.SetVersionList(Current);
        var patch = Open(bundles);
        var counts = new List<string>();
        var states = new HashSet<string>();
        // The condition also collects what is on screen, once per check, because counter and state
        // change while the downloads run.
        Assert.True(Until(() =>
        {
            // The patch object is gone once the login scene has replaced it, so its texts are read
            // only while it exists.
            if (patch.Exists())
            {
                var shown = patch.txttotalbundle!.text;
                // Adds a text only when it differs from the last one, so "1 / 3" standing for many
                // frames is listed once.
                if (shown.Length > 0 && counts.LastOrDefault() != shown) counts.Add(shown);
                states.Add(patch.txtloadingdesc!.text);
            }
            return Active == CanvasManager.SceneLogin;
        }));

        Assert.Equal(counter, counts);
        if (bundles.Length == 1) Assert.DoesNotContain("Updating", states);
        Assert.True(RequestIndex("/Versions.txt") > RequestIndex("/bundles/" + bundles[^1]));
        Assert.Equal("10.1.2.3", PlayerPrefs.GetString("ip"));
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.True(Log.Contains("download finish"));
        Assert.True(Log.Contains("succesS"));
    }

    /// <summary>
    /// The slider keeps fractions while the text is rounded: 12.5 shows as "12 %" and 37.5 as "38
    /// %", halves going to the even number. The value -1 shows as full and -0.5 as 0. At 0.125 the
    /// state is "Checking" with next bundle 0 but "Updating" with 1, so it depends on both values.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 100f, "100 %", "Checking")]
    [InlineData(-0.5f, 1, 0f, "0 %", "Checking")]
    [InlineData(0.125f, 0, 12.5f, "12 %", "Checking")]
    [InlineData(0.125f, 1, 12.5f, "12 %", "Updating")]
    [InlineData(0.375f, 2, 37.5f, "38 %", "Updating")]
    [InlineData(1f, 2, 100f, "100 %", "Checking")]
    public void Progress_display(float value, int next, float slider, string percent, string state)
    {
        // With nothing listening at the address no real download gets through, so the progress and
        // bundle number set by hand are what the next frame displays.
        BundleDownloader.baseAddress = $"http://127.0.0.1:{ContentFixture.ClosedPort()}";
        var patch = Open("interface");
        host.Step();
        patch.p = new BundleProgress(value);
        patch.nextbundleno = next;
        host.Step();

        Assert.Equal(slider, patch.loadingslider!.value);
        Assert.Equal(percent, patch.txtloading!.text);
        Assert.Equal(state, patch.txtloadingdesc!.text);
    }

    /// <summary>
    /// Versions are compared as text: "1.0" and "1.00 " are both refused although they look like
    /// the same number. A missing "block" counts as not blocked, and an answer that is not a JSON
    /// object is treated like an unreachable server.
    /// </summary>
    [Theory]
    [InlineData("""{"version":"1.00","block":true,"blockmessage":"closed","versionmessage":"update please"}""", 0, "closed")]
    [InlineData("""{"version":"1.0","block":false,"blockmessage":"closed","versionmessage":"update please"}""", 0, "update please")]
    [InlineData("""{"version":"1.00 ","versionmessage":"update please"}""", 0, "update please")]
    [InlineData(Current, 404, "No Server Connection")]
    [InlineData(Current, 500, "No Server Connection")]
    [InlineData(Current, -1, "No Server Connection")] // -1: nothing listens at the address
    [InlineData("<html>Bad Gateway</html>", 0, "No Server Connection")]
    [InlineData("[\"1.00\"]", 0, "No Server Connection")]
    [InlineData(Current, 0, "Scene Login")]
    [InlineData("""{"version":"1.00"}""", 0, "Scene Login")]
    public void Version_gate(string list, int status, string outcome)
    {
        // The scene's own run is first made to fail at a closed port. Only then is the list
        // prepared and the version check started by hand, so nothing else is moving towards the
        // login.
        BundleDownloader.baseAddress = $"http://127.0.0.1:{ContentFixture.ClosedPort()}";
        var patch = Open("interface");
        Assert.True(Until(() => patch.errorui!.activeSelf));
        patch.errorui!.SetActive(false);
        server.SetVersionList(list);
        // Status -1 becomes 0 here, which forces no error on the server; that row moves the
        // address to a closed port instead.
        server.SetStatus("/Versions.txt", Math.Max(0, status));
        BundleDownloader.baseAddress = status == -1 ? $"http://127.0.0.1:{ContentFixture.ClosedPort()}" : server.BaseAddress;

        patch.StartCoroutine(patch.ServerVersionCheck());
        // Either ending stops the wait, and the comparison below tells which one came.
        Assert.True(Until(() => Active == CanvasManager.SceneLogin || patch.popuperrorui!.activeSelf));

        Assert.Equal(outcome, Active == CanvasManager.SceneLogin ? Active : patch.txtpopuperror!.text);
        Assert.True(Log.Contains("version check"));
        // A refusal only opens the popup; the game must not start quitting by itself.
        Assert.False(Application.isQuitting);
    }

    [Fact]
    public void Failed_bundle_versions_stop_the_road_until_retry()
    {
        server.SetVersionList(Current);
        server.SetStatus(ContentServer.BundleVersionsPath, 500);
        var asked = server.Requests.Count;
        var patch = Open("interface", "characters", "world");
        Assert.True(Until(() => patch.errorui!.activeSelf));
        // Keeps running after the error to give a further request time to appear; the list below
        // must still hold only the one that failed.
        ContentFixture.RunFor(host, 200);

        Assert.Equal("1 / 3", patch.txttotalbundle!.text);
        Assert.Equal([ContentServer.BundleVersionsPath], server.Requests.Skip(asked));
        Assert.True(Log.Contains("HTTP/1.1 500 Internal Server Error", LogLevel.Error));

        // Status 0 lifts the forced error, so the retry can run the whole road to the login.
        server.SetStatus(ContentServer.BundleVersionsPath, 0);
        patch.Retry();
        Assert.True(Until(() => Active == CanvasManager.SceneLogin));
    }

    [Fact]
    public void Empty_list_and_unlisted_bundle_are_errors()
    {
        var asked = server.Requests.Count;
        // Without bundles there is nothing to wait for, so one frame is enough to show the error.
        var empty = Open();
        host.Step();
        Assert.True(empty.errorui!.activeSelf);
        Assert.True(Log.Contains("error no bundles listed"));

        BundleDownloader.baseAddress = $"http://127.0.0.1:{ContentFixture.ClosedPort()}";
        var patch = Open("interface", "characters");
        Assert.True(Until(() => patch.errorui!.activeSelf));
        // The panel is closed again so that seeing it below proves a new error and not the failed
        // download.
        patch.errorui!.SetActive(false);
        BundleDownloader.baseAddress = server.BaseAddress;
        Bundle? world = null;
        // Fetches a real bundle past the patch scene, then hands it over as if it had finished
        // there. "world" is not among the two listed names, so the road must stop before the
        // version check.
        BundleDownloader.Download("world", b => world = b, _ => { });
        Assert.True(Until(() => world is not null));
        patch.OnBundleFinish(world!);

        Assert.True(patch.errorui!.activeSelf);
        Assert.True(Log.Contains("error bundle world is not in the list"));
        ContentFixture.RunFor(host, 100);
        Assert.DoesNotContain("/Versions.txt", server.Requests.Skip(asked));
    }

    [Fact]
    public void Content_fetched_while_the_splash_shows_is_not_asked_again_and_loads_in_the_first_frame()
    {
        var asked = server.Requests.Count;
        GameSetup.FetchContentAhead(Task.FromResult(new ServerAddress("127.0.0.1", 9933, "zone", server.BaseAddress)));
        // The world bundle is the last to be fetched, so its file in the cache means the other two
        // are done.
        Assert.True(Until(() => File.Exists(Path.Combine(cache, "world.bundle"))));
        ContentFixture.RunFor(host, 100);

        var patch = Open("interface", "characters", "world");
        host.Step();
        // All three bundles are through after a single frame, which only works when they come from
        // the cache.
        Assert.Equal(3, patch.nextbundleno);
        Assert.True(Until(() => Active == CanvasManager.SceneLogin));

        // Each path appears once and in order; a second request from the patch scene would
        // lengthen the list.
        Assert.Equal([ContentServer.BundleVersionsPath, "/bundles/interface", "/bundles/characters", "/bundles/world", ContentServer.VersionListPath],
            server.Requests.Skip(asked));
    }

    /// <summary>
    /// The first row has a content address but broken game data, the second good data but no
    /// content address; either is enough to fetch nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "content")]
    [InlineData(false, null)]
    public void Nothing_is_fetched_ahead_for_broken_game_data_or_a_server_without_content(bool broken, string? content)
    {
        var asked = server.Requests.Count;
        Catalogue.loadError = broken ? "broken" : null;
        try
        {
            GameSetup.FetchContentAhead(Task.FromResult(new ServerAddress("127.0.0.1", 9933, "zone", content is null ? null : server.BaseAddress)));
            ContentFixture.RunFor(host, 200);
        }
        finally { Catalogue.loadError = null; }

        // The load error is static, so it is cleared in a finally block before this check, or a
        // failure would leave it set for later tests.
        Assert.Equal(asked, server.Requests.Count);
    }

    /// <summary>
    /// The server is shared by the class, so forced statuses and the list are reset for the next
    /// test; the cache folder belongs to this test alone.
    /// </summary>
    public void Dispose()
    {
        server.SetStatus("/Versions.txt", 0);
        server.SetStatus(ContentServer.BundleVersionsPath, 0);
        server.SetVersionList(Current);
        Directory.Delete(cache, true);
    }
}
