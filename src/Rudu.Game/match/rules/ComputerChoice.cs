using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The pawn a computer-played seat moves for its roll: a fixed priority of categories with a few random draws
/// (capture, finish, follow an opponent, leave an unsafe square, hurry a pawn near home, else the least advanced).
/// It does not look ahead and does not consider teams.
/// </summary>
/// <remarks>
/// The categories (the pawns that would capture, finish, follow an opponent, stand on an ordinary square, stand in
/// the house, or are near home) are kept as bit sets over the seat's pawns, within the bits of the legal ones, and
/// each is worked out only when the priority reaches it; the result and the random draws are those of classifying
/// every pawn first.
/// </remarks>
public static class ComputerChoice
{
    /// <summary>Picks among <paramref name="activePawns"/> (the seat's legal pawns in pawn order) for the seat's current roll.</summary>
    public static PawnState? GetAiSelectedPawn(SeatRules seat, PawnSet activePawns)
    {
        // The legal moves of a roll are usually a pick from the seat's pawns not yet copied out: choose from those
        // pawns by the pick's bits, which give the same pawns in the same order.
        if (activePawns.TryGetPick(out var from, out int legal)) return Choose(seat, from, legal);
        var active = activePawns.Span;
        if (active.Length > 31) active = active[..31];
        return Choose(seat, active, All(active.Length));
    }

    /// <summary>
    /// The pick among the pawns of <paramref name="pawns"/> whose bits are set in <paramref name="legal"/> (the legal
    /// pawns, in pawn order). Every category below is a bit set over <paramref name="pawns"/> within
    /// <paramref name="legal"/>; going through the set bits in order visits the legal pawns in order.
    /// </summary>
    // Kept out of the turn loop: inlined there it crowds out the turn's own small calls.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static PawnState? Choose(SeatRules seat, ReadOnlySpan<PawnState> pawns, int legal)
    {
        int roll = seat.PawnMoveCount;

        if (seat.isQuickMode && Draw(seat) < 81)
            return MostAdvanced(pawns, legal);

        if (seat.isBattleMode && Draw(seat) < 81)
        {
            int battleKillers = Killers(seat, pawns, legal, roll);
            if (battleKillers != 0) return RandomOf(seat, pawns, battleKillers);
        }

        if (legal == 0) return null;
        // Every later step returns a legal pawn: with only one, it is the pick.
        if ((legal & (legal - 1)) == 0) return pawns[System.Numerics.BitOperations.TrailingZeroCount(legal)];

        // One pass without a call, so its counts stay in registers: the pawns that end on an ordinary square with
        // another colour on it (only those can capture, and only their forecast can draw), the pawns in the house,
        // those that would finish, and those standing on an ordinary square.
        int maybeKillers = 0, death = 0, winners = 0, unsafeOnes = 0;
        int own = PointState.ColorBit(seat.Color);
        for (int m = legal; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            var p = pawns[i];
            int bit = 1 << i;
            int at = p.PointIndex;
            int inHouse = at >> 31;
            if (Landing(p, roll, inHouse) is { } target) maybeKillers |= (target.CaptureColorMask & ~own) != 0 ? bit : 0;
            death |= inHouse & bit;
            winners |= ((p.TotalMoveCount - at - roll - 1) >> 31) & bit;
            // Standing on an ordinary square of its path: the pawn could be captured where it is.
            var square = p.Current;
            if (square != null) unsafeOnes |= ~inHouse & square.CaptureFilter & bit;
        }
        // The capture forecasts, in pawn order (a forecast may draw: a choice among groups).
        int killers = 0;
        for (int m = maybeKillers; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            var p = pawns[i];
            if (WouldCapture(seat, p, roll, own, p.PointIndex >> 31)) killers |= 1 << i;
        }

        if (seat.isQuickMode && winners != 0) return MostAdvanced(pawns, winners);
        if (death != 0 && roll == 6 && Draw(seat) < 50) return RandomOf(seat, pawns, death);
        if (killers != 0) return RandomOf(seat, pawns, killers);
        if (winners != 0) return MostAdvanced(pawns, winners);

        // Pawns standing on an ordinary square decide first: when there is one, only they need the look ahead for an
        // opponent to follow (the most advanced unsafe pawn that follows one, else the most advanced unsafe pawn).
        if (unsafeOnes != 0)
        {
            // One unsafe pawn is the pick whether it follows an opponent or not (the look-ahead draws nothing).
            if ((unsafeOnes & (unsafeOnes - 1)) == 0) return pawns[System.Numerics.BitOperations.TrailingZeroCount(unsafeOnes)];
            int unsafeFlowers = Followers(pawns, unsafeOnes, roll);
            return MostAdvanced(pawns, unsafeFlowers != 0 ? unsafeFlowers : unsafeOnes);
        }
        int flowers = Followers(pawns, legal, roll);
        if (flowers != 0) return MostAdvanced(pawns, flowers);

        int best = 0;
        for (int m = legal; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            var p = pawns[i];
            bool onHome = p.PointIndex >= 0 && p.Current?.Type == PointType.HOME;
            if (!onHome && p.DistanceCount <= 20) best |= 1 << i;
        }
        if (best != 0) return MostAdvanced(pawns, best);
        if (seat.isQuickMode) return MostAdvanced(pawns, legal);

        // Least advanced (a pawn in the house if there is one) 80 percent of the time, else the most advanced;
        // among equals the ascending order keeps the pawns' own order.
        int first = System.Numerics.BitOperations.TrailingZeroCount(legal);
        PawnState least = pawns[first], most = least;
        for (int m = legal & (legal - 1); m != 0; m &= m - 1)
        {
            var p = pawns[System.Numerics.BitOperations.TrailingZeroCount(m)];
            if (p.PointIndex < least.PointIndex) least = p;
            if (p.PointIndex >= most.PointIndex) most = p;
        }
        return Draw(seat) >= 80 ? most : least;
    }

    /// <summary>
    /// Whether moving <paramref name="pawn"/> by <paramref name="roll"/> would capture: the capture rule of the square
    /// the move reaches, for the seat's colour. A pawn leaving its house lands on path square 0.
    /// </summary>
    public static bool WouldCapture(SeatRules seat, PawnState pawn, int roll) =>
        WouldCapture(seat, pawn, roll, PointState.ColorBit(seat.Color), pawn.PointIndex >> 31);

    // inHouse is -1 for a pawn in its house, else 0; own is the seat colour's bit.
    static bool WouldCapture(SeatRules seat, PawnState pawn, int roll, int own, int inHouse)
    {
        var target = Landing(pawn, roll, inHouse);
        if (target == null) return false;
        // No other colour on an ordinary square: nothing to capture, and the rule would draw nothing either.
        if ((target.CaptureColorMask & ~own) == 0) return false;
        return CaptureRule.GetKillablePawn(target, seat.Color, PlayerGroup.NONE, seat.Random) != null;
    }

    /// <summary>The square a move of <paramref name="roll"/> ends on (path square 0 from the house), or null beyond the path.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static PointState? Landing(PawnState pawn, int roll, int inHouse)
    {
        var path = pawn.PathArray;
        int i = (pawn.PointIndex + roll) & ~inHouse;
        return (uint)i < (uint)path.Length ? path[i] : null;
    }

    static int Killers(SeatRules seat, ReadOnlySpan<PawnState> pawns, int legal, int roll)
    {
        int mask = 0;
        int own = PointState.ColorBit(seat.Color);
        for (int m = legal; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            var p = pawns[i];
            if (WouldCapture(seat, p, roll, own, p.PointIndex >> 31)) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The pawns of a set with an opponent 'roll' to 10 squares ahead.</summary>
    static int Followers(ReadOnlySpan<PawnState> pawns, int mask, int roll)
    {
        int flowers = 0;
        for (int m = mask; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            if (pawns[i].HasForwardNearbyAtLeast(roll)) flowers |= 1 << i;
        }
        return flowers;
    }

    static int All(int count) => count >= 31 ? int.MaxValue : (1 << count) - 1;

    static int Draw(SeatRules seat) => Draw(seat.Random, 100);

    /// <summary>A draw in [0, n) from the seat's generator, else the game's.</summary>
    static int Draw(SeededRandom? random, int n) => random != null ? random.Below(n) : GameRandom.Range(0, n);

    /// <summary>A uniform pick among the pawns of a set.</summary>
    static PawnState RandomOf(SeatRules seat, ReadOnlySpan<PawnState> pawns, int mask)
    {
        int n = System.Numerics.BitOperations.PopCount((uint)mask);
        int k = n == 1 ? 0 : Draw(seat.Random, n);
        for (int m = mask; ; m &= m - 1)
            if (k-- == 0) return pawns[System.Numerics.BitOperations.TrailingZeroCount(m)];
    }

    /// <summary>Highest path index among the pawns of a set; the first of equals. Null for an empty set.</summary>
    static PawnState? MostAdvanced(ReadOnlySpan<PawnState> pawns, int mask)
    {
        if (mask == 0) return null;
        int best = System.Numerics.BitOperations.TrailingZeroCount(mask);
        int bestAt = pawns[best].PointIndex;
        for (int m = mask & (mask - 1); m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            int at = pawns[i].PointIndex;
            // Only a strictly higher index replaces the pick (the first of equals stays), chosen without a branch.
            bool higher = at > bestAt;
            best = higher ? i : best;
            bestAt = higher ? at : bestAt;
        }
        return pawns[best];
    }
}
