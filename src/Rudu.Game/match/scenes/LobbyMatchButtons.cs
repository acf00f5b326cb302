using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// Plain match starts on the lobby until its set-up popup exists: a 4-seat computer match (PLAY), pass and play,
/// online, the other boards and modes, and CONTINUE when a computer match is saved.
/// </summary>
public static class LobbyMatchButtons
{
    public const string PlayLabel = "PLAY";
    public const string ContinueLabel = "CONTINUE";

    /// <summary>A selection with every seat named by its colour; the local player is RED.</summary>
    public static SelectionData Selection(int seats, PlayerType type, GameMode mode = GameMode.CLASSIC, bool team = false, PawnColor color = PawnColor.RED)
    {
        var s = new SelectionData(seats, color) { playerType = type, gameMode = mode, isTeam = team };
        var board = mode == GameMode.MINI ? BoardType.MINI : BoardDataHelper.BoardForCount(seats);
        var cycle = BoardDataHelper.GetColorCycle(board);
        var seating = BoardDataHelper.GetPlayerBoardData(seats, color, team)?.BoardDatas;
        foreach (var c in seating?.Select(d => d.pawnColor) ?? cycle.Take(seats))
            s.selectionPlayers.Add(new SelectionPlayer(c, c.ToString()));
        if (type == PlayerType.ONLINE)
        {
            s.entryFeeAmount = 100;
            // 60, 25 and 10 % of the pot to the first three places.
            int[] shares = { 60, 25, 10 };
            s.winAmounts = Enumerable.Range(0, seats).Select(i => i < shares.Length ? s.entryFeeAmount * seats * shares[i] / 100 : 0).ToList();
        }
        return s;
    }

    /// <summary>Stores the selection and loads its board scene behind the loading overlay.</summary>
    public static void Start(SelectionData selection)
    {
        if (SceneController.Instance != null && SceneController.Instance.IsChanging) return;
        Lobby.SelectionManager.SetSelectionData(selection);
        LoadingMenu.Show();
        SceneController.LoadScene(BoardScenes.SceneFor(selection), null, null);
    }

    public static void Build(GameObject root)
    {
        if (root.GetComponent<Lobby.SelectionManager>() == null) root.AddComponent<Lobby.SelectionManager>();
        var play = Ui.Button(root, "Play", PlayLabel, new Vector2(520, 150), () => Start(Selection(4, PlayerType.COMPUTER)), fontSize: 64f);
        play.rectTransform!.anchoredPosition = new Vector2(0, -200);

        var rows = new (string label, Func<SelectionData> make)[]
        {
            ("PASS & PLAY", () => Selection(4, PlayerType.PVP)),
            ("ONLINE", () => Selection(4, PlayerType.ONLINE)),
            ("5 SEATS", () => Selection(5, PlayerType.COMPUTER)),
            ("6 SEATS", () => Selection(6, PlayerType.COMPUTER)),
            ("MINI", () => Selection(4, PlayerType.COMPUTER, GameMode.MINI)),
            ("BATTLE", () => Selection(4, PlayerType.COMPUTER, GameMode.BATTLE)),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (label, make) = rows[i];
            var b = Ui.Button(root, "Start " + label, label, new Vector2(320, 100), () => Start(make()), "button_blue", 36f);
            b.rectTransform!.anchoredPosition = new Vector2(-340 + 340 * (i % 3), -380 - 120 * (i / 3));
        }

        var save = GameplaySaveManager.GetOrCreate();
        if (save.LoadActive(PlayerType.COMPUTER))
        {
            var cont = Ui.Button(root, "Continue", ContinueLabel, new Vector2(520, 130), () => GameplaySaveManager.GetOrCreate().LoadGame(PlayerType.COMPUTER), "button_orange", 56f);
            cont.rectTransform!.anchoredPosition = new Vector2(0, -680);
        }
    }
}
