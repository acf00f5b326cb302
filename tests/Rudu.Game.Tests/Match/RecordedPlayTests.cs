/*
 * Replays forty seeded games for each recorded row through RulesMatch and folds the outcome of
 * each roll into one 64-bit digest. The dice come from a small generator inside the test, while
 * the numbers the rules draw themselves come from a SeededRandom handed to the match or from the
 * shared GameRandom. Both are reseeded before each Restart, so a row plays the same games on each
 * run. The digest depends on order: moving, adding or dropping an Add call invalidates the
 * recorded values.
 */
using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Match;

/// <summary>
/// Seeded matches played by the rules alone, on every board and mode, against a digest of every roll recorded from
/// the rules as they stood: the picks, captures, finishes, extra rolls, the finishing order and how far the
/// generator went must stay exactly the same whatever is made cheaper inside the rules.
/// </summary>
public class RecordedPlayTests
{
    public sealed record Case(BoardType Board, int Players, GameMode Mode, bool Teams, PlayerType Type, bool OwnGenerator)
    {
        public override string ToString() => $"{Board} {Players} seats, {Mode}, teams {Teams}, {Type}, {(OwnGenerator ? "own generator" : "shared generator")}";
    }

    /// <summary>
    /// The first two rows differ only in where the rules draw their numbers and share one digest,
    /// so a generator of the match's own must yield the same sequence as the shared one for the
    /// same seed.
    /// </summary>
    public static TheoryData<Case, ulong> Recorded => new()
    {
        { new(BoardType.FOUR_PLAYER, 4, GameMode.CLASSIC, false, PlayerType.COMPUTER, true), 10297967604039404234UL },
        { new(BoardType.FOUR_PLAYER, 4, GameMode.CLASSIC, false, PlayerType.COMPUTER, false), 10297967604039404234UL },
        { new(BoardType.FOUR_PLAYER, 4, GameMode.QUICK, false, PlayerType.PVP, true), 8563955402014662759UL },
        { new(BoardType.FOUR_PLAYER, 4, GameMode.BATTLE, false, PlayerType.PVP, true), 15773990694159376676UL },
        { new(BoardType.FOUR_PLAYER, 4, GameMode.CLASSIC, true, PlayerType.PVP, true), 7975728673158492671UL },
        { new(BoardType.FOUR_PLAYER, 3, GameMode.BATTLE, false, PlayerType.COMPUTER, true), 6978215034469917836UL },
        { new(BoardType.MINI, 2, GameMode.CLASSIC, false, PlayerType.PVP, true), 4950668487708559745UL },
        { new(BoardType.FIVE_PLAYER, 5, GameMode.QUICK, false, PlayerType.PVP, true), 11070432627048254749UL },
        { new(BoardType.SIX_PLAYER, 6, GameMode.CLASSIC, true, PlayerType.PVP, true), 16163424018837160218UL },
        { new(BoardType.SIX_PLAYER, 6, GameMode.BATTLE, true, PlayerType.COMPUTER, false), 7948910062065482534UL },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void Seeded_matches_play_exactly_as_recorded(Case c, ulong expected)
    {
        var layout = BoardLayouts.Load(c.Board)!;
        var seats = BoardDataHelper.GetPlayerBoardData(c.Players, PawnColor.RED, c.Teams)!.BoardDatas;
        var match = new RulesMatch(new BoardModel(layout, c.Mode == GameMode.BATTLE), seats, c.Mode, c.Type);
        var random = new SeededRandom(0);
        if (c.OwnGenerator) match.Random = random;
        ulong digest = 14695981039346656037UL;
        // An FNV-1a step over a whole 32-bit value; -1 enters as 4294967295, so a missing pawn or
        // victim differs from index 0.
        void Add(int value) => digest = (digest ^ (uint)value) * 1099511628211UL;

        for (int game = 0; game < 40; game++)
        {
            random.Reseed(7_000 + game);
            GameRandom.Seed(7_000 + game);
            ulong die = 0x9E3779B97F4A7C15UL ^ (ulong)game;
            match.Restart();
            while (!match.IsGameOver && match.Rolls < 5_000)
            {
                // Xorshift steps: a state of zero would stay zero for good, but the seed above is
                // never zero, since game changes only its low six bits.
                die ^= die << 13;
                die ^= die >> 7;
                die ^= die << 17;
                // After the shift 31 bits remain, so the cast cannot go negative, and the
                // remainder 0 to 5 becomes 1 to 6.
                int roll = 1 + (int)((die >> 33) % 6);
                // Taken before the roll, because PlayRoll can pass the turn to another seat.
                var seat = match.Current;
                var o = match.PlayRoll(roll);
                Add((int)seat.Color);
                Add(roll);
                Add(o.Pawn == null ? -1 : o.Pawn.Index * 1000 + o.Pawn.PointIndex);
                Add(o.Victim == null ? -1 : (int)o.Victim.Color * 10 + o.Victim.Index);
                Add((o.Moved ? 1 : 0) | (o.Finished ? 2 : 0) | (o.RollAgain ? 4 : 0));
            }
            Add(match.Rolls);
            foreach (var w in match.Winners) Add((int)w.Color);
            foreach (var t in match.TeamWinners) Add((int)t);
            // Where the generator stands: the rules drew exactly as many numbers as before.
            Add(c.OwnGenerator ? random.Next(0, int.MaxValue) : GameRandom.Range(0, int.MaxValue));
        }
        Assert.True(expected == digest, $"{c}: digest {digest}UL, recorded {expected}UL");
    }
}
