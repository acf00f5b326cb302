using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rudu.Game;

/// <summary>
/// Compile-time metadata of the records the game reads and writes while it starts and opens the lobby (shipped
/// data, the profile, the daily bonus), and of those a match reads (the board's layout, the match tuning, the ad
/// settings), so that neither builds any of it by reflection (whose emitted accessors and compiled converters stay
/// in memory for the whole run). The settings are those
/// of <see cref="Rudu.Engine.Json.JsonConvention"/>; only the metadata is generated, the convention's options do
/// the reading and writing, so the JSON is the same as without it. Added by <see cref="GameApp.Boot"/>, or earlier
/// by <see cref="PrepareInBackground"/>.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(CatalogueFile))]
[JsonSerializable(typeof(Profile.Player))]
[JsonSerializable(typeof(NameData))]
[JsonSerializable(typeof(ResolverFile))]
[JsonSerializable(typeof(SceneData))]
[JsonSerializable(typeof(MiniGames.TileSetList))]
[JsonSerializable(typeof(Lobby.UrlFile))]
[JsonSerializable(typeof(Lobby.ShareData))]
[JsonSerializable(typeof(Lobby.RateUsMenu.RateUsFile))]
[JsonSerializable(typeof(LocalNotificationData))]
[JsonSerializable(typeof(CrossPromo.CrossGames))]
[JsonSerializable(typeof(Lobby.LobbyLayout))]
[JsonSerializable(typeof(Lobby.RewardsData))]
[JsonSerializable(typeof(Lobby.ShopLayout))]
[JsonSerializable(typeof(Lobby.Inventory.InventoryOfferData))]
[JsonSerializable(typeof(Lobby.ShopTimer))]
[JsonSerializable(typeof(Lobby.DailyBonusSaveData))]
[JsonSerializable(typeof(InventorySystem.InventorySaveData))]
[JsonSerializable(typeof(Match.BoardLayout))]
[JsonSerializable(typeof(GameplayHelperData))]
[JsonSerializable(typeof(StorageChecker.ResourceThresholds))]
[JsonSerializable(typeof(Ads.RemoteAdsData))]
[JsonSerializable(typeof(System.Text.Json.Nodes.JsonNode))]
public sealed partial class BootJsonContext : JsonSerializerContext
{
    /// <summary>
    /// Adds this metadata to the game's reader and writer and, on a worker thread, makes each record's reader
    /// ready (its metadata, and the code that reads it compiled), so that the boot on the main thread finds them
    /// done. For a host to call as early as it can, e.g. before opening its window; the boot works without it.
    /// </summary>
    public static Task PrepareInBackground()
    {
        Rudu.Engine.Json.JsonConvention.AddGenerated(Default);
        return Task.Run(() =>
        {
            var options = Rudu.Engine.Json.JsonConvention.Options;
            foreach (var type in Prepared)
            {
                try
                {
                    options.GetTypeInfo(type);
                    // An empty record only runs the constructor and the reader's paths.
                    JsonSerializer.Deserialize("{}", type, options);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    Rudu.Engine.Log.Warn($"preparing the JSON reader of {type.Name} failed: {e.Message}");
                }
            }
        });
    }

    /// <summary>The records above, in the order the boot reads them.</summary>
    static readonly Type[] Prepared =
    [
        typeof(CatalogueFile), typeof(Profile.Player), typeof(NameData), typeof(ResolverFile), typeof(SceneData),
        typeof(MiniGames.TileSetList), typeof(Lobby.UrlFile), typeof(Lobby.ShareData), typeof(Lobby.RateUsMenu.RateUsFile),
        typeof(LocalNotificationData), typeof(CrossPromo.CrossGames), typeof(Lobby.LobbyLayout), typeof(Lobby.RewardsData),
        typeof(Lobby.ShopLayout), typeof(Lobby.Inventory.InventoryOfferData), typeof(Lobby.ShopTimer),
        typeof(Lobby.DailyBonusSaveData), typeof(InventorySystem.InventorySaveData),
    ];
}
