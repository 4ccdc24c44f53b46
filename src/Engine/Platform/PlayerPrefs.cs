using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// The persistent key/value preferences: ints, floats, strings and bools, one type per key.
/// Kept as one JSON file ("prefs.json") in <see cref="folder"/>; every change is written at once, atomically.
/// A file that cannot be read gives an empty store and one log line.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    enum Kind { Int, Float, String, Bool }

    static readonly FolderStore<(Kind kind, object value)> store = new(Load);

    /// <summary>Where the file lives; null keeps the store in memory only (the state after an engine reset).</summary>
    public static string? folder
    {
        get => store.folder;
        set => store.folder = value;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, Kind.Int, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, Kind.Float, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Get(key, Kind.String, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => Get(key, Kind.Bool, defaultValue);

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value);
    public static void SetString(string key, string value) => Set(key, Kind.String, value);
    public static void SetBool(string key, bool value) => Set(key, Kind.Bool, value);

    /// <summary>Writes the store to its file (setters already do; a no-op for a memory-only store).</summary>
    public static void Save()
    {
        if (folder is not { } currentFolder) return;
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in Values)
            root[key] = new JsonObject { ["type"] = kind.ToString().ToLowerInvariant(), ["value"] = Write(kind, value) };
        try
        {
            AtomicFile.Write(Path.Combine(currentFolder, FileName), Encoding.UTF8.GetBytes(root.ToJsonString()), ownerOnly: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences not saved: {e.Message}");
        }
    }

    static T Get<T>(string key, Kind kind, T defaultValue) =>
        Values.TryGetValue(key, out var entry) && entry.kind == kind ? (T)entry.value : defaultValue;

    static void Set(string key, Kind kind, object value)
    {
        // A value set again as it is changes nothing and writes nothing.
        if (Values.TryGetValue(key, out var held) && held.kind == kind && held.value.Equals(value)) return;
        Values[key] = (kind, value);
        Save();
    }

    static Dictionary<string, (Kind kind, object value)> Values => store.values;

    static void Load(string folder, Dictionary<string, (Kind kind, object value)> values)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path))?.AsObject() ?? throw new JsonException("empty document");
            foreach (var (key, node) in root) values[key] = Read(node);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or KeyNotFoundException)
        {
            values.Clear();
            Log.Warning($"preferences file '{path}' unreadable, using defaults: {e.Message}");
        }
    }

    static JsonNode Write(Kind kind, object value) => kind switch
    {
        Kind.Int => JsonValue.Create((int)value),
        // Non-finite floats have no JSON form; they are kept as 0.
        Kind.Float => JsonValue.Create(float.IsFinite((float)value) ? (float)value : 0f),
        Kind.String => JsonValue.Create((string)value),
        _ => JsonValue.Create((bool)value),
    };

    static (Kind, object) Read(JsonNode? node)
    {
        var entry = node?.AsObject() ?? throw new JsonException("entry is not an object");
        var value = entry["value"] ?? throw new JsonException("entry without value");
        return (string?)entry["type"] switch
        {
            "int" => (Kind.Int, value.GetValue<int>()),
            "float" => (Kind.Float, value.GetValue<float>()),
            "string" => (Kind.String, value.GetValue<string>()),
            "bool" => (Kind.Bool, value.GetValue<bool>()),
            var other => throw new JsonException($"unknown type '{other}'"),
        };
    }

    internal static void Reset() => folder = null;
}
