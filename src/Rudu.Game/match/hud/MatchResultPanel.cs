/*
 * Builds the end-of-match panel in code on its own popup canvas and reports the player's choice
 * through a callback. Show first calls Hide, so a new panel replaces the old one, then lays out
 * title, rows and buttons from the panel's height and finally attaches this component to the
 * canvas root. That component holds the values shown and is what Current points to. The buttons
 * only invoke the callback; the panel stays up until Hide runs or its object is destroyed.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// A plain result panel over the board: the ranking with places and names, and the answers (play again, lobby,
/// and watch after an early end). It stands in until the result screen of the match exists.
/// </summary>
public sealed class MatchResultPanel : Component
{
    public const string PlayAgainLabel = "PLAY AGAIN";
    public const string LobbyLabel = "LOBBY";
    public const string WatchLabel = "WATCH";

    public static MatchResultPanel? Current;

    /// <summary>
    /// Runs once, on first use of the type, so the reset action is registered a single time.
    /// </summary>
    static MatchResultPanel() => StaticReset.Register(() => Current = null);

    /// <summary>
    /// The caller's own list, not a copy; the rows are built once in Show, so later changes to it
    /// do not redraw them.
    /// </summary>
    public List<PlayerData> ranking = new();
    public bool isWinner;
    public bool forced;

    protected override bool WantsUpdate => false;

    protected override void OnDestroy()
    {
        // The comparison matters when a replaced panel is torn down after its successor is set: it
        // must not clear the newer reference.
        if (Current == this) Current = null;
    }

    public static void Show(List<PlayerData> ranking, Action<GameOverButtonType> answer, bool isWinner, SelectionData selection, bool forced)
    {
        Hide();
        var canvas = Ui.CreateCanvas("MatchResult", UiLayers.Popups);
        var root = canvas.gameObject;
        Ui.Backdrop(root);
        // Each row adds 110 to the height: four players give 740, with the title at 290, rows from
        // 180 down to -150 and buttons at -290.
        var panel = Ui.Panel(root, "Panel", new Vector2(860, 300 + 110 * ranking.Count));
        var title = Ui.Label(panel.gameObject, "Title", isWinner ? "YOU WIN!" : "GAME OVER", 80f, isWinner ? UiColors.Gold : UiColors.Ink,
            TextAnchor.MiddleCenter, new Vector2(800, 110), bold: true);
        float h = panel.rectTransform!.sizeDelta.Y;
        title.rectTransform!.anchoredPosition = new Vector2(0, h / 2 - 80);
        for (int i = 0; i < ranking.Count; i++)
        {
            // Rows follow list order while the place text comes from playerRank, so the list must
            // arrive already sorted.
            var d = ranking[i];
            var row = Ui.Image(panel.gameObject, "Row " + (i + 1), null, new Vector2(760, 96), MatchColors.Of(d.pawnColor), 24f);
            row.rectTransform!.anchoredPosition = new Vector2(0, h / 2 - 190 - 110 * i);
            var place = Ui.Label(row.gameObject, "Place", StringUtility.GetText(d.playerRank), 48f, Color.White, TextAnchor.MiddleLeft, new Vector2(200, 90), bold: true);
            place.rectTransform!.anchoredPosition = new Vector2(-260, 0);
            var name = Ui.Label(row.gameObject, "Name", d.PlayerName, 48f, Color.White, TextAnchor.MiddleLeft, new Vector2(440, 90), bold: true);
            name.rectTransform!.anchoredPosition = new Vector2(80, 0);
        }
        float by = -h / 2 + 80;
        if (forced)
        {
            var watch = Ui.Button(panel.gameObject, "Watch", WatchLabel, new Vector2(240, 110), () => answer(GameOverButtonType.Watch), "button_blue");
            watch.rectTransform!.anchoredPosition = new Vector2(-270, by);
            var lobby = Ui.Button(panel.gameObject, "Lobby", LobbyLabel, new Vector2(240, 110), () => answer(GameOverButtonType.Lobby), "button_orange");
            lobby.rectTransform!.anchoredPosition = new Vector2(0, by);
            var again = Ui.Button(panel.gameObject, "PlayAgain", PlayAgainLabel, new Vector2(240, 110), () => answer(GameOverButtonType.PlayAgain));
            again.rectTransform!.anchoredPosition = new Vector2(270, by);
        }
        else
        {
            var lobby = Ui.Button(panel.gameObject, "Lobby", LobbyLabel, new Vector2(340, 110), () => answer(GameOverButtonType.Lobby), "button_orange");
            lobby.rectTransform!.anchoredPosition = new Vector2(-190, by);
            var again = Ui.Button(panel.gameObject, "PlayAgain", PlayAgainLabel, new Vector2(340, 110), () => answer(GameOverButtonType.PlayAgain));
            again.rectTransform!.anchoredPosition = new Vector2(190, by);
        }
        var c = root.AddComponent<MatchResultPanel>();
        c.ranking = ranking;
        c.isWinner = isWinner;
        c.forced = forced;
        Current = c;
    }

    public static void Hide()
    {
        // The component sits on the canvas root, so destroying its object removes the whole panel.
        if (Current != null && Current.IsAlive) GameObject.Destroy(Current.gameObject);
        Current = null;
    }
}
