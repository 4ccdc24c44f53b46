using System.IO.Compression;

namespace Engine.Platform;

/// <summary>
/// A downloaded content bundle: a zip archive of data files, held in memory by entry name. Nothing in it is
/// ever run or written out; its entry names are only keys.
/// </summary>
public sealed class Bundle
{
    readonly Dictionary<string, byte[]> files;
    readonly List<BundleAsset> assets = new();

    Bundle(string name, Dictionary<string, byte[]> files)
    {
        this.name = name;
        this.files = files;
    }

    public string name { get; }
    public bool isLoaded { get; private set; } = true;

    public IReadOnlyCollection<string> GetAllAssetNames() => files.Keys;

    public bool Contains(string file) => files.ContainsKey(file);

    /// <summary>The named data file, or null (with a log line) when absent or the bundle is unloaded.</summary>
    public BundleAsset? LoadAsset(string file)
    {
        if (!isLoaded || !files.TryGetValue(file, out var bytes))
        {
            Log.Warning($"bundle {name}: no asset '{file}'{(isLoaded ? "" : " (unloaded)")}");
            return null;
        }
        var asset = new BundleAsset(file, bytes);
        assets.Add(asset);
        return asset;
    }

    internal void Unload(bool unloadAllLoadedAssets)
    {
        isLoaded = false;
        files.Clear();
        if (!unloadAllLoadedAssets) return;
        foreach (var asset in assets) asset.Release();
        assets.Clear();
    }

    /// <summary>Reads a zip archive; false when <paramref name="data"/> is not one.</summary>
    internal static bool TryOpen(string name, byte[] data, out Bundle bundle)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        bundle = new Bundle(name, files);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                files.TryAdd(entry.FullName, copy.ToArray());
            }
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return false;
        }
    }
}
