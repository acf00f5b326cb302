/*
 * Builds the lobby's set-up popup in code and returns its SelectionMenu with the finished controls
 * stored in its fields. Build works from the outside in: canvas and frame first, then the menu
 * component, then the choice sections, then the button row. The sections are children of one
 * vertical stack, so the order of their creation is their order on screen. Section makes a
 * captioned row, and Pad may then enlarge that finished section. Seat counts and colours are fixed
 * here, while titles, modes and entry fees come from the LobbyLayout.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>Builds the set-up popup on the popup layer of the lobby: a dimmed backdrop and one tall panel of choices.</summary>
public static class SelectionMenuView
{
    public const string PlayLabel = "PLAY";
    public const string ContinueLabel = "CONTINUE";
    public static readonly Vector2 PanelSize = new(1000, 1580);
    /// <summary>
    /// Width of the content column: the panel's 1000 less the 40 margin that InfoHolder keeps at
    /// both sides. Change it together with PanelSize.X and those margins.
    /// </summary>
    const float Inner = 920f;
    const float CaptionHeight = 50f;

    public static SelectionMenu Build(GameObject? parent, LobbyLayout layout)
    {
        var canvas = Ui.CreateCanvas("SelectionMenu", UiLayers.Popups, parent);
        var go = canvas.gameObject;
        // The canvas object stays active, so this group alone hides the popup: fully transparent,
        // no input, and taps pass through to the lobby until the group is changed.
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        ShellArt.Backdrop(go, "Background");

        var panel = ShellArt.Panel(go, "Panel", PanelSize);
        panel.rectTransform!.anchoredPosition = new Vector2(0, -70);
        ShellArt.Header(panel.gameObject, "Header", PanelSize.X, out var title, "VS COMPUTER");
        var close = ShellArt.IconButton(panel.gameObject, "Close", "close", new Vector2(104, 104));
        // The button's centre lies 34 in from the panel's right edge and 30 below its top. With a
        // half size of 52 it overhangs the corner by 18 and 22.
        close.rectTransform!.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-34, -30), new Vector2(104, 104));
        var settings = ShellArt.IconButton(panel.gameObject, "Settings", "settings", new Vector2(96, 96), tint: Color.White);
        settings.rectTransform!.Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(86, -84), new Vector2(84, 84));
        settings.gameObject.GetComponent<ButtonEffect>()!.isSound = false; // the popup plays the click

        var info = Ui.Create("InfoHolder", panel.gameObject);
        // The bottom inset of 230 keeps the stack clear of the button row, which starts at 56 and
        // is 150 high, so it ends at 206.
        info.Stretch(40, 20 + ShellArt.HeaderHeight + 28, 40, 230);
        var stack = info.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 22;
        // The stack only positions its children. The sections set their own heights, which is why
        // Pad can make one taller by changing its sizeDelta.
        stack.childControlWidth = stack.childControlHeight = false;
        stack.childForceExpandWidth = stack.childForceExpandHeight = false;
        stack.childAlignment = TextAnchor.UpperCenter;

        var menu = go.AddComponent<SelectionMenu>();
        menu.canvasGroup = group;
        menu.popupPanel = panel;
        menu.infoHolder = stack;
        menu.CloseButton = close;
        menu.settingButton = settings;
        menu.titleText = title;
        menu.yellowSprite = UiSprites.Load("button_orange");
        menu.graySprite = UiSprites.Load("button_blue");
        // Titles are keyed by opponent type. An entry whose text is no PlayerType is passed over
        // silently, and a repeated type keeps the last title.
        foreach (var t in layout.setupTitles)
            if (Enum.TryParse<PlayerType>(t.playerType, out var p)) menu.titles[p] = t.title;

        // Seat count: 2p to 6p.
        var counts = Section(info.gameObject, "CountSelection", "PLAYERS", 118, out var countRow, 20);
        // List position i stands for i + 2 players, so the five buttons run from Count2 to Count6.
        // Their row takes 5 * 150 + 4 * 20 = 830 of the 920 available.
        for (int i = 0; i < 5; i++)
            menu.playerCountButtons.Add(SelectionItemUI.ChoiceButton(countRow, "Count" + (i + 2), (i + 2) + "p", new Vector2(150, 110), SelectionItemType.COUNT, "button_blue", 50f));
        Pad(counts, 40);

        // Own colour, one button per colour in colour order.
        var colors = Section(info.gameObject, "ColorSelection", "YOUR COLOR", 132, out var colorRow, 16);
        // The cast needs the enum values 0 to 5 to be the six playing colours, and the list
        // position equals that value. Six buttons take 6 * 132 + 5 * 16 = 872, which still fits
        // the column.
        for (int i = 0; i < 6; i++)
            menu.colorButtons.Add(SelectionItemUI.ColorButton(colorRow, "Color" + (PawnColor)i, new Vector2(132, 132), "button_blue"));
        menu.colorSelection = colors.gameObject;

        // Mode.
        var modes = Section(info.gameObject, "ModeSelection", "GAME MODE", 104, out var modeRow, 16);
        foreach (var m in layout.modes)
        {
            // A mode name that does not parse gets no button and the loop goes on, so a position
            // in gameModeButtons can differ from the position in layout.modes.
            if (!Enum.TryParse<GameMode>(m.gameMode, out var mode)) continue;
            var b = SelectionItemUI.ChoiceButton(modeRow, "Mode" + mode, m.label, new Vector2(214, 104), SelectionItemType.GAME_MODE, "button_blue", 38f);
            // The mode travels in the button's own ItemInfo because its list position does not
            // identify it. At 214 wide with gaps of 16, four buttons take 904 of the 920; a fifth
            // would overflow.
            b.ItemInfo.gameMode = mode;
            menu.gameModeButtons.Add(b);
        }
        Pad(modes, 40);

        // Team play.
        var team = Ui.Image(info.gameObject, "TeamToggle", "rounded_square", new Vector2(Inner, 104), UiColors.PlateLip, 32f);
        team.color = UiColors.PlateLip.WithAlpha(0.6f);
        // The group sits on the whole row, so one change to it affects the label, the hint and the
        // toggle together.
        var teamGroup = team.gameObject.AddComponent<CanvasGroup>();
        var teamLabel = Ui.Label(team.gameObject, "Label", "TEAM UP", 44f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
        teamLabel.rectTransform!.Stretch(36, 0, 300, 0);
        var teamHint = Ui.Label(team.gameObject, "Hint", "4 or 6 players", 32f, UiColors.Muted, TextAnchor.MiddleRight);
        // The right inset of 210 leaves 30 free beside the toggle, which covers the strip from 30
        // to 180 off the right edge.
        teamHint.rectTransform!.Stretch(300, 0, 210, 0);
        var toggle = Ui.Toggle(team.gameObject, "Toggle", false, new Vector2(150, 84));
        toggle.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(150, 84));
        menu.teamToggleInfo = teamGroup;
        menu.teamToggle = toggle;

        // Names without teams: one field per colour, two to a row.
        var names = Ui.Create("NameSelection", info.gameObject, new Vector2(Inner, CaptionHeight + 12 + 3 * 96 + 2 * 16));
        Caption(names.gameObject, "PLAYER NAMES");
        var grid = Ui.Create("Fields", names.gameObject);
        grid.Stretch(0, CaptionHeight + 12, 0, 0);
        var cells = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Two cells of 448 and the gap of 24 fill the 920 exactly.
        cells.cellSize = new Vector2((Inner - 24) / 2, 96);
        cells.spacing = new Vector2(24, 16);
        cells.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        cells.constraintCount = 2;
        cells.childAlignment = TextAnchor.UpperCenter;
        // Fields are added in colour order, so list position i belongs to colour i, as with the
        // colour buttons.
        for (int i = 0; i < 6; i++)
            menu.playerNameInputFields.Add(SelectionItemUI.NameField(grid.gameObject, "Name" + (PawnColor)i, new Vector2((Inner - 24) / 2, 96)));
        menu.nameSelection = names.gameObject;

        // Comes back inactive; its UpdateTeamPlayer shows it for a team selection and fits its
        // height to the visible rows.
        menu.teamNameHolder = TeamNameHolder.Build(info.gameObject, Inner);

        menu.entryFee = SelectionEntryFee.Build(info.gameObject, Inner, layout.entryFees);

        // Play and continue.
        var buttons = Ui.Create("Buttons", panel.gameObject);
        buttons.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(Inner, 150));
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 40;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        row.childAlignment = TextAnchor.MiddleCenter;
        // Created before Play so that it stands to its left. Both together take 400 + 40 + 440 =
        // 880 of the 920.
        var cont = ShellArt.PressButton(buttons.gameObject, "Continue", ContinueLabel, new Vector2(400, 150), "button_orange", 56f);
        var play = ShellArt.PressButton(buttons.gameObject, "Play", PlayLabel, new Vector2(440, 150), "button_green", 68f);
        menu.PlayButton = play;
        menu.lastPlayButton = cont;
        // Continue starts hidden, leaving Play as the one visible button until lastPlayButton is
        // activated.
        cont.gameObject.SetActive(false);
        return menu;
    }

    static RectTransform Section(GameObject parent, string name, string caption, float rowHeight, out GameObject row, float spacing)
    {
        // The caption is pinned to the top and the row to the bottom, so the extra 12 becomes the
        // gap between them. A row height of 118 gives a section of 50 + 12 + 118 = 180.
        var root = Ui.Create(name, parent, new Vector2(Inner, CaptionHeight + 12 + rowHeight));
        Caption(root.gameObject, caption);
        var r = Ui.Create("Row", root.gameObject);
        r.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Inner, rowHeight));
        var h = r.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        h.childAlignment = TextAnchor.MiddleCenter;
        row = r.gameObject;
        return root;
    }

    /// <summary>Room under a row for the marker arrows.</summary>
    static void Pad(RectTransform section, float extra)
    {
        // The section grows and its row rises by the same amount, so the gap under the caption
        // stays 12 and the new room lies below the row. The count section goes from 180 to 220.
        section.sizeDelta += new Vector2(0, extra);
        // Looks the row up by the name Section gives it; renaming it in one place alone makes this
        // throw.
        var row = (RectTransform)section.gameObject.Find("Row")!.transform;
        row.anchoredPosition = new Vector2(0, extra);
    }

    static void Caption(GameObject parent, string text)
    {
        var l = Ui.Label(parent, "Caption", text, 36f, UiColors.Muted, TextAnchor.MiddleLeft, bold: true);
        l.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Inner, CaptionHeight));
    }
}
