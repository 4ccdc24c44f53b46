using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.session.catalogue;

/// <summary>
/// The catalogue's JSON contract, made at build time by System.Text.Json's source generator, so the first load reads
/// the tables without building their contracts by reflection. Unknown members, integer enums and nulls where the
/// rows do not allow them are errors.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    Converters = [typeof(StrictEnumConverter), typeof(HexColorConverter)])]
[JsonSerializable(typeof(DisplayLists))]
[JsonSerializable(typeof(DataSkillScriptable))]
[JsonSerializable(typeof(DataSkillLevelScriptable))]
[JsonSerializable(typeof(DataItemScriptable))]
[JsonSerializable(typeof(DataEmoScriptable))]
[JsonSerializable(typeof(DataBuffScriptable))]
[JsonSerializable(typeof(DataMonsterScriptable))]
[JsonSerializable(typeof(DataNationTowerScriptable))]
[JsonSerializable(typeof(DataNpcScriptable))]
[JsonSerializable(typeof(DataEventScriptable))]
[JsonSerializable(typeof(DataMechaScriptable))]
[JsonSerializable(typeof(DataPetScriptable))]
[JsonSerializable(typeof(DataPetSkillScriptable))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
