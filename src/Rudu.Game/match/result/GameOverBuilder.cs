/*
 * Assembles the result screen as a tree of objects in code and hands back its GameOverMenu with
 * the references filled in. Build makes the canvas, the pane, both seat lists, the buttons and the
 * header in turn, calling Row, Team and AnswerButton for the repeated parts; Team calls Row again
 * for its two members. The menu component is added midway because rows, team blocks and buttons go
 * into its lists as they are made. The screen is not opened here: GameOverMenu.Show does the
 * filling, sizing and fading in. ResultRaysSpin is a small per-frame component that Build puts on
 * the rays.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>Builds the result screen of a board scene: header, win pane with rows and team blocks, and the six buttons.</summary>
public static class GameOverBuilder
{
    public const string LobbyLabel = "LOBBY";
    public const string PlayAgainLabel = "PLAY AGAIN";
    public const string CollectLabel = "COLLECT";
    public const string CollectMultiLabel = "COLLECT X2";
    public const string RefundLabel = "REFUND";
    public const string WatchLabel = "WATCH";
    /// <summary>
    /// Single-seat rows are built in advance and GameOverMenu.FillRows shows those below the
    /// match's seat count: four seats use rows 1 to 4 and hide 5 and 6. A seat beyond the sixth
    /// would have no row.
    /// </summary>
    public const int MaxRows = 6;

    /// <summary>
    /// The height also sets the stacking distance: Build adds a gap of 12 and stores 128 as the
    /// menu's rowPitch, so a change here moves the rows and the pane height with it.
    /// </summary>
    public static readonly Vector2 RowSize = new(860, 116);
    /// <summary>
    /// Two members share one team block below its heading: 2 * 100 plus a gap of 8 takes 208 of the
    /// 300 units in TeamSize.Y.
    /// </summary>
    public static readonly Vector2 MemberSize = new(800, 100);
    public static readonly Vector2 TeamSize = new(880, 300);
    /// <summary>
    /// Two buttons stand side by side, centred at -240 and 240. With a width of 440 they cover -460
    /// to -20 and 20 to 460, which leaves a gap of 40; a wider button eats into it.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(440, 156);
    const float PaneWidth = 960f;

    /// <summary>
    /// Gives a colour only when the sprite cannot be loaded, so a missing picture still appears as
    /// a tinted shape. Null means the sprite exists and needs no substitute; callers pass
    /// Color.Clear where a missing picture should stay invisible.
    /// </summary>
    static Color? Fallback(string sprite, Color color) => UiSprites.Load(sprite) == null ? color : null;

    /// <summary>
    /// A sprite that fails to load stays in the list as null, so the other trophies keep their
    /// index: trophy_2 is at 1 even without trophy_1.
    /// </summary>
    static List<Sprite?> Trophies() => new() { UiSprites.Load("trophy_1"), UiSprites.Load("trophy_2"), UiSprites.Load("trophy_3") };

    /// <summary>Builds the closed screen under <paramref name="parent"/> (the scene root when null).</summary>
    public static GameOverMenu Build(GameObject? parent)
    {
        var canvas = Ui.CreateCanvas("GameOverMenu", UiLayers.Popups, parent);
        var root = canvas.gameObject;

        var mainRt = Ui.CreateStretched("Main", root);
        // One group covers the pane and the buttons, so the menu can fade them and open or block
        // their input together. It starts transparent and deaf to input until the opening steps in
        // GameOverMenu.Show change that.
        var main = mainRt.gameObject.AddComponent<CanvasGroup>();
        main.alpha = 0f;
        main.interactable = false;
        main.blocksRaycasts = false;
        var backdrop = Ui.Backdrop(mainRt.gameObject);
        backdrop.color = new Color(0.03f, 0.02f, 0.14f, 0.86f);

        // The win pane.
        var pane = Ui.Image(mainRt.gameObject, "WinLosePane", "result_pane", new Vector2(PaneWidth, 900), Fallback("result_pane", UiColors.Indigo), 48f);
        // The height of 900 is a starting value; Show replaces it to suit the number of seats, so
        // the picture has to stretch instead of keeping its proportions.
        pane.preserveAspect = false;
        var paneRt = pane.rectTransform!;
        paneRt.anchoredPosition = new Vector2(0, 20);

        var rays = Ui.Image(pane.gameObject, "Rays", "result_rays", new Vector2(760, 760), Fallback("result_rays", Color.Clear), 0f);
        rays.raycastTarget = false;
        rays.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(760, 760));
        // At 12 degrees a second a full turn takes 30 seconds; the minus sign reverses the
        // direction.
        rays.gameObject.AddComponent<ResultRaysSpin>().degreesPerSecond = -12f;
        var ribbon = Ui.Image(pane.gameObject, "Ribbon", "result_ribbon", new Vector2(780, 180), Fallback("result_ribbon", UiColors.Red), 30f);
        ribbon.raycastTarget = false;
        ribbon.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(780, 180));
        var title = Ui.Label(ribbon.gameObject, "Title", GameOverMenu.Title, 76f, Color.White, TextAnchor.MiddleCenter, new Vector2(560, 110), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(0, 16);
        var titleShadow = title.gameObject.AddComponent<Shadow>();
        titleShadow.effectColor = new Color(0.35f, 0.02f, 0.05f, 0.8f);
        titleShadow.effectDistance = new Vector2(0, -5);

        // The lists sit under the title, centred in what is left of the pane.
        var list = Ui.Create("PlayerList", pane.gameObject, new Vector2(PaneWidth, 10));
        // Both lists take the same spot because Show switches on just one of them, depending on
        // whether the match is played in teams.
        list.anchoredPosition = new Vector2(0, -44);
        var teamList = Ui.Create("TeamPlayerList", pane.gameObject, new Vector2(PaneWidth, 10));
        teamList.anchoredPosition = new Vector2(0, -44);

        // The menu sits on the canvas object itself, so switching the canvas off also deactivates
        // the menu's own object. It must exist before the rows and buttons below, which are added
        // to its lists.
        var menu = root.AddComponent<GameOverMenu>();
        menu.canvas = canvas;
        menu.m_CanvasGroup = main;
        menu.m_Pane = paneRt;
        menu.winAndLoseText = title;
        menu.PlayerList = list.gameObject;
        menu.teamPlayerList = teamList.gameObject;
        // Distance between the centres of neighbouring rows: 116 + 12 = 128. Team blocks use 300 +
        // 16 = 316.
        menu.rowPitch = RowSize.Y + 12;
        menu.teamPitch = TeamSize.Y + 16;
        // Height of the pane apart from its rows. Four rows give 220 + 4 * 128 = 732, and two team
        // blocks give 220 + 2 * 316 = 852.
        menu.paneChrome = 220f;

        // The rows and the team blocks all hold this same list object, so a change to it would
        // show in all of them.
        var trophies = Trophies();
        for (int i = 0; i < MaxRows; i++)
        {
            var row = Row(list.gameObject, "Row " + (i + 1), RowSize, trophies, withTrophy: true);
            menu.m_GameOverProfiles.Add(row);
        }
        // Three blocks cover up to six players in pairs; FillTeams hides the third unless six
        // results are listed.
        for (int t = 0; t < 3; t++) menu.m_GameOverTeamProfiles.Add(Team(teamList.gameObject, t, trophies));

        // The buttons, in two slots at the bottom.
        var bar = Ui.Create("Buttons", mainRt.gameObject, new Vector2(1000, ButtonSize.Y));
        // Clear of the banner strip at the foot of the window.
        bar.anchoredPosition = new Vector2(0, -960 + 250);
        // Lobby and Collect own the left slot, the other four the right one. The menu offers them
        // in pairs of one left and one right, such as Collect with Refund, so two buttons in the
        // same slot must not be offered together. The ad flag only adds a badge;
        // GameOverMenu.OnButtonAction decides by type whether an advert is run.
        var specs = new (GameOverButtonType type, string label, string sprite, float x, bool ad)[]
        {
            (GameOverButtonType.Lobby, LobbyLabel, "button_blue", -240, false),
            (GameOverButtonType.PlayAgain, PlayAgainLabel, "button_green", 240, false),
            (GameOverButtonType.Collect, CollectLabel, "button_green", -240, false),
            (GameOverButtonType.CollectMulti, CollectMultiLabel, "button_orange", 240, true),
            (GameOverButtonType.Refund, RefundLabel, "button_orange", 240, true),
            (GameOverButtonType.Watch, WatchLabel, "button_orange", 240, false),
        };
        foreach (var spec in specs)
        {
            var b = AnswerButton(bar.gameObject, spec.type, spec.label, spec.sprite, spec.x, spec.ad);
            // This subscription is how a press reaches the menu; without it the button would have
            // no effect on the result screen.
            b.onButtonAction += menu.OnButtonAction;
            menu.buttons.Add(b);
        }

        // The person's header with the coin counter (outside the main group: it shows as soon as the screen opens).
        var headRt = Ui.Create("PlayerProfile", root, new Vector2(1040, 150));
        headRt.anchoredPosition = new Vector2(0, 960 - 100);
        // The header has its own group because the main one stays transparent during the opening.
        // FillHeader raises this alpha to 1, and choosing Watch drops it back to 0.
        var headGroup = headRt.gameObject.AddComponent<CanvasGroup>();
        headGroup.alpha = 0f;
        headGroup.interactable = false;
        var headPlate = Ui.Image(headRt.gameObject, "Plate", "panel_dark", new Vector2(1040, 150), Fallback("panel_dark", UiColors.IndigoDeep), 40f);
        headPlate.preserveAspect = false;
        headPlate.raycastTarget = false;
        var photo = Ui.Image(headRt.gameObject, "Photo", "user", new Vector2(104, 104), Fallback("user", UiColors.Royal), 52f);
        photo.rectTransform!.anchoredPosition = new Vector2(-440, 0);
        photo.circular = true;
        photo.raycastTarget = false;
        var frame = Ui.Image(headRt.gameObject, "Frame", "avatar_frame_default", new Vector2(124, 124), Fallback("avatar_frame_default", Color.Clear), 0f);
        frame.rectTransform!.anchoredPosition = new Vector2(-440, 0);
        frame.raycastTarget = false;
        // "YOU" remains on screen when the player data service is absent, and FillHeader also uses
        // it for an empty name.
        var name = Ui.Label(headRt.gameObject, "Name", "YOU", 46f, Color.White, TextAnchor.MiddleLeft, new Vector2(420, 70), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(-140, 0);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 24;
        var coinPlate = Ui.Image(headRt.gameObject, "Coins", "hud_pill", new Vector2(320, 92), Fallback("hud_pill", UiColors.Night), 46f);
        coinPlate.preserveAspect = false;
        coinPlate.rectTransform!.anchoredPosition = new Vector2(320, 0);
        coinPlate.raycastTarget = false;
        var coinIcon = Ui.Image(coinPlate.gameObject, "Icon", "coin", new Vector2(84, 84), Fallback("coin", UiColors.Gold), 42f);
        coinIcon.rectTransform!.anchoredPosition = new Vector2(-122, 2);
        coinIcon.raycastTarget = false;
        var coinText = Ui.Label(coinPlate.gameObject, "Amount", "0", 46f, Color.White, TextAnchor.MiddleCenter, new Vector2(210, 70), bold: true);
        coinText.rectTransform!.anchoredPosition = new Vector2(36, 0);
        // The counter's icon doubles as the landing point of the coins that CollectCoins sends
        // flying, so icon has to be set as well as the text.
        var counter = coinPlate.gameObject.AddComponent<CurrencyUI>();
        counter.currencyType = CurrencyType.COIN;
        counter.icon = coinIcon;
        counter.amountText = coinText;

        menu.playerInfoCanvasGroup = headGroup;
        menu.playerPhoto = photo;
        menu.playerFrame = frame;
        menu.playerNameText = name;
        menu.currencyUI = counter;
        // Built 50 layers above the screen's own layer, so that the flying coins are drawn over
        // the pane and buttons.
        var spawn = SpawnSystem.Build(root, UiLayers.Popups + 50);
        menu.spawnSystem = spawn;

        // Comes last, once the whole tree is wired. Show turns the canvas on again before it fills
        // anything.
        canvas.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds one seat, either as a full row or as a smaller member line inside a team block.
    /// Positions are measured from the row's centre, so the left edge is minus half the width and
    /// the contents follow from the given size. Text and pictures are placeholders until
    /// GameOverProfile.Fill is called by the menu.
    /// </summary>
    static GameOverProfile Row(GameObject parent, string objectName, Vector2 size, List<Sprite?> trophies, bool withTrophy)
    {
        var rt = Ui.Create(objectName, parent, size);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var bg = Ui.Image(rt.gameObject, "Background", "result_row", size, Fallback("result_row", new Color(1, 1, 1, 0.12f)), 30f);
        bg.preserveAspect = false;
        bg.raycastTarget = false;
        var me = Ui.Image(rt.gameObject, "PlayerBackground", "result_row_me", size, Fallback("result_row_me", UiColors.Gold.WithAlpha(0.35f)), 30f);
        me.preserveAspect = false;
        me.raycastTarget = false;
        // The highlight for the person's own seat starts hidden and lies over the ordinary
        // background; the menu decides which seat gets it.
        me.gameObject.SetActive(false);

        float left = -size.X / 2;
        float h = size.Y;
        // Both stay null for team members, since the block shows one trophy and place for the
        // pair. Code that uses them has to check for null, as FillTeams does.
        Image? trophy = null;
        Label? position = null;
        float avatarX = left + 70;
        if (withTrophy)
        {
            trophy = Ui.Image(rt.gameObject, "Trophy", "trophy_1", new Vector2(h - 12, h - 12), Fallback("trophy_1", UiColors.Gold), 20f);
            trophy.rectTransform!.anchoredPosition = new Vector2(left + 62, 0);
            trophy.raycastTarget = false;
            position = Ui.Label(rt.gameObject, "Position", "", 40f, Color.White, TextAnchor.MiddleCenter, new Vector2(110, h - 16), bold: true);
            position.rectTransform!.anchoredPosition = new Vector2(left + 62, 0);
            position.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.5f);
            avatarX = left + 180;
        }
        // The picture is 22 units shorter than the row: 94 in a row and 78 in a member line. Half
        // of that goes to the image as its last argument, and the frame is 16 units larger.
        float pic = h - 22;
        var photo = Ui.Image(rt.gameObject, "Profile", "user", new Vector2(pic, pic), Fallback("user", UiColors.Royal), pic / 2);
        photo.rectTransform!.anchoredPosition = new Vector2(avatarX, 0);
        photo.circular = true;
        photo.raycastTarget = false;
        var frame = Ui.Image(rt.gameObject, "Frame", "avatar_frame_default", new Vector2(pic + 16, pic + 16), Fallback("avatar_frame_default", Color.Clear), 0f);
        frame.rectTransform!.anchoredPosition = new Vector2(avatarX, 0);
        frame.raycastTarget = false;

        // The text starts 26 units right of the picture. For a full row that is -250 + 47 + 26 =
        // -177.
        float textLeft = avatarX + pic / 2 + 26;
        // The name may run up to 110 units before the right edge, which keeps it off the pawn. A
        // full row gives 430 - 110 + 177 = 497 units.
        float textWidth = size.X / 2 - 110 - textLeft;
        var name = Ui.Label(rt.gameObject, "Name", "", h > 110 ? 42f : 38f, Color.White, TextAnchor.MiddleLeft, new Vector2(textWidth, 52), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(textLeft + textWidth / 2, 0);
        // A long name is shrunk to fit the width, though not below size 22.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 22;
        var coin = Ui.Image(rt.gameObject, "Coin", "coin", new Vector2(44, 44), Fallback("coin", UiColors.Gold), 22f);
        coin.rectTransform!.anchoredPosition = new Vector2(textLeft + 22, -24);
        coin.raycastTarget = false;
        var prize = Ui.Label(rt.gameObject, "Prize", "", 36f, UiColors.Gold, TextAnchor.MiddleLeft, new Vector2(240, 46), bold: true);
        // The label is placed by its centre: 54 units clear the 44-unit coin with a gap of 10, and
        // 120 is half the label's width, so the amount begins just after the coin.
        prize.rectTransform!.anchoredPosition = new Vector2(textLeft + 54 + 120, -25);
        var pawn = Ui.Image(rt.gameObject, "Pawn", null, new Vector2(64, 64), Color.White, 32f);
        pawn.preserveAspect = true;
        pawn.rectTransform!.anchoredPosition = new Vector2(size.X / 2 - 62, 0);
        pawn.raycastTarget = false;

        var row = rt.gameObject.AddComponent<GameOverProfile>();
        row.canvasGroup = group;
        row.positionText = position;
        row.nameText = name;
        row.prizeText = prize;
        row.profileImage = photo;
        row.coinImage = coin;
        row.pawnImage = pawn;
        row.frameImage = frame;
        row.trophyImage = trophy;
        row.defaultBackgroundImage = bg;
        row.playerBackgroundImage = me;
        row.trophySprites = trophies;
        return row;
    }

    /// <summary>
    /// Builds the block of one team: a heading line with trophy, place, team name and kills, and
    /// two member rows below. The index is used for the object name only; FillTeams later decides
    /// which team's data the block shows.
    /// </summary>
    static GameOverTeamProfile Team(GameObject parent, int index, List<Sprite?> trophies)
    {
        var rt = Ui.Create("Team " + (index + 1), parent, TeamSize);
        var bg = Ui.Image(rt.gameObject, "Background", "result_team", TeamSize, Fallback("result_team", new Color(1, 1, 1, 0.1f)), 34f);
        bg.preserveAspect = false;
        bg.raycastTarget = false;
        var me = Ui.Image(rt.gameObject, "PlayerBackground", "result_row_me", TeamSize, Fallback("result_row_me", UiColors.Gold.WithAlpha(0.35f)), 34f);
        me.preserveAspect = false;
        me.raycastTarget = false;
        me.gameObject.SetActive(false);

        float left = -TeamSize.X / 2;
        var trophy = Ui.Image(rt.gameObject, "Trophy", "trophy_1", new Vector2(76, 76), Fallback("trophy_1", UiColors.Gold), 16f);
        trophy.rectTransform!.anchoredPosition = new Vector2(left + 56, 110);
        trophy.raycastTarget = false;
        var position = Ui.Label(rt.gameObject, "Position", "", 40f, Color.White, TextAnchor.MiddleCenter, new Vector2(96, 70), bold: true);
        position.rectTransform!.anchoredPosition = new Vector2(left + 56, 110);
        var team = Ui.Label(rt.gameObject, "Team", "", 40f, UiColors.Gold, TextAnchor.MiddleLeft, new Vector2(360, 56), bold: true);
        // The centre is the block's left edge plus 110 for the trophy column plus half the width:
        // -440 + 110 + 180 = -150, so the name starts at -330.
        team.rectTransform!.anchoredPosition = new Vector2(left + 110 + 180, 112);
        var kills = Ui.Label(rt.gameObject, "Kills", "", 34f, Color.White, TextAnchor.MiddleRight, new Vector2(300, 56), bold: true);
        // Mirrors the team name on the right: 440 - 30 - 150 = 260, so the right-aligned text ends
        // 30 units inside the block.
        kills.rectTransform!.anchoredPosition = new Vector2(TeamSize.X / 2 - 30 - 150, 112);

        var block = rt.gameObject.AddComponent<GameOverTeamProfile>();
        block.positionText = position;
        block.teamText = team;
        block.killText = kills;
        block.trophyImage = trophy;
        block.defaultBackgroundImage = bg;
        block.playerBackgroundImage = me;
        block.trophySprites = trophies;
        // The members are centred at y = 30 and 30 - 108 = -78, which puts the lower one's bottom
        // edge at -128, inside the block's edge at -150.
        for (int k = 0; k < 2; k++)
        {
            var member = Row(rt.gameObject, "Member " + (k + 1), MemberSize, trophies, withTrophy: false);
            member.transform.localPosition = Vector3.Zero;
            ((RectTransform)member.transform).anchoredPosition = new Vector2(0, 30 - k * (MemberSize.Y + 8));
            block.profiles.Add(member);
        }
        return block;
    }

    /// <summary>
    /// Builds one button with caption, coin amount and, where asked, an advert badge. It stays
    /// inactive until the menu offers its type through Setup.
    /// </summary>
    static GameOverButton AnswerButton(GameObject parent, GameOverButtonType type, string caption, string sprite, float x, bool ad)
    {
        var plate = Ui.Image(parent, type.ToString(), sprite, ButtonSize, Fallback(sprite, UiColors.Green), 40f);
        plate.preserveAspect = false;
        var rt = plate.rectTransform!;
        rt.anchoredPosition = new Vector2(x, 0);
        var group = plate.gameObject.AddComponent<CanvasGroup>();
        var button = plate.gameObject.AddComponent<Button>();
        button.targetGraphic = plate;
        plate.gameObject.AddComponent<ButtonEffect>();

        var label = Ui.Label(plate.gameObject, "Text", caption, 46f, Color.White, TextAnchor.MiddleCenter, new Vector2(ButtonSize.X - 60, 60), bold: true);
        label.rectTransform!.anchoredPosition = new Vector2(0, 22);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        var sh = label.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.35f);
        sh.effectDistance = new Vector2(0, -3);

        var coin = Ui.Image(plate.gameObject, "Coin", "coin", new Vector2(48, 48), Fallback("coin", UiColors.Gold), 24f);
        coin.rectTransform!.anchoredPosition = new Vector2(-46, -30);
        coin.raycastTarget = false;
        var amount = Ui.Label(plate.gameObject, "Amount", "", 40f, Color.White, TextAnchor.MiddleLeft, new Vector2(160, 50), bold: true);
        // The label's left edge falls at -14 + 80 - 80 = -14, which is 8 units right of the coin's
        // edge at -22.
        amount.rectTransform!.anchoredPosition = new Vector2(-14 + 80, -31);
        amount.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.35f);

        if (ad)
        {
            var badge = Ui.Image(plate.gameObject, "Ad", "ad_badge", new Vector2(64, 64), Fallback("ad_badge", UiColors.Red), 32f);
            // Pins the badge near the upper left corner, at -220 + 30 = -190 and 78 - 24 = 54.
            badge.rectTransform!.anchoredPosition = new Vector2(-ButtonSize.X / 2 + 30, ButtonSize.Y / 2 - 24);
            badge.raycastTarget = false;
        }

        var b = plate.gameObject.AddComponent<GameOverButton>();
        b.type = type;
        b.canvasGroup = group;
        b.rectTransform = rt;
        b.button = button;
        b.captionText = label;
        b.coinText = amount;
        b.coinIcon = coin;
        // Called after the references above are assigned; keep new assignments before it.
        b.Bind();
        plate.gameObject.SetActive(false);
        return b;
    }
}

/// <summary>Turns its object steadily about the screen axis (the light rays behind the result title).</summary>
public sealed class ResultRaysSpin : Component
{
    /// <summary>
    /// Speed in degrees per second; the sign picks the direction and zero stops the turning.
    /// </summary>
    public float degreesPerSecond = 10f;

    protected override bool WantsUpdate => true;

    /// <summary>
    /// Uses unscaled time, so the rays go on turning while the game's time scale is zero.
    /// </summary>
    protected override void Update()
    {
        var e = transform.localEulerAngles;
        // The remainder keeps the angle from growing without end: -359.9 - 0.2 becomes -0.1. X and
        // Y are passed through unchanged.
        transform.localEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Time.unscaledDeltaTime) % 360f);
    }
}
