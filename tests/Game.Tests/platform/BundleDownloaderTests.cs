/*
 * Tests the bundle downloader against a local content server: versions, checked downloads, the
 * disk cache, fetching ahead and unloading. Its address and cache folder are static, so the
 * constructor points them at the shared server and a fresh folder for each test. Results come
 * through callbacks that run only while the host is stepped, and each is added to reports, whose
 * order and count the tests check. The server and its request log are shared by the tests of the
 * class, so requests are counted from a mark taken within the test.
 */
using LocalServer.Content;
using Engine;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests.platform;

[Collection(GameCollection.Name)]
public sealed class BundleDownloaderTests : IClassFixture<ContentFixture>, IDisposable
{
    private readonly ContentFixture content;
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly string cache = ContentFixture.NewCacheFolder();
    private readonly List<string> reports = new();

    public BundleDownloaderTests(ContentFixture content)
    {
        this.content = content;
        BundleDownloader.baseAddress = content.Server.BaseAddress;
        BundleDownloader.cacheFolder = cache;
    }

    /// <summary>
    /// The bundle is handed back as a function because it arrives later: called before the finish
    /// report, or after an error, it gives null.
    /// </summary>
    private (BundleProgress progress, Func<Bundle?> bundle) Download(string name)
    {
        Bundle? got = null;
        var progress = BundleDownloader.Download(name, b => { got = b; reports.Add("finish " + b.name); }, e => reports.Add("error " + e));
        return (progress, () => got);
    }

    /// <summary>
    /// The count is the total since the test began, not the number of new reports.
    /// </summary>
    private void WaitForReports(int count) => Assert.True(ContentFixture.RunUntil(host, () => reports.Count >= count));

    [Fact]
    public void Verified_bundle_is_loaded_and_cached_then_reused_from_the_cache()
    {
        BundleDownloader.FetchVersions(text => reports.Add("versions " + text.Length), e => reports.Add("error " + e));
        var (progress, bundle) = Download("interface");
        WaitForReports(2);

        Assert.StartsWith("versions ", reports[0]);
        Assert.Equal("finish interface", reports[1]);
        Assert.Equal(1f, progress.value);
        Assert.Contains("accent", bundle()!.LoadAsset("theme.json")!.text);
        Assert.True(File.Exists(Path.Combine(cache, "interface.bundle")));

        // Taken after the first download, so an unchanged count proves that the second came from
        // the cache folder.
        var before = content.Server.Requests.Count(r => r == "/bundles/interface");
        Download("interface");
        WaitForReports(3);
        Assert.Equal("finish interface", reports[2]);
        Assert.Equal(before, content.Server.Requests.Count(r => r == "/bundles/interface"));
    }

    [Fact]
    public void Tampered_bundle_is_refused_and_not_cached()
    {
        // A server of its own, so the altered bundle can't reach the other tests through the
        // shared one.
        using var tampered = new ContentServer();
        tampered.Start();
        tampered.TamperBundle("world");
        BundleDownloader.baseAddress = tampered.BaseAddress;
        var (_, bundle) = Download("world");
        WaitForReports(1);

        Assert.Equal("error world: size or SHA-256 does not match the bundle versions", reports[0]);
        Assert.Null(bundle());
        // A refused bundle must leave no file, or the next download would take the bad copy from
        // the cache.
        Assert.False(File.Exists(Path.Combine(cache, "world.bundle")));
    }

    [Theory]
    [InlineData("../interface")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_are_not_plain_file_names_are_refused_unasked(string name)
    {
        // The count covers requests of every kind: a bad name is refused before even the versions
        // are asked for.
        var asked = content.Server.Requests.Count;
        Download(name);
        WaitForReports(1);

        Assert.Equal($"error refused bundle name '{name}'", reports[0]);
        Assert.Equal(asked, content.Server.Requests.Count);
    }

    [Theory]
    [InlineData(500, "Internal Server Error")]
    [InlineData(404, "Not Found")]
    public void Failed_versions_fetch_fails_the_download_too(int status, string reason)
    {
        // The status stays set until it is put back to 0, which Dispose does for the tests that
        // follow.
        content.Server.SetStatus(ContentServer.BundleVersionsPath, status);
        BundleDownloader.FetchVersions(_ => reports.Add("versions"), e => reports.Add("versions error " + e));
        Download("interface");
        WaitForReports(2);

        Assert.Equal($"versions error HTTP/1.1 {status} {reason}", reports[0]);
        // The bundle can't be verified without the versions, so their failure ends the download as
        // well.
        Assert.StartsWith("error interface: no bundle versions", reports[1]);
    }

    private string[] RequestsSince(int asked) => content.Server.Requests.Skip(asked).ToArray();

    [Fact]
    public void Content_fetched_ahead_is_taken_over_once_then_asked_anew()
    {
        var asked = content.Server.Requests.Count;
        // The slash at the end is deliberate: the address must still count as the same one as
        // baseAddress, which has none here.
        BundleDownloader.FetchAhead(content.Server.BaseAddress + "/", ["interface", "characters"]);
        // The bundles are fetched in the order given, so the file of the last one shows that all
        // of it is done.
        Assert.True(ContentFixture.RunUntil(host, () => File.Exists(Path.Combine(cache, "characters.bundle"))));
        // The versions, then the bundles one at a time in their order, as the downloads ask.
        Assert.Equal([ContentServer.BundleVersionsPath, "/bundles/interface", "/bundles/characters"], RequestsSince(asked));

        BundleDownloader.FetchVersions(_ => reports.Add("versions"), e => reports.Add("error " + e));
        Download("interface");
        Download("characters");
        WaitForReports(3);
        Assert.Equal(["versions", "finish interface", "finish characters"], reports);
        // Still the three requests made ahead: the versions and both bundles were taken over
        // without asking again.
        Assert.Equal(3, RequestsSince(asked).Length);

        // Later fetches (the patch scene's retry) ask again.
        BundleDownloader.CleanCache();
        // What was fetched ahead has been used up and the cache is empty, so both the versions and
        // the bundle must be requested once more.
        BundleDownloader.FetchVersions(_ => reports.Add("versions"), e => reports.Add("error " + e));
        Download("interface");
        WaitForReports(5);
        Assert.Equal([ContentServer.BundleVersionsPath, "/bundles/interface"], RequestsSince(asked).Skip(3));
    }

    [Fact]
    public void Content_fetched_ahead_from_another_address_is_not_taken()
    {
        BundleDownloader.FetchAhead($"http://127.0.0.1:{ContentFixture.ClosedPort()}", ["interface"]);
        // The fetch ahead goes to a closed port and never reaches this server, so both requests
        // counted from here belong to the calls below.
        var asked = content.Server.Requests.Count;
        BundleDownloader.FetchVersions(_ => reports.Add("versions"), e => reports.Add("error " + e));
        Download("interface");
        WaitForReports(2);

        Assert.Equal(["versions", "finish interface"], reports);
        Assert.Equal([ContentServer.BundleVersionsPath, "/bundles/interface"], RequestsSince(asked));
    }

    [Fact]
    public void A_bundle_whose_fetch_ahead_failed_is_asked_again()
    {
        content.Server.SetStatus(ContentServer.BundleVersionsPath, 500);
        var asked = content.Server.Requests.Count;
        BundleDownloader.FetchAhead(content.Server.BaseAddress, ["interface"]);
        // Takes over the failed fetch and reports its error without a request of its own, which is
        // why the list at the end has one failed versions request and not two.
        BundleDownloader.FetchVersions(_ => reports.Add("versions"), e => reports.Add("versions error"));
        WaitForReports(1);
        // Time for the fetch ahead to end while the server still fails, so that nothing of it
        // succeeds after the status is reset.
        ContentFixture.RunFor(host, 100);
        content.Server.SetStatus(ContentServer.BundleVersionsPath, 0);

        // With no versions at hand the download asks for them itself and then for the bundle.
        Download("interface");
        WaitForReports(2);
        Assert.Equal(["versions error", "finish interface"], reports);
        Assert.Equal([ContentServer.BundleVersionsPath, ContentServer.BundleVersionsPath, "/bundles/interface"], RequestsSince(asked));
    }

    [Fact]
    public void Unknown_bundle_is_an_error()
    {
        Download("sounds");
        WaitForReports(1);
        Assert.Equal("error sounds: not in the bundle versions", reports[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_drops_the_bundle_and_its_assets_only_when_asked(bool withAssets)
    {
        var (_, bundle) = Download("characters");
        WaitForReports(1);
        // Loaded before the unloading, since the bundle gives out nothing afterwards in either
        // case.
        var asset = bundle()!.LoadAsset("palette.json");

        BundleDownloader.Unload("characters", withAssets);

        Assert.False(bundle()!.isLoaded);
        Assert.Null(bundle()!.LoadAsset("palette.json"));
        // With withAssets the loaded asset is destroyed and its bytes are emptied; without it the
        // asset outlives its bundle and stays readable.
        Assert.Equal(!withAssets, asset.Exists());
        Assert.Equal(!withAssets, asset!.bytes.Length > 0);
    }

    [Fact]
    public void Clean_cache_deletes_cached_bundles_and_drops_downloads_in_flight()
    {
        Download("interface");
        WaitForReports(1);
        Assert.True(File.Exists(Path.Combine(cache, "interface.bundle")));

        Download("world");
        BundleDownloader.CleanCache();
        // Long enough for the dropped download to have arrived. It must neither write its file nor
        // report, so the one report is that of the first download.
        ContentFixture.RunFor(host, 300);

        Assert.Empty(Directory.GetFiles(cache));
        Assert.Single(reports);
    }

    public void Dispose()
    {
        // The server outlives the test, so a status set by it would otherwise fail the next ones.
        content.Server.SetStatus(ContentServer.BundleVersionsPath, 0);
        Directory.Delete(cache, true);
    }
}
