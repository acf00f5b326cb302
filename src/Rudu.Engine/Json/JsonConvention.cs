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
    // Declared before the options, which take it in their static initialisers.
    static readonly ConventionResolver Resolver = new();

    /// <summary>The compact options every reader and writer uses. Read-only.</summary>
    public static JsonSerializerOptions Options { get; } = Create(indented: false);

    /// <summary>
    /// Adds compile-time metadata (a source-generated context, declared with this convention's settings and
    /// <c>GenerationMode = Metadata</c>) for the records it lists: they are then read and written without building their metadata by reflection,
    /// which is what costs at start-up. The JSON is the same either way. A type read before this call keeps the
    /// metadata it was first given. Adding the same context twice adds it once.
    /// </summary>
    public static void AddGenerated(JsonSerializerContext context) => Resolver.Add(context);

    /// <summary>The generated contexts first, in the order added, then reflection for every other type.</summary>
    sealed class ConventionResolver : IJsonTypeInfoResolver
    {
        readonly DefaultJsonTypeInfoResolver _reflection = new();
        volatile JsonSerializerContext[] _generated = [EngineJsonContext.Default];
        readonly object _gate = new();

        public void Add(JsonSerializerContext context)
        {
            lock (_gate)
            {
                if (Array.Exists(_generated, c => c.GetType() == context.GetType())) return;
                _generated = [.. _generated, context];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (IJsonTypeInfoResolver g in _generated)
                if (g.GetTypeInfo(type, options) is JsonTypeInfo info) return info;
            return _reflection.GetTypeInfo(type, options);
        }
    }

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
            TypeInfoResolver = Resolver,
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
