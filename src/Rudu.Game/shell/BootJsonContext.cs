using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rudu.Game;

/// <summary>
/// Compile-time metadata of the records the game reads and writes while it starts and opens the lobby (shipped
/// data, the profile, the daily bonus), so that start-up builds none of it by reflection. The settings are those
/// of <see cref="Rudu.Engine.Json.JsonConvention"/>; only the metadata is generated, the convention's options do
/// the reading and writing, so the JSON is the same as without it. Added by <see cref="GameApp.Boot"/>.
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
public sealed partial class BootJsonContext : JsonSerializerContext
{
}
