/*
 * Checks the two ways a stored profile is kept within bounds. Repair shortens a name that is too
 * long, and Problem reports a profile that cannot be used, returning null when there is nothing to
 * report. Limits come from the constants of Profile.Player where possible.
 */
using System.Globalization;

namespace Rudu.Game.Tests.Players;

/// <summary>Values of a stored profile are bounded where they reach the screen or a loop.</summary>
public sealed class ProfileBoundsTests
{
    /// <summary>
    /// The limit counts visible characters, not chars: ten emoji take 20 chars and ten accented
    /// letters also take 20, yet both are kept whole.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Keeper", "Keeper" },
        { "User_12345", "User_12345" },
        { new string('a', 1_000_000), "aaaaaaaaaa" },
        { string.Concat(Enumerable.Repeat("😀", 12)), string.Concat(Enumerable.Repeat("😀", 10)) },
        { string.Concat(Enumerable.Repeat("e\u0301", 12)), string.Concat(Enumerable.Repeat("e\u0301", 10)) },
        // 79 units of combining marks then an emoji cut in half at the editor's 80-unit bound: no lone surrogate is kept.
        { "a" + new string('\u0301', 78) + "😀", "a" + new string('\u0301', 78) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_stored_name_is_cut_to_what_the_name_editor_accepts(string stored, string shown)
    {
        var p = new Profile.Player { id = "x", name = stored }.Repair();
        Assert.Equal(shown, p.name);
        Assert.True(new StringInfo(p.name).LengthInTextElements <= Profile.Player.MaxNameLength);
        Assert.False(p.name.Length > 0 && char.IsHighSurrogate(p.name[^1]));
    }

    /// <summary>
    /// The collections go one entry past their limit, the smallest size that must be refused.
    /// </summary>
    public static TheoryData<string, Func<Profile.Player, Profile.Player>> Absurd => new()
    {
        { "no id", p => { p.id = ""; return p; } },
        { "history", p => { p.playHistories.AddRange(Enumerable.Range(0, Profile.Player.MaxPlayHistories + 1).Select(_ => new PlayHistory())); return p; } },
        { "wallet", p => { p.currency.currencyInfos.AddRange(Enumerable.Range(0, Profile.Player.MaxCurrencies + 1).Select(_ => new CurrencyInfo())); return p; } },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void A_profile_with_no_id_or_absurd_collections_is_refused(string what, Func<Profile.Player, Profile.Player> spoil)
    {
        var good = new Profile.Player { id = "x", name = "Keeper" }.Repair();
        // The unspoilt profile has to pass first, otherwise the refusal below could have another
        // cause. Spoiling comes after Repair, so Problem sees the bad value itself.
        Assert.Null(Profile.Player.Problem(good));
        Assert.True(Profile.Player.Problem(spoil(good)) != null, $"a profile with a spoilt {what} was accepted");
    }
}
