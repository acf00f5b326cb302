using System.Text.Json;
using System.Text.Json.Serialization;
using Rudu.Engine.Storage;

namespace Rudu.Engine.Json;

/// <summary>
/// Compile-time metadata of the engine's own records read at start-up (the preferences file), with the
/// settings of <see cref="JsonConvention"/>; only the metadata is generated, the convention's options do the writing.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(Preferences.Document))]
internal sealed partial class EngineJsonContext : JsonSerializerContext
{
}
