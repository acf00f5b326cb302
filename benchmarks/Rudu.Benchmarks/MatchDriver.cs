using Rudu.Engine;
using Rudu.Game;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;

namespace Rudu.Benchmarks;

/// <summary>
/// The whole game booted on the headless host with a person who plays as the computer would: the die is rolled as
/// soon as it waits and the computer's pick is tapped among the offered pawns. Every seat therefore plays by the
/// computer's choice while the real turn loop, panels, die and pawn animations run.
/// </summary>
public sealed class MatchDriver : IDisposable
{
    readonly string _dir;

    /// <param name="draw">Build the draw list every frame (as a window does); false updates only.</param>
    /// <param name="sync">Saves wait for the disk; false for the scratch folder of a run that only measures the game.</param>
    /// <param name="dataRoot">Where the data folder goes (the temp folder by default; a memory-backed folder takes the disk out of the numbers).</param>
    public MatchDriver(int seed, float step, bool draw = true, bool sync = true, string? dataRoot = null)
    {
        Log.Quiet = true;
        _dir = Path.Combine(dataRoot ?? Path.GetTempPath(), "rudu-bench-match-" + Guid.NewGuid().ToString("N")[..8]);
        Host = new HeadlessHost(new HostOptions { Seed = seed, DataDir = _dir });
        try { Prepare(step, draw, sync); }
        catch
        {
            Dispose();
            throw;
        }
    }

    void Prepare(float step, bool draw, bool sync)
    {
        Host.Boot(GameApp.Boot);
        Host.RunUntil(InLobby, 30f, "the lobby");
        // The lobby fetches its item pictures once a run, on their own (real) clock: they finish before any match
        // is timed. The host's frames are fake time, so the wait is bounded in real time, with the frames spaced.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!DownloadsDone() && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        if (!DownloadsDone()) Console.WriteLine("note: the lobby's picture downloads were still running after 60 s; timing goes on");
        Host.RunSeconds(0.5f);
        Host.Step = step;
        Host.DrawEveryFrame = draw;
        Host.SyncWrites = sync;
    }

    public HeadlessHost Host { get; }

    static bool DownloadsDone() =>
        Rudu.Game.InventorySystem.InventoryLoader.isDownloadStartd
        && Rudu.Game.InventorySystem.InventoryLoader.downloadIndex >= Rudu.Game.InventorySystem.InventoryLoader.downloadItemDatas.Count;
    public static GameplayManager? Manager => GameplayManager.Instance;

    public static bool InLobby() =>
        SceneController.Instance?.currentSceneName == SceneNames.Lobby && Runtime.Current.Scenes.IsLoaded(SceneNames.Lobby) && !LoadingMenu.isActive;

    /// <summary>Starts a computer match with <paramref name="seats"/> seats from the lobby and waits for its first turn.</summary>
    public GameplayManager Start(int seats)
    {
        LobbyMatchButtons.Start(LobbyMatchButtons.Selection(seats, PlayerType.COMPUTER));
        Host.RunUntil(() => Manager is { IsStarted: true, currentPlayer: not null }, 30f, "the first turn");
        return Manager!;
    }

    /// <summary>The person's move for this frame, if the die or a pawn waits for them.</summary>
    public static void Act()
    {
        var m = Manager;
        if (m == null || m.isGameOver || m.currentPlayer is not { AI: false, PlayerIndex: 0 } seat) return;
        var ui = m.CurrentPanel;
        if (ui != null && ui.handActive)
        {
            m.OnStartRolling(ui);
            return;
        }
        Pawn? first = null;
        foreach (var p in seat.inputActivePawns)
            if (p.InputActive) { first = p; break; }
        if (first == null || seat.CurrentPawn != null) return;
        var states = new PawnSet(seat.ActivePawns.Count);
        foreach (var p in seat.ActivePawns) states.Add(p.State);
        var best = ComputerChoice.GetAiSelectedPawn(seat.Rules, states)?.View as Pawn;
        (best != null && best.InputActive && seat.inputActivePawns.Contains(best) ? best : first).Tap();
    }

    /// <summary>Plays frames until the result is shown; <paramref name="onFrame"/> gets each frame's wall time in ticks.</summary>
    public int PlayToEnd(GameplayManager m, float maxSeconds, Action<long>? onFrame = null)
    {
        int frames = 0, max = (int)(maxSeconds / Host.Step);
        while (!(m.isGameOver && m.ResultShownTimes > 0))
        {
            if (++frames > max) throw new HostTimeoutException($"the match did not end in {maxSeconds} s of play");
            Act();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Host.RunFrames(1);
            onFrame?.Invoke(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        }
        return frames;
    }

    /// <summary>Back to the lobby after a match.</summary>
    public void ToLobby(GameplayManager m)
    {
        m.OnPlayAgain(GameOverButtonType.Lobby);
        Host.RunUntil(InLobby, 30f, "the lobby");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
