using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.session.catalogue;

/// <summary>Enumerations by their names only: a number in a table is an error.</summary>
public sealed class StrictEnumConverter : JsonConverterFactory
{
    static readonly JsonStringEnumConverter Names = new(allowIntegerValues: false);

    public override bool CanConvert(Type typeToConvert) => Names.CanConvert(typeToConvert);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) => Names.CreateConverter(typeToConvert, options);
}
