using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The board scene's extras around the seats: the dice boosters, the emoji corner with the seat bubbles and pawn
/// pins, and the opponent search (the strip in every seat panel and the board's search indicator).
/// </summary>
public static class BoardExtras
{
    public static void Build(GameplayManager manager, IBoardManager? board, BoardType type)
    {
        var templatesRoot = new GameObject("EmojiTemplates", manager.gameObject);
        var templates = EmojiCatalogue.Templates(templatesRoot);
        templatesRoot.SetActive(false);

        // Pins float over the pawns, below the seat panels and the menus.
        var pinCanvas = Ui.CreateCanvas("EmojiPinCanvas", UiLayers.Content + 5);
        pinCanvas.gameObject.AddComponent<EmojiPins>().templates = templates;

        var canvas = Ui.CreateCanvas("ExtrasCanvas", UiLayers.Content + 20);
        if (board != null)
        {
            manager.searchTimer = SearchTimer.Build(canvas.gameObject, board.BoardImage);
            foreach (var panel in board.PlayerUIList.OfType<PlayerUI>()) SeatPanelExtras.Build(panel, templates);
        }
        var (six, undo) = BoosterButtons.Build(canvas.gameObject, type);
        manager.diceSixButton = six;
        manager.undoDiceButton = undo;
        manager.emojiManager = EmojiMenu.Build(canvas.gameObject, type, templates);
    }
}
