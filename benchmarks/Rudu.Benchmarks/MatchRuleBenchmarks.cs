using BenchmarkDotNet.Attributes;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Game.Match;

namespace Rudu.Benchmarks;

/// <summary>
/// Random 4-seat matches played by the turn rules alone: legal moves, the capture rule and the computer's choice
/// for every seat, no scene and no animation. A match runs as a computer match does: until the first seat is home
/// or one seat is left. One operation is one match, so games per second = 1 s / mean.
/// </summary>
[MemoryDiagnoser]
public class MatchRuleBenchmarks
{
    const int Games = 200;

    // The die is the benchmark's own fair die (the tuned dice generator is not part of the rules); the computer's
    // choice and the capture rule draw from the shared game random as in a match.
    static ulong _die = 0x9E3779B97F4A7C15UL;

    static readonly Func<int> Dice = () =>
    {
        _die ^= _die << 13;
        _die ^= _die >> 7;
        _die ^= _die << 17;
        return 1 + (int)((_die >> 33) % 6);
    };

    RulesMatch _four = null!;
    RulesMatch _six = null!;

    [GlobalSetup]
    public void Setup()
    {
        _four = Match(BoardType.FOUR_PLAYER, 4);
        _six = Match(BoardType.SIX_PLAYER, 6);
        GameRandom.Seed(20260601);
        _die = 0x9E3779B97F4A7C15UL;
    }

    static RulesMatch Match(BoardType type, int seats)
    {
        var layout = BoardLayouts.Load(type) ?? throw new InvalidOperationException($"the {type} board data is missing from assets/boards/");
        var seating = BoardDataHelper.GetPlayerBoardData(seats, PawnColor.RED, false)!.BoardDatas;
        return new RulesMatch(new BoardModel(layout, false), seating, GameMode.CLASSIC);
    }

    static long Play(RulesMatch match)
    {
        long rolls = 0;
        for (int g = 0; g < Games; g++)
        {
            match.Restart();
            match.PlayToEnd(Dice);
            rolls += match.Rolls;
        }
        return rolls;
    }

    [Benchmark(OperationsPerInvoke = Games, Baseline = true)]
    public long FourSeatComputerMatch() => Play(_four);

    [Benchmark(OperationsPerInvoke = Games)]
    public long SixSeatComputerMatch() => Play(_six);
}
