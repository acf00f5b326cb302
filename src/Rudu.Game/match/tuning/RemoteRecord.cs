using System.Text.Json;
using System.Text.Json.Nodes;
using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game
{
    /// <summary>
    /// Reads a remote-configuration record over its defaults: members the remote record names replace the default's,
    /// members it leaves out keep the default's (also inside nested records), so a partial record never zeroes the
    /// rest. The default is registered with the remote configuration as the key's default, as any reader's is.
    /// </summary>
    public static class RemoteRecord
    {
        /// <summary>
        /// The record under <paramref name="key"/> read over a copy of <paramref name="defaults"/>. Null when the key has
        /// no text at all (no record); a copy of the defaults when its text is not an object of the record.
        /// </summary>
        public static async Task<T?> LoadOverDefaultsAsync<T>(string key, T defaults) where T : class
        {
            ArgumentNullException.ThrowIfNull(defaults);
            var defaultNode = JsonSerializer.SerializeToNode(defaults, JsonConvention.Options);
            var remote = await RemoteManager.LoadAsync<JsonNode>(key, defaultNode!);
            if (remote == null) return null;
            return Overlay(key, defaults, remote);
        }

        /// <summary>The record in <paramref name="remote"/> laid over <paramref name="defaults"/> (which is not changed).</summary>
        public static T Overlay<T>(string key, T defaults, JsonNode? remote) where T : class
        {
            var merged = JsonSerializer.SerializeToNode(defaults, JsonConvention.Options)!;
            if (remote is not JsonObject remoteObject)
            {
                if (remote != null) Log.Error($"remote configuration: '{key}' is not an object; using the defaults");
                return Copy(defaults);
            }
            Merge((JsonObject)merged, remoteObject);
            try
            {
                return merged.Deserialize<T>(JsonConvention.Options) ?? Copy(defaults);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
            {
                Log.Error($"remote configuration: '{key}' is not a valid {typeof(T).Name} ({e.Message}); using the defaults");
                return Copy(defaults);
            }
        }

        static void Merge(JsonObject into, JsonObject from)
        {
            foreach (var (name, value) in from.ToList())
            {
                if (value is JsonObject sub && into[name] is JsonObject target) Merge(target, sub);
                else into[name] = value?.DeepClone();
            }
        }

        /// <summary>A deep copy through the game's JSON convention.</summary>
        public static T Copy<T>(T value) where T : class =>
            JsonConvention.Deserialize<T>(JsonConvention.Serialize(value)) ?? throw new InvalidOperationException($"{typeof(T).Name} could not be copied");
    }
}
