/*
 * Plays random games from generated setups and checks after each roll that pawns, squares and
 * progress still agree. One property drives RulesMatch alone, for up to 600 rolls; the other
 * drives animated players on a BoardHost, with fewer and shorter games. Both take their setups
 * from the same generator and end each roll in a checker, Check or CheckBoard, that recounts from
 * the squares themselves. Dice and random picks come from the shared GameRandom, so sampling stays
 * on one thread and a printed setup can be replayed from its seed.
 */
using CsCheck;
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;

namespace Rudu.Game.Tests.Match;

/// <summary>Random legal play on every board keeps the board consistent.</summary>
public class MatchPropertyTests
{
    static readonly BoardType[] Boards = { BoardType.FOUR_PLAYER, BoardType.FIVE_PLAYER, BoardType.SIX_PLAYER, BoardType.MINI };
    static readonly GameMode[] Modes = { GameMode.CLASSIC, GameMode.QUICK, GameMode.BATTLE };

    /// <summary>
    /// Local is a position in the colour cycle and not a colour; LocalColor turns it into one. The
    /// text is what a failing sample prints, so it names all the values needed to rebuild the game.
    /// </summary>
    public sealed record Setup(BoardType Board, int Players, int Local, GameMode Mode, bool Teams, int Seed, int Rolls, bool RandomPicks)
    {
        public override string ToString() => $"{Board} {Players} seats, colour #{Local}, {Mode}, teams {Teams}, seed {Seed}, {Rolls} rolls, random picks {RandomPicks}";
    }

    /// <summary>
    /// Later draws depend on earlier ones: the board limits the seat count, and the seat count
    /// limits Local. The five and six player boards are always full, while the other two take 2 to
    /// 4 seats.
    /// </summary>
    static readonly Gen<Setup> Setups =
        from board in Gen.Int[0, Boards.Length - 1]
        let type = Boards[board]
        from players in type switch { BoardType.FIVE_PLAYER => Gen.Const(5), BoardType.SIX_PLAYER => Gen.Const(6), _ => Gen.Int[2, 4] }
        from local in Gen.Int[0, players - 1]
        from mode in Gen.Int[0, Modes.Length - 1]
        from teams in Gen.Bool
        from seed in Gen.Int
        from rolls in Gen.Int[20, 600]
        from randomPicks in Gen.Bool
        select new Setup(type, players, local, Modes[mode], teams, seed, rolls, randomPicks);

    /// <summary>
    /// The cycle is looked up by seat count and not by s.Board, so a MINI setup gets the colours of
    /// the board that BoardForCount gives for its number of players.
    /// </summary>
    static PawnColor LocalColor(Setup s) => BoardDataHelper.GetColorCycle(BoardDataHelper.BoardForCount(s.Players))[s.Local];

    [Fact]
    public void Random_rules_play_keeps_squares_houses_progress_and_turn_ends_consistent()
    {
        Setups.Sample(s =>
        {
            GameRandom.Seed(s.Seed);
            var layout = BoardLayouts.Load(s.Board)!;
            var board = new BoardModel(layout, s.Mode == GameMode.BATTLE);
            var seats = BoardDataHelper.GetPlayerBoardData(s.Players, LocalColor(s), s.Teams)!.BoardDatas;
            var match = new RulesMatch(board, seats, s.Mode, PlayerType.PVP);
            // Odd seats then play by the computer's choice and even ones take a random legal pawn,
            // which reaches positions that sensible play would avoid.
            if (s.RandomPicks)
            {
                foreach (var seat in match.Seats) seat.AI = seat.PlayerIndex % 2 == 1;
                match.PersonChoice = seat => seat.ActivePawns[GameRandom.Range(0, seat.ActivePawns.Count)];
            }
            var points = board.AllPoints().ToList();
            // The starting position has to pass as well, so a failure here points to the setup and
            // not to a move.
            Check(match, points);
            for (int i = 0; i < s.Rolls && !match.IsGameOver; i++)
            {
                // Kept before the roll, since Current may already be the next seat afterwards.
                var seat = match.Current;
                match.PlayRoll(GameRandom.Range(1, 7));
                Assert.True(seat.isTurnComplete);
                // PlayRoll has already claimed this turn's end, so asking for it again must fail;
                // otherwise one roll could end two turns.
                Assert.False(seat.TryEndTurn(out _));
                Check(match, points);
            }
        }, iter: 400, threads: 1, print: s => s.ToString());
    }

    static void Check(RulesMatch match, List<PointState> points)
    {
        bool battle = match.Mode == GameMode.BATTLE;
        foreach (var seat in match.Seats)
        {
            float progress = seat.CompletePercent();
            Assert.InRange(progress, 0f, 100f);
            Assert.All(seat.currentPawns, p => Assert.Contains(p, seat.allPawns));
            foreach (var p in seat.allPawns)
            {
                // Counting over the whole board catches both a pawn left behind on its old square
                // and one that is on none.
                int holders = 0;
                foreach (var sq in points)
                    if (sq.Pawns.Contains(p)) holders++;
                Assert.Equal(1, holders);
                Assert.NotNull(p.Current);
                Assert.Contains(p, p.Current!.Pawns);
                // Index, death flag and square must tell the same story: below 0 the pawn is dead
                // and in its own slot, from 0 on it is alive and on the path square of that index.
                // In battle mode no pawn is ever in its house.
                if (p.PointIndex < 0)
                {
                    Assert.False(battle, "a pawn is in its house in BATTLE");
                    Assert.True(p.IsDeath);
                    Assert.Same(p.HouseSlot, p.Current);
                }
                else
                {
                    Assert.False(p.IsDeath);
                    Assert.Same(p.Path[p.PointIndex], p.Current);
                }
                // A pawn may drop out of currentPawns only by finishing.
                if (!seat.currentPawns.Contains(p))
                    Assert.Equal(p.TotalMoveCount, p.PointIndex);
                // The quick "another colour ahead" answer matches a look at the squares themselves.
                for (int d = 1; d <= 6; d++)
                {
                    bool seen = false;
                    // The window runs from d to 10 squares ahead and stops at the path's end
                    // without wrapping. For d = 3 a pawn at index 20 looks at 23 to 30; a pawn in
                    // its house sees nobody.
                    if (p.PointIndex >= 0)
                        for (int k = d; k <= 10 && p.PointIndex + k < p.Path.Count; k++)
                            if (p.Path[p.PointIndex + k].Pawns.Any(o => o.Color != p.Color)) seen = true;
                    Assert.Equal(seen, p.HasForwardNearbyAtLeast(d));
                }
            }
        }
        // A house slot belongs to one pawn, so it holds that pawn or nobody.
        foreach (var sq in points.Where(q => q.Type == PointType.DEATH))
        {
            Assert.True(sq.Pawns.Count <= 1, "two pawns share a house slot");
            Assert.All(sq.Pawns, p => Assert.Same(sq, p.HouseSlot));
        }
    }

    [Fact]
    public void Random_animated_play_reports_one_turn_end_per_roll_and_keeps_the_squares_consistent()
    {
        // Animated rolls need host time for each step, so games are cut to 70 rolls.
        Setups.Select(s => s with { Rolls = Math.Min(s.Rolls, 70) }).Sample(s =>
        {
            using var b = new BoardHost(s.Board, s.Seed);
            var selection = new SelectionData(s.Players, LocalColor(s))
            {
                gameMode = s.Board == BoardType.MINI ? GameMode.MINI : s.Mode,
                isTeam = s.Teams,
            };
            // Battle and quick rules follow s.Mode even on the MINI board, where the selection
            // itself says GameMode.MINI.
            bool battle = s.Mode == GameMode.BATTLE;
            var players = b.Seat(selection, battle, computer: _ => true);
            // Quick games begin with two pawns of each seat already on their start square.
            if (s.Mode == GameMode.QUICK)
                foreach (var pl in players)
                    for (int k = 0; k < 2; k++) pl.allPawns[k].ForceMove(0);
            foreach (var pl in players) pl.isQuickMode = s.Mode == GameMode.QUICK;

            var ends = new int[players.Count];
            int rolls = 0, current = 0, pendingSeat = -1;
            bool? again = null;
            for (int i = 0; i < players.Count; i++)
            {
                // The handler needs its own copy: the loop variable is shared, and by the first
                // turn end it would equal players.Count in all handlers.
                int seat = i;
                players[i].OnPlayerTurnEnd += (index, more) =>
                {
                    Assert.Equal(seat, index);
                    ends[seat]++;
                    again = more;
                };
            }
            while (rolls < s.Rolls)
            {
                var seatPlayer = players[current];
                // A finished seat is skipped without using up a roll, so the check for all seats
                // being done is what stops the loop from circling forever.
                if (seatPlayer.IsDone)
                {
                    current = (current + 1) % players.Count;
                    if (players.All(p => p.IsDone)) break;
                    continue;
                }
                // Cleared before PlayerTurn, because the turn may end inside that call; clearing
                // it later would erase the answer and leave RunUntil waiting for its limit.
                again = null;
                pendingSeat = current;
                int before = ends[current];
                seatPlayer.PlayerTurn(GameRandom.Range(1, 7));
                rolls++;
                b.Host.RunUntil(() => again != null, 20f, $"the turn end of roll {rolls}");
                // Let anything still settling finish; no second turn end may come.
                b.Host.RunSeconds(0.35f);
                // Exactly one more end than before the roll: a missing one and a doubled one both
                // fail.
                Assert.Equal(before + 1, ends[pendingSeat]);
                CheckBoard(b, players);
                // The seat keeps the turn when it has earned another roll.
                if (again != true) current = (current + 1) % players.Count;
            }
        }, iter: 10, threads: 1, print: s => s.ToString());
    }

    static void CheckBoard(BoardHost b, List<Player> players)
    {
        // Ring, home stretches and house slots together cover the places a pawn can stand, so
        // being found exactly once means it is neither lost nor doubled.
        var points = b.Board.CommonPoints
            .Concat(b.Board.PointDatas.SelectMany(t => t.HomePoints))
            .Concat(b.Board.PawnHouses.SelectMany(h => h.DeathPoints))
            .ToList();
        foreach (var pl in players)
        {
            Assert.InRange(pl.CompletePercent, 0f, 100f);
            foreach (var pawn in pl.allPawns)
            {
                var holders = points.Where(q => q.Pawns.Contains(pawn)).ToList();
                Assert.Single(holders);
                Assert.Same(holders[0], pawn.currentPoint);
                if (pawn.PointIndex >= 0) Assert.Same(pawn.MovePoints[pawn.PointIndex], pawn.currentPoint);
                else Assert.Same(pawn.DeathPoint, pawn.currentPoint);
                // Its drawn place is on its square (alone at the centre, or on the small ring of a shared square).
                float d = System.Numerics.Vector2.Distance(BoardHost.World(pawn.transform), pawn.currentPoint!.Position);
                // Pawns sharing a square are drawn up to activePawnRadius from its centre. This
                // relies on the caller having let the animation settle; a pawn still walking would
                // be further off.
                Assert.True(d <= b.Board.activePawnRadius + 0.001f, $"{pawn.name} is drawn {d} from its square");
            }
        }
    }
}
