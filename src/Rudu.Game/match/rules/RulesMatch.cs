using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// A whole match played by the rules alone, on a <see cref="BoardModel"/>: seats in play order, turns passing to the
/// next seat still playing, finished seats ranked, and the match over by the turn loop's rules. Every roll is played
/// at once by <see cref="InstantTurn"/>. For simulations, benchmarks and tests; the board scene runs the same rules
/// through its components.
/// </summary>
public sealed class RulesMatch
{
    readonly List<SeatRules> _active = new();

    public RulesMatch(BoardModel board, IReadOnlyList<GamePlay.BoardData> seats, GameMode mode,
        PlayerType playerType = PlayerType.COMPUTER, int pawnCount = 4)
    {
        Board = board;
        Mode = mode;
        PlayerType = playerType;
        for (int i = 0; i < seats.Count; i++)
        {
            var track = board.GetTrack(seats[i].pawnColor)
                ?? throw new ArgumentException($"the board has no {seats[i].pawnColor} track");
            var seat = new SeatRules(seats[i].pawnColor, i)
            {
                Group = seats[i].playerGroup,
                isQuickMode = mode == GameMode.QUICK,
                isBattleMode = mode == GameMode.BATTLE,
                AI = true,
            };
            var pawns = new List<PawnState>(pawnCount);
            for (int k = 0; k < pawnCount; k++)
            {
                var pawn = new PawnState(seat.Color, k) { Group = seat.Group, IsBattleMode = seat.isBattleMode };
                pawn.Init(k, seat.Color, track.HouseSlots[k % track.HouseSlots.Count], track.Path);
                if (!seat.isBattleMode) pawn.PlaceInHouse();
                pawns.Add(pawn);
            }
            seat.SetPawns(pawns);
            Seats.Add(seat);
            _active.Add(seat);
            if (seat.Group != PlayerGroup.NONE && !Teams.Contains(seat.Group)) Teams.Add(seat.Group);
        }
        Start();
    }

    /// <summary>Plays again on the same board and seats: every pawn back to its start, every counter cleared.</summary>
    public void Restart()
    {
        Board.Clear();
        _active.Clear();
        Winners.Clear();
        TeamWinners.Clear();
        Teams.Clear();
        foreach (var seat in Seats)
        {
            seat.currentPawns.Clear();
            seat.currentPawns.AddRange(seat.allPawns);
            seat.ActivePawns.Clear();
            seat.PawnMoveCount = 6;
            seat.sixDiceCount = seat.extraTurnCount = seat.NotSixDiceCount = seat.pawnKillCount = 0;
            seat.winPosition = seat.teamWinPosition = -1;
            seat.isWinner = seat.isPawnKillTurn = seat.isPawnWinTurn = seat.isTurnComplete = false;
            foreach (var p in seat.allPawns)
            {
                p.PointIndex = -1;
                p.IsDeath = false;
                if (!seat.isBattleMode) p.PlaceInHouse();
            }
            _active.Add(seat);
            if (seat.Group != PlayerGroup.NONE && !Teams.Contains(seat.Group)) Teams.Add(seat.Group);
        }
        CurrentIndex = 0;
        IsGameOver = false;
        Rolls = 0;
        Start();
    }

    void Start()
    {
        int pawnCount = Seats.Count > 0 ? Seats[0].allPawns.Count : 0;
        if (Mode == GameMode.QUICK) PlaceStartingPawns(2);
        if (Mode == GameMode.BATTLE) PlaceStartingPawns(pawnCount);
    }

    public BoardModel Board { get; }
    public GameMode Mode { get; }
    public PlayerType PlayerType { get; }
    public List<SeatRules> Seats { get; } = new();
    public IReadOnlyList<SeatRules> ActiveSeats => _active;
    public List<SeatRules> Winners { get; } = new();
    public List<PlayerGroup> Teams { get; } = new();
    public List<PlayerGroup> TeamWinners { get; } = new();
    public int CurrentIndex { get; private set; }
    public SeatRules Current => _active[CurrentIndex];
    public bool IsGameOver { get; private set; }
    public int Rolls { get; private set; }

    /// <summary>
    /// The generator every seat's rule draws come from; null (the default) for <see cref="GameRandom"/>. A match
    /// simulated beside others holds its own and reseeds it for each game.
    /// </summary>
    public SeededRandom? Random
    {
        get => _random;
        set
        {
            _random = value;
            foreach (var seat in Seats) seat.Random = value;
        }
    }
    SeededRandom? _random;

    /// <summary>Picks a pawn for a seat that is not computer-played; the computer's choice when null.</summary>
    public Func<SeatRules, PawnState?>? PersonChoice { get; set; }

    void PlaceStartingPawns(int count)
    {
        foreach (var seat in _active)
            for (int i = 0; i < count && i < seat.currentPawns.Count; i++)
                seat.currentPawns[i].ForcePlace(0);
    }

    /// <summary>Plays one roll of the current seat, then passes the turn as the turn loop does.</summary>
    public RollOutcome PlayRoll(int roll)
    {
        if (IsGameOver) throw new InvalidOperationException("the match is over");
        var seat = Current;
        Rolls++;
        var outcome = InstantTurn.PlayRoll(seat, roll, seat.AI ? null : PersonChoice);
        if (outcome.RollAgain)
        {
            if (seat.IsDone)
            {
                SeatDone(seat);
                NextPlayer();
            }
        }
        else
        {
            NextPlayer();
        }
        return outcome;
    }

    /// <summary>Plays rolls from <paramref name="dice"/> until the match is over or <paramref name="maxRolls"/> are played.</summary>
    public void PlayToEnd(Func<int> dice, int maxRolls = 100_000)
    {
        while (!IsGameOver && Rolls < maxRolls) PlayRoll(dice());
    }

    void NextPlayer()
    {
        if (_active.Count == 0) return;
        CurrentIndex++;
        if (CurrentIndex >= _active.Count || CurrentIndex < 0) CurrentIndex = 0;
    }

    void SeatDone(SeatRules seat)
    {
        bool teammateDone = false;
        if (seat.Group != PlayerGroup.NONE)
            foreach (var w in Winners)
                if (w.Group == seat.Group) teammateDone = true;
        if (!Winners.Contains(seat)) Winners.Add(seat);
        seat.winPosition = Winners.Count;
        seat.isWinner = true;
        int at = _active.IndexOf(seat);
        _active.Remove(seat);
        if (at <= CurrentIndex) CurrentIndex--;
        if (CurrentIndex >= _active.Count) CurrentIndex = 0;
        if (CurrentIndex < 0) CurrentIndex = _active.Count - 1;

        if (teammateDone)
        {
            TeamWinners.Add(seat.Group);
            Teams.Remove(seat.Group);
            int needed = Seats.Count == 4 ? 1 : 2;
            if (TeamWinners.Count >= needed) IsGameOver = true;
        }
        else if (seat.Group == PlayerGroup.NONE)
        {
            if (_active.Count <= 1 || (PlayerType == PlayerType.COMPUTER && seat.PlayerIndex == 0)) IsGameOver = true;
        }
        if (_active.Count == 0) IsGameOver = true;
    }
}
