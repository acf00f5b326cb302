using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rudu.Engine.Json;

/// <summary>
/// The one JSON reader and writer of the game. Every stored record, configuration document and
/// save goes through here, so they all agree on one shape:
/// <list type="bullet">
/// <item>public fields and public properties, named exactly as declared (no camel-casing; names are case-sensitive);</item>
/// <item>enums as their integer values;</item>
/// <item>members absent from the document keep the values the record's constructor and field initialisers gave them;</item>
/// <item>unknown members are ignored, so older builds read newer records;</item>
/// <item>an empty or all-whitespace document is "no record" (null / default);</item>
/// <item>numbers are written and read in the invariant form; NaN and the infinities are written as the
/// literals "NaN", "Infinity", "-Infinity" so a stray non-finite value can never make a record unwritable;</item>
/// <item>reading tolerates comments and trailing commas (hand-edited files), but numbers given as strings are rejected.</item>
/// </list>
/// </summary>
public static class JsonConvention
{
    /// <summary>The compact options every reader and writer uses. Read-only.</summary>
    public static JsonSerializerOptions Options { get; } = Create(indented: false);

    static readonly JsonSerializerOptions IndentedOptions = Create(indented: true);

    static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        o.MakeReadOnly();
        return o;
    }

    /// <summary>Writes <paramref name="value"/> as JSON (compact unless <paramref name="indented"/>).</summary>
    public static string Serialize<T>(T value, bool indented = false)
        => JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="json"/>. Null, empty or whitespace input is no record
    /// and returns default. Malformed input throws <see cref="JsonException"/>; the caller decides what that means.
    /// </summary>
    public static T? Deserialize<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>
    /// Like <see cref="Deserialize{T}"/> but never throws on malformed input: returns false and default instead.
    /// Empty input is not malformed: it returns true with default.
    /// </summary>
    public static bool TryDeserialize<T>(string? json, out T? value)
    {
        try
        {
            value = Deserialize<T>(json);
            return true;
        }
        catch (JsonException)
        {
            value = default;
            return false;
        }
    }
}
