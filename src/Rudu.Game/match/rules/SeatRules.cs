using System.Runtime.CompilerServices;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The turn rules of one seat over plain pawn states: which pawns may move for a roll, what an arrival means
/// (capture, finish), whether the seat rolls again, and the counters behind that. <see cref="GamePlay.Player"/>
/// drives these with animation; <see cref="InstantTurn"/> drives them at once.
/// </summary>
public sealed class SeatRules
{
    public SeatRules(PawnColor color = PawnColor.NONE, int playerIndex = 0)
    {
        Color = color;
        PlayerIndex = playerIndex;
    }

    /// <summary>Seat index in play order (0 is the local player).</summary>
    public int PlayerIndex { get; set; }
    public PawnColor Color { get; set; }
    public PlayerGroup Group { get; set; }
    public bool AI { get; set; }
    public bool isQuickMode { get; set; }
    public bool isBattleMode { get; set; }

    /// <summary>
    /// Where the seat's rule draws come from (the computer's pick, the choice among capturable groups): a simulated
    /// match's own generator, or null for <see cref="GameRandom"/>, as in the game.
    /// </summary>
    public SeededRandom? Random { get; set; }

    /// <summary>The current roll; 6 before the first roll.</summary>
    public int PawnMoveCount { get; set; } = 6;
    /// <summary>Sixes rolled in a row in this turn sequence.</summary>
    public int sixDiceCount { get; set; }
    /// <summary>Extra turns earned by captures and finishes and not yet used.</summary>
    public int extraTurnCount { get; set; }
    /// <summary>Rolls in a row that were not a six.</summary>
    public int NotSixDiceCount { get; set; }
    public int pawnKillCount { get; set; }
    /// <summary>Finishing place; -1 until finished.</summary>
    public int winPosition { get; set; } = -1;
    /// <summary>The finishing place of the seat's team; -1 until finished.</summary>
    public int teamWinPosition { get; set; } = -1;
    public bool isWinner { get; set; }
    /// <summary>This move captured.</summary>
    public bool isPawnKillTurn { get; set; }
    /// <summary>This move finished a pawn.</summary>
    public bool isPawnWinTurn { get; set; }
    /// <summary>The current roll's turn end has been reported.</summary>
    public bool isTurnComplete { get; set; }

    /// <summary>All the seat's pawns.</summary>
    public PawnSet allPawns { get; } = new();
    /// <summary>The seat's pawns not yet finished.</summary>
    public PawnSet currentPawns { get; } = new();
    /// <summary>Pawns that may move for the current roll.</summary>
    public PawnSet ActivePawns { get; } = new();

    /// <summary>The roll cannot be played: a third six in a row, or no pawn may move.</summary>
    public bool IsForceTurnEnd => sixDiceCount > 2 || ActivePawns.Count == 0;

    /// <summary>The seat is done: every pawn home, or in QUICK its first pawn home.</summary>
    public bool IsDone => allPawns.Count > 0 && (isQuickMode ? currentPawns.Count < allPawns.Count : currentPawns.Count == 0);

    /// <summary>Takes the seat's pawns: all of them unfinished, in the given order.</summary>
    public void SetPawns(IEnumerable<PawnState> pawns)
    {
        currentPawns.Clear();
        foreach (var p in pawns)
        {
            currentPawns.Add(p);
            allPawns.Add(p);
        }
    }

    /// <summary>The legal moves for a roll, in pawn order.</summary>
    // Kept out of its callers: inlined into a long turn loop its own loop loses its registers to the stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void GetActivePawns(int diceNumber, PawnSet into)
    {
        var pawns = currentPawns.Span;
        if (isBattleMode)
        {
            into.Clear();
            foreach (var p in pawns) into.Add(p);
            return;
        }
        if (pawns.Length > 31)
        {
            GetActivePawnsOneByOne(pawns, diceNumber, into);
            return;
        }
        // A bit for each legal pawn, worked out without a branch on each pawn's place; the set takes the pawns of
        // those bits only when someone looks at them.
        int mask = 0;
        if (diceNumber == 6)
        {
            for (int i = 0; i < pawns.Length; i++)
            {
                var p = pawns[i];
                mask |= (int)(((uint)(p.TotalMoveCount - p.PointIndex - 6) >> 31) ^ 1) << i;
            }
            // The seat's last pawn never moves on a six once it is within six squares of its finish.
            if (pawns.Length == 1 && pawns[0].DistanceCount <= 6) mask = 0;
        }
        else
        {
            for (int i = 0; i < pawns.Length; i++)
            {
                var p = pawns[i];
                int at = p.PointIndex;
                mask |= (int)(((uint)(at | (p.TotalMoveCount - at - diceNumber)) >> 31) ^ 1) << i;
            }
        }
        into.PickFrom(currentPawns, mask);
    }

    // The same rule for a seat of more pawns than a bit set holds.
    void GetActivePawnsOneByOne(ReadOnlySpan<PawnState> pawns, int diceNumber, PawnSet into)
    {
        into.Clear();
        foreach (var p in pawns)
        {
            int at = p.PointIndex;
            bool legal = diceNumber == 6 ? p.TotalMoveCount - at - 6 >= 0 : at >= 0 && p.TotalMoveCount - at - diceNumber >= 0;
            if (legal) into.Add(p);
        }
    }

    /// <summary>Starts the seat's handling of a roll: the legal moves and the six counters.</summary>
    public void BeginRoll(int diceNumber)
    {
        PawnMoveCount = diceNumber;
        isTurnComplete = false;
        // The flags describe this roll's move; a forced move skips the pick, so they clear here as well.
        isPawnKillTurn = false;
        isPawnWinTurn = false;
        GetActivePawns(diceNumber, ActivePawns);
        if (diceNumber == 6)
        {
            NotSixDiceCount = 0;
            sixDiceCount++;
        }
        else
        {
            sixDiceCount = 0;
            NotSixDiceCount++;
        }
    }

    /// <summary>Before a pawn is picked: this move has neither captured nor finished yet.</summary>
    public void BeginPick()
    {
        isPawnKillTurn = false;
        isPawnWinTurn = false;
    }

    /// <summary>The pawn that an arrival of this seat on <paramref name="point"/> captures, never a teammate's.</summary>
    public PawnState? FindVictim(PointState point)
    {
        var victim = CaptureRule.GetKillablePawn(point, Color, Group, Random);
        if (victim == null) return null;
        if (Group != PlayerGroup.NONE && victim.Group == Group) return null;
        return victim;
    }

    /// <summary>A capture is made: the count rises and the victim is marked as going home.</summary>
    public void CountCapture(PawnState victim)
    {
        pawnKillCount++;
        victim.IsDeath = true;
    }

    /// <summary>The victim is back in its house (or on its start square in BATTLE): the capture earns a roll.</summary>
    public void CaptureSettled()
    {
        isPawnKillTurn = true;
        extraTurnCount++;
    }

    /// <summary>A pawn reached the finish: it leaves the unfinished list and earns a roll.</summary>
    public void PawnFinished(PawnState pawn)
    {
        currentPawns.Remove(pawn);
        isPawnWinTurn = true;
        extraTurnCount++;
    }

    /// <summary>
    /// Ends the roll once: false when this roll's end was already reported. <paramref name="rollAgain"/> says whether
    /// the seat rolls again; when it does not, the miss cue plays and the six and extra-turn counters clear.
    /// </summary>
    public bool TryEndTurn(out bool rollAgain)
    {
        rollAgain = false;
        if (isTurnComplete) return false;
        isTurnComplete = true;

        if (PawnMoveCount == 6)
        {
            bool sixEarns;
            if (sixDiceCount >= 3)
            {
                sixDiceCount = 0;
                sixEarns = false;
            }
            else
            {
                sixEarns = true;
                if (isPawnKillTurn || isPawnWinTurn) sixDiceCount = 0;
            }
            rollAgain = sixEarns || extraTurnCount > 0;
        }
        else
        {
            rollAgain = extraTurnCount > 0;
            if (extraTurnCount > 0) extraTurnCount--;
        }

        if (ActivePawns.Count == 0) rollAgain = false;

        if (!rollAgain)
        {
            MatchSounds.Play(AudioType.MISS_DICE);
            sixDiceCount = 0;
            extraTurnCount = 0;
        }
        return true;
    }

    /// <summary>Progress 0 to 100: the squares walked by the seat's pawns over the squares of all their paths.</summary>
    public float CompletePercent()
    {
        int walked = 0, total = 0;
        var pawns = allPawns;
        for (int i = 0; i < pawns.Count; i++)
        {
            var p = pawns[i];
            if (p.PointIndex >= 0) walked += p.PointIndex;
            if (p.TotalMoveCount > 0) total += p.TotalMoveCount;
        }
        if (total <= 0) return 0f;
        return Math.Clamp(100f * walked / total, 0f, 100f);
    }
}
