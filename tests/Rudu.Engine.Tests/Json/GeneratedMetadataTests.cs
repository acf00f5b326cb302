/*
 * Checks that swapping reflection for the source-generated EngineJsonContext leaves the
 * preferences format as it was. Each sample document is read and written through both kinds of
 * metadata and the texts are compared, and a second test compares the settings the generated
 * context was declared with against JsonConvention.Options.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Json;

/// <summary>The preferences file read and written with the engine's generated metadata is the file reflection gave.</summary>
public sealed class GeneratedMetadataTests
{
    /// <summary>
    /// Both option sets copy the convention and differ in the resolver alone, so any difference in
    /// output comes from the metadata.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new(JsonConvention.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    static readonly JsonSerializerOptions Generated = new(JsonConvention.Options) { TypeInfoResolver = EngineJsonContext.Default };

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"ints":{"setting_data_sound":1,"free_coin_index":-3},"floats":{"volume":0.75,"odd":"NaN","big":"-Infinity"},"strings":{"playerId":"cfd8","name":"Ünïcødé \"q\""}}""")]
    // Hand-edited: comments, trailing commas, a member this build does not know.
    [InlineData("""{ /* kept */ "ints": {"a": 1,}, "future": [1, 2], "strings": {"b": "c"}, }""")]
    public void The_preferences_file_reads_and_writes_the_same_as_by_reflection(string json)
    {
        var byReflection = JsonSerializer.Deserialize<Preferences.Document>(json, Reflection)!;
        var byGenerated = JsonSerializer.Deserialize<Preferences.Document>(json, Generated)!;
        string expected = JsonSerializer.Serialize(byReflection, Reflection);
        Assert.Equal(expected, JsonSerializer.Serialize(byGenerated, Generated));
        // Writes the object that reflection read, so generated writing is tested apart from
        // generated reading; the line above tests the two together.
        Assert.Equal(expected, JsonSerializer.Serialize(byReflection, Generated));
        Assert.Equal(expected, JsonConvention.Serialize(JsonConvention.Deserialize<Preferences.Document>(json)));
    }

    [Fact]
    public void The_engine_metadata_is_declared_with_the_conventions_settings()
    {
        var g = EngineJsonContext.Default.Options;
        var c = JsonConvention.Options;
        // The generated context carries its own copy of these settings, so a change to one side
        // alone has to fail here. Comparing tuples shows all the values at once.
        Assert.Equal(
            (c.IncludeFields, c.NumberHandling, c.ReadCommentHandling, c.AllowTrailingCommas, c.UnmappedMemberHandling, c.PropertyNamingPolicy, c.DictionaryKeyPolicy, c.PropertyNameCaseInsensitive),
            (g.IncludeFields, g.NumberHandling, g.ReadCommentHandling, g.AllowTrailingCommas, g.UnmappedMemberHandling, g.PropertyNamingPolicy, g.DictionaryKeyPolicy, g.PropertyNameCaseInsensitive));
    }
}
