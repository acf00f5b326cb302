/*
 * Assembles the object tree of a tile-connect game in code: a root, the board with its tile
 * holder, the drawing object with its two lines, the timer canvas and the game manager. Build
 * makes the views first and the manager after them, since the manager is handed references to the
 * finished views. The private helpers each create one branch and return the component that the
 * caller wires in. Apart from shared constants the class keeps no state.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>The tile-connect scene: the board and its tiles, the connection line, the countdown label and the manager.</summary>
public sealed class TileConnectScene : IMiniGameScene
{
    /// <summary>A cell's tile plate and the gap between plates, in world units (10 across per column).</summary>
    public static readonly Vector3 TileSize = new(9.3f, 9.9f, 1f);
    /// <summary>
    /// Together with TileSize this gives a pitch of 9.3 + 0.7 = 10 across and 9.9 + 0.6 = 10.5
    /// down. TileSize repeats the numbers of TileView.PlateSize, so change both together or the
    /// drawn plates stop matching the grid.
    /// </summary>
    public static readonly Vector3 TilePadding = new(0.7f, 0.6f, 0f);

    public static readonly Color Background = new(0.11f, 0.36f, 0.42f, 1f);
    public static readonly Color LineColor = new(0.2f, 0.9f, 0.3f, 1f);

    public string GameKey => MiniGameCatalogue.TileConnect;

    public void Build(Scene scene)
    {
        MiniGameCamera.SetBackground(Background);
        var root = new GameObject("TileConnect");

        var boardGo = new GameObject("Board", root);
        var tiles = new GameObject("Tiles", boardGo);
        var boardView = boardGo.AddComponent<BoardView>();
        boardView.tileHolder = tiles;

        var drawGo = new GameObject("DrawManager", root);
        var draw = drawGo.AddComponent<DrawManager>();
        draw.greenLineRenderer = Line(drawGo, "GreenLine", LineColor);
        draw.redLineRenderer = Line(drawGo, "RedLine", new Color(0.95f, 0.25f, 0.2f, 1f));
        // A factory, not a shared object: each call builds a new point under the parent it is
        // given.
        draw.starPrefab = parent => DrawPointTemplate(parent);
        draw.HideLine();

        var ui = BuildCanvas(root);

        var manager = root.AddComponent<GameManager>();
        var grid = manager.boardManager.gridManager;
        grid.tileSize = TileSize;
        grid.tilePadding = TilePadding;
        manager.boardView = boardView;
        manager.drawManager = draw;
        manager.uiManager = ui;
        // Bound last, so the view has its tile holder and the grid its measures by the time they
        // meet.
        boardView.Bind(manager.boardManager);
    }

    static LineRenderer Line(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        var line = go.AddComponent<LineRenderer>();
        line.color = color;
        line.width = 1.5f;
        line.sortingLayerName = "Effects";
        return line;
    }

    static DrawPoint DrawPointTemplate(GameObject parent)
    {
        var go = new GameObject("DrawPoint", parent);
        var point = go.AddComponent<DrawPoint>();
        var star = new GameObject("Star", go);
        var s = star.AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Ellipse;
        s.size = new Vector2(3f, 3f);
        s.color = new Color(1f, 0.85f, 0.2f, 1f);
        s.sortingLayerName = "Effects";
        // One below the number's 11 in the same layer, so the text stays readable on top of the
        // star.
        s.sortingOrder = 10;
        point.star = star;
        var text = new GameObject("Number", go).AddComponent<TextRenderer>();
        text.fontSize = 3f;
        text.bold = true;
        text.sortingLayerName = "Effects";
        text.sortingOrder = 11;
        point.turnText = text;
        return point;
    }

    static UIManager BuildCanvas(GameObject root)
    {
        var canvas = Ui.CreateCanvas("TileConnectCanvas", UiLayers.Content + 10, root);
        var pill = Ui.Image(canvas.gameObject, "TimerPill", "hud_pill", new Vector2(300, 88), new Color(0.07f, 0.16f, 0.3f, 0.9f), 44f);
        pill.raycastTarget = false;
        // The centre sits at x 190 with a half width of 150, which leaves 40 units to the left
        // edge; 58 less the half height of 44 leaves 14 below the bar.
        pill.rectTransform!.Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(190, -MiniGameViews.BarHeight - 58), new Vector2(300, 88));
        var icon = Ui.Image(pill.gameObject, "TimerIcon", "timer", new Vector2(64, 64), Color.White, 32f);
        icon.raycastTarget = false;
        icon.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(52, 0), new Vector2(64, 64));
        var label = Ui.Label(pill.gameObject, "TimerText", "00:00", 56f, Color.White, TextAnchor.MiddleCenter, new Vector2(190, 80), bold: true);
        label.rectTransform!.anchoredPosition = new Vector2(40, 0);
        label.raycastTarget = false;

        var info = pill.gameObject.AddComponent<InfoUI>();
        info.infoText = label;
        info.icon = icon;
        var manager = canvas.gameObject.AddComponent<UIManager>();
        manager.timerUI = info;
        return manager;
    }
}
