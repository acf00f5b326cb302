using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>The four board scenes: the board, the seat panels and the match controller.</summary>
public static class BoardScenes
{
    /// <summary>Adds the board scene builders to the app's content scenes.</summary>
    public static void RegisterInto(IDictionary<string, Action<Scene>> scenes)
    {
        scenes[SceneNames.FourBoard] = _ => Build(BoardType.FOUR_PLAYER);
        scenes[SceneNames.FiveBoard] = _ => Build(BoardType.FIVE_PLAYER);
        scenes[SceneNames.SixBoard] = _ => Build(BoardType.SIX_PLAYER);
        scenes[SceneNames.MiniBoard] = _ => Build(BoardType.MINI);
    }

    /// <summary>The board scene of a selection: by mode MINI, else by its seat count.</summary>
    public static SceneType SceneFor(SelectionData selection) =>
        SceneFor(selection.gameMode == GameMode.MINI ? BoardType.MINI : BoardDataHelper.BoardForCount(selection.playerCount));

    public static SceneType SceneFor(BoardType type) => type switch
    {
        BoardType.FIVE_PLAYER => SceneType.FIVE_BOARD,
        BoardType.SIX_PLAYER => SceneType.SIX_BOARD,
        BoardType.MINI => SceneType.MINI_BOARD,
        _ => SceneType.FOUR_BOARD,
    };

    /// <summary>Builds a board scene's objects; with no board data the controller refuses the match and returns to the lobby.</summary>
    public static GameplayManager Build(BoardType type)
    {
        var root = new GameObject("Gameplay");
        var board = BoardBuilder.Build(type, root);
        var canvas = Ui.CreateCanvas("SeatCanvas", UiLayers.Content + 10);
        if (board != null)
        {
            foreach (var panel in SeatPanels.Build(canvas.gameObject, type)) board.PlayerUIList.Add(panel);
        }
        var hud = BoardHud.Build(root, type, board);
        GameOverBuilder.Build(root);
        var holder = new GameObject("Players", root);
        var manager = root.AddComponent<GameplayManager>();
        manager.boardManager = board;
        manager.m_PlayerHolder = holder.transform;
        manager.gameplayController = hud.controller;
        manager.feelText = hud.feelText;
        BoardExtras.Build(manager, board, type);
        return manager;
    }
}
