/*
 * Checks how a remote tuning record is laid over the built-in values and repaired, without waiting
 * for a service to load it. Read follows the order that matters: overlay first, then Sanitize, so
 * repairs see the merged values. Further tests cover the lookups on the helper, for match times
 * and booster prices, and compare the shipped remote document with the defaults in code. Whole
 * records are compared by their serialized text.
 */
using System.Text.Json.Nodes;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.Ads;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Tuning;

public sealed class TuningRecordTests
{
    /// <summary>
    /// A fresh set of defaults is taken for each call, and the JSON only overrides what it names.
    /// </summary>
    static GameplayHelperData Read(string json) =>
        RemoteRecord.Overlay("gameplay_helper", GameplayTuningDefaults.Data(), JsonNode.Parse(json)).Sanitize();

    /// <summary>
    /// Only 2 to 6 seats have a time. Other counts, negative ones included, give 0 instead of
    /// throwing, and the helper and its record must agree.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 7)]
    [InlineData(5, 8)]
    [InlineData(6, 9)]
    [InlineData(7, 0)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Battle_minutes_by_seat_count(int seats, int minutes)
    {
        using var host = new HeadlessHost();
        var helper = new GameObject("Tuning").AddComponent<GameplayHelper>();
        Assert.Equal(minutes, helper.GetMatchTime(seats));
        Assert.Equal(minutes, GameplayTuningDefaults.Data().battleMarchData.GetMatchTime(seats));
    }

    [Fact]
    public void A_swapped_six_range_and_percentages_out_of_bounds_are_repaired_so_no_roll_throws()
    {
        // 6 and 3 are swapped to 3 and 6, 150 and -20 are brought to the nearest bound of 0 to
        // 100, and the win range 9 to 1 is swapped in the same way.
        var data = Read("""
            { "normalDiceData": { "minSixDiceRange": 6, "maxSixDiceRange": 3, "pawnKillPercentage": 150, "pawnWinPercentage": -20 },
              "winDiceData": null, "minPlayerWinRange": 9, "maxPlayerWinRange": 1 }
            """);
        var d = data.normalDiceData;
        Assert.Equal((3, 6, 100, 0), (d.minSixDiceRange, d.maxSixDiceRange, d.pawnKillPercentage, d.pawnWinPercentage));
        Assert.Equal((1, 9), (data.minPlayerWinRange, data.maxPlayerWinRange));
        Assert.NotNull(data.winDiceData); // a null part keeps the default

        GameRandom.Seed(17);
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.RED, 0);
        seat.currentPawns[0].ForcePlace(40);
        var other = board.Seat(PawnColor.GREEN, 39);
        other.currentPawns[0].ForcePlace(5); // ring square 44: 4 ahead
        var situation = new DiceSituation();
        for (int i = 0; i < 10_000; i++)
        {
            // Every seventh pass counts as a six and restarts the count, which then climbs from 1
            // to 6, so the rolls are made below the repaired range of 3 to 6 as well as inside it.
            seat.BeginRoll(i % 7 == 0 ? 6 : 1);
            // i % 3 - 1 runs through -1, 0 and 1, so rolls with and without a number taken back
            // are both covered.
            int roll = DiceGenerator.Roll(d, situation.From(seat, PawnColor.RED, PawnColor.GREEN, GameMode.CLASSIC), i % 3 - 1);
            Assert.InRange(roll, 1, 6);
        }
    }

    [Fact]
    public void A_partial_record_is_read_over_the_defaults_even_inside_nested_records()
    {
        var data = Read("""{ "normalDiceData": { "pawnKillPercentage": 40 }, "battleMarchData": { "fourPlayer": 12 }, "sixDiceActive": false }""");
        var defaults = GameplayTuningDefaults.Data();
        Assert.Equal(40, data.normalDiceData.pawnKillPercentage);
        Assert.Equal(defaults.normalDiceData.pawnWinPercentage, data.normalDiceData.pawnWinPercentage);
        Assert.Equal(defaults.normalDiceData.maxSixDiceRange, data.normalDiceData.maxSixDiceRange);
        // The nested record is merged field by field: four players get the new 12, while two
        // players keep the built-in 5.
        Assert.Equal((12, 5), (data.battleMarchData.fourPlayer, data.battleMarchData.twoPlayer));
        Assert.False(data.sixDiceActive);
        Assert.Equal(JsonConvention.Serialize(defaults.winDiceData), JsonConvention.Serialize(data.winDiceData));
        Assert.Equal(defaults.lobbyData.freeCoins, data.lobbyData.freeCoins);
    }

    /// <summary>
    /// The three cases are wrong at different depths: an array and a string in place of the record,
    /// and text where a nested number belongs. None of them may throw.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("""{ "normalDiceData": { "pawnKillPercentage": "many" } }""")]
    public void A_record_of_the_wrong_shape_gives_the_defaults(string json)
    {
        var data = Read(json);
        Assert.Equal(JsonConvention.Serialize(GameplayTuningDefaults.Data()), JsonConvention.Serialize(data));
    }

    [Theory]
    [InlineData(GemsPurchaseType.SixDice, 5)]
    [InlineData(GemsPurchaseType.UndoDice, 3)]
    [InlineData(GemsPurchaseType.None, 0)]
    public void Booster_prices_come_from_the_scene_list_and_fall_back_to_the_built_in_ones(GemsPurchaseType type, int builtIn)
    {
        using var host = new HeadlessHost();
        var helper = new GameObject("Tuning").AddComponent<GameplayHelper>();
        Assert.Equal(builtIn, helper.GetPurchaseAmount(type));
        // Two entries of one type show that the order of the list decides. The listed price also
        // replaces the built-in one for None, whose own price is 0.
        helper.gemsPurchaseInfos = [new GemsPurchaseInfo(type, 42), new GemsPurchaseInfo(type, 7)];
        Assert.Equal(42, helper.GetPurchaseAmount(type)); // the first entry of the type
        helper.gemsPurchaseInfos = [];
        Assert.Equal(builtIn, helper.GetPurchaseAmount(type)); // never free by mistake
    }

    /// <summary>
    /// The shipped document repeats the defaults held in code, so a change to one of them has to be
    /// made in the other as well, or this test fails.
    /// </summary>
    [Fact]
    public void The_shipped_remote_document_carries_the_built_in_records()
    {
        var doc = JsonNode.Parse(File.ReadAllText(AssetPaths.Resolve("remote_config.json")))!;
        var shippedTuning = doc["gameplay_helper"]!.Deserialize();
        Assert.Equal(JsonConvention.Serialize(GameplayTuningDefaults.Data()), JsonConvention.Serialize(shippedTuning));
        var shippedAds = JsonConvention.Deserialize<RemoteAdsData>(doc["ads_data"]!.ToJsonString());
        // The ad record is read with the same JSON rules and must match its own defaults.
        Assert.Equal(JsonConvention.Serialize(AdsDefaults.Data()), JsonConvention.Serialize(shippedAds));
        // the resource guard's thresholds stay in the record
        Assert.Equal((50, 64), ((int)doc["gameplay_helper"]!["miniStorageSize"]!, (int)doc["gameplay_helper"]!["miniRAMSize"]!));
    }
}

internal static class NodeReading
{
    /// <summary>
    /// Goes through text so that the node is read by JsonConvention, under the same rules as the
    /// records it is compared with. The node must hold a record: a JSON null would be passed on as
    /// null.
    /// </summary>
    public static GameplayHelperData Deserialize(this JsonNode node) =>
        JsonConvention.Deserialize<GameplayHelperData>(node.ToJsonString())!;
}
