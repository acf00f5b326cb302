using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The pawn a computer-played seat moves for its roll: a fixed priority of categories with a few random draws
/// (capture, finish, follow an opponent, leave an unsafe square, hurry a pawn near home, else the least advanced).
/// It does not look ahead and does not consider teams.
/// </summary>
/// <remarks>
/// The categories (the pawns that would capture, finish, follow an opponent, stand on an ordinary square, stand in
/// the house, or are near home) are kept as bit sets over the legal pawns' order, and each is worked out only when
/// the priority reaches it; the result and the random draws are those of classifying every pawn first.
/// </remarks>
public static class ComputerChoice
{
    /// <summary>Picks among <paramref name="activePawns"/> (the seat's legal pawns in pawn order) for the seat's current roll.</summary>
    public static PawnState? GetAiSelectedPawn(SeatRules seat, PawnSet activePawns)
    {
        int roll = seat.PawnMoveCount;
        var active = activePawns.Span;
        if (active.Length > 31) active = active[..31];
        int count = active.Length;

        if (seat.isQuickMode && Draw(seat) < 81)
            return MostAdvanced(active, count, All(count));

        if (seat.isBattleMode && Draw(seat) < 81)
        {
            int battleKillers = Killers(seat, active, count, roll);
            if (battleKillers != 0) return RandomOf(seat, active, battleKillers);
        }

        if (count == 0) return null;
        // Every later step returns a legal pawn: with only one, it is the pick.
        if (count == 1) return active[0];

        int killers = 0, death = 0, winners = 0, unsafeOnes = 0;
        for (int i = 0; i < count; i++)
        {
            var p = active[i];
            int bit = 1 << i;
            // The capture forecast may draw (a choice among groups), so it runs for every pawn in order.
            if (WouldCapture(seat, p, roll)) killers |= bit;
            int at = p.PointIndex;
            death |= (at >> 31) & bit;
            winners |= ((p.TotalMoveCount - at - roll - 1) >> 31) & bit;
            // Standing on an ordinary square of its path: the pawn could be captured where it is.
            var square = p.Current;
            if (square != null) unsafeOnes |= ~(at >> 31) & square.CaptureFilter & bit;
        }

        if (seat.isQuickMode && winners != 0) return MostAdvanced(active, count, winners);
        if (death != 0 && roll == 6 && Draw(seat) < 50) return RandomOf(seat, active, death);
        if (killers != 0) return RandomOf(seat, active, killers);
        if (winners != 0) return MostAdvanced(active, count, winners);

        // Pawns standing on an ordinary square decide first: when there is one, only they need the look ahead for an
        // opponent to follow (the most advanced unsafe pawn that follows one, else the most advanced unsafe pawn).
        if (unsafeOnes != 0)
        {
            int unsafeFlowers = Followers(active, unsafeOnes, roll);
            return MostAdvanced(active, count, unsafeFlowers != 0 ? unsafeFlowers : unsafeOnes);
        }
        int flowers = Followers(active, All(count), roll);
        if (flowers != 0) return MostAdvanced(active, count, flowers);

        int best = 0;
        for (int i = 0; i < count; i++)
        {
            var p = active[i];
            bool onHome = p.PointIndex >= 0 && p.Current?.Type == PointType.HOME;
            if (!onHome && p.DistanceCount <= 20) best |= 1 << i;
        }
        if (best != 0) return MostAdvanced(active, count, best);
        if (seat.isQuickMode) return MostAdvanced(active, count, All(count));

        // Least advanced (a pawn in the house if there is one) 80 percent of the time, else the most advanced;
        // among equals the ascending order keeps the pawns' own order.
        PawnState least = active[0], most = active[0];
        for (int i = 1; i < count; i++)
        {
            var p = active[i];
            if (p.PointIndex < least.PointIndex) least = p;
            if (p.PointIndex >= most.PointIndex) most = p;
        }
        return Draw(seat) >= 80 ? most : least;
    }

    /// <summary>
    /// Whether moving <paramref name="pawn"/> by <paramref name="roll"/> would capture: the capture rule of the square
    /// the move reaches, for the seat's colour. A pawn leaving its house lands on path square 0.
    /// </summary>
    public static bool WouldCapture(SeatRules seat, PawnState pawn, int roll)
    {
        var path = pawn.PathArray;
        int at = pawn.PointIndex;
        int i = at < 0 ? 0 : at + roll;
        if ((uint)i >= (uint)path.Length) return false;
        var target = path[i];
        // No other colour on an ordinary square: nothing to capture, and the rule would draw nothing either.
        if ((target.CaptureColorMask & ~PointState.ColorBit(seat.Color)) == 0) return false;
        return CaptureRule.GetKillablePawn(target, seat.Color, PlayerGroup.NONE, seat.Random) != null;
    }

    static int Killers(SeatRules seat, ReadOnlySpan<PawnState> active, int count, int roll)
    {
        int mask = 0;
        for (int i = 0; i < count; i++)
            if (WouldCapture(seat, active[i], roll)) mask |= 1 << i;
        return mask;
    }

    /// <summary>The pawns of a set with an opponent 'roll' to 10 squares ahead.</summary>
    static int Followers(ReadOnlySpan<PawnState> active, int mask, int roll)
    {
        int flowers = 0;
        for (int m = mask; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            if (active[i].HasForwardNearbyAtLeast(roll)) flowers |= 1 << i;
        }
        return flowers;
    }

    static int All(int count) => count >= 31 ? int.MaxValue : (1 << count) - 1;

    static int Draw(SeatRules seat) => Draw(seat.Random, 100);

    /// <summary>A draw in [0, n) from the seat's generator, else the game's.</summary>
    static int Draw(SeededRandom? random, int n) => random != null ? random.Below(n) : GameRandom.Range(0, n);

    /// <summary>A uniform pick among the pawns of a set.</summary>
    static PawnState RandomOf(SeatRules seat, ReadOnlySpan<PawnState> active, int mask)
    {
        int n = System.Numerics.BitOperations.PopCount((uint)mask);
        int k = n == 1 ? 0 : Draw(seat.Random, n);
        for (int i = 0; ; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            if (k-- == 0) return active[i];
        }
    }

    /// <summary>Highest path index among the pawns of a set; the first of equals. Null for an empty set.</summary>
    static PawnState? MostAdvanced(ReadOnlySpan<PawnState> active, int count, int mask)
    {
        mask &= All(count);
        if (mask == 0) return null;
        int best = System.Numerics.BitOperations.TrailingZeroCount(mask);
        int bestAt = active[best].PointIndex;
        for (int m = mask & (mask - 1); m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            int at = active[i].PointIndex;
            // Only a strictly higher index replaces the pick (the first of equals stays), chosen without a branch.
            bool higher = at > bestAt;
            best = higher ? i : best;
            bestAt = higher ? at : bestAt;
        }
        return active[best];
    }
}
