/*
 * Builds the tile-match scene in code, from the camera framing to the manager that runs it. Build
 * creates the board, tray, star pool and canvas first, then adds GameManager to the root object
 * and hands it those pieces with the loaded levels. BuildTray and BuildOutOfSpace each assemble
 * one subtree and return its controlling component with its references filled in. World objects
 * hang under the root and are measured in world units, while the menu parts hang under the canvas
 * and use its larger units. After building, one event handler links the tray to the star pool.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// The tile-match scene: the board in the middle, the 7-slot tray under it, the star pool, the game's own
/// (unwired) out-of-space panel and bar, and the manager.
/// </summary>
public sealed class TileMatchScene : IMiniGameScene
{
    /// <summary>
    /// Must equal TileMatchSolver.DefaultCapacity, because the dealer proves its boards with that
    /// capacity; a shorter tray could fill up on a deal that was proven clearable.
    /// </summary>
    public const int TraySlots = 7;
    public const float SlotSpacing = 1.25f;
    public const float TrayY = -5.6f;
    /// <summary>World units across the screen.</summary>
    public const float ViewWidth = 10f;
    public static readonly Color Background = new(0.18f, 0.38f, 0.58f, 1f);

    public string GameKey => MiniGameCatalogue.TileMatch;

    public void Build(Scene scene)
    {
        MiniGameCamera.FitWidth(ViewWidth, Vector2.Zero);
        MiniGameCamera.SetBackground(Background);
        var root = new GameObject("TileMatch");

        var boardGo = new GameObject("BoardManager", root);
        var board = boardGo.AddComponent<BoardManager>();
        board.holder = new GameObject("Holder", boardGo).transform;
        board.winParticle = TileArt.NewWinEffect(boardGo);
        board.winParticle.transform.localPosition = new Vector3(0, 1, 0);

        var match = BuildTray(root);

        var starsGo = new GameObject("StarManager", root);
        var stars = starsGo.AddComponent<StarManager>();

        var canvas = Ui.CreateCanvas("TileMatchCanvas", UiLayers.Content + 10);
        var outOfSpace = BuildOutOfSpace(canvas.gameObject);
        var bar = new GameObject("GameplayMenu", canvas.gameObject).AddComponent<GameplayMenu>();
        _ = outOfSpace;

        var manager = root.AddComponent<GameManager>();
        manager.boardManager = board;
        manager.matchManager = match;
        manager.starManager = stars;
        manager.gameplayMenu = bar;
        // Levels that come back null are dropped, so later ones move down: with level 1 of 0, 1, 2
        // missing, level 2 is found at index 1.
        manager.boardData = TileMatchLevels.LoadAll().Where(b => b != null).Select(b => b!).ToList();

        // a star flies from each cleared triple up to the level number in the bar
        match.OnItemMatchingEvent += mid =>
        {
            // Both are looked up when a triple clears, not captured during the build; if either is
            // gone the star is skipped.
            if (StarManager.Instance is not { } s || Camera.main is not { } cam) return;
            var top = WorldTap.ToWorld(new Vector2(RenderContext.CanvasWidth / 2, 85), cam);
            s.SpawnStar(mid, new Vector3(top, 0), 0.8f, null);
        };
    }

    internal static MatchManager BuildTray(GameObject root)
    {
        var go = new GameObject("MatchManager", root);
        go.transform.localPosition = new Vector3(0, TrayY, 0);
        var match = go.AddComponent<MatchManager>();
        match.gridSpacing = SlotSpacing;
        // 1.25 * 7 + 0.5 = 9.25 units, which leaves 0.375 free on each side of the 10-unit view.
        // More slots or wider spacing soon overrun it.
        float width = SlotSpacing * TraySlots + 0.5f;
        // The plates stack from -30 up to -18, all below zero, because a tile's renderers start at
        // layer * 10 plus an offset from 0 to 3 and must be drawn over the tray.
        Plate(go, "TrayShadow", new Vector3(0.06f, -0.14f, 0), new Vector2(width, 1.75f), new Color(0.04f, 0.06f, 0.16f, 0.35f), -30);
        Plate(go, "Tray", Vector3.Zero, new Vector2(width, 1.75f), new Color(0.36f, 0.22f, 0.13f, 1f), -20);
        Plate(go, "TrayInner", new Vector3(0, 0.02f, 0), new Vector2(width - 0.22f, 1.5f), new Color(0.55f, 0.36f, 0.22f, 1f), -19);
        for (int k = 0; k < TraySlots; k++)
        {
            var slot = new GameObject("MatchingPoint_" + k, go);
            var mp = slot.AddComponent<MatchingPoint>();
            mp.holder = slot.transform;
            match.matchingPoints.Add(mp);
            // At 1.12 wide and 1.25 apart, neighbouring wells keep a gap of 0.13.
            Plate(slot, "Well", Vector3.Zero, new Vector2(1.12f, 1.22f), new Color(0.30f, 0.18f, 0.10f, 1f), -18);
        }
        // Runs after the loop because the slots are still at the tray's centre until now, and both
        // gridSpacing and the full list, in slot order, have to be in place.
        match.SetupMatchingPoints();
        return match;
    }

    static void Plate(GameObject parent, string name, Vector3 at, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.RoundedRect;
        r.size = size;
        r.radius = 0.22f;
        r.color = color;
        r.sortingOrder = order;
    }

    static OutOfSpaceMenuMenu BuildOutOfSpace(GameObject canvas)
    {
        var rt = Ui.CreateStretched("OutOfSpaceMenu", canvas);
        var go = rt.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        // The panel starts hidden. Zero alpha only makes it invisible; the two flags below also
        // keep this stretched object from taking taps meant for the board.
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;
        var backdrop = Ui.Backdrop(go);
        var panel = Ui.Panel(go, "Panel", new Vector2(900, 900));
        var title = Ui.Label(panel.gameObject, "Title", "OUT OF SPACE", 72f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(800, 120), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(0, 330);
        var emojiRt = Ui.Create("EmojiHolder", panel.gameObject, new Vector2(60, 60));
        emojiRt.anchoredPosition = new Vector2(0, 150);
        var emoji = emojiRt.gameObject.AddComponent<EmojiHolder>();
        var templates = Ui.Create("EmojiTemplates", go).gameObject;
        // Switched off before the templates are created under it, so they serve as sources to copy
        // and don't show themselves.
        templates.SetActive(false);
        emoji.emojiAnimations = EmojiCatalogue.Templates(templates);
        var cont = Ui.Button(panel.gameObject, "Continue", "CONTINUE", new Vector2(520, 150), null, "button_green", 60f);
        cont.rectTransform!.anchoredPosition = new Vector2(0, -90);
        var ads = Ui.Image(cont.gameObject, "AdsInfo", "play", new Vector2(64, 64), Color.White, 32);
        ads.rectTransform!.anchoredPosition = new Vector2(-200, 0);
        var cur = Ui.Create("CurrencyInfo", cont.gameObject, new Vector2(120, 64));
        // Same spot on the button as AdsInfo, so the two overlap if both are active; the menu gets
        // each as its own object.
        cur.anchoredPosition = new Vector2(-200, 0);
        var gem = Ui.Image(cur.gameObject, "Icon", "gem", new Vector2(56, 56));
        var amount = Ui.Label(cur.gameObject, "Amount", "0", 40f, Color.White, TextAnchor.MiddleCenter, new Vector2(80, 56), bold: true);
        amount.rectTransform!.anchoredPosition = new Vector2(50, 0);
        var counter = cur.gameObject.AddComponent<CurrencyUI>();
        counter.icon = gem;
        counter.amountText = amount;
        counter.currencyType = CurrencyType.GEMS;
        var again = Ui.Button(panel.gameObject, "TryAgain", "TRY AGAIN", new Vector2(440, 130), null, "button_orange", 52f);
        again.rectTransform!.anchoredPosition = new Vector2(0, -290);
        var menu = go.AddComponent<OutOfSpaceMenuMenu>();
        menu.backgroundImage = backdrop;
        menu.panel = panel.rectTransform;
        menu.canvasGroup = group;
        menu.emojiHolder = emoji;
        menu.currencyUI = counter;
        menu.continueButton = cont;
        menu.tryAgainButton = again;
        menu.adsInfo = ads.gameObject;
        menu.currencyInfo = cur.gameObject;
        return menu;
    }
}
