/*
 * Replays the shipped drop-balls levels without a scene and checks the set as a whole. Levels and
 * solutions are loaded once into static fields and joined by level name. DropBallsReplay takes a
 * level, the pin steps, a seed and a time limit, and its result tells whether the level was won,
 * failed or left undecided.
 */
using Rudu.Game.MiniGames.DropBalls;

namespace Rudu.Game.Tests.DropBalls;

/// <summary>Every shipped level is replayed headless with its stored solution.</summary>
public class ShippedLevelTests
{
    static readonly List<LoadedLevel> Levels = DropBallsLevels.LoadShipped();
    static readonly SolutionBook Book = SolutionBook.LoadShipped();
    static readonly int[] Seeds = { 1, 2, 3, 4, 5 };

    /// <summary>
    /// Yields one case per level name, so a failing level shows up by itself in the test run.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var l in DropBallsLevels.LoadShipped()) data.Add(l.Name);
        return data;
    }

    [Fact]
    public void About_thirty_levels_ship_and_every_one_loads_and_has_a_solution()
    {
        var files = Directory.GetFiles(Rudu.Engine.AssetPaths.Resolve(DropBallsLevels.Folder), "level_*.json");
        Assert.InRange(Levels.Count, 25, 40);
        // Comparing with the files on disk catches a level file that is present but was not
        // loaded.
        Assert.Equal(files.Length, Levels.Count);
        Assert.All(Levels, l => Assert.NotNull(Book.For(l.Name)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_shipped_level_is_won_with_its_solution_on_every_seed_and_stands_still_with_no_move(string name)
    {
        var level = Levels.Single(l => l.Name == name).Data;
        var solution = Book.For(name)!;
        foreach (var seed in Seeds)
        {
            // Five seconds without a move must leave the result at None; a level that ends by
            // itself would make its solution prove nothing.
            var idle = DropBallsReplay.Play(level, Array.Empty<SolutionStep>(), seed, 5f);
            Assert.True(idle.Result == DropBallsResult.None, $"{name} seed {seed}: with no move it ended {idle.Result} ({idle.FailReason}) at {idle.Time:0.0}s");
            var won = DropBallsReplay.Play(level, solution.Steps, seed, 15f);
            Assert.True(won.Result == DropBallsResult.Won, $"{name} seed {seed}: {won.Result} ({won.FailReason}), {won.Potted} of {level.TotalBallCount} potted at {won.Time:0.0}s");
        }
    }

    [Fact]
    public void The_levels_get_harder_in_order_grey_balls_then_bombs_then_big_balls()
    {
        int First(Func<LevelDataHolderScript, bool> has) => Levels.FindIndex(l => has(l.Data));
        // FindIndex gives -1 when no level matches. The chain grey > 0, grey < bomb, bomb < big
        // fails on a -1 in any of the three places.
        int grey = First(l => l.GreyBallSpawnInfo.Length > 0);
        int bomb = First(l => l.BombSpawnPosition.Length > 0);
        int big = First(l => l.BigBallSpawnInfo.Length > 0);
        Assert.True(grey > 0 && grey < bomb && bomb < big, $"first grey {grey}, bomb {bomb}, big ball {big}");
        Assert.All(Levels.Take(grey), l => Assert.Empty(l.Data.GreyBallSpawnInfo));
    }

    [Theory]
    [InlineData("level_09", 1)]   // the grey heap first: grey balls reach the pot
    [InlineData("level_17", 0)]   // the bomb's pin: it falls onto the balls
    [InlineData("level_18", 1)]   // the bomb beside: it rolls into the pot
    public void A_wrong_first_pin_loses(string name, int pin)
    {
        var level = Levels.Single(l => l.Name == name).Data;
        // Puts the wrong pin first and keeps the other solution steps in their order, dropping
        // that pin so it is not pulled twice. A solution of pins 0, 1, 2 with wrong pin 1 becomes
        // 1, 0, 2.
        var wrong = new[] { new SolutionStep { Pin = pin, Delay = 1.2f } }.Concat(Book.For(name)!.Steps.Where(s => s.Pin != pin)).ToArray();
        var r = DropBallsReplay.Play(level, wrong, 1, 15f);
        Assert.Equal(DropBallsResult.Failed, r.Result);
    }
}
