using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game
{
    /// <summary>Another colour's pawn that one of the rolling seat's pawns could land on, and how far ahead it stands.</summary>
    public readonly record struct NearbyTarget(PawnColor Color, int Distance);

    /// <summary>What the dice generator knows about the rolling seat when it rolls.</summary>
    public sealed class DiceSituation
    {
        /// <summary>The seat's colour.</summary>
        public PawnColor Color;
        /// <summary>The match's favoured colour.</summary>
        public PawnColor WinColor = PawnColor.NONE;
        public bool Battle;
        /// <summary>Rolls in a row that were not a six.</summary>
        public int NotSixDiceCount;
        /// <summary>Other colours' pawns 1 to 6 squares ahead of the seat's unfinished pawns.</summary>
        public readonly List<NearbyTarget> Nearby = new();
        /// <summary>Squares left to the finish of each unfinished pawn, in pawn order.</summary>
        public readonly List<int> Remaining = new();

        public void Clear()
        {
            Color = PawnColor.NONE;
            WinColor = PawnColor.NONE;
            Battle = false;
            NotSixDiceCount = 0;
            Nearby.Clear();
            Remaining.Clear();
        }

        /// <summary>Reads the seat's rules: its counter, its pawns' distances and the pawns ahead of them.</summary>
        public DiceSituation From(SeatRules seat, PawnColor color, PawnColor winColor, GameMode mode)
        {
            Clear();
            Color = color;
            WinColor = winColor;
            Battle = mode == GameMode.BATTLE;
            NotSixDiceCount = seat.NotSixDiceCount;
            var pawns = seat.currentPawns;
            for (int i = 0; i < pawns.Count; i++)
            {
                var p = pawns[i];
                Remaining.Add(p.DistanceCount);
                p.NearbyPawnsUpdate();
                foreach (var e in p.ForwardNearby)
                    if (e.Distance <= DiceGenerator.NearbyLimit) Nearby.Add(new NearbyTarget(e.Pawn.Color, e.Distance));
            }
            return this;
        }
    }

    /// <summary>
    /// The dice of every match: a fair roll over 1..6 (without the number just taken back), nudged by the seat's
    /// bias record: a pity six after a run of other numbers, a steer onto a capture, a steer to bring a pawn exactly
    /// home, and, for seats that are not favoured, a chance that a capture of a favoured pawn is turned aside.
    /// All draws come from the one shared random generator, in a fixed order, so a seeded match replays.
    /// </summary>
    public static class DiceGenerator
    {
        /// <summary>How far ahead a pawn may stand to be a capture target.</summary>
        public const int NearbyLimit = 6;

        /// <summary>Pawns at most this many squares from their finish can be steered home.</summary>
        public const int HomeReach = 5;

        // Rolls happen on the main thread only; the buffers are reused so a roll makes no garbage.
        static readonly List<NearbyTarget> _nearby = new(16);
        static readonly List<int> _pool = new(6);
        static readonly List<int> _home = new(8);

        /// <summary>The next roll, 1 to 6, of the seat described by <paramref name="s"/> under <paramref name="bias"/>.</summary>
        public static int Roll(DiceNumberData bias, DiceSituation s, int ignoreNumber)
        {
            ArgumentNullException.ThrowIfNull(bias);
            ArgumentNullException.ThrowIfNull(s);

            // 1. capture targets, in random order
            _nearby.Clear();
            _nearby.AddRange(s.Nearby);
            ShuffleList.Shuffle(_nearby);

            // 2. the numbers a fair roll may give
            _pool.Clear();
            for (int n = 1; n <= 6; n++) _pool.Add(n);
            if (ignoreNumber >= 1) _pool.Remove(ignoreNumber);
            ShuffleList.Shuffle(_pool);

            // 4. fair roll
            int result = _pool[GameRandom.Range(0, _pool.Count)];

            // 5. pity six
            int threshold = GameRandom.Range(bias.minSixDiceRange, bias.maxSixDiceRange);
            if (threshold >= 1 && s.NotSixDiceCount >= threshold) result = 6;

            // 6. capture steer
            if (_nearby.Count > 0)
            {
                if (s.Battle)
                {
                    var target = _nearby[GameRandom.Range(0, _nearby.Count)];
                    if (GameRandom.Range(0, 100) < bias.battleKillPercentage) return Clamp(target.Distance);
                }
                else if (GameRandom.Range(0, 100) < bias.pawnKillPercentage)
                {
                    result = _nearby[GameRandom.Range(0, _nearby.Count)].Distance;
                }
            }

            // 7. home steer
            if (GameRandom.Range(0, 100) < bias.pawnWinPercentage && s.Remaining.Count > 0)
            {
                _home.Clear();
                foreach (int d in s.Remaining)
                    if (d >= 1 && d <= HomeReach) _home.Add(d);
                if (_home.Count > 0) result = _home[GameRandom.Range(0, _home.Count)];
            }

            // 8. shield the favoured colour's pawns from other seats
            if (s.Color != s.WinColor && ThreatensFavoured(result, s.WinColor))
            {
                int draw = GameRandom.Range(0, 100);
                if (draw <= bias.pawnSafePercentage)
                {
                    _pool.Remove(result);
                    ShuffleList.Shuffle(_pool);
                    if (_pool.Count > 0) result = _pool[GameRandom.Range(0, _pool.Count)];
                }
            }

            // 9. never the number just taken back (a steer onto it is rolled again over all six)
            if (ignoreNumber >= 1 && result == ignoreNumber) result = GameRandom.Range(0, 6) + 1;

            _nearby.Clear();
            return Clamp(result);
        }

        static bool ThreatensFavoured(int roll, PawnColor winColor)
        {
            foreach (var t in _nearby)
                if (t.Distance == roll && t.Color == winColor) return true;
            return false;
        }

        // Distances and remaining counts are 1..6 by construction; a roll outside the die would break the turn rules.
        static int Clamp(int roll) => Math.Clamp(roll, 1, 6);
    }
}
