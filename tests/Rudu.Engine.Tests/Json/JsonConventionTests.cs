/*
 * Pins down the JSON rules that JsonConvention promises: exact member names, enums as integers,
 * tolerance of comments, trailing commas and unknown members, and non-finite numbers as strings.
 * Record and Inner are sample types whose initial values show whether a member was left alone by
 * reading. Empty input counts as "no value" and succeeds, while malformed input throws from
 * Deserialize and gives false from TryDeserialize.
 */
using System.Globalization;
using System.Text.Json;
using Rudu.Engine.Json;

namespace Rudu.Engine.Tests.Json;

public sealed class JsonConventionTests
{
    /// <summary>
    /// Values run from 0 in this order, and the tests rely on it: Green is 1 and Yellow is 2.
    /// </summary>
    public enum Seat { Red, Green, Yellow, Blue }

    /// <summary>
    /// Mixes fields and properties, and gives most members a value other than the type's default,
    /// so a member that was reset can be told from one that was never touched.
    /// </summary>
    public sealed class Record
    {
        public string playerName = "Guest";
        public int Coins { get; set; } = 100;
        public Seat seat = Seat.Blue;
        public float speed = 1.25f;
        public bool IsBot;
        public Inner inner = new();
        public List<Inner> items = new();
        public int[] scores = [7];
        public Dictionary<string, float> odds = new();
    }

    public sealed class Inner
    {
        public string id = "none";
        public double weight = 0.5;
    }

    [Fact]
    public void Members_are_written_by_their_exact_names_and_enums_as_integers()
    {
        var json = JsonConvention.Serialize(new Record { seat = Seat.Yellow, IsBot = true });

        Assert.Contains("\"playerName\":\"Guest\"", json);
        Assert.Contains("\"Coins\":100", json);
        Assert.Contains("\"seat\":2", json);
        Assert.Contains("\"IsBot\":true", json);
        Assert.Contains("\"inner\":{\"id\":\"none\",\"weight\":0.5}", json);
    }

    [Fact]
    public void Names_are_matched_exactly_and_absent_or_unknown_members_change_nothing()
    {
        // One input holds a name in the wrong case, an unknown nested member, a comment and
        // trailing commas; only seat and inner.id should get through.
        var r = JsonConvention.Deserialize<Record>(
            "{ \"PlayerName\": \"wrong case\", \"seat\": 1, \"extra\": {\"deep\": [1,2]}, // hand edit\n \"inner\": {\"id\":\"x\",}, }");

        Assert.NotNull(r);
        Assert.Equal("Guest", r.playerName);
        Assert.Equal(Seat.Green, r.seat);
        Assert.Equal(100, r.Coins);
        Assert.Equal(1.25f, r.speed);
        Assert.Equal(new[] { 7 }, r.scores);
        // The inner object names only its id, so weight keeps its initial 0.5.
        Assert.Equal(("x", 0.5), (r.inner.id, r.inner.weight));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \r\n\t")]
    public void An_empty_value_is_no_record(string? json)
    {
        Assert.Null(JsonConvention.Deserialize<Record>(json));
        // A value type cannot be null, so empty input gives its default.
        Assert.Equal(0, JsonConvention.Deserialize<int>(json));
        // True with a null result: the caller can tell an empty value from a broken one, which
        // gives false.
        Assert.True(JsonConvention.TryDeserialize<Record>(json, out var r));
        Assert.Null(r);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"Coins\":1")]
    [InlineData("{\"Coins\":\"5\"}")]
    [InlineData("{\"Coins\":1.5}")]
    [InlineData("{\"Coins\":99999999999}")]
    [InlineData("[1,2,3]")]
    [InlineData("nul")]
    [InlineData("{\"scores\":{}}")]
    public void Malformed_input_throws_JsonException_or_fails_the_try_form(string json)
    {
        // Besides broken syntax, the cases cover valid JSON of the wrong shape: a quoted number, a
        // fraction for an int, and 99999999999, which is past the int maximum of 2147483647.
        Assert.Throws<JsonException>(() => JsonConvention.Deserialize<Record>(json));
        Assert.False(JsonConvention.TryDeserialize<Record>(json, out var r));
        Assert.Null(r);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Numbers_round_trip_exactly_in_any_culture_including_non_finite_ones(string culture)
    {
        // The culture is put back in the finally block, so a failed assert does not leave German
        // number formatting to later code.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // Edge values: the lowest finite float, the smallest positive one, and 16777217, which
            // a float can only hold as 16777216.
            float[] floats = [1.5f, 0.1f, -3.4028235E+38f, float.Epsilon, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
            var json = JsonConvention.Serialize(floats);
            Assert.Contains("1.5,0.1,", json);
            Assert.Contains("\"NaN\",\"Infinity\",\"-Infinity\"", json);
            // Works with NaN in the list because the elements are compared by Equals, for which
            // NaN equals NaN, unlike the == operator.
            Assert.Equal(floats, JsonConvention.Deserialize<float[]>(json));

            // This double needs all 17 significant digits to come back unchanged.
            var inner = new Inner { weight = 0.30000000000000004 };
            Assert.Equal(inner.weight, JsonConvention.Deserialize<Inner>(JsonConvention.Serialize(inner))!.weight);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Nested_records_lists_arrays_and_dictionaries_round_trip()
    {
        // The braces after items add to the list Record has already made, whereas scores gets a
        // new array. The second Inner leaves out its weight and so should return with 0.5.
        var r = new Record
        {
            playerName = "Zoë \"Ace\"",
            items = { new Inner { id = "a", weight = 2 }, new Inner { id = "b" } },
            scores = [3, 1, 4],
            odds = { ["six"] = 1f / 6f, ["Seven"] = 0f },
        };

        var back = JsonConvention.Deserialize<Record>(JsonConvention.Serialize(r, indented: true));

        Assert.NotNull(back);
        Assert.Equal(r.playerName, back.playerName);
        Assert.Equal(new[] { ("a", 2.0), ("b", 0.5) }, back.items.Select(i => (i.id, i.weight)));
        Assert.Equal(r.scores, back.scores);
        Assert.Equal(r.odds, back.odds);
    }
}
