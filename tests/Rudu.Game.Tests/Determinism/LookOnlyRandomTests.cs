using System.Numerics;
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.Tests.MatchFlow;

namespace Rudu.Game.Tests.Determinism;

/// <summary>
/// What only looks or sounds draws from its own stream: a seeded match plays the same whatever the sound switch,
/// the instant-roll option or the number of icons a fly-to scattered before it.
/// </summary>
public sealed class LookOnlyRandomTests
{
    /// <summary>The match's outcome and every draw that decided it.</summary>
    sealed record Outcome(string Winners, int Rounds, long Draws);

    static Outcome Play(int seed, bool soundOn = true, bool instantRoll = false, int flyIcons = 0)
    {
        using var h = new MatchHost(seed);
        // The lobby's picture downloads run on their own clock: let them finish, so every run starts the same.
        h.WaitForPictureDownloads();
        SettingManager.UpdateSettingData(SettingType.SOUND, soundOn);
        if (flyIcons > 0)
        {
            Runtime.Current.Scenes.FindObjectOfType<SpawnSystem>()!.Move(CurrencyType.COIN, flyIcons, new Vector3(540, 960, 0), new Vector3(540, 100, 0), null);
            h.Host.RunSeconds(3f);
        }
        long before = GameRandom.Draws;
        LobbyMatchButtons.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER));
        h.Host.RunUntil(() => MatchHost.Manager is { IsStarted: true }, 20f, "the match");
        var m = MatchHost.Manager!;
        m.gameplaySettingData.instantRoll = instantRoll; // before the first roll
        h.PlayToEnd(3600f);
        string winners = string.Join(",", m.playerWinners.Select(p => p.PlayerIndex));
        return new Outcome(winners, m.turnRound, GameRandom.Draws - before);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    public void A_seeded_match_plays_the_same_with_sound_instant_rolls_and_fly_to_icons_changed(int seed)
    {
        var plain = Play(seed);
        Assert.True(plain.Draws > 0);
        Assert.Equal(plain, Play(seed, soundOn: false));
        Assert.Equal(plain, Play(seed, instantRoll: true));
        Assert.Equal(Play(seed, flyIcons: 3), Play(seed, flyIcons: 12));
    }

    [Fact]
    public void The_look_only_stream_starts_again_with_every_seed_and_leaves_the_shared_one_alone()
    {
        GameRandom.Seed(5);
        float a = CosmeticRandom.Value;
        long draws = GameRandom.Draws;
        for (int i = 0; i < 10; i++) _ = CosmeticRandom.Range(0, 100);
        Assert.Equal(draws, GameRandom.Draws);
        GameRandom.Seed(5);
        Assert.Equal(a, CosmeticRandom.Value);
    }
}
