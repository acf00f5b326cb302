/*
 * Pins the exact results of small helpers: amount and label texts, the shuffle, the coroutine that
 * moves a value, and the singleton base classes. The text tests call pure functions with a table
 * of inputs. The others need a live HeadlessHost, because components, coroutines and scenes run on
 * its frames, and each test object creates one and disposes it. GameRandom and the singleton
 * instances are static state, so the tests seed or compare them explicitly.
 */
using System.Globalization;
using Rudu.Engine;
using Rudu.Game;

namespace Rudu.Game.Tests.Shell;

public sealed class KMBFormatTests
{
    /// <summary>
    /// Digits are cut, not rounded: 1999 gives 1.99K. Two decimals are kept below ten units and one
    /// from there on, so 123456 gives 123.4K. Millions are the largest unit, so a billion reads
    /// 1,000M, and negative amounts stay unshortened.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1999, "1.99K")]
    [InlineData(9999, "9.99K")]
    [InlineData(10000, "10K")]
    [InlineData(123456, "123.4K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(10000000, "10M")]
    [InlineData(123456789, "123.4M")]
    [InlineData(1000000000, "1,000M")]
    [InlineData(int.MaxValue, "2,147.4M")]
    [InlineData(-5, "-5")]
    [InlineData(-1500, "-1500")]
    public void Compact_amounts(int amount, string expected) => Assert.Equal(expected, KMBFormat.ToKMBString(amount));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void Amounts_read_the_same_in_every_language(string culture)
    {
        // German and French write a decimal comma, which would show up in these texts. The old
        // culture is put back in the finally block so that a failed assertion can't leak it into
        // other tests.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("1.5K", KMBFormat.ToKMBString(1500));
            Assert.Equal("1,000M", KMBFormat.ToKMBString(1000000000));
            Assert.Equal("1.23M", KMBFormat.ToKMBString(1234567));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Only zeros after a dot go, and the dot goes too when nothing is left behind it: 1.00K
    /// becomes 1K while 100 stays. A comma is not taken as a decimal sign.
    /// </summary>
    [Theory]
    [InlineData("1.00K", "1K")]
    [InlineData("1.50K", "1.5K")]
    [InlineData("1.05K", "1.05K")]
    [InlineData("10.0K", "10K")]
    [InlineData("999.9K", "999.9K")]
    [InlineData("1,000.0M", "1,000M")]
    [InlineData("100", "100")]
    [InlineData("2.50", "2.5")]
    [InlineData("1,5K", "1,5K")]
    public void Trailing_zeros(string text, string expected) => Assert.Equal(expected, KMBFormat.RemoveTrailingZeros(text));
}

public sealed class StringAndShuffleTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 7 });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only 1, 2 and 3 have their own ending; every other tested number takes "th", 21 included.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(0, "0th")]
    [InlineData(11, "11th")]
    [InlineData(21, "21th")]
    public void Ordinals(int place, string expected) => Assert.Equal(expected, StringUtility.GetText(place));

    /// <summary>
    /// NONE shares the label of TEAM_C. The labels of A and B end in a space and that of C doesn't,
    /// so text joined to them must allow for both.
    /// </summary>
    [Theory]
    [InlineData(PlayerGroup.TEAM_A, "Team (A) ")]
    [InlineData(PlayerGroup.TEAM_B, "Team (B) ")]
    [InlineData(PlayerGroup.TEAM_C, "Team (C)")]
    [InlineData(PlayerGroup.NONE, "Team (C)")]
    public void Team_labels(PlayerGroup group, string expected) => Assert.Equal(expected, StringUtility.GetGroupText(group));

    [Fact]
    public void Shuffling_a_single_item_draws_no_random_number()
    {
        var one = new List<int> { 42 };
        // An extra draw would shift all later numbers of a seeded sequence, so the draw counter is
        // compared and not just the list.
        long before = GameRandom.Draws;
        ShuffleList.Shuffle(one);
        Assert.Equal(before, GameRandom.Draws);
        Assert.Equal(new[] { 42 }, one);
    }

    [Fact]
    public void Shuffle_is_a_permutation_and_replays_with_the_same_seed()
    {
        GameRandom.Seed(99);
        var a = Enumerable.Range(0, 20).ToList();
        ShuffleList.Shuffle(a);
        // Seeding again rewinds the generator, so the second list must get the same swaps. The
        // sorted comparison shows that nothing is lost or doubled, and the last one rules out a
        // shuffle that does nothing.
        GameRandom.Seed(99);
        var b = Enumerable.Range(0, 20).ToList();
        ShuffleList.Shuffle(b);
        Assert.Equal(a, b);
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the coroutines a component to run on.
    /// </summary>
    sealed class Runner : Component { }

    [Fact]
    public void Move_towards_reports_about_thirty_rising_values_and_lands_on_the_end()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        _host.RunFrames(1);
        var values = new List<float>();
        bool finished = false;
        // A distance of 1 at speed 2 takes half a second, about 30 frames at 60 per second, so 40
        // frames are enough. The strict rise checked below also rules out reporting the end value
        // twice.
        r.StartCoroutine(SimpleCoroutine.MoveTowardsEnumerator(0, 1, values.Add, () => finished = true, 2f));
        _host.RunFrames(40);
        Assert.True(finished);
        Assert.InRange(values.Count, 29, 31);
        Assert.Equal(1f, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Move_towards_without_a_positive_speed_finishes_at_once(float speed)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var values = new List<float>();
        bool finished = false;
        // No frame runs before the assertions, so the end value and the callback must come inside
        // StartCoroutine. With such a speed, stepping would never reach the end.
        r.StartCoroutine(SimpleCoroutine.MoveTowardsEnumerator(0, 5, values.Add, () => finished = true, speed));
        Assert.True(finished);
        Assert.Equal(new[] { 5f }, values);
    }

    [Fact]
    public void Move_towards_with_equal_ends_only_finishes()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var values = new List<float>();
        bool finished = false;
        // The value is already there, so no value is reported, but the callback still has to run
        // for callers that wait on it.
        r.StartCoroutine(SimpleCoroutine.MoveTowardsEnumerator(2, 2, values.Add, () => finished = true, 1f));
        Assert.True(finished);
        Assert.Empty(values);
    }
}

public sealed class SingletonTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inits counts OnInit calls, which shows whether a rejected duplicate was initialised too.
    /// </summary>
    sealed class Keeper : Singleton<Keeper> { public int Inits; protected override void OnInit() => Inits++; }
    sealed class Newest : Rudu.Game.Util.StaticInstance<Newest> { }
    sealed class First : Rudu.Game.Util.PersistentSingleton<First> { }

    [Fact]
    public void First_singleton_stays_later_ones_destroy_themselves()
    {
        var a = new GameObject("a").AddComponent<Keeper>();
        var b = new GameObject("b").AddComponent<Keeper>();
        // The duplicate is checked after a frame, which gives its destruction time to take effect.
        _host.RunFrames(1);
        Assert.Same(a, Keeper.Instance);
        Assert.Equal(1, a.Inits);
        Assert.True(a.gameObject.Scene.IsPersistent);
        Assert.True(b.gameObject.IsDestroyed);
    }

    /// <summary>
    /// The two bases settle duplicates in opposite ways: StaticInstance points to the newest
    /// object, while PersistentSingleton keeps the first and destroys the later one.
    /// </summary>
    [Fact]
    public void Util_family_rules()
    {
        var n1 = new GameObject("n1").AddComponent<Newest>();
        var n2 = new GameObject("n2").AddComponent<Newest>();
        Assert.Same(n2, Newest.Instance);

        var f1 = new GameObject("f1").AddComponent<First>();
        var f2 = new GameObject("f2").AddComponent<First>();
        _host.RunFrames(1);
        Assert.Same(f1, First.Instance);
        Assert.True(f2.gameObject.IsDestroyed);
        Assert.True(f1.gameObject.Scene.IsPersistent);

        _host.Runtime.NotifyQuit();
        Assert.Null(Newest.Instance);
        _ = n1;
    }

    [Fact]
    public void A_new_host_starts_with_no_instances()
    {
        new GameObject("k").AddComponent<Keeper>();
        Assert.NotNull(Keeper.Instance);
        // Instance is static and would outlive its host unless disposal clears it. Dispose runs
        // again when the test ends, so the host has to accept a second call.
        _host.Dispose();
        Assert.Null(Keeper.Instance);
    }
}
