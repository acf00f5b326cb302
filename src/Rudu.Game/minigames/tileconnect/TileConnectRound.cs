using System.Globalization;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>
/// One level of tile connect around its board: the countdown (game time), the answer to every selected pair (a found
/// path is drawn and its tiles vanish after a short wait on unscaled time; a refused pair shakes the board), the win when
/// the board is empty and the loss when the countdown runs out. Driven once per frame by <see cref="Tick"/>.
/// </summary>
public sealed class TileConnectRound
{
    /// <summary>Seconds between drawing a connection and removing its tiles (unscaled).</summary>
    public const float RemovalDelay = 0.3f;

    /// <summary>Seconds of game time per countdown step.</summary>
    public const float RoundLength = 1f;

    // A step is due when its wait is within this of a second, so float frame steps that add up to 0.99999 still count.
    const double Slack = 1e-4;

    public readonly BoardManager boardManager;

    /// <summary>Seconds of countdown per grid cell (the ring included).</summary>
    public int timerLimit = 10;

    /// <summary>Seconds left on the countdown.</summary>
    public int playTime;

    public bool isGameOver;

    /// <summary>The countdown's label text, "mm:ss".</summary>
    public string TimerText { get; private set; } = "00:00";

    public event Action<string>? OnTimerText;

    /// <summary>A found connection is drawn through these cells.</summary>
    public event Action<List<Cell>>? OnDrawPath;

    /// <summary>The connection line is hidden.</summary>
    public event Action? OnHideLine;

    public event Action? OnLevelComplete;
    public event Action? OnLevelFail;

    bool _countdownRunning;
    double _roundWait;
    double _removalWait = -1;

    public TileConnectRound(BoardManager board)
    {
        boardManager = board;
        board.OnTileConnectEvent += OnTileConnectEvent;
    }

    /// <summary>True while a connected pair waits to be removed.</summary>
    public bool RemovalPending => _removalWait >= 0;

    public bool CountdownRunning => _countdownRunning;

    /// <summary>Starts the level: input on, the countdown set from the board's cells and started.</summary>
    public void ResetGamePlay()
    {
        isGameOver = false;
        boardManager.inputActive = true;
        playTime = boardManager.allCells.Count * timerLimit;
        UpdateTimeUI();
        _roundWait = 0;
        _countdownRunning = true;
    }

    /// <summary>Advances the level by one frame: <paramref name="gameDelta"/> for the countdown, <paramref name="unscaledDelta"/> for the removal.</summary>
    public void Tick(float gameDelta, float unscaledDelta)
    {
        if (_removalWait >= 0)
        {
            _removalWait -= unscaledDelta;
            if (_removalWait <= Slack) FinishRemoval();
        }

        if (!_countdownRunning) return;
        _roundWait += gameDelta;
        while (_countdownRunning && _roundWait >= RoundLength - Slack)
        {
            _roundWait -= RoundLength;
            CountdownStep();
        }
    }

    void CountdownStep()
    {
        if (!isGameOver)
        {
            if (playTime <= 0) Fail();
        }
        else _countdownRunning = false;

        UpdateTimeUI();
        playTime -= 1;
    }

    void Fail()
    {
        // The loss ends the level: no more presses, and a pair still being removed cannot win it.
        _countdownRunning = false;
        isGameOver = true;
        boardManager.inputActive = false;
        Log.Info("tile connect: time is up");
        OnLevelFail?.Invoke();
    }

    public void UpdateTimeUI()
    {
        TimerText = FormatTime(playTime);
        OnTimerText?.Invoke(TimerText);
    }

    /// <summary>Seconds as "mm:ss"; 700 reads 11:40. Negative times read 00:00.</summary>
    public static string FormatTime(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    void OnTileConnectEvent(List<Cell> cells)
    {
        boardManager.inputActive = false;
        if (cells.Count > 0)
        {
            OnDrawPath?.Invoke(cells);
            _removalWait = RemovalDelay;
            return;
        }
        boardManager.UnselectedTiles();
        boardManager.BoardShake();
        if (!isGameOver) boardManager.inputActive = true;
    }

    void FinishRemoval()
    {
        _removalWait = -1;
        boardManager.DestroyTiles();
        OnHideLine?.Invoke();
        if (isGameOver) return;
        if (boardManager.TileCount == 0)
        {
            LevelComplete();
            return;
        }
        boardManager.EnsureConnectablePair();
        boardManager.inputActive = true;
    }

    /// <summary>The win: the level is over and the board takes no more input; the countdown shows one last step and stops.</summary>
    public void LevelComplete()
    {
        isGameOver = true;
        boardManager.inputActive = false;
        OnLevelComplete?.Invoke();
    }

    /// <summary>Sets the game-over state by hand: input follows it.</summary>
    public void GameOver(bool over)
    {
        isGameOver = over;
        boardManager.inputActive = !over;
    }
}
