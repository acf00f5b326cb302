/*
 * Follows the seven-slot daily bonus over many dates, with saves kept in one data folder and a
 * clock set by the test. A new RewardsHost on the same folder acts as a restart of the game, while
 * LobbyOn and ReloadLobby go on within the same run. SecondSession gets past the first session, in
 * which the bonus is not offered before a match has been played. Tests collect through the popup
 * and compare the change in coins and gems with the state of the slots.
 */
using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.DailyRewards;

/// <summary>The daily bonus calendar over many days on the fake clock: cycles, missed days, the 2x ad, saves that fail.</summary>
public sealed class DailyBonusTests : IDisposable
{
    /// <summary>
    /// Later dates are counted from this one: the seven slots run from 5 to 11 March.
    /// </summary>
    static readonly DateTime Wednesday = new(2025, 3, 5, 10, 0, 0);
    readonly DataFolderFixture _dir = new();
    RewardsHost? _h;

    public void Dispose()
    {
        // The running session goes first, because it uses the folder that is removed next.
        _h?.Dispose();
        _dir.Dispose();
    }

    /// <summary>A first session (no bonus yet) and then a second one on <paramref name="when"/>.</summary>
    RewardsHost SecondSession(DateTime when, string ads = "fill", TimeZoneInfo? zone = null)
    {
        // Opened and closed at once, five minutes earlier in the same folder, so that the save it
        // leaves makes the next session the second one.
        new RewardsHost(_dir.Path, when.AddMinutes(-5), ads, zone).Dispose();
        _h = new RewardsHost(_dir.Path, when, ads, zone);
        return _h;
    }

    /// <summary>
    /// These are properties, so they are evaluated again at each use and a test can read them after
    /// a lobby reload or a restart.
    /// </summary>
    static DailyBonusSystem Bonus => RewardsHost.Bonus;
    static BonusStatus[] Statuses => Bonus.currentBonusData!.bonusInfos.Select(b => b.bonusStatus).ToArray();
    static string StartDay => Bonus.currentBonusData!.bonusInfos[0].targetDate.ToString();

    /// <summary>
    /// Returns what the click paid as one number, with a gem counted as 1000. Five gems give 5000
    /// and 150 coins give 150, and 0 means that nothing was paid.
    /// </summary>
    int Collect(bool twice = false)
    {
        int before = _h!.Coins + _h.Gems * 1000;
        _h.Host.RunSeconds(0.3f);
        _h.ClickPastWarning(twice ? "Collect2x" : "DailyBonus/Panel/Content/Collect", () => _h.Coins + _h.Gems * 1000 != before, 2.5f);
        return _h.Coins + _h.Gems * 1000 - before;
    }

    [Fact]
    public void Seven_days_in_a_row_pay_every_slot_then_day_8_offers_nothing_and_day_9_starts_a_new_cycle()
    {
        var h = SecondSession(Wednesday);
        var paid = new List<int>();
        for (int day = 0; day < 7; day++)
        {
            // On day 0 the session has just opened on the starting date, so only later days have
            // to move the clock.
            if (day > 0) h.LobbyOn(Wednesday.AddDays(day));
            Assert.True(Bonus.IsOpen, $"day {day}: the popup opens");
            paid.Add(Collect());
            Assert.False(Bonus.IsOpen);
        }
        // coins 100, 150, 200, 300; gems 5 (counted x1000 here); coins 500; gems 15
        Assert.Equal(new[] { 100, 150, 200, 300, 5000, 500, 15000 }, paid);
        Assert.All(Statuses, s => Assert.Equal(BonusStatus.Complete, s));
        // The events are numbered from day_00 to day_06 and must come in that order, one for each
        // slot.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => ("daily_bonus_collect", "day_" + i.ToString("00", CultureInfo.InvariantCulture))),
            h.Events.Where(e => e.name == "daily_bonus_collect"));

        // The last slot was 11 March. One day later the finished cycle is kept and has nothing to
        // offer; on 13 March, two days later, a new cycle starts on that very date.
        h.LobbyOn(new DateTime(2025, 3, 12, 9, 0, 0));
        Assert.False(Bonus.IsOpen);
        Assert.Null(Bonus.todayDailyBonusInfo);
        Assert.Equal("2025-03-05", StartDay);

        h.LobbyOn(new DateTime(2025, 3, 13, 9, 0, 0));
        Assert.True(Bonus.IsOpen);
        Assert.Equal("2025-03-13", StartDay);
        Assert.Equal(BonusStatus.Unlock, Statuses[0]);
        Assert.All(Statuses.Skip(1), s => Assert.Equal(BonusStatus.Lock, s));
    }

    [Fact]
    public void A_skipped_day_starts_a_new_cycle_and_the_clock_moved_back_offers_nothing()
    {
        var h = SecondSession(Wednesday);
        Collect();
        h.LobbyOn(new DateTime(2025, 3, 7, 10, 0, 0));
        Assert.Equal("2025-03-07", StartDay);
        Assert.True(Bonus.IsOpen);
        Collect();

        // This date lies before the start of the current cycle. The cycle is kept as it is, so
        // moving the clock back cannot earn a fresh first slot.
        h.LobbyOn(new DateTime(2025, 2, 26, 10, 0, 0));
        Assert.False(Bonus.IsOpen);
        Assert.Null(Bonus.todayDailyBonusInfo);
        Assert.Equal("2025-03-07", StartDay);
        // Called directly, past the closed popup: with no slot for today it must neither change
        // the collected slot nor open the next one.
        Bonus.CollectBonus(false);
        Assert.Equal(BonusStatus.Complete, Statuses[0]);
        Assert.Equal(BonusStatus.Lock, Statuses[1]);
    }

    [Fact]
    public void After_a_missed_first_day_only_the_next_days_slot_can_be_collected()
    {
        var h = SecondSession(Wednesday);
        h.Host.PressKey(Key.Escape); // not collected
        h.Host.RunSeconds(0.5f);
        h.LobbyOn(Wednesday.AddDays(1));
        // The missed slot keeps its Unlock status next to today's, so the status alone does not
        // tell which slot can be collected.
        Assert.Equal(new[] { BonusStatus.Unlock, BonusStatus.Unlock }, Statuses.Take(2));
        Assert.Equal(150, Collect());
        Assert.Equal(new[] { BonusStatus.Unlock, BonusStatus.Complete, BonusStatus.Lock }, Statuses.Take(3));
        Assert.Equal(0, Collect()); // yesterday's open slot pays nothing
    }

    public static TheoryData<string, DateTime, DateTime> LongNights => new()
    {
        // 47 hours apart but on the next calendar day: the cycle goes on
        { "new year", new DateTime(2025, 12, 31, 0, 10, 0), new DateTime(2026, 1, 1, 23, 50, 0) },
        { "spring night", new DateTime(2025, 3, 29, 0, 30, 0), new DateTime(2025, 3, 30, 23, 30, 0) },
        { "autumn night", new DateTime(2025, 10, 25, 0, 5, 0), new DateTime(2025, 10, 26, 23, 55, 0) },
    };

    /// <summary>
    /// The days must be counted by date and not by elapsed hours. From 25 October 00:05 to 26
    /// October 23:55 the clock shows 47 h 50 min, but 48 h 50 min really pass because of the extra
    /// hour. Whole days of elapsed time would give 2 and break the cycle, while the dates are 1
    /// apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongNights))]
    public void Cycles_count_calendar_days_across_the_new_year_and_daylight_saving_nights(string what, DateTime first, DateTime next)
    {
        // The label only names the case in the test results; the discard marks it as used.
        _ = what;
        var h = SecondSession(first, zone: DaylightZone());
        Collect();
        h.LobbyOn(next);
        Assert.True(Bonus.IsOpen);
        Assert.Equal(first.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), StartDay);
        Assert.Equal(150, Collect());
        // one minute past midnight after that: the next slot, not a new cycle
        h.LobbyOn(next.Date.AddDays(1).AddMinutes(1));
        Assert.Equal(first.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), StartDay);
        // The first two slots are collected, so the third, at index 2, is the one now on offer.
        Assert.Equal(BonusStatus.Unlock, Statuses[2]);
    }

    /// <summary>
    /// A zone at UTC+1 with one hour of daylight time, from the last Sunday in March at 02:00 to
    /// the last Sunday in October at 03:00; week 5 in a floating rule means the last one. In 2025
    /// these are 30 March and 26 October, the nights used above. Building it here avoids depending
    /// on the zones installed on the machine.
    /// </summary>
    static TimeZoneInfo DaylightZone()
    {
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test/Bonus", TimeSpan.FromHours(1), "Test", "Test", "Test Summer", new[] { rule });
    }

    [Fact]
    public void The_2x_button_pays_double_after_a_shown_ad_and_nothing_without_one()
    {
        var h = SecondSession(Wednesday, ads: "nofill");
        Collect();
        h.LobbyOn(Wednesday.AddDays(1));
        // The ad cannot be shown, so nothing is paid, and the slot stays open for another try or
        // for the plain button.
        Assert.Equal(0, Collect(twice: true));
        Assert.True(Bonus.IsOpen);
        Assert.Equal(BonusStatus.Unlock, Statuses[1]);
        h.Dispose();

        // A restart an hour later on the same day, now with ads available, so the same uncollected
        // slot is offered again.
        _h = h = new RewardsHost(_dir.Path, Wednesday.AddDays(1).AddHours(1), "fill");
        Assert.True(Bonus.IsOpen);
        int coins = h.Coins;
        h.Host.Click("Collect2x");
        h.Host.RunUntil(() => h.Coins > coins, 20f, "the doubled bonus");
        // Time for a second payment to show up, if there were one. The slot is worth 150, so
        // exactly 300 is expected.
        h.Host.RunSeconds(2f);
        Assert.Equal(coins + 300, h.Coins);
        Assert.Equal(BonusStatus.Complete, Statuses[1]);
    }

    [Fact]
    public void The_first_session_shows_no_popup_and_the_second_does()
    {
        _h = new RewardsHost(_dir.Path, Wednesday);
        Assert.False(Bonus.IsOpen);
        Assert.False(DailyBonusSystem.IsAvailable());
        _h.Dispose();
        // Same day, same folder: only the number of sessions has changed, and that is enough to
        // offer the bonus.
        _h = new RewardsHost(_dir.Path, Wednesday.AddHours(1));
        Assert.True(Bonus.IsOpen);
        Assert.True(RewardsHost.BonusManager.isActive);
        Assert.Contains("pop", string.Join(",", _h.Host.Audio.Played)); // the popup cue
    }

    [Fact]
    public void With_storage_short_a_collected_bonus_is_not_offered_again_in_the_same_run()
    {
        var h = SecondSession(Wednesday);
        // With storage short the save is skipped, so the collected state has to survive the lobby
        // reload in the memory of this run.
        RewardsHost.StorageLow();
        Assert.Equal(100, Collect());
        h.ReloadLobby();
        RewardsHost.StorageLow();
        Assert.False(Bonus.IsOpen);
        Assert.Equal(BonusStatus.Complete, Statuses[0]);
        // A direct call after the popup is gone must leave the slot collected.
        Bonus.CollectBonus(false);
        h.Host.RunSeconds(1f);
        Assert.Equal(BonusStatus.Complete, Statuses[0]);
    }

    [Fact]
    public void In_the_first_session_a_played_match_opens_the_bonus_and_with_storage_short_it_stays_collected()
    {
        var h = _h = new RewardsHost(_dir.Path, Wednesday);
        Assert.False(Bonus.IsOpen);
        RewardsHost.StorageLow();
        // A played match unlocks the bonus in the first session, without the restart that the
        // other tests use.
        PlayerRepository.Instance!.player.gameplayInfo.totalPlayedMatch = 1; // what the end of a match records
        h.ReloadLobby();
        Assert.True(Bonus.IsOpen);
        Assert.Equal(100, Collect());
        // The write was skipped: the copy on disk still offers the slot, the run's own record does not.
        Assert.Equal(BonusStatus.Unlock, SaveStore.Load<DailyBonusSaveData>(DailyBonusSystem.Key)!.bonusInfos[0].bonusStatus);
        // One more match would satisfy the same condition again, so this shows that the run's own
        // record keeps the bonus closed, although the disk still offers it.
        PlayerRepository.Instance!.player.gameplayInfo.totalPlayedMatch = 2;
        h.ReloadLobby();
        Assert.False(Bonus.IsOpen);
    }

    [Fact]
    public void A_saved_cycle_of_another_length_starts_a_new_cycle()
    {
        var h = SecondSession(Wednesday);
        var saved = Bonus.currentBonusData!;
        // Leaves three of the seven slots. A saved cycle of the wrong length is not continued or
        // padded but replaced by a full one starting today.
        saved.bonusInfos.RemoveRange(3, 4);
        SaveStore.Save(DailyBonusSystem.Key, saved);
        h.Dispose();
        _h = new RewardsHost(_dir.Path, Wednesday.AddHours(1));
        Assert.Equal(7, Bonus.currentBonusData!.bonusInfos.Count);
        Assert.True(Bonus.IsOpen);
    }

    [Theory]
    [InlineData("05 March 2024", "05 Mar 2024")]
    [InlineData("05 Mai 2024", "05 Mai 2024")]
    [InlineData("05 Jo 2024", "05 Jo 2024")]
    [InlineData("05 Fe\u0301vrier 2024", "05 Fe\u0301v 2024")]   // a letter with a combining accent counts once
    [InlineData("05 March", "05 March")]
    [InlineData("a b c d", "a b c d")]
    [InlineData("", "")]
    public void Short_dates_keep_three_letters_of_the_month(string name, string shortName)
    {
        Assert.Equal(shortName, DailyBonusItem.GetShortDate(name));
    }

    /// <summary>
    /// The Thai culture uses the Buddhist calendar by default, where 2025 is 2568. Expecting 2025
    /// shows that the month name comes from the language and the year from the Gregorian calendar.
    /// </summary>
    [Theory]
    [InlineData("en-US", "05 March 2025")]
    [InlineData("th-TH", "05 มีนาคม 2025")]
    [InlineData("de-DE", "05 März 2025")]
    public void Date_names_use_the_gregorian_calendar_of_the_device_language(string culture, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, DailyBonusSystem.GetDateName(new DayDate(new DateTime(2025, 3, 5))));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Deleting_all_data_needs_the_debug_tools()
    {
        var h = SecondSession(Wednesday);
        // An unrelated preference acts as a witness, since deleting all data reaches beyond the
        // bonus save.
        Preferences.SetInt("probe", 7);
        Bonus.DeleteData();
        Assert.Equal(7, Preferences.GetInt("probe", 0));
        Assert.True(SaveStore.Exists(DailyBonusSystem.Key));
        h.Dispose();

        // The same folder is opened with the debug flag, and now the same call clears both the
        // preference and the saved bonus.
        _h = new RewardsHost(_dir.Path, Wednesday, flags: "debug");
        Bonus.DeleteData();
        Assert.Equal(0, Preferences.GetInt("probe", 0));
        Assert.False(SaveStore.Exists(DailyBonusSystem.Key));
    }
}
