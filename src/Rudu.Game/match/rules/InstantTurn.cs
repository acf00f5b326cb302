namespace Rudu.Game.Match;

/// <summary>What one roll of a seat came to, when played at once.</summary>
public readonly record struct RollOutcome(bool Moved, PawnState? Pawn, PawnState? Victim, bool Finished, bool RollAgain);

/// <summary>
/// Plays a whole roll of a seat with the turn rules alone, in the same order as the animated seat:
/// start of the roll, the pick, the move, the capture or finish, the turn end. No scene, no animation.
/// Used by simulations, benchmarks and tests.
/// </summary>
public static class InstantTurn
{
    /// <summary>The computer's pick for the seat's current roll.</summary>
    public static readonly Func<SeatRules, PawnState?> Computer = seat => ComputerChoice.GetAiSelectedPawn(seat, seat.ActivePawns);

    /// <param name="choose">Picks a pawn among <see cref="SeatRules.ActivePawns"/>; the computer's choice when null.</param>
    public static RollOutcome PlayRoll(SeatRules seat, int roll, Func<SeatRules, PawnState?>? choose = null)
    {
        seat.BeginRoll(roll);
        PawnState? pawn = null;
        if (seat.IsForceTurnEnd)
        {
            // A third six with a single legal pawn is still moved for a person (the forced move); the computer never moves then.
            if (!seat.AI && seat.ActivePawns.Count == 1) pawn = seat.ActivePawns[0];
        }
        else
        {
            seat.BeginPick();
            if (choose == null)
            {
                pawn = ComputerChoice.GetAiSelectedPawn(seat, seat.ActivePawns);
            }
            else
            {
                pawn = choose(seat);
                if (pawn != null && !seat.ActivePawns.Contains(pawn)) pawn = null;
            }
            if (pawn == null && seat.ActivePawns.Count > 0) pawn = seat.ActivePawns[0];
        }

        if (pawn == null)
        {
            seat.TryEndTurn(out bool again0);
            return new RollOutcome(false, null, null, false, again0);
        }

        var square = pawn.MoveNow(roll, out bool isWin);
        PawnState? victim = null;
        if (isWin)
        {
            seat.PawnFinished(pawn);
        }
        else if (square != null)
        {
            victim = seat.FindVictim(square);
            if (victim != null)
            {
                seat.CountCapture(victim);
                victim.SendBackNow();
                seat.CaptureSettled();
            }
        }
        seat.TryEndTurn(out bool again);
        return new RollOutcome(true, pawn, victim, isWin, again);
    }
}
