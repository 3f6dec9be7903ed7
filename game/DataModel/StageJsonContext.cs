using System.Text.Json;
using System.Text.Json.Serialization;

namespace DQ.MZ.DataModel;

/// <summary>
/// The reading contract of stage and plate files worked out at build time, so the first file of a run is
/// read without the serializer discovering the types by reflection. Same members, same converters and
/// the same strictness as the options it is built from in <see cref="StageFile"/>.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(StageInfo))]
[JsonSerializable(typeof(GeneratePlateInfo))]
internal sealed partial class StageJsonContext : JsonSerializerContext
{
}
