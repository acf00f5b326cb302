using System.Globalization;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// A look-and-feel aid for screenshots and window tests: --result-preview N boots the game as usual, starts a
/// four-seat online match from the lobby and, a moment after its first turn, opens the result screen with the
/// person at place N (1 to 4) and the computer seats after it, the match's own prizes and seats. The answer goes
/// to the match as a real one would. --result-preview-team shows the same as a team match; --result-preview-early
/// shows the early end of the person who has just finished at that place (the watch choice).
/// <para>
/// A preview never touches what the player owns: the match's entry fee is not taken, the match is marked forced so
/// its result counts and pays nothing, and the road to the screen runs at a higher game speed so a screenshot a
/// couple of seconds after start catches it.
/// </para>
/// </summary>
public sealed class ResultPreview : IFrameSystem
{
    public const string Flag = "result-preview";

    /// <summary>Game speed on the way to the result screen (the lobby, the search and the first turn).</summary>
    public const float RoadTimeScale = 10f;

    /// <summary>A preview is armed in this run: online matches take no entry fee.</summary>
    public static bool Running { get; private set; }

    static ResultPreview() => StaticReset.Register(() => Running = false);

    readonly int _place;
    readonly bool _team;
    readonly bool _early;
    int _step;
    float _waited;

    ResultPreview(int place, bool team, bool early)
    {
        _place = place;
        _team = team;
        _early = early && !team;
    }

    public int Order => 900;

    /// <summary>Arms the preview when the flag is given; nothing otherwise.</summary>
    public static void Arm(Runtime runtime, HostOptions options)
    {
        if (!options.Extra.TryGetValue(Flag, out var text)) return;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int place) || place < 1 || place > 4)
        {
            Log.Warn($"result preview: place '{text}' is not 1 to 4; showing place 1");
            place = 1;
        }
        Running = true;
        runtime.AddSystem(new ResultPreview(place, options.Extra.ContainsKey(Flag + "-team"), options.Extra.ContainsKey(Flag + "-early")));
    }

    public void Tick(Runtime runtime)
    {
        switch (_step)
        {
            case 0:
                if (runtime.Clock.TimeScale > 0f && runtime.Clock.TimeScale < RoadTimeScale) runtime.Clock.TimeScale = RoadTimeScale;
                if (SceneController.Instance?.currentSceneName != SceneNames.Lobby || LoadingMenu.isActive) return;
                var s = LobbyMatchButtons.Selection(4, PlayerType.ONLINE, team: _team);
                if (_team) s.winAmounts = new List<int> { s.winAmounts[0], s.winAmounts[1] };
                // Straight onto the board, without the timed loading road of a player's start.
                Lobby.SelectionManager.SetSelectionData(s);
                var board = SceneController.Instance?.sceneData?.GetSceneName(BoardScenes.SceneFor(s));
                if (string.IsNullOrEmpty(board)) LobbyMatchButtons.Start(s);
                else SceneController.ForceLoadScene(board, null, isAdditive: false);
                _step = 1;
                return;
            case 1:
                if (runtime.Clock.TimeScale > 0f && runtime.Clock.TimeScale < RoadTimeScale) runtime.Clock.TimeScale = RoadTimeScale;
                var m = GameplayManager.Instance;
                if (m == null || !m.IsStarted || m.currentPlayer == null) return;
                InGameDebugManager.MarkForced(m);
                _waited += Time.deltaTime;
                if (_waited < 1.5f) return;
                _step = 2;
                runtime.Clock.TimeScale = 1f;
                var me = m.allPlayers.First(p => p.PlayerIndex == 0).PlayerData;
                List<PlayerData> ranking;
                if (_team)
                {
                    // Teams finish together: the person's pair first for places 1 and 2, else second.
                    var mine = m.allPlayers.Where(p => p.PlayerGroup == me.playerGroup).OrderBy(p => p.PlayerIndex == 0 ? (_place - 1) % 2 : 1 - (_place - 1) % 2).Select(p => p.PlayerData);
                    var theirs = m.allPlayers.Where(p => p.PlayerGroup != me.playerGroup).Select(p => p.PlayerData);
                    ranking = (_place <= 2 ? mine.Concat(theirs) : theirs.Concat(mine)).ToList();
                }
                else
                {
                    ranking = m.allPlayers.Where(p => p.PlayerIndex != 0).Select(p => p.PlayerData).ToList();
                    ranking.Insert(Math.Min(_place - 1, ranking.Count), me);
                }
                for (int i = 0; i < ranking.Count; i++)
                {
                    var d = ranking[i];
                    d.playerRank = i + 1;
                    ranking[i] = d;
                }
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"result preview: the person at place {_place}, {since.TotalMilliseconds:0} ms after start"));
                // The board stands still under the screen.
                m.isGameOver = true;
                m.gameplayController?.ShowTopMenu(false);
                if (_early) ranking = ranking.Take(_place).ToList();
                GameOverMenu.Open(ranking, m.OnPlayAgain, _place == 1, m.selectionData!, _early);
                return;
        }
    }
}
