using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// Builds the emoji corner of a board scene: the round emoji button and the menu that grows out of it. On the square
/// boards it sits between the two top seat panels and opens downwards; on the round five- and six-seat boards in the
/// free lower-right corner beside the board and opens upwards.
/// </summary>
public static class EmojiMenu
{
    public const string Title = "EMOJI";

    /// <summary>The corner the menu grows from (relative to the canvas centre, y up) and its pivot.</summary>
    public static (Vector2 at, Vector2 pivot) Corner(BoardType type) => type switch
    {
        BoardType.FIVE_PLAYER or BoardType.SIX_PLAYER => (new Vector2(528, -540), new Vector2(1, 0)),
        _ => (new Vector2(0, 786), new Vector2(0.5f, 1)),
    };

    public static EmojiManager Build(GameObject canvasRoot, BoardType type, EmojiAnimation[] templates)
    {
        var (at, pivot) = Corner(type);

        // Taps outside the open menu close it.
        var backdrop = Ui.CreateStretched("EmojiBackground", canvasRoot);
        var backImg = backdrop.gameObject.AddComponent<Image>();
        backImg.color = new Color(0, 0, 0, 0.25f);
        var background = backdrop.gameObject.AddComponent<Button>();
        background.targetGraphic = backImg;
        background.transition = Selectable.Transition.None;
        backdrop.gameObject.SetActive(false);

        var root = Ui.Create("EmojiManager", canvasRoot, Vector2.Zero);
        root.anchoredPosition = at;
        root.pivot = pivot;
        var group = root.gameObject.AddComponent<CanvasGroup>();

        var manager = root.gameObject.AddComponent<EmojiManager>();
        // An opaque plate: the board must not show through the open menu.
        var panel = Ui.Image(root.gameObject, "Menu", null, manager.hideMenuSize, UiColors.IndigoDeep, 44f);
        panel.gameObject.AddComponent<Outline>().effectColor = new Color(1, 1, 1, 0.18f);
        var prt = panel.rectTransform!;
        prt.pivot = pivot;
        prt.anchoredPosition = Vector2.Zero;
        var mask = panel.gameObject.AddComponent<RectMask2D>();

        var scroll = Ui.ScrollView(panel.gameObject, "Scroll", Vector2.Zero, vertical: true, stackContent: false);
        scroll.rectTransform()!.Stretch(16, 96, 16, 16);
        // The title belongs to the open menu: it goes with the list.
        var title = Ui.Label(scroll.gameObject, "Title", Title, 40f, UiColors.Gold, TextAnchor.MiddleLeft, null, bold: true);
        title.rectTransform!.Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(18, 14), new Vector2(300, 60));
        var content = scroll.content!;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(136, 136);
        grid.spacing = new Vector2(18, 18);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 8, 8);
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var close = Ui.IconButton(panel.gameObject, "Close", "close", new Vector2(80, 80));
        close.rectTransform!.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-52, -52), new Vector2(80, 80));

        var open = Ui.IconButton(root.gameObject, "EmojiButton", "emoji_button", manager.hideMenuSize);
        var ort = open.rectTransform!;
        ort.pivot = pivot;
        ort.anchoredPosition = Vector2.Zero;
        open.gameObject.AddComponent<ButtonEffect>().isSound = true;

        var holderRt = Ui.Create("Catalogue", root.gameObject, Vector2.Zero);
        var holder = holderRt.gameObject.AddComponent<EmojiHolder>();
        holder.emojiAnimations = templates;

        manager.canvasGroup = group;
        manager.emojiHolder = holder;
        manager.scrollRect = scroll;
        manager.rectTransform = prt;
        manager.mask = mask;
        manager.emojiButton = open;
        manager.closeButton = close;
        manager.backgroundButton = background;
        root.gameObject.SetActive(false);
        return manager;
    }

    static RectTransform? rectTransform(this Component c) => c.transform as RectTransform;
}
