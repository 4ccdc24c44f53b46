/*
 * Converts between JSON strings and Color values; on reading, a JSON null and text that
 * Color.FromHex rejects with a FormatException both surface as a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.session.catalogue;

/// <summary>Reads and writes colours as "#RRGGBB" or "#RRGGBBAA".</summary>
public class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.GetString() ?? throw new JsonException("colour is null");
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Clamping first keeps each channel within two hex digits: 1.2 gives 255 (FF), while 0.5
        // gives 127.5, which rounds to the even 128 (80).
        static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        writer.WriteStringValue($"#{B(value.r):X2}{B(value.g):X2}{B(value.b):X2}{B(value.a):X2}");
    }
}
