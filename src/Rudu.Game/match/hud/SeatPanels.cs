/*
 * Assembles the per-seat HUD of a match as a tree of UI objects built entirely in code. Build asks
 * Positions which seats the board type has, asks Anchor where each one goes, and has BuildPanel
 * create the objects. BuildPanel nests everything visual under a holder, mirrors the layout for
 * right-hand seats, and hands the created parts to a PlayerUI on the panel's root. Nothing is kept
 * between calls, so the returned PlayerUI objects are the caller's link to the panels. Each panel
 * starts hidden, with its optional parts switched off.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>Builds the seat panels of a board scene: one per screen position of the board, above and below it.</summary>
public static class SeatPanels
{
    /// <summary>
    /// The offsets in BuildPanel are literals worked out for this size (the avatar and die centres
    /// at ±85 are a quarter of the width), so changing it means revisiting them too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(340, 230);

    /// <summary>The screen positions a board has panels for.</summary>
    public static PlayerPosition[] Positions(BoardType type) => type switch
    {
        BoardType.FIVE_PLAYER => new[] { PlayerPosition.BOTTOM_CENTER, PlayerPosition.BOTTOM_LEFT, PlayerPosition.TOP_LEFT, PlayerPosition.TOP_RIGHT, PlayerPosition.BOTTOM_RIGHT },
        BoardType.SIX_PLAYER => new[] { PlayerPosition.BOTTOM_CENTER, PlayerPosition.BOTTOM_LEFT, PlayerPosition.TOP_LEFT, PlayerPosition.TOP_CENTER, PlayerPosition.TOP_RIGHT, PlayerPosition.BOTTOM_RIGHT },
        _ => new[] { PlayerPosition.BOTTOM_LEFT, PlayerPosition.TOP_LEFT, PlayerPosition.TOP_RIGHT, PlayerPosition.BOTTOM_RIGHT },
    };

    /// <summary>Centre of a panel relative to the canvas centre (y up).</summary>
    public static Vector2 Anchor(PlayerPosition p, bool threeAcross) => p switch
    {
        PlayerPosition.BOTTOM_LEFT => new(threeAcross ? -360 : -300, -660),
        PlayerPosition.BOTTOM_RIGHT => new(threeAcross ? 360 : 300, -660),
        PlayerPosition.BOTTOM_CENTER => new(0, -660),
        PlayerPosition.TOP_LEFT => new(threeAcross ? -360 : -300, 725),
        PlayerPosition.TOP_RIGHT => new(threeAcross ? 360 : 300, 725),
        PlayerPosition.TOP_CENTER => new(0, 725),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// The list follows the order of Positions: entry 0 is BOTTOM_CENTER on five- and six-player
    /// boards and BOTTOM_LEFT on the others.
    /// </summary>
    public static List<PlayerUI> Build(GameObject canvasRoot, BoardType type)
    {
        var list = new List<PlayerUI>();
        var positions = Positions(type);
        // With a centre panel in a row, side panels at ±300 would overlap it by 40, being 340
        // wide; ±360 leaves a gap of 20. A five-player board uses the wide spacing in its top row
        // too, which keeps the columns aligned.
        bool three = type is BoardType.FIVE_PLAYER or BoardType.SIX_PLAYER;
        foreach (var p in positions) list.Add(BuildPanel(canvasRoot, p, Anchor(p, three)));
        return list;
    }

    public static PlayerUI BuildPanel(GameObject parent, PlayerPosition position, Vector2 anchor)
    {
        var rootRt = Ui.Create("PlayerUI ( " + position + ")", parent, PanelSize);
        rootRt.anchoredPosition = anchor;
        var root = rootRt.gameObject;
        // The contents hang from this child and not from the root, so they can be hidden or faded
        // together while the root stays active.
        var holder = Ui.Create("Holder", root, PanelSize);
        var group = holder.gameObject.AddComponent<CanvasGroup>();

        // Right-hand seats swap sides, putting the avatar at +85 and the die at -85, towards the
        // screen's middle. Centre seats use the left-hand layout.
        bool right = position is PlayerPosition.BOTTOM_RIGHT or PlayerPosition.TOP_RIGHT;
        float avatarX = right ? 85 : -85, diceX = right ? -85 : 85;

        var plate = Ui.Image(holder.gameObject, "Plate", "panel_dark", PanelSize, Color.White, 36f);
        plate.type = Image.Type.Sliced;
        plate.preserveAspect = false;
        var shade = Ui.Image(holder.gameObject, "Shade", null, PanelSize - new Vector2(12, 12), new Color(0.05f, 0.05f, 0.2f, 0.55f), 30f);
        shade.raycastTarget = false;

        // At 170 across, the ring extends 20 beyond the 130 avatar and 10 beyond the 150 frame on
        // each side. A fill of 0 draws none of it until a turn is timed.
        var ring = Ui.Image(holder.gameObject, "TurnTimer", "circle", new Vector2(170, 170), UiColors.Gold, 85f);
        ring.rectTransform!.anchoredPosition = new Vector2(avatarX, 18);
        ring.type = Image.Type.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0f;
        ring.raycastTarget = false;

        var avatar = Ui.Image(holder.gameObject, "Profile", "user", new Vector2(130, 130), Color.White, 65f);
        avatar.rectTransform!.anchoredPosition = new Vector2(avatarX, 18);
        avatar.circular = true;
        avatar.raycastTarget = false;
        var frame = Ui.Image(holder.gameObject, "Frame", "avatar_frame_default", new Vector2(150, 150), Color.White, 0f);
        frame.rectTransform!.anchoredPosition = new Vector2(avatarX, 18);
        frame.raycastTarget = false;

        var name = Ui.Label(holder.gameObject, "Name", "", 34f, Color.White, TextAnchor.MiddleCenter, new Vector2(320, 46), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(0, -88);

        var bot = Ui.Image(holder.gameObject, "BotMode", null, new Vector2(70, 36), UiColors.Orange, 18f);
        bot.rectTransform!.anchoredPosition = new Vector2(avatarX, 82);
        Ui.Label(bot.gameObject, "Text", "AUTO", 22f, Color.White, bold: true);
        bot.gameObject.SetActive(false);

        var badge = Ui.Image(holder.gameObject, "Group", "circle", new Vector2(50, 50), UiColors.Royal, 25f);
        // The sign flips with the side so the badge stays on the avatar's inner edge: x is -25 on
        // left-hand panels and 25 on right-hand ones.
        badge.rectTransform!.anchoredPosition = new Vector2(avatarX + (right ? -60 : 60), 70);
        var badgeText = Ui.Label(badge.gameObject, "Text", "", 30f, Color.White, bold: true);
        badge.gameObject.SetActive(false);

        var place = Ui.Label(holder.gameObject, "Place", "", 56f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(150, 80), bold: true);
        place.rectTransform!.anchoredPosition = new Vector2(avatarX, 18);
        place.gameObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.8f);
        place.gameObject.SetActive(false);

        // The die.
        var dieRt = Ui.Create("Dice", holder.gameObject, new Vector2(130, 130));
        dieRt.anchoredPosition = new Vector2(diceX, 18);
        // This faint image covers the die's whole area and is the one left able to receive pointer
        // hits; the pictures layered on it turn raycastTarget off so they don't intercept them.
        var hit = dieRt.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0.08f);
        hit.cornerRadius = 24f;
        var idle = Ui.Image(dieRt.gameObject, "Idle", "dice_idle", new Vector2(120, 120), Color.White, 20f);
        idle.raycastTarget = false;
        var spinRt = Ui.Create("Dice3D", dieRt.gameObject, new Vector2(130, 130));
        var cube = spinRt.gameObject.AddComponent<DiceCube>();
        cube.raycastTarget = false;
        var d3 = spinRt.gameObject.AddComponent<Dice3D>();
        d3.holder = cube;
        spinRt.gameObject.SetActive(false);
        // Active but with zero alpha, so it shows nothing until its colour is changed.
        var dark = Ui.Image(dieRt.gameObject, "Dark", null, new Vector2(124, 124), new Color(0, 0, 0, 0f), 22f);
        dark.raycastTarget = false;
        var hand = Ui.Create("Hand", dieRt.gameObject, new Vector2(64, 64));
        hand.anchoredPosition = new Vector2(right ? -56 : 56, -56);
        var handImg = Ui.Image(hand.gameObject, "Icon", "play", new Vector2(64, 64), UiColors.Gold, 32f);
        handImg.raycastTarget = false;
        handImg.transform.localEulerAngles = new Vector3(0, 0, right ? 225 : 315);
        hand.gameObject.SetActive(false);

        var dice = dieRt.gameObject.AddComponent<Dice>();
        dice.handHolder = hand;
        dice.idleRenderer = idle;
        dice.darkRenderer = dark;
        dice.diceRenderer = cube;
        dice.diceHolder = d3;

        var ui = root.AddComponent<PlayerUI>();
        ui.m_PlayerPosition = position;
        ui.m_Holder = holder;
        ui.m_CanvasGroup = group;
        ui.m_DiceTransform = dieRt;
        ui.m_ProfileImage = avatar;
        ui.frameImage = frame;
        ui.turnTimer = ring;
        ui.botModeIcon = bot.gameObject;
        ui.nameText = name;
        ui.placeText = place;
        ui.plate = plate;
        ui.playerGroupImage = badge;
        ui.playerGroupText = badgeText;
        ui.dice = dice;
        // Only the holder is switched off. PlayerUI sits on the root, so it stays active and can
        // show the panel by activating m_Holder.
        holder.gameObject.SetActive(false);
        return ui;
    }
}
