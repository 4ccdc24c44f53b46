using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>The credentials' JSON shape, read and written by generated code (no reflection on first use).</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PlatformJson : JsonSerializerContext;
