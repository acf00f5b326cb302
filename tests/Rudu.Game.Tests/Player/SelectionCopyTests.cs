using System.Reflection;
using Rudu.Engine.Json;

namespace Rudu.Game.Tests.Players;

/// <summary>The match's turn-end save writes a copy of the selection off the main thread: the copy must be whole and its own.</summary>
public sealed class SelectionCopyTests
{
    /// <summary>Every public field set to something other than its default (a field of a kind not known here fails the test).</summary>
    static SelectionData Filled()
    {
        var s = new SelectionData();
        foreach (var f in typeof(SelectionData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object value = f.FieldType switch
            {
                var t when t == typeof(int) => 7 + f.Name.Length,
                var t when t == typeof(bool) => !(bool)f.GetValue(s)!,
                var t when t.IsEnum => Enum.GetValues(t).GetValue(Enum.GetValues(t).Length - 1)!,
                var t when t == typeof(List<int>) => new List<int> { 500, 200, 50 },
                var t when t == typeof(List<SelectionPlayer>) => new List<SelectionPlayer> { new(PawnColor.RED, "Ann"), new(PawnColor.BLUE, "Bo") },
                var t => throw new InvalidOperationException($"SelectionData.{f.Name} of type {t.Name}: teach this test (and SelectionData.Copy) about it"),
            };
            f.SetValue(s, value);
        }
        return s;
    }

    [Fact]
    public void A_copy_writes_the_same_json_and_shares_no_list_or_seat_with_the_original()
    {
        var original = Filled();
        var copy = original.Copy();
        string Json(SelectionData d) => System.Text.Json.JsonSerializer.Serialize(d, JsonConvention.Options);
        string before = Json(original);
        Assert.Equal(before, Json(copy));

        original.winAmounts.Add(1);
        original.selectionPlayers[0].name = "changed";
        original.selectionPlayers.Add(new SelectionPlayer(PawnColor.GREEN, "Cy"));
        original.playerCount = 2;
        Assert.Equal(before, Json(copy));
    }

    [Fact]
    public void Lists_a_document_left_null_stay_null_in_the_copy()
    {
        var d = new SelectionData { winAmounts = null!, selectionPlayers = new List<SelectionPlayer> { null! } };
        var copy = d.Copy();
        Assert.Null(copy.winAmounts);
        Assert.Equal(new SelectionPlayer?[] { null }, copy.selectionPlayers);
    }
}
