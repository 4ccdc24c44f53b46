using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>Reads a JSON object leniently: a missing key, or one of another type, reads as the default.</summary>
public static class JsonReader
{
    /// <summary>Parses <paramref name="text"/>; false with a reason when it is not one JSON object.</summary>
    public static bool TryReadObject(string text, out JsonObject value, out string error)
    {
        value = new JsonObject();
        try
        {
            if (JsonNode.Parse(text) is not JsonObject parsed)
            {
                error = "not a JSON object";
                return false;
            }
            _ = parsed.Count; // builds the key table now, so a duplicate key fails here and not at a later read
            value = parsed;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    public static string ReadString(this JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : "";

    public static bool ReadBool(this JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.GetValueKind() == JsonValueKind.True;
}
