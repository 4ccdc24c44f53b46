using System.Text.Json;

namespace Engine.Platform;

/// <summary>One entry of the bundles' versions file.</summary>
public sealed record BundleVersion(int version, string sha256, long size)
{
    public bool IsWellFormed => size >= 0 && sha256 is { Length: 64 } && sha256.All(Uri.IsHexDigit);

    /// <summary>
    /// Reads the versions file: one JSON object of bundle name to entry, or null. A document that is null reads as
    /// null; anything else of another shape throws a <see cref="JsonException"/> that says where. Other members of an
    /// entry are skipped, and a missing one keeps its default.
    /// </summary>
    public static Dictionary<string, BundleVersion?>? ReadList(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the document is {Kind(root)}, not an object");
        var list = new Dictionary<string, BundleVersion?>(StringComparer.Ordinal);
        foreach (var bundle in root.EnumerateObject())
            list[bundle.Name] = bundle.Value.ValueKind == JsonValueKind.Null ? null : Read(bundle.Name, bundle.Value);
        return list;
    }

    static BundleVersion Read(string name, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new JsonException($"'{name}' is {Kind(entry)}, not an object");
        var (version, sha256, size) = (0, (string?)null, 0L);
        foreach (var member in entry.EnumerateObject())
        {
            var value = member.Value;
            var read = member.Name switch
            {
                "version" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out version),
                "size" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out size),
                "sha256" => value.ValueKind is JsonValueKind.String or JsonValueKind.Null,
                _ => true,
            };
            if (!read) throw new JsonException($"'{name}'.{member.Name} is {Kind(value)}: {value.GetRawText()}");
            if (member.Name == "sha256") sha256 = value.GetString();
        }
        return new BundleVersion(version, sha256!, size);
    }

    static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "a number out of range",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "a " + value.ValueKind.ToString().ToLowerInvariant(),
    };
}
