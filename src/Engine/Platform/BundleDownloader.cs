using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Fetches, verifies, caches and unloads the content bundles.
/// <para>Versions file, <see cref="baseAddress"/> + "/bundles/versions.json": one JSON object mapping each bundle
/// name to <c>{"version": int, "sha256": 64 hex digits, "size": bytes}</c>.</para>
/// <para>Bundle, <see cref="baseAddress"/> + "/bundles/" + name: a zip archive of data files (data only; nothing
/// in it is ever run). It is used, and cached as <see cref="cacheFolder"/>/name.bundle, only when its size and
/// SHA-256 match its entry; a cached copy is reused while it still matches.</para>
/// Bundle names come from the caller's own list and must be plain file names; names in the versions file are only
/// looked up, never used to build a path. Downloads and file work run off the frame loop; callbacks run in the frame.
/// </summary>
public static class BundleDownloader
{
    public const string VersionsFile = "bundles/versions.json";
    const string CacheExtension = ".bundle";
    const string PartExtension = ".part";

    sealed record VersionList(Dictionary<string, BundleVersion?> entries, string text, string error);
    sealed record Ahead(string url, Task<VersionList> task, CancellationTokenSource cancel);
    sealed record Outcome(Bundle? bundle, string error, string warning);
    sealed record AheadBundle(string path, Task<Outcome> task, BundleProgress progress, CancellationTokenSource cancel);

    /// <summary>Set, the patch scene skips the download and the version check.</summary>
    public static bool testMode;
    public static string baseAddress = "";
    public static string cacheFolder = DefaultCacheFolder();
    /// <summary>Seconds before one fetch gives up.</summary>
    public static int timeout = 60;

    static Task<VersionList>? versions;
    static CancellationTokenSource versionsCancel = new();
    // A versions fetch started before the frame loop asked for one; the first fetch for the same address takes it over.
    static Ahead? ahead;
    // Bundles fetched ahead, by address: the first download of the same bundle into the same cache takes one over.
    static readonly ConcurrentDictionary<string, AheadBundle> aheadBundles = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Bundle> loaded = new(StringComparer.Ordinal);
    static readonly List<CancellationTokenSource> downloads = new();
    // Held while a download writes the cache and while the cache is cleaned: a dropped download writes nothing.
    static readonly Lock cacheLock = new();

    /// <summary>Fetches the versions file; reports the text read, or an error text.</summary>
    public static void FetchVersions(Action<string> onSuccess, Action<string> onError)
    {
        var task = StartVersions();
        BackgroundWork.Watch(task, versionsCancel, list =>
        {
            if (list.error.Length == 0) onSuccess(list.text);
            else onError(list.error);
        });
    }

    /// <summary>
    /// Starts fetching the content at <paramref name="address"/> before anyone asks: the versions file, then the named
    /// bundles one at a time in their order, as the downloads would. The next fetch of the versions
    /// (<see cref="FetchVersions"/>, or a <see cref="Download"/> that needs them) aimed at the same address takes that
    /// fetch over instead of asking again, and the first download of each bundle takes its fetch over; later ones ask
    /// anew. A fetch made ahead that failed is not taken over. Callable from any thread.
    /// </summary>
    public static void FetchAhead(string address, IReadOnlyList<string> bundles)
    {
        var cancel = new CancellationTokenSource();
        var url = Address(address, VersionsFile);
        var limit = TimeSpan.FromSeconds(timeout);
        var list = Task.Run(() => ReadVersions(url, limit, cancel.Token));
        Interlocked.Exchange(ref ahead, new Ahead(url, list, cancel))?.cancel.Cancel();
        DropAheadBundles();
        Task prior = list;
        foreach (var name in bundles)
        {
            if (!IsPlainName(name)) continue;
            var bundleUrl = Address(address, BundlePath(name));
            var path = CachePath(name);
            var own = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
            var progress = new BundleProgress();
            var after = prior;
            var task = Task.Run(async () =>
            {
                await after.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                return await Fetch(name, list, bundleUrl, path, limit, progress, own.Token).ConfigureAwait(false);
            });
            aheadBundles[bundleUrl] = new AheadBundle(path, task, progress, own);
            prior = task;
        }
    }

    static void DropAheadBundles()
    {
        foreach (var url in aheadBundles.Keys)
            if (aheadBundles.TryRemove(url, out var dropped)) dropped.cancel.Cancel();
    }

    // A bundle fetched ahead into the same cache and not failed, taken out of those fetched ahead.
    static AheadBundle? TakeAhead(string url, string path)
    {
        if (!aheadBundles.TryRemove(url, out var early)) return null;
        var failed = early.task.IsCompleted && !(early.task.IsCompletedSuccessfully && early.task.Result.bundle is not null);
        if (early.path == path && !failed) return early;
        early.cancel.Cancel();
        return null;
    }

    /// <summary>
    /// Downloads (or takes from the cache) the named bundle once the versions file is in, and reports the loaded
    /// bundle or an error text. It waits for a versions fetch in flight; with none, or after a failed one, it starts one.
    /// </summary>
    public static BundleProgress Download(string name, Action<Bundle> onFinish, Action<string> onError)
    {
        var progress = new BundleProgress();
        if (!IsPlainName(name))
        {
            BackgroundWork.Run(_ => Task.FromResult(new Outcome(null, $"refused bundle name '{name}'", "")), o => onError(o.error));
            return progress;
        }
        var url = Address(BundlePath(name));
        var path = CachePath(name);
        CancellationTokenSource cancel;
        Task<Outcome> work;
        if (TakeAhead(url, path) is { } early)
        {
            (cancel, work, progress) = (early.cancel, early.task, early.progress);
        }
        else
        {
            var list = versions is { IsCompleted: false } or { IsCompletedSuccessfully: true, Result.error.Length: 0 } ? versions : StartVersions();
            var limit = TimeSpan.FromSeconds(timeout);
            cancel = new CancellationTokenSource();
            var ct = cancel.Token;
            work = Task.Run(() => Fetch(name, list, url, path, limit, progress, ct));
        }
        BackgroundWork.Watch(work, cancel, outcome =>
        {
            downloads.Remove(cancel);
            if (outcome.warning.Length > 0) Log.Warning(outcome.warning);
            if (outcome.bundle is null)
            {
                onError(outcome.error);
                return;
            }
            Unload(name, false);
            loaded[name] = outcome.bundle;
            onFinish(outcome.bundle);
        });
        downloads.Add(cancel);
        return progress;
    }

    /// <summary>Unloads the named bundle; with <paramref name="unloadAllLoadedAssets"/> the assets loaded from it go too.</summary>
    public static void Unload(string name, bool unloadAllLoadedAssets)
    {
        if (loaded.Remove(name, out var bundle)) bundle.Unload(unloadAllLoadedAssets);
    }

    /// <summary>Drops the downloads in flight (their callbacks never run) and deletes the cached bundles.</summary>
    public static void CleanCache()
    {
        foreach (var cancel in downloads) BackgroundWork.Cancel(cancel);
        downloads.Clear();
        DropAheadBundles();
        using var hold = cacheLock.EnterScope();
        if (!Directory.Exists(cacheFolder)) return;
        try
        {
            var files = Directory.GetFiles(cacheFolder, "*" + CacheExtension).Concat(Directory.GetFiles(cacheFolder, "*" + PartExtension));
            foreach (var file in files) File.Delete(file);
            Log.Info("bundle cache cleaned");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"bundle cache not cleaned: {e.Message}");
        }
    }

    /// <summary>A name that can stand as one file in the cache folder: no separators, no "..", no control characters.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 128
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Any(char.IsControl)
        && name.Trim() == name;

    static Task<VersionList> StartVersions()
    {
        var url = Address(VersionsFile);
        if (Interlocked.Exchange(ref ahead, null) is { } early)
        {
            if (early.url == url)
            {
                versionsCancel = early.cancel;
                versions = early.task;
                return versions;
            }
            early.cancel.Cancel();
        }
        versionsCancel = new CancellationTokenSource();
        var ct = versionsCancel.Token;
        var limit = TimeSpan.FromSeconds(timeout);
        versions = Task.Run(() => ReadVersions(url, limit, ct));
        return versions;
    }

    static async Task<VersionList> ReadVersions(string url, TimeSpan limit, CancellationToken ct)
    {
        var got = await HttpFetch.GetAsync(url, limit, 0, _ => { }, ct).ConfigureAwait(false);
        if (got.result != WebRequestResult.Success) return new VersionList(new(), "", got.error);
        var text = Encoding.UTF8.GetString(got.body);
        try
        {
            var entries = BundleVersion.ReadList(text);
            if (entries is null) return new VersionList(new(), text, "bundle versions: not a JSON object");
            return new VersionList(entries, text, "");
        }
        catch (JsonException e)
        {
            return new VersionList(new(), text, $"bundle versions: {e.Message}");
        }
    }

    static async Task<Outcome> Fetch(string name, Task<VersionList> list, string url, string path, TimeSpan limit, BundleProgress progress, CancellationToken ct)
    {
        var versionList = await list.ConfigureAwait(false);
        if (versionList.error.Length > 0) return new Outcome(null, $"{name}: no bundle versions ({versionList.error})", "");
        if (!versionList.entries.TryGetValue(name, out var entry) || entry is null) return new Outcome(null, $"{name}: not in the bundle versions", "");
        if (!entry.IsWellFormed) return new Outcome(null, $"{name}: bad entry in the bundle versions", "");

        var warning = "";
        var data = ReadCache(path, ref warning);
        if (data is null || !Matches(data, entry))
        {
            var got = await HttpFetch.GetAsync(url, limit, entry.size, progress.Set, ct).ConfigureAwait(false);
            if (got.result != WebRequestResult.Success) return new Outcome(null, $"{name}: {got.error}", warning);
            if (!Matches(got.body, entry)) return new Outcome(null, $"{name}: size or SHA-256 does not match the bundle versions", warning);
            data = got.body;
            lock (cacheLock)
            {
                ct.ThrowIfCancellationRequested();
                WriteCache(path, data, ref warning);
            }
        }
        progress.Set(1f);
        return Bundle.TryOpen(name, data, out var bundle)
            ? new Outcome(bundle, "", warning)
            : new Outcome(null, $"{name}: not a bundle archive", warning);
    }

    static bool Matches(byte[] data, BundleVersion entry) =>
        data.LongLength == entry.size && Convert.ToHexString(SHA256.HashData(data)).Equals(entry.sha256, StringComparison.OrdinalIgnoreCase);

    static byte[]? ReadCache(string path, ref string warning)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"cached bundle not read: {e.Message}";
            return null;
        }
    }

    // Written beside its final name, then moved over it, so a cut-off write never leaves a half bundle.
    static void WriteCache(string path, byte[] data, ref string warning)
    {
        var part = Path.ChangeExtension(path, PartExtension);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(part, data);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"bundle not cached: {e.Message}";
        }
    }

    static string Address(string path) => Address(baseAddress, path);

    static string BundlePath(string name) => "bundles/" + Uri.EscapeDataString(name);

    static string CachePath(string name) => Path.Combine(cacheFolder, name + CacheExtension);

    static string Address(string root, string path) => root.TrimEnd('/') + "/" + path;

    static string DefaultCacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsLinux() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(root, "game-client", "bundles");
    }

    internal static void Reset()
    {
        versionsCancel.Cancel();
        versions = null;
        Interlocked.Exchange(ref ahead, null)?.cancel.Cancel();
        DropAheadBundles();
        downloads.Clear();
        foreach (var bundle in loaded.Values) bundle.Unload(true);
        loaded.Clear();
        testMode = false;
        baseAddress = "";
        cacheFolder = DefaultCacheFolder();
        timeout = 60;
    }
}
