/*
 * Builds the mini-game screens in code. BuildShell makes one canvas holding the in-game bar, the
 * level-end panel and the controller that is given both, while BuildHub makes the lobby's page of
 * game cards. The builders create the objects first, then add the behaviour component and fill in
 * its fields, which that component's Start relies on. Each CanvasGroup begins at alpha 0 with
 * input off, so its content stays unseen until the matching menu shows it. The helpers at the end
 * serve these screens at run time: TapPoints formats positions for the log, BarBackKey turns
 * Escape into the back action, and Confetti animates a won level.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.MiniGames;

/// <summary>Builds the mini-game views: the shell's controller with the in-game bar and the level-end panel, and the lobby's hub.</summary>
public static class MiniGameViews
{
    /// <summary>The bar and the panel lie over every game's own canvases and under the shell's popups and dialogs.</summary>
    public const int CanvasOrder = UiLayers.Shell - 20;
    /// <summary>
    /// Height of the strip. The counters under the bar and the gem counter of the end panel are
    /// both placed from it, so changing it moves them together.
    /// </summary>
    public const float BarHeight = 170f;
    public const string NextLabel = "NEXT";
    public const string RetryLabel = "RETRY";
    public const string CompleteTitle = "LEVEL COMPLETE!";
    public const string FailTitle = "LEVEL FAILED";
    /// <summary>
    /// This and the doubled label are also used by MiniGameRewardProgress in its tap log, so button
    /// and log carry the same text.
    /// </summary>
    public const string CollectLabel = "COLLECT";
    public const string Collect2xLabel = "x2 COLLECT";

    /// <summary>Builds the controller, the bar, the end panel and the tile picture sets in the shell.</summary>
    public static MiniGameController BuildShell()
    {
        var canvas = Ui.CreateCanvas("MiniGameCanvas", CanvasOrder);
        var root = canvas.gameObject;
        var bar = BuildBar(root);
        // Built after the bar and under the same root, which makes it the later sibling.
        var end = BuildEndMenu(root);
        var controller = root.AddComponent<MiniGameController>();
        controller.gameplayMenu = bar;
        controller.gameEndMenu = end;
        // The hub's Start pairs its cards with this list, so it has to be filled before the hub
        // starts.
        controller.gameInfos = MiniGameCatalogue.Create();
        root.AddComponent<TileInfoManager>();
        return controller;
    }

    static MiniGameplayMenu BuildBar(GameObject parent)
    {
        var rt = Ui.Create("MiniGameplayMenu", parent);
        // Anchored to both upper corners: the width follows the canvas, and the 0 in sizeDelta.X
        // means no difference from it.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // Room for the strip (170), a gap of 10 and the counters (96): 276 of the 280 units.
        rt.sizeDelta = new Vector2(0, BarHeight + 110);
        rt.anchoredPosition = Vector2.Zero;
        var go = rt.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        // Hidden and deaf to input until MiniGameplayMenu.Setup fades it in.
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;

        var strip = Ui.Image(go, "Strip", "rounded_square", new Vector2(0, BarHeight), UiColors.IndigoDeep.WithAlpha(0.82f), 0);
        strip.color = UiColors.IndigoDeep.WithAlpha(0.82f);
        // From here the image is turned into a plain flat rectangle: no sprite and no rounded
        // corners, since it runs from edge to edge.
        strip.type = Image.Type.Simple;
        strip.cornerRadius = 0;
        strip.sprite = null;
        var srt = strip.rectTransform!;
        srt.anchorMin = new Vector2(0, 1);
        srt.anchorMax = new Vector2(1, 1);
        srt.pivot = new Vector2(0.5f, 1);
        srt.sizeDelta = new Vector2(0, BarHeight);
        srt.anchoredPosition = Vector2.Zero;

        // Back hangs on the left edge and reload on the right, each with its centre 96 units in.
        // With a radius of 60 that leaves 36 units to the edge.
        var back = RoundButton(strip.gameObject, "BarBack", "back", new Vector2(0, 0.5f), new Vector2(96, 0));
        var reload = RoundButton(strip.gameObject, "BarReload", "refresh", new Vector2(1, 0.5f), new Vector2(-96, 0));

        var level = Ui.Label(strip.gameObject, "LevelText", MiniGameplayMenu.LevelLabel(1), 76f, Color.White, TextAnchor.MiddleCenter, new Vector2(600, 120), bold: true);
        var o = level.gameObject.AddComponent<Outline>();
        o.effectColor = UiColors.Night;
        o.effectDistance = new Vector2(3, 3);

        // A child of the bar's root rather than of the strip, so the counters hang below the strip
        // yet fade and lock with the same CanvasGroup.
        var counters = Ui.Create("Counters", go);
        counters.anchorMin = new Vector2(0, 1);
        counters.anchorMax = new Vector2(1, 1);
        counters.pivot = new Vector2(0.5f, 1);
        counters.sizeDelta = new Vector2(0, 96);
        counters.anchoredPosition = new Vector2(0, -BarHeight - 10);
        var holder = counters.gameObject.AddComponent<CurrencyHolder>();
        holder.currencyUis.Add(Counter(counters.gameObject, "BarCoins", CurrencyType.COIN, "coin", new Vector2(-290, 0)));
        holder.currencyUis.Add(Counter(counters.gameObject, "BarGems", CurrencyType.GEMS, "gem", new Vector2(-30, 0)));

        var bar = go.AddComponent<MiniGameplayMenu>();
        bar.canvasGroup = group;
        bar.backButton = back;
        bar.reloadButton = reload;
        bar.levelText = level;
        bar.currencyHolder = holder;
        // MiniGameplayMenu switches its own Update off, so watching the Escape key needs a
        // component of its own.
        go.AddComponent<BarBackKey>().bar = bar;
        return bar;
    }

    /// <summary>
    /// Takes the lobby profile's counter and reduces it to a display: the button is disabled and
    /// the "Add" child, if there is one, is hidden.
    /// </summary>
    static CurrencyUI Counter(GameObject parent, string name, CurrencyType type, string icon, Vector2 fromRight)
    {
        var ui = global::Rudu.Game.Lobby.UI.PlayerProfile.Counter(parent, name, type, icon, fromRight);
        // Shown only: the counters of a game are no shop buttons.
        if (ui.button != null) ui.button.interactable = false;
        var plus = ui.gameObject.Find("Add");
        plus?.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Gives back a button without a click handler; whoever owns the bar has to add one.
    /// </summary>
    static Button RoundButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 at)
    {
        var disc = Ui.Image(parent, name, "circle", new Vector2(120, 120), UiColors.Royal, 60f);
        disc.color = UiColors.Royal;
        disc.rectTransform!.Place(anchor, new Vector2(0.5f, 0.5f), at, new Vector2(120, 120));
        var ring = disc.gameObject.AddComponent<Outline>();
        ring.effectColor = Color.White.WithAlpha(0.85f);
        ring.effectDistance = new Vector2(3, 3);
        var b = disc.gameObject.AddComponent<Button>();
        b.targetGraphic = disc;
        disc.gameObject.AddComponent<ButtonEffect>().isSound = false; // the handlers play the click
        var img = Ui.Image(disc.gameObject, "Icon", icon, new Vector2(76, 76), Color.White, 16f);
        // Leaves the disc, which carries the Button, as the graphic that receives the press.
        img.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// Assembles the end panel in its closed state. The backdrop is created first and the confetti
    /// last, so sibling order runs from the back of the panel to its front.
    /// </summary>
    static MiniGameEndMenu BuildEndMenu(GameObject parent)
    {
        var rt = Ui.CreateStretched("MiniGameEndMenu", parent);
        var go = rt.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;
        var backdrop = Ui.Backdrop(go);

        var panel = Ui.Panel(go, "Panel", new Vector2(940, 1180));
        var prt = panel.rectTransform!;
        prt.anchoredPosition = new Vector2(0, -40);

        // Both outcomes fill the same panel and may overlap, because MiniGameEndMenu.Reveal
        // activates exactly one of them.
        var complete = Ui.CreateStretched("LevelComplete", panel.gameObject).gameObject;
        var fail = Ui.CreateStretched("LevelFail", panel.gameObject).gameObject;
        Title(complete, CompleteTitle, UiColors.Green);
        Title(fail, FailTitle, UiColors.Red);

        var templatesRoot = Ui.Create("EmojiTemplates", go).gameObject;
        // An inactive root keeps the templates themselves out of sight. Both holders below are
        // given the same array.
        templatesRoot.SetActive(false);
        var templates = EmojiCatalogue.Templates(templatesRoot);
        var happy = EmojiSlot(complete, templates, new Vector2(0, 330));
        var sad = EmojiSlot(fail, templates, new Vector2(0, 150));

        // Next and Retry are children of their outcome's holder, so switching the holder also
        // takes away the button that does not apply.
        var next = Ui.Button(complete, "Next", NextLabel, new Vector2(460, 150), null, "button_green", 64f);
        next.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(460, 150));
        var retry = Ui.Button(fail, "Retry", RetryLabel, new Vector2(460, 150), null, "button_orange", 64f);
        retry.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(460, 150));

        // Needs both parents: the bar belongs to the completed view, while the gift menu has to
        // cover the whole panel.
        var reward = BuildReward(complete, go);
        // Both buttons come in only with their reveal.
        foreach (var b in new[] { next, retry })
        {
            b.transform.localScale = Vector3.Zero;
            b.interactable = false;
        }

        var confetti = Ui.CreateStretched("Confetti", go).gameObject.AddComponent<Confetti>();
        // Stays inactive until Reveal activates it and calls Play; Hide switches it off again.
        confetti.gameObject.SetActive(false);

        var end = go.AddComponent<MiniGameEndMenu>();
        end.backgroundImage = backdrop;
        end.panel = prt;
        end.canvasGroup = group;
        end.levelCompleteHolder = complete;
        end.levelFailHolder = fail;
        end.nextButton = next;
        end.retryButton = retry;
        end.completeEmojiHolder = happy;
        end.failEmojiHolder = sad;
        end.rewardProgress = reward;
        end.confettiParticle = confetti;
        return end;
    }

    static void Title(GameObject parent, string text, Color color)
    {
        var ribbon = Ui.Image(parent, "Ribbon", "rounded_square", new Vector2(820, 160), color, 40);
        ribbon.color = color;
        ribbon.raycastTarget = false;
        // The ribbon's centre lies 20 units below the panel's upper edge. At a height of 160 it
        // stands out 60 units above the edge and covers 100 below it.
        ribbon.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(820, 160));
        var l = Ui.Label(ribbon.gameObject, "Title", text, 72f, Color.White, TextAnchor.MiddleCenter, bold: true);
        l.rectTransform!.Stretch(20, 4, 20, 16);
        var o = l.gameObject.AddComponent<Outline>();
        o.effectColor = UiColors.IndigoDeep;
        o.effectDistance = new Vector2(3, 3);
    }

    static EmojiHolder EmojiSlot(GameObject parent, EmojiAnimation[] templates, Vector2 at)
    {
        // The holder itself is small; MiniGameEndMenu.ShowEmoji scales the face it gets up to 5.
        var rt = Ui.Create("EmojiHolder", parent, new Vector2(60, 60));
        rt.anchoredPosition = at;
        var h = rt.gameObject.AddComponent<EmojiHolder>();
        h.emojiAnimations = templates;
        return h;
    }

    /// <summary>
    /// Builds two linked parts: the bar with its gift picture inside the completed view, and the
    /// gift menu, gem counter and spawner on the menu root. One MiniGameRewardProgress component
    /// drives both.
    /// </summary>
    static MiniGameRewardProgress BuildReward(GameObject complete, GameObject menuRoot)
    {
        var area = Ui.Create("RewardProgress", complete, new Vector2(820, 260));
        area.anchoredPosition = new Vector2(0, -90);
        var caption = Ui.Label(area.gameObject, "Caption", "Win levels to open the gift", 40f, UiColors.Muted, TextAnchor.MiddleCenter, new Vector2(800, 60));
        caption.rectTransform!.anchoredPosition = new Vector2(0, 100);
        // MiniGameRewardProgress.Load sets the range again from maxProgress and rewrites the text,
        // so the 10 here does not decide the goal.
        var slider = Ui.Slider(area.gameObject, "ProgressSlider", new Vector2(620, 60), 0, 10, 0);
        // The slider only displays progress: it takes no input and its handle is hidden.
        slider.interactable = false;
        slider.rectTransform!.anchoredPosition = new Vector2(-60, 0);
        slider.handleRect?.gameObject.SetActive(false);
        var text = Ui.Label(slider.gameObject, "ProgressText", "0/10", 40f, Color.White, TextAnchor.MiddleCenter, bold: true);
        var to = text.gameObject.AddComponent<Outline>();
        to.effectColor = UiColors.IndigoDeep;
        to.effectDistance = new Vector2(2, 2);

        var gift = Ui.Image(area.gameObject, "Gift", null, new Vector2(130, 130), Color.White, 20);
        gift.sprite = MiniGameArt.Sprite("gift");
        gift.raycastTarget = false;
        gift.preserveAspect = true;
        // MiniGameRewardProgress.Start records the gift's place, and ResetRewardMenu puts it back
        // there after the gift has risen and grown. Moving the gift in the layout therefore needs
        // no change there.
        gift.rectTransform!.anchoredPosition = new Vector2(330, 10);

        // The gift panel: the amount badge and the two collect buttons, over the whole end panel.
        var menuRt = Ui.CreateStretched("RewardMenu", menuRoot);
        // A group of its own lets the gift menu fade and lock apart from the end panel around it.
        var menu = menuRt.gameObject.AddComponent<CanvasGroup>();
        menu.alpha = 0;
        menu.interactable = false;
        menu.blocksRaycasts = false;
        // A plate under the amount and the buttons, over the bar and Next; the gift above it stays bright.
        var plate = Ui.Image(menuRt.gameObject, "GiftPlate", "rounded_square", new Vector2(780, 460), UiColors.IndigoDeep.WithAlpha(0.94f), 48);
        plate.color = UiColors.IndigoDeep.WithAlpha(0.94f);
        // The plate spans y -70 to -530. Inside it lie the badge (-95 to -205), the doubled button
        // (-240 to -380) and the plain one (-390 to -510); moving one of them means checking these
        // ranges.
        plate.rectTransform!.anchoredPosition = new Vector2(0, -300);
        var badge = Ui.Image(menuRt.gameObject, "AmountBadge", "slider_track", new Vector2(300, 110), UiColors.Night, 55);
        badge.rectTransform!.anchoredPosition = new Vector2(0, -150);
        var gem = Ui.Image(badge.gameObject, "Gem", "gem", new Vector2(96, 96));
        gem.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(96, 96));
        // Must stay a direct child of the badge: MiniGameRewardProgress finds the badge as this
        // label's parent, and scales it in and punches it through that link.
        var amount = Ui.Label(badge.gameObject, "Amount", "10", 64f, Color.White, TextAnchor.MiddleCenter, bold: true);
        amount.rectTransform!.Stretch(100, 0, 20, 6);
        var x2 = Ui.Button(menuRt.gameObject, "Collect2x", Collect2xLabel, new Vector2(460, 140), null, "button_green", 56f);
        x2.rectTransform!.anchoredPosition = new Vector2(0, -310);
        var play = Ui.Image(x2.gameObject, "AdIcon", "play", new Vector2(60, 60), Color.White, 30);
        // The icon lies on the button and must not take the press meant for it.
        play.raycastTarget = false;
        play.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50, 4), new Vector2(60, 60));
        var collect = Ui.Button(menuRt.gameObject, "Collect", CollectLabel, new Vector2(360, 120), null, "button_blue", 48f);
        collect.rectTransform!.anchoredPosition = new Vector2(0, -450);

        // Uses the same anchors, height and offset as the counters of the in-game bar, so the gem
        // total sits in the same place on both.
        var counters = Ui.Create("GemCounter", menuRoot);
        counters.anchorMin = new Vector2(0, 1);
        counters.anchorMax = new Vector2(1, 1);
        counters.pivot = new Vector2(0.5f, 1);
        counters.sizeDelta = new Vector2(0, 96);
        counters.anchoredPosition = new Vector2(0, -BarHeight - 10);
        var holder = counters.gameObject.AddComponent<CurrencyHolder>();
        // MoveGems asks this holder for its GEMS target as the end point of the flying gems.
        // Without such an entry there may be no target, and the amount is then paid with no
        // flight.
        holder.currencyUis.Add(Counter(counters.gameObject, "PanelGems", CurrencyType.GEMS, "gem", new Vector2(-30, 0)));

        // An order above the popup layer, so the gems fly over the end panel.
        var spawner = SpawnSystem.Build(menuRoot, UiLayers.Popups + 50);
        var reward = area.gameObject.AddComponent<MiniGameRewardProgress>();
        // The component's Start attaches the collect handlers and skips null buttons, so they have
        // to be assigned here, during the build.
        reward.progressSlider = slider;
        reward.progressText = text;
        reward.rewardMenu = menu;
        reward.giftIcon = gift;
        reward.rewardAmountText = amount;
        reward.collect2xButton = x2;
        reward.collectButton = collect;
        reward.currencyHolder = holder;
        reward.spawnSystem = spawner;
        return reward;
    }

    // ---------------------------------------------------------------- the lobby's hub

    public const string HubTitle = "MINI GAMES";

    /// <summary>The game hub inside the lobby's content area: a title, a 2 x 2 grid of game cards, and a back button.</summary>
    public static MiniGameHubMenu BuildHub(GameObject parent)
    {
        var rt = Ui.CreateStretched("MiniGameHubMenu", parent);
        var go = rt.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        // The closed state, the same one that MiniGameHubMenu.Awake sets through Hide.
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;

        var panel = Ui.Create("Panel", go, new Vector2(1000, 1300));
        panel.anchoredPosition = new Vector2(0, -20);
        var title = Ui.Label(panel.gameObject, "Title", HubTitle, 96f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(900, 140), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(0, 500);
        var o = title.gameObject.AddComponent<Outline>();
        o.effectColor = UiColors.IndigoDeep;
        o.effectDistance = new Vector2(4, 4);

        var buttons = new List<MiniGameButton>();
        // Left to right, then top to bottom. Cards of 440 x 470 with centres 470 and 510 apart
        // leave gaps of 30 and 40 units.
        var slots = new[] { new Vector2(-235, 150), new Vector2(235, 150), new Vector2(-235, -360), new Vector2(235, -360) };
        // The order of this list matters: the hub gives game i of the controller to card i.
        for (int i = 0; i < slots.Length; i++) buttons.Add(Card(panel.gameObject, i, slots[i]));

        // Beside the title, clear of the lobby's round buttons above it.
        var back = Ui.Button(panel.gameObject, "HubBack", "", new Vector2(120, 120), null, "circle");
        back.rectTransform!.anchoredPosition = new Vector2(-420, 500);
        ((Image)back.targetGraphic!).color = UiColors.Royal;
        var bi = Ui.Image(back.gameObject, "Icon", "back", new Vector2(76, 76), Color.White, 16f);
        // Keeps the press on the round button beneath the icon.
        bi.raycastTarget = false;

        // Only the fields are filled here; the back handler and the contents of the cards come in
        // the hub's Start.
        var hub = go.AddComponent<MiniGameHubMenu>();
        hub.canvasGroup = group;
        hub.panel = panel;
        hub.backButton = back;
        hub.gameButtons = buttons;
        return hub;
    }

    /// <summary>
    /// Builds an empty card. Picture, name, availability and click handler arrive with
    /// MiniGameButton.Setup.
    /// </summary>
    static MiniGameButton Card(GameObject parent, int index, Vector2 at)
    {
        var size = new Vector2(440, 470);
        var card = Ui.Panel(parent, $"GameCard{index}", size);
        card.rectTransform!.anchoredPosition = at;
        var b = card.gameObject.AddComponent<Button>();
        // The whole card is the button, so a press on its picture or name opens the game too.
        b.targetGraphic = card;
        card.gameObject.AddComponent<ButtonEffect>().downScale = 0.95f;
        var icon = Ui.Image(card.gameObject, "Icon", null, new Vector2(280, 280), Color.White, 40f);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform!.anchoredPosition = new Vector2(0, 70);
        var name = Ui.Label(card.gameObject, "Name", "", 54f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(420, 70), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(0, -118);
        // A game still to come: a small dark pill under its name.
        var pill = Ui.Image(card.gameObject, "StatusPill", "slider_track", new Vector2(290, 56), UiColors.IndigoDeep, 28);
        pill.raycastTarget = false;
        pill.rectTransform!.anchoredPosition = new Vector2(0, -185);
        // Must stay directly under the object named "StatusPill": Setup looks at this label's
        // parent by that name to hide the pill of an available game.
        var soon = Ui.Label(pill.gameObject, "Status", MiniGameButton.ComingSoon, 34f, Color.White, TextAnchor.MiddleCenter, bold: true);
        soon.rectTransform!.Stretch(8, 2, 8, 4);
        var mb = card.gameObject.AddComponent<MiniGameButton>();
        mb.button = b;
        mb.iconImage = icon;
        mb.gameNameText = name;
        mb.statusText = soon;
        return mb;
    }
}

/// <summary>Where things sit on the canvas, written to the log for testers driving the window.</summary>
public static class TapPoints
{
    public static string At(string name, Transform? t)
    {
        // Null and any transform without a rectangle end here, so callers may pass a missing
        // button and still get a readable line.
        if (t is not RectTransform rt) return name + " at ?";
        var c = rt.GetCanvasCenter();
        // Whole units in invariant format: a centre of (539.6, 120.2) named "back" reads "back at
        // 540,120".
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} at {c.X:0},{c.Y:0}");
    }

    public static string At(string name, Vector2 canvas) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} at {canvas.X:0},{canvas.Y:0}");
}

/// <summary>Escape while a game's bar is shown and nothing lies over it: the bar's back button.</summary>
public sealed class BarBackKey : Component
{
    public MiniGameplayMenu? bar;

    /// <summary>
    /// Polls each frame and gives way in turn: to a hidden bar, to a press someone has already
    /// used, to an open dialog and to the end panel.
    /// </summary>
    protected override void Update()
    {
        if (bar == null || !bar.IsShown) return;
        var input = Runtime.Current.Input;
        if (!input.GetKeyDown(Key.Escape) || input.BackConsumed) return;
        if (ConfirmationMenu.Instance is { IsShown: true }) return;
        // Tests isShow rather than IsRevealed, so Escape is already blocked during the delay
        // before the end panel appears.
        if (MiniGameController.Instance?.gameEndMenu is { isShow: true }) return;
        // Marked before the action runs, so other code that checks the flag leaves this same key
        // press alone.
        input.BackConsumed = true;
        MiniGameController.Instance?.OnBackButtonClicked();
    }
}

/// <summary>Confetti over a won level: bright flakes that burst up, fall and fade, for a few seconds.</summary>
public sealed class Confetti : Component
{
    public int count = 70;
    /// <summary>
    /// Lifetime of a burst. The last 0.6 s are the fade, so a shorter value would start the flakes
    /// partly transparent.
    /// </summary>
    public float seconds = 2.6f;

    static readonly Color[] Colors = { UiColors.Gold, UiColors.Green, UiColors.Red, UiColors.Blue, UiColors.Orange, Color.FromHex("#E455D8") };

    /// <summary>
    /// Each flake with its velocity in units per second and its spin in degrees per second. This
    /// component creates the flakes and destroys them.
    /// </summary>
    readonly List<(RectTransform rt, Vector2 v, float spin)> _flakes = new();
    float _age;

    public void Play()
    {
        // A burst may still be running, so its flakes go first; those already destroyed elsewhere
        // are skipped.
        foreach (var f in _flakes) if (f.rt.gameObject is { IsDestroyed: false } g) GameObject.Destroy(g);
        _flakes.Clear();
        _age = 0;
        for (int i = 0; i < count; i++)
        {
            var box = Ui.Create("Flake", gameObject, new Vector2(CosmeticRandom.Range(18f, 30f), CosmeticRandom.Range(10f, 18f)));
            var g = box.gameObject.AddComponent<RoundedBox>();
            g.color = Colors[CosmeticRandom.Range(0, Colors.Length)];
            g.raycastTarget = false;
            // Flakes start in a band above the centre and begin by moving upwards, at 500 to 1500
            // units per second, before the pull in Update turns them round.
            box.anchoredPosition = new Vector2(CosmeticRandom.Range(-200f, 200f), CosmeticRandom.Range(200f, 400f));
            var v = new Vector2(CosmeticRandom.Range(-700f, 700f), CosmeticRandom.Range(500f, 1500f));
            _flakes.Add((box, v, CosmeticRandom.Range(-540f, 540f)));
        }
    }

    protected override void Update()
    {
        if (_flakes.Count == 0) return;
        // Unscaled time keeps the confetti moving when the game's clock is slowed or stopped.
        float dt = Runtime.Current.Clock.UnscaledDeltaTime;
        _age += dt;
        // With 2.6 seconds the flakes are opaque until age 2.0, half faded at 2.3 and gone at 2.6.
        // The clamp holds the value at 1 before that and at 0 after.
        float fade = Math.Clamp((seconds - _age) / 0.6f, 0f, 1f);
        for (int i = 0; i < _flakes.Count; i++)
        {
            var (rt, v, spin) = _flakes[i];
            v.Y -= 1600f * dt;
            // Drag that does not depend on the frame rate: 35% of the speed is left after one
            // second, whether taken in one step or in two halves of about 0.59 each.
            v *= MathF.Pow(0.35f, dt);
            rt.anchoredPosition += v * dt;
            rt.localEulerAngles = new Vector3(0, 0, rt.localEulerAngles.Z + spin * dt);
            if (rt.gameObject.GetComponent<RoundedBox>() is { } g) g.color = g.color.WithAlpha(fade);
            // The tuple was copied out of the list, so the new velocity is lost unless it is
            // written back.
            _flakes[i] = (rt, v, spin);
        }
        if (_age >= seconds)
        {
            foreach (var f in _flakes) GameObject.Destroy(f.rt.gameObject);
            // An empty list makes Update return at its first line until Play is called again.
            _flakes.Clear();
        }
    }
}
