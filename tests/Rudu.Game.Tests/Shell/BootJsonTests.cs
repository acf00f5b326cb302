using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.Lobby;
using Rudu.Game.Tests.Services;

namespace Rudu.Game.Tests.Shell;

/// <summary>
/// The compile-time metadata the game reads its start-up records with gives the same objects and writes the same
/// JSON as the reflection it replaces: for every shipped file those records come from and for the saves a real
/// boot writes.
/// </summary>
public sealed class BootJsonTests : IDisposable
{
    readonly string _tmp = Path.Combine(Path.GetTempPath(), "rudu-bootjson-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The convention's settings with reflection only: what every record was read and written with before.</summary>
    static readonly JsonSerializerOptions Reflection = new(JsonConvention.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>The convention's settings with the generated metadata only (a type it lacks throws).</summary>
    static readonly JsonSerializerOptions Generated = new(JsonConvention.Options) { TypeInfoResolver = BootJsonContext.Default };

    static string AssetText(string relative) => File.ReadAllText(AssetPaths.Resolve(relative));

    static string RemoteRecord(string key) => JsonNode.Parse(AssetText("remote_config.json"))![key]!.ToJsonString();

    /// <summary>Reads <paramref name="json"/> both ways and writes each result both ways: all four must agree.</summary>
    static void AssertSameBothWays(Type type, string json)
    {
        var byReflection = JsonSerializer.Deserialize(json, type, Reflection);
        var byGenerated = JsonSerializer.Deserialize(json, type, Generated);
        Assert.NotNull(byReflection);
        Assert.NotNull(byGenerated);
        string expected = JsonSerializer.Serialize(byReflection, type, Reflection);
        Assert.Equal(expected, JsonSerializer.Serialize(byGenerated, type, Generated));
        Assert.Equal(expected, JsonSerializer.Serialize(byReflection, type, Generated));
        Assert.Equal(expected, JsonSerializer.Serialize(byGenerated, type, Reflection));
        // And what the game's own reader and writer now do.
        Assert.Equal(expected, JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, JsonConvention.Options), type, JsonConvention.Options));
    }

    public static TheoryData<Type, string> ShippedFiles => new()
    {
        { typeof(CatalogueFile), PlayerServices.CatalogueFileName },
        { typeof(Profile.Player), PlayerServices.NewPlayerFileName },
        { typeof(NameData), PlayerServices.NamesFileName },
        { typeof(ResolverFile), PlayerServices.ResolverFileName },
        { typeof(SceneData), SceneData.AssetPath },
        { typeof(Rudu.Game.MiniGames.TileSetList), Rudu.Game.MiniGames.MiniGameArt.Folder + "/" + Rudu.Game.MiniGames.TileInfoManager.SetsFile },
        { typeof(UrlFile), UrlManager.FileName },
        { typeof(ShareData), ShareManager.FileName },
        { typeof(RateUsMenu.RateUsFile), RateUsMenu.FileName },
        { typeof(LobbyLayout), LobbyLayout.FileName },
        { typeof(RewardsData), RewardsData.FileName },
        { typeof(ShopLayout), ShopLayout.FileName },
        { typeof(Rudu.Game.Match.BoardLayout), "boards/four_board.json" },
        { typeof(Rudu.Game.Match.BoardLayout), "boards/five_board.json" },
        { typeof(Rudu.Game.Match.BoardLayout), "boards/six_board.json" },
        { typeof(Rudu.Game.Match.BoardLayout), "boards/mini_board.json" },
    };

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_start_up_file_reads_and_writes_the_same_as_by_reflection(Type type, string file)
    {
        AssertSameBothWays(type, AssetText(file));
        // A record that is all defaults (an empty object keeps what the constructor gave).
        AssertSameBothWays(type, "{}");
    }

    [Theory]
    [InlineData(typeof(LocalNotificationData), "local_notification")]
    [InlineData(typeof(CrossPromo.CrossGames), "cross_promo")]
    [InlineData(typeof(ShopTimer), ShopManager.key)]
    [InlineData(typeof(Lobby.Inventory.InventoryOfferData), Lobby.Inventory.InventoryOfferMenu.RemoteKey)]
    [InlineData(typeof(GameplayHelperData), "gameplay_helper")]
    [InlineData(typeof(StorageChecker.ResourceThresholds), "gameplay_helper")]
    [InlineData(typeof(Rudu.Game.Ads.RemoteAdsData), Rudu.Game.Ads.AdsSystem.key)]
    [InlineData(typeof(JsonNode), "gameplay_helper")]
    public void Every_start_up_record_of_the_remote_document_reads_and_writes_the_same(Type type, string key)
    {
        AssertSameBothWays(type, RemoteRecord(key));
        AssertSameBothWays(type, "{}");
    }

    [Fact]
    public void An_inventory_offer_with_an_item_reads_and_writes_the_same()
    {
        // The shipped offer is empty: give it the catalogue's first item.
        var item = JsonNode.Parse(AssetText(PlayerServices.CatalogueFileName))!["catalogues"]![0]!["items"]![0]!["info"]!;
        AssertSameBothWays(typeof(Lobby.Inventory.InventoryOfferData), new JsonObject { ["itemInfo"] = item.DeepClone() }.ToJsonString());
    }

    [Fact]
    public void The_saves_a_boot_writes_are_what_reflection_would_have_written_and_read_back_the_same()
    {
        // Two starts on one folder: the first writes the profile and the daily bonus, the second reads them back.
        for (int start = 0; start < 2; start++)
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 5, DataDir = _tmp });
            host.Boot(GameApp.Boot);
            host.Pump(() => SceneController.Instance?.currentSceneName == SceneNames.Lobby && Runtime.Current.Scenes.IsLoaded(SceneNames.Lobby), 15, "the lobby");
            host.RunSeconds(1f);
        }
        var saves = Path.Combine(_tmp, "saves");
        var daily = Path.Combine(saves, "daily_bonus_data.json");
        var profile = Directory.GetFiles(saves, "*.json").Single(f => f != daily);
        foreach (var (type, file) in new[] { (typeof(DailyBonusSaveData), daily), (typeof(Profile.Player), profile) })
        {
            string stored = File.ReadAllText(file);
            AssertSameBothWays(type, stored);
            Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize(stored, type, Reflection), type, Reflection), stored.TrimEnd());
        }
    }

    [Fact]
    public void The_generated_metadata_is_declared_with_the_conventions_settings()
    {
        var g = BootJsonContext.Default.Options;
        var c = JsonConvention.Options;
        Assert.Equal(
            (c.IncludeFields, c.NumberHandling, c.ReadCommentHandling, c.AllowTrailingCommas, c.UnmappedMemberHandling, c.PropertyNamingPolicy, c.DictionaryKeyPolicy, c.PropertyNameCaseInsensitive, c.IgnoreReadOnlyFields, c.IgnoreReadOnlyProperties, c.DefaultIgnoreCondition),
            (g.IncludeFields, g.NumberHandling, g.ReadCommentHandling, g.AllowTrailingCommas, g.UnmappedMemberHandling, g.PropertyNamingPolicy, g.DictionaryKeyPolicy, g.PropertyNameCaseInsensitive, g.IgnoreReadOnlyFields, g.IgnoreReadOnlyProperties, g.DefaultIgnoreCondition));
    }
}
