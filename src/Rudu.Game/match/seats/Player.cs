using System.Collections;
using Rudu.Engine;

namespace Rudu.Game.Match.GamePlay;

/// <summary>
/// One seat of a match. The turn loop hands it each roll (<see cref="PlayerTurn"/>) and waits for
/// <see cref="OnPlayerTurnEnd"/>: exactly one per roll. The rules of the roll (legal moves, captures, finishes,
/// rolling again) are in <see cref="Rules"/>; this component offers pawns to a person, lets the computer pick,
/// and runs the pawns' animated moves.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>Seconds a computer seat waits before its pawn moves.</summary>
    public const float ComputerMoveDelay = 0.3f;

    public PlayerData PlayerData;

    float m_CompletePercent;
    Coroutine? _moveRoutine;

    public Player()
    {
        Rules = new SeatRules();
        currentPawns = new PawnListView(Rules.currentPawns);
        ActivePawns = new PawnListView(Rules.ActivePawns);
        allPawns = new PawnListView(Rules.allPawns);
    }

    /// <summary>The seat's turn rules and counters.</summary>
    public SeatRules Rules { get; }

    // ---------------------------------------------------------------- fields of the seat

    /// <summary>Seat index in play order (0 is the local player).</summary>
    public int PlayerIndex { get => Rules.PlayerIndex; set => Rules.PlayerIndex = value; }
    public bool isQuickMode { get => Rules.isQuickMode; set => Rules.isQuickMode = value; }
    public bool isBattleMode { get => Rules.isBattleMode; set => Rules.isBattleMode = value; }
    /// <summary>The current roll; 6 before the first roll.</summary>
    public int PawnMoveCount { get => Rules.PawnMoveCount; set => Rules.PawnMoveCount = value; }
    public int sixDiceCount { get => Rules.sixDiceCount; set => Rules.sixDiceCount = value; }
    public int extraTurnCount { get => Rules.extraTurnCount; set => Rules.extraTurnCount = value; }
    public int NotSixDiceCount { get => Rules.NotSixDiceCount; set => Rules.NotSixDiceCount = value; }
    public int winPosition { get => Rules.winPosition; set => Rules.winPosition = value; }
    public int teamWinPosition { get => Rules.teamWinPosition; set => Rules.teamWinPosition = value; }
    public bool isWinner { get => Rules.isWinner; set => Rules.isWinner = value; }
    public bool isPawnKillTurn { get => Rules.isPawnKillTurn; set => Rules.isPawnKillTurn = value; }
    public bool isPawnWinTurn { get => Rules.isPawnWinTurn; set => Rules.isPawnWinTurn = value; }
    public bool isTurnComplete { get => Rules.isTurnComplete; set => Rules.isTurnComplete = value; }

    /// <summary>The pawn chosen for this move.</summary>
    public Pawn? CurrentPawn { get; set; }
    /// <summary>The seat's pawns not yet finished (changes go to the rules).</summary>
    public PawnListView currentPawns { get; }
    /// <summary>Pawns that may move for the current roll.</summary>
    public PawnListView ActivePawns { get; }
    /// <summary>All the seat's pawns.</summary>
    public PawnListView allPawns { get; }
    /// <summary>Pawns offered to a person this move.</summary>
    public List<Pawn> inputActivePawns { get; } = new();

    /// <summary>Progress 0 to 100; setting it announces it.</summary>
    public float CompletePercent
    {
        get => m_CompletePercent;
        set
        {
            m_CompletePercent = value;
            OnCompletePercentUpdate?.Invoke(PawnColor, value);
        }
    }

    public bool AI => PlayerData.AI;
    public PawnColor PawnColor => PlayerData.pawnColor;
    public PlayerPosition PlayerPosition => PlayerData.playerPosition;
    public PlayerGroup PlayerGroup => PlayerData.playerGroup;
    public int PawnKillCount => PlayerData.pawnKillCount;

    /// <summary>The roll cannot go on: a third six in a row, or no pawn may move.</summary>
    public bool IsForceTurnEnd => Rules.IsForceTurnEnd;

    /// <summary>The seat is done: all its pawns home (in QUICK, its first).</summary>
    public bool IsDone => Rules.IsDone;

    // ---------------------------------------------------------------- events

    /// <summary>The roll is over; the flag says whether the seat rolls again.</summary>
    public event Action<int, bool>? OnPlayerTurnEnd;
    /// <summary>Pawns were offered to a person (true) or a pawn was picked (false).</summary>
    public event Action<int, bool>? OnPawnMoveActiveEvent;
    /// <summary>A pawn of this seat has finished.</summary>
    public event Action<PawnColor>? OnPlayerPawnWinner;
    /// <summary>Progress changed.</summary>
    public event Action<PawnColor, float>? OnCompletePercentUpdate;
    /// <summary>The seat's capture count changed (the new count).</summary>
    public event Action<PawnColor, int>? OnPawnKillEvent;

    protected override bool WantsUpdate => false;

    // ---------------------------------------------------------------- set-up

    public void SetPlayerGroup(PlayerGroup group)
    {
        PlayerData.playerGroup = group;
        Rules.Group = group;
        foreach (var p in Rules.allPawns) p.Group = group;
    }

    /// <summary>Sets the capture count, keeping the rules' count with it.</summary>
    public void SetPawnKillCount(int count)
    {
        PlayerData.pawnKillCount = count;
        Rules.pawnKillCount = count;
    }

    /// <summary>
    /// Takes the seat's colour, position and pawns: no team, no captures (announced), progress 0 (announced);
    /// outside BATTLE every pawn goes to its house.
    /// </summary>
    public void Init(PlayerPosition playerPosition, PawnColor pawnColor, IEnumerable<Pawn> pawns)
    {
        PlayerData.pawnColor = pawnColor;
        PlayerData.playerPosition = playerPosition;
        SetPlayerGroup(PlayerGroup.NONE);
        SetPawnKillCount(0);
        OnPawnKillEvent?.Invoke(pawnColor, 0);
        var list = pawns.ToList();
        Rules.currentPawns.Clear();
        foreach (var p in list)
        {
            Rules.currentPawns.Add(p.State);
            Rules.allPawns.Add(p.State);
        }
        gameObject.name = $"Player ({pawnColor}_{playerPosition})";
        SyncRules();
        CompletePercent = 0f;
        foreach (var p in list)
        {
            p.OnPointClick -= OnPawnClick;
            p.OnPointClick += OnPawnClick;
            p.OnPawnMoveUpdate -= OnPawnMoveUpdate;
            p.OnPawnMoveUpdate += OnPawnMoveUpdate;
            if (!isBattleMode) p.SetActive();
        }
    }

    /// <summary>Copies the seat's identity (which others may set on <see cref="PlayerData"/>) into its rules.</summary>
    void SyncRules()
    {
        Rules.Color = PlayerData.pawnColor;
        Rules.Group = PlayerData.playerGroup;
        Rules.AI = PlayerData.AI;
        Rules.pawnKillCount = PlayerData.pawnKillCount;
    }

    // ---------------------------------------------------------------- a roll

    /// <summary>
    /// Starts the seat's handling of a roll. A computer seat that cannot play the roll ends it at once; a person who
    /// cannot play it waits for the turn loop's <see cref="ForcePawnMove"/>.
    /// </summary>
    public void PlayerTurn(int diceNumber)
    {
        SyncRules();
        Rules.BeginRoll(diceNumber);
        if (AI)
        {
            if (IsForceTurnEnd) TurnEnd();
            else TurnPawnMove();
            return;
        }
        if (!IsForceTurnEnd) TurnPawnMove();
    }

    /// <summary>Lets the seat pick a pawn: the computer moves its pick; a person is offered the legal pawns.</summary>
    public void TurnPawnMove()
    {
        Rules.BeginPick();
        if (AI)
        {
            PawnMove(GetAiSelectedPawn(ActivePawns));
            return;
        }
        inputActivePawns.Clear();
        if (Rules.ActivePawns.Count == 0) return;
        // Ascending by path index; of several pawns on one path square only one is offered (house pawns all are).
        var ordered = Rules.ActivePawns.OrderBy(p => p.PointIndex).ToList();
        var taken = new HashSet<int>();
        foreach (var s in ordered)
        {
            if (s.PointIndex >= 0 && !taken.Add(s.PointIndex)) continue;
            if (s.View is Pawn p) inputActivePawns.Add(p);
        }
        foreach (var p in inputActivePawns) p.SetInputActive(true, PawnMoveCount);
        OnPawnMoveActiveEvent?.Invoke(PlayerIndex, true);
    }

    void OnPawnClick(Pawn pawn)
    {
        if (AI || isTurnComplete || CurrentPawn != null || !Rules.ActivePawns.Contains(pawn.State)) return;
        PawnsInputDeactivate();
        PawnMove(pawn);
        OnPawnMoveActiveEvent?.Invoke(PlayerIndex, false);
    }

    /// <summary>
    /// The move the turn loop forces on a person with one legal pawn or none: that pawn moves (even on a third six);
    /// with none, or on a third six with several, the roll ends. Nothing once the roll has ended.
    /// </summary>
    public void ForcePawnMove()
    {
        if (isTurnComplete || CurrentPawn != null) return;
        if (Rules.ActivePawns.Count == 1)
        {
            PawnsInputDeactivate();
            PawnMove(ActivePawns[0]);
            OnPawnMoveActiveEvent?.Invoke(PlayerIndex, false);
        }
        else if (Rules.ActivePawns.Count == 0 || sixDiceCount > 2)
        {
            TurnEnd();
        }
    }

    /// <summary>Moves the computer's pick for the current roll.</summary>
    public void AIPawnMove() => PawnMove(GetAiSelectedPawn(ActivePawns));

    /// <summary>The computer's pick among <paramref name="activePawns"/> for the current roll.</summary>
    public Pawn? GetAiSelectedPawn(IList<Pawn> activePawns)
    {
        PawnsInputDeactivate();
        var states = new PawnSet(activePawns.Count);
        foreach (var p in activePawns) states.Add(p.State);
        return ComputerChoice.GetAiSelectedPawn(Rules, states)?.View as Pawn;
    }

    /// <summary>Moves the chosen pawn after 0.3 s (a computer seat) or on the next frame (a person).</summary>
    public void PawnMove(Pawn? pawn)
    {
        CurrentPawn = pawn;
        StopCoroutine(_moveRoutine);
        if (pawn == null)
        {
            // Nothing to move would leave the turn loop waiting for ever: the roll ends instead.
            Log.Warn($"{name}: no pawn to move for {PawnMoveCount}; the roll ends");
            TurnEnd();
            return;
        }
        _moveRoutine = StartCoroutine(MoveAfter(AI ? ComputerMoveDelay : 0f));
    }

    IEnumerator MoveAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        CurrentPawn?.Move(PawnMoveCount, PawnMoveComplete);
    }

    /// <summary>A move has ended on <paramref name="point"/>: capture, finish or a plain arrival, then the roll ends.</summary>
    void PawnMoveComplete(Point? point, bool isPawnWin)
    {
        var mover = CurrentPawn;
        SyncRules();
        if (isPawnWin)
        {
            if (mover != null)
            {
                MatchEmoji.ShowOnPawn(mover, EmojiType.HAPPY);
                Rules.PawnFinished(mover.State);
            }
            MatchEmoji.React(PawnColor, EmojiType.HAPPY);
            TurnEnd();
            OnPlayerPawnWinner?.Invoke(PawnColor);
            return;
        }

        var victim = point == null ? null : Rules.FindVictim(point.State)?.View as Pawn;
        if (victim == null)
        {
            TurnEnd();
            return;
        }
        Rules.CountCapture(victim.State);
        PlayerData.pawnKillCount = Rules.pawnKillCount;
        OnPawnKillEvent?.Invoke(PawnColor, PawnKillCount);
        MatchSounds.Play(AudioType.DEATH_PAWN);
        if (mover != null)
        {
            MatchEmoji.ShowOnPawn(mover, EmojiType.HAPPY, EmojiType.IDLE);
            mover.SkullExplosion?.Play();
        }
        MatchEmoji.React(PawnColor, EmojiType.HAPPY);
        victim.PawnDeath(() =>
        {
            MatchEmoji.ShowOnPawn(victim, EmojiType.SAD, EmojiType.CRY, EmojiType.ANGRY);
            MatchEmoji.React(victim.PawnColor, EmojiType.CRY, EmojiType.ANGRY);
            Rules.CaptureSettled();
            TurnEnd();
        });
    }

    /// <summary>Ends the roll once and reports it: a second call for the same roll does nothing.</summary>
    public void TurnEnd()
    {
        if (!Rules.TryEndTurn(out bool rollAgain)) return;
        CurrentPawn = null;
        OnPlayerTurnEnd?.Invoke(PlayerIndex, rollAgain);
    }

    // ---------------------------------------------------------------- pawns

    /// <summary>The legal moves for a roll.</summary>
    public List<Pawn> GetActivePawns(int diceNumber)
    {
        var states = new PawnSet();
        Rules.GetActivePawns(diceNumber, states);
        return states.Select(s => (Pawn)s.View!).ToList();
    }

    /// <summary>Makes every unfinished pawn not selectable.</summary>
    public void PawnsInputDeactivate()
    {
        foreach (var p in currentPawns) p.SetInputActive(false, 0);
    }

    /// <summary>
    /// Refreshes the neighbour lists of every unfinished pawn, then returns their forward (or backward) entries
    /// within <paramref name="nearbyLimit"/> squares.
    /// </summary>
    public List<NearbyPawnData> NearbyPawnUpdate(bool isForward, int nearbyLimit)
    {
        var result = new List<NearbyPawnData>();
        foreach (var s in Rules.currentPawns)
        {
            s.NearbyPawnsUpdate();
            foreach (var e in isForward ? s.ForwardNearby : s.BackwardNearby)
                if (e.Distance <= nearbyLimit && e.Pawn.View is Pawn p) result.Add(new NearbyPawnData(p, e.Distance));
        }
        return result;
    }

    void OnPawnMoveUpdate() => CompletePercent = Rules.CompletePercent();

    public void GameOver()
    {
        foreach (var p in allPawns) p.GameOver();
    }

    public void ScalePawns(bool active, bool isRemove)
    {
        foreach (var p in allPawns) p.ScalePawn(active, isRemove);
    }

    /// <summary>Stops the seat's timed routines and every pawn's.</summary>
    public void ResetPlayer()
    {
        StopAllCoroutines();
        _moveRoutine = null;
        foreach (var p in allPawns) p.ResetPawn();
    }
}
