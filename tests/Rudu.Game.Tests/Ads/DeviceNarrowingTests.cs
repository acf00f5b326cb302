/*
 * Checks how RemoteAdsData.Setup narrows the ad settings to one device by copying the first
 * matching row over the top-level values. The test data has a gap of 1 and the rows have gaps of
 * their own, so the gap found after Setup tells which row was taken. Setup also returns that row,
 * or null when none fits, in which case the settings stay as they were.
 */
using Rudu.Game.Ads;

namespace Rudu.Game.Tests.Ads;

public sealed class DeviceNarrowingTests
{
    /// <summary>
    /// The default arguments mean that a criterion is not used, so a test names just the one it
    /// examines and that one alone can make the row match.
    /// </summary>
    static RemoteAdsInfo Row(int gap, int ram = 0, int freeRam = -1, int os = -1, string? model = null) => new()
    {
        interstitialGapTime = gap,
        ramSize = ram,
        freeRamSize = freeRam,
        androidVersion = os,
        deviceModel = model,
    };

    static RemoteAdsData Data(params RemoteAdsInfo[] rows)
    {
        var d = new RemoteAdsData { interstitialGapTime = 1, remoteKey = "ads_data" };
        d.infos.AddRange(rows);
        return d;
    }

    [Theory]
    // model, total RAM, free RAM, OS level -> the gap of the row taken (1 when none)
    [InlineData("pixel-7", 1024, 800, 13, 20)]   // the RAM row needs 2048: the model row, in other case, is taken
    [InlineData("pixel-7", 3072, 800, 13, 10)]   // first match wins
    [InlineData("other", 1024, 800, 13, 1)]
    [InlineData("", 1024, 800, 13, 1)]           // an empty model never matches by model
    public void The_first_matching_row_wins(string model, int total, int free, int os, float gap)
    {
        // A pixel-7 with 3072 total RAM fits both rows and gets 10 from the first. With 1024 it
        // misses the 2048 of the first row and gets 20 from the second.
        var d = Data(Row(10, ram: 2048), Row(20, model: "PIXEL-7"));
        d.Setup(model, total, free, os);
        Assert.Equal(gap, d.interstitialGapTime);
        Assert.Equal("ads_data", d.remoteKey);
        Assert.Equal(2, d.infos.Count);
    }

    [Theory]
    [InlineData(499, true)]
    [InlineData(500, false)]
    [InlineData(-1, false)] // an unreadable free-RAM figure is not "low memory"
    public void A_free_ram_row_matches_only_below_its_figure(int free, bool matches)
    {
        var d = Data(Row(30, freeRam: 500));
        var row = d.Setup("m", 4096, free, 10);
        Assert.Equal(matches, row != null);
        Assert.Equal(matches ? 30f : 1f, d.interstitialGapTime);
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(12, false)]
    public void An_os_row_matches_its_exact_level(int os, bool matches) =>
        Assert.Equal(matches, Data(Row(5, os: 13)).Setup("m", 4096, 1000, os) != null);

    [Fact]
    public void A_row_with_every_criterion_at_its_default_never_matches()
    {
        var d = Data(new RemoteAdsInfo { adsActive = false });
        // A total of int.MaxValue would reach any RAM figure, even the default 0, so the row can
        // only be passed over because its criterion is unset. adsActive staying true shows that
        // the row's false was not copied.
        Assert.Null(d.Setup("model", int.MaxValue, 0, 33));
        Assert.True(d.adsActive);
    }

    [Fact]
    public void A_matching_row_overwrites_all_eleven_settings()
    {
        // The numbers 1 to 9 are all different, so two settings copied into each other's place
        // would show. ramSize is there only to make the row match the 2048 passed below.
        var row = new RemoteAdsInfo
        {
            adsActive = false, bannerAdsActive = false, initialGapTime = 1, interstitialGapTime = 2, rewardInterstitialGapTime = 3,
            gameStartInterstitialLevel = 4, gameEndInterstitialLevel = 5, playerWinInterstitialLevel = 6, lobbyBackInterstitialLevel = 7,
            miniGameEndInterstitialLevel = 8, miniGameStartInterstitialAdLevel = 9, ramSize = 1,
        };
        var d = Data(row);
        d.Setup(null, 2048, 100, 10);
        Assert.Equal((false, false, 1f, 2f, 3f, 4, 5, 6, 7, 8, 9),
            (d.adsActive, d.bannerAdsActive, d.initialGapTime, d.interstitialGapTime, d.rewardInterstitialGapTime,
             d.gameStartInterstitialLevel, d.gameEndInterstitialLevel, d.playerWinInterstitialLevel, d.lobbyBackInterstitialLevel,
             d.miniGameEndInterstitialLevel, d.miniGameStartInterstitialAdLevel));
    }
}
