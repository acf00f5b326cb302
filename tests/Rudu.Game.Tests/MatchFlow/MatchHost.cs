using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>How the scripted person at the device plays.</summary>
public enum HumanStyle { Prompt, Late, Never }

/// <summary>
/// The whole game booted on the headless host (shell, lobby, board scenes) with its own data folder, and a scripted
/// person who taps the die and the offered pawns through the UI.
/// </summary>
internal sealed class MatchHost : IDisposable
{
    readonly string _dir;

    /// <param name="flags">Command-line flags for the game, without dashes (for example "tester").</param>
    public MatchHost(int seed = 7, string? dataDir = null, bool quiet = true, float step = 1f / 15f, params string[] flags)
    {
        _dir = dataDir ?? Path.Combine(Path.GetTempPath(), "rudu-match-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dir);
        OwnsDir = dataDir == null;
        Log.Quiet = quiet;
        var options = new HostOptions { Seed = seed, DataDir = _dir, Offline = false };
        foreach (var f in flags) options.Extra[f] = "";
        Host = new HeadlessHost(options);
        Host.Boot(GameApp.Boot);
        Host.RunUntil(InLobby, 20f, "the lobby");
        Host.RunSeconds(0.5f);
        Host.Step = step;
    }

    public bool OwnsDir { get; }
    public string DataDir => _dir;
    public HeadlessHost Host { get; }

    /// <summary>
    /// Runs frames until the lobby's picture downloads are done. They run on the real clock, not the host's, so the
    /// bound is real time and the frames are spaced: fast frames must not use up a bound counted in game time.
    /// </summary>
    public void WaitForPictureDownloads(double seconds = 60) =>
        Host.RunUntilReal(() => Rudu.Game.InventorySystem.InventoryLoader.downloadIndex >= Rudu.Game.InventorySystem.InventoryLoader.downloadItemDatas.Count,
            TimeSpan.FromSeconds(seconds), "the picture downloads");

    public HumanStyle Style { get; set; } = HumanStyle.Prompt;
    /// <summary>Seconds the late person waits before each tap.</summary>
    public float LateSeconds { get; set; } = 4f;
    public int Taps { get; private set; }
    float _waited;

    public static bool InLobby() =>
        SceneController.Instance?.currentSceneName == SceneNames.Lobby && Runtime.Current.Scenes.IsLoaded(SceneNames.Lobby) && !LoadingMenu.isActive;

    public static GameplayManager? Manager => GameplayManager.Instance;

    /// <summary>Starts a selection from the lobby and waits for the first turn.</summary>
    public GameplayManager Start(SelectionData selection)
    {
        LobbyMatchButtons.Start(selection);
        Host.RunUntil(() => Manager is { IsStarted: true, currentPlayer: not null }, 20f, "the first turn");
        return Manager!;
    }

    /// <summary>Presses the lobby's play button of that opponent type and waits for the set-up popup to open.</summary>
    public Lobby.SelectionMenu OpenSetUp(PlayerType type)
    {
        // The daily bonus opens over the lobby after a match; the person closes it first.
        if (Runtime.Current.Scenes.FindObjectOfType<Lobby.DailyBonusSystem>() is { IsOpen: true })
        {
            Host.PressKey(Key.Escape);
            Host.RunSeconds(0.5f);
        }
        Host.Click("Play" + type);
        var menu = Lobby.LobbyManager.Instance!.selectionMenu!;
        Host.RunUntil(() => menu.IsOpen && menu.canvasGroup!.alpha >= 1f, 5f, "the set-up popup");
        return menu;
    }

    /// <summary>Starts a match the way a person does: play button, set-up popup, its Play button; waits for the first turn.</summary>
    public GameplayManager StartFromLobby(PlayerType type, Action<Lobby.SelectionMenu>? choose = null)
    {
        var menu = OpenSetUp(type);
        choose?.Invoke(menu);
        return PlayFromSetUp();
    }

    /// <summary>Presses the open set-up popup's Play button and waits for the first turn.</summary>
    public GameplayManager PlayFromSetUp()
    {
        Host.Click(Lobby.SelectionMenuView.PlayLabel);
        Host.RunUntil(() => Manager is { IsStarted: true, currentPlayer: not null }, 30f, "the first turn");
        return Manager!;
    }

    /// <summary>One frame of the scripted person: tap the die when invited, then an offered pawn.</summary>
    public void Act()
    {
        var m = Manager;
        if (m == null || m.isGameOver || m.currentPlayer == null) return;
        var seat = m.currentPlayer;
        bool person = !seat.AI && (seat.PlayerIndex == 0 || m.selectionData!.playerType == PlayerType.PVP);
        if (!person || Style == HumanStyle.Never) return;
        var ui = m.CurrentPanel;
        bool dieWaiting = ui != null && ui.handActive;
        var offered = seat.inputActivePawns.Where(p => p.InputActive).ToList();
        if (!dieWaiting && offered.Count == 0) { _waited = 0; return; }
        if (Style == HumanStyle.Late)
        {
            _waited += Host.Step;
            if (_waited < LateSeconds) return;
        }
        _waited = 0;
        Taps++;
        if (dieWaiting)
        {
            Host.Click(ui!.TapPoint);
            return;
        }
        // The person plays as well as the computer would (the pick is the computer's choice among the offered pawns).
        var states = new PawnSet(seat.ActivePawns.Count);
        foreach (var p in seat.ActivePawns) states.Add(p.State);
        var best = ComputerChoice.GetAiSelectedPawn(seat.Rules, states)?.View as Pawn;
        var pawn = best != null && offered.Contains(best) ? best : offered[0];
        var cam = Camera.main!;
        Host.Click(cam.WorldToCanvasPoint(pawn.transform.position) + new Vector2(0, -20));
        if (pawn.InputActive && seat.CurrentPawn == null) pawn.Tap();
    }

    /// <summary>Plays until <paramref name="until"/> holds (the person acting every frame).</summary>
    public void Play(Func<bool> until, float maxSeconds, string what)
    {
        float t = 0;
        while (!until())
        {
            Act();
            Host.RunFrames(1);
            t += Host.Step;
            if (t > maxSeconds) throw new HostTimeoutException($"{what} not reached in {maxSeconds} s of play");
        }
    }

    /// <summary>Plays the match to its result screen.</summary>
    public GameplayManager PlayToEnd(float maxSeconds = 3600f)
    {
        var m = Manager!;
        Play(() => m.isGameOver && m.ResultShownTimes > 0, maxSeconds, "the end of the match");
        return m;
    }

    public static int Pref(string key) => Preferences.GetInt(key, 0);

    public void Dispose()
    {
        Host.Dispose();
        Log.Quiet = false;
        if (OwnsDir) try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
