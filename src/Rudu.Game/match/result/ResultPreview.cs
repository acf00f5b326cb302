using System.Globalization;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// A look-and-feel aid for screenshots and window tests: --result-preview N boots the game as usual, starts a
/// four-seat online match from the lobby and, a moment after its first turn, opens the result screen with the
/// person at place N (1 to 4) and the computer seats after it, the match's own prizes and seats. The answer goes
/// to the match as a real one would. --result-preview-team shows the same as a team match; --result-preview-early
/// shows the early end of the person who has just finished at that place (the watch choice).
/// </summary>
public sealed class ResultPreview : IFrameSystem
{
    public const string Flag = "result-preview";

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
        runtime.AddSystem(new ResultPreview(place, options.Extra.ContainsKey(Flag + "-team"), options.Extra.ContainsKey(Flag + "-early")));
    }

    public void Tick(Runtime runtime)
    {
        switch (_step)
        {
            case 0:
                if (SceneController.Instance?.currentSceneName != SceneNames.Lobby || LoadingMenu.isActive) return;
                var s = LobbyMatchButtons.Selection(4, PlayerType.ONLINE, team: _team);
                if (_team) s.winAmounts = new List<int> { s.winAmounts[0], s.winAmounts[1] };
                LobbyMatchButtons.Start(s);
                _step = 1;
                return;
            case 1:
                var m = GameplayManager.Instance;
                if (m == null || !m.IsStarted || m.currentPlayer == null) return;
                _waited += Time.unscaledDeltaTime;
                if (_waited < 1.5f) return;
                _step = 2;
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
                Log.Info($"result preview: the person at place {_place}");
                // The board stands still under the screen.
                m.isGameOver = true;
                m.gameplayController?.ShowTopMenu(false);
                if (_early) ranking = ranking.Take(_place).ToList();
                GameOverMenu.Open(ranking, m.OnPlayAgain, _place == 1, m.selectionData!, _early);
                return;
        }
    }
}
