/*
 * Puts together the inventory page of the lobby in code, object by object, and hands back the tab
 * component that shows and hides it. Build makes the hidden page, gives the menu three functions
 * that create kind buttons, pages and cards on demand, then makes the preview and the offer, and
 * last ties the controller to the tab's events. Card is the shared builder: the grid uses it at
 * scale 1 and the preview at 2.1, with one BuildFace result per entry of Faces. The widgets get
 * their references here and choose later what to show, so a part built here often starts inactive.
 * BannerInset runs by itself and lifts the bottom of the page area while the banner shows.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;

namespace Rudu.Game.Lobby.Inventory;

/// <summary>
/// Builds the ITEMS tab of the lobby: the inventory screen with its templates, its controller, the preview popup
/// and the dormant offer popup. The cards' looks and faces are authored here; their art is drawn by the item
/// generator into assets/inventory/screens/.
/// </summary>
public static class InventoryScreen
{
    /// <summary>
    /// Art puts this in front of a name and ".png" after it, so the names in Looks carry neither
    /// folder nor extension.
    /// </summary>
    public const string ArtFolder = "inventory/screens/";
    /// <summary>
    /// Used for the card and for the grid cell alike. The parts inside a card have fixed places and
    /// sizes (the holder is 268 wide, the info 296, the action 276), so they do not follow a change
    /// made here.
    /// </summary>
    public static readonly Vector2 CardSize = new(320, 470);
    /// <summary>
    /// Distance from the page's top to the kind row. The pages start below the row, at 150 + 170 +
    /// 12 = 332.
    /// </summary>
    public const float TopInset = 150f;
    public const float RowHeight = 170f;

    /// <summary>One authored action face: its state, text, plate art and colour, and an icon.</summary>
    public sealed record Face(PurchaseType Type, string Text, string Plate, Color Tint, string? Icon);

    /// <summary>The faces of every card, in the order they are laid on the action button.</summary>
    public static readonly Face[] Faces =
    {
        new(PurchaseType.ADS, "{0}/{1}", "button_blue", UiColors.Blue, "play"),
        new(PurchaseType.TASK, "{0}/{1}", "button_orange", UiColors.Orange, null),
        new(PurchaseType.EVENT, "{0}/{1}", "button_orange", UiColors.Orange, null),
        new(PurchaseType.COIN, "{0}", "button_green", UiColors.Green, "coin"),
        new(PurchaseType.GEMS, "{0}", "button_blue", UiColors.Royal, "gem"),
        new(PurchaseType.LOCK, "Locked", "button_grey", UiColors.Grey, "lock"),
        new(PurchaseType.EQUIPE, "USE", "button_green", UiColors.Green, null),
        new(PurchaseType.EQUIPPED, "IN USE", "button_orange", UiColors.Gold, "check"),
    };

    /// <summary>The card looks by state (art under <see cref="ArtFolder"/>).</summary>
    public static readonly (State state, string card, string holder)[] Looks =
    {
        (State.LOCK, "card_lock", "holder_lock"),
        (State.UNLOCK, "card_unlock", "holder_unlock"),
        (State.SELECTED, "card_selected", "holder_selected"),
        (State.UNSELECTED, "card_unselected", "holder_unselected"),
    };

    /// <summary>The page of the ITEMS tab, under the lobby's content area, with its controller.</summary>
    public static NavTabMenu Build(GameObject parent, NavButtonType tab)
    {
        var root = Ui.CreateStretched("PageInventory", parent);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        // The page is unseen and takes no input at first, but its object stays active so its
        // components can run. The same group goes to the menu below.
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;

        var plate = Ui.Image(go, "Plate", "rounded_square", Vector2.Zero, UiColors.IndigoDeep.WithAlpha(0.72f), 40);
        plate.color = UiColors.IndigoDeep.WithAlpha(0.72f);
        // The plate starts 8 above the kind row, and the negative bottom inset carries it 40 past
        // the page's lower edge.
        plate.rectTransform!.Stretch(12, TopInset - 8, 12, -40);

        var row = Ui.Create("KindRow", go);
        PopupArt.TopRow(row, TopInset, RowHeight, 16);
        var back = Ui.IconButton(row.gameObject, "Back", "back", new Vector2(124, 124), null, Color.White);
        back.gameObject.AddComponent<ButtonEffect>().isSound = false;
        ((RectTransform)back.transform).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(124, 124));
        var kinds = Ui.Create("Kinds", row.gameObject);
        // The back button ends at 6 + 124 = 130, so 146 leaves a gap of 16 before the kinds.
        kinds.Stretch(146, 0, 0, 0);
        var layout = kinds.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With control and expansion off, the kind buttons keep their own 170 x 150 and sit
        // together in the middle instead of being spread over the row.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleCenter;

        var pages = Ui.Create("Pages", go);
        pages.Stretch(0, TopInset + RowHeight + 12, 0, 0);
        var pagesPlace = Ui.CreateStretched("Area", pages.gameObject);
        // The inset goes on an inner rectangle whose own bottom offset is 0, because BannerInset
        // writes 0 back when the banner goes. The top offset stays with Pages.
        pagesPlace.gameObject.AddComponent<BannerInset>();

        var menu = go.AddComponent<InventoryMenu>();
        menu.rectTransform = root;
        menu.canvasGroup = group;
        menu.buttonHolder = kinds;
        menu.tabHolder = pagesPlace;
        // The templates are functions that build a new object under the parent they are given, not
        // objects to be copied.
        menu.buttonTemplate = KindButton;
        menu.tabTemplate = Page;
        menu.itemTemplate = p => Card(p, 1f).gameObject;
        menu.currentInventoryType = InventoryType.BOARD;

        // Without a parent the preview stays out of reach of the page's group, which would
        // otherwise hide it and block its input along with the page.
        var preview = BuildPreview(null);
        BuildOffer(go);

        // Comes after the menu and the preview because it is given both.
        var controller = go.AddComponent<InventoryController>();
        controller.inventoryMenu = menu;
        controller.backButton = back;
        controller.previewMenu = preview;

        var page = go.AddComponent<NavTabMenu>();
        page.buttonType = tab;
        // The page is shown and hidden only through these two events here. Controller and tab sit
        // on the same object, so the subscriptions do not outlive either of them.
        page.OnSelectedEvent += controller.Show;
        page.OnUnselectedEvent += controller.Hide;
        return page;
    }

    /// <summary>
    /// May give null. InventoryItemUI.UpdateResource skips a null picture and keeps the one the
    /// card already has.
    /// </summary>
    static Sprite? Art(string name) => ShippedImages.Load(ArtFolder + name + ".png");

    static GameObject KindButton(GameObject parent)
    {
        var size = new Vector2(170, 150);
        var root = Ui.Create("KindButton", parent, size);
        // A clear image takes the taps for the whole button. The plates and the icon have raycasts
        // off, so swapping the plates does not change what can be hit.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.transition = Selectable.Transition.None;
        // InventoryButton.Setup adds a listener that plays the click, so the effect's own sound is
        // off to avoid hearing it twice.
        root.gameObject.AddComponent<ButtonEffect>().isSound = false;
        var off = Ui.Image(root.gameObject, "Unselected", "rounded_square", size, UiColors.Royal.WithAlpha(0.55f), 30);
        off.color = UiColors.Royal.WithAlpha(0.55f);
        off.raycastTarget = false;
        var on = Ui.Image(root.gameObject, "Selected", "rounded_square", size, UiColors.Gold, 30);
        on.color = UiColors.Gold;
        on.raycastTarget = false;
        var icon = Ui.Image(root.gameObject, "Icon", null, new Vector2(92, 92), Color.White, 16);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // Measured from the button's middle, the icon covers -28 to 64 and the name below it -70
        // to -30, so they do not meet.
        icon.rectTransform!.anchoredPosition = new Vector2(0, 18);
        var name = Ui.Label(root.gameObject, "Name", "", 28f, Color.White, TextAnchor.MiddleCenter, new Vector2(164, 40), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(0, -50);
        var o = name.gameObject.AddComponent<Outline>();
        o.effectColor = UiColors.IndigoDeep;
        o.effectDistance = new Vector2(2, 2);
        var kind = root.gameObject.AddComponent<InventoryButton>();
        kind.button = b;
        kind.iconImage = icon;
        kind.nameText = name;
        kind.selectedImage = on;
        kind.unselectedImage = off;
        // Starts in the unselected look. InventoryButton.IsSelected reads this object's active
        // state, so leaving it on would report a new button as selected.
        on.gameObject.SetActive(false);
        return root.gameObject;
    }

    static GameObject Page(GameObject parent)
    {
        var root = Ui.CreateStretched("Page", parent);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The content is not stacked by the scroll view because the grid below places its
        // children. The size given here is replaced by the stretch that follows.
        var list = Ui.ScrollView(root.gameObject, "List", new Vector2(1040, 1000), vertical: true, stackContent: false);
        ((RectTransform)list.transform).Stretch(20, 0, 20, 0);
        var content = list.content!;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 x 320 + 2 x 22 + 18 on the left = 1022, which fits the 1040 the
        // list is created with.
        grid.cellSize = CardSize;
        grid.spacing = new Vector2(22, 26);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        // Cards that arrive later are appended without moving the ones already shown.
        grid.childAlignment = TextAnchor.UpperLeft;
        grid.padding = new RectOffset(18, 0, 8, 24);
        // Makes the content as tall as its rows, which gives the list its scrolling range. Seven
        // cards make three rows: 8 + 3 x 470 + 2 x 26 + 24 = 1494.
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var tab = root.gameObject.AddComponent<InventoryTab>();
        // Cards must be direct children of the grid's own object: InventoryTab orders them by
        // sibling index, and the grid fills its cells in that order.
        tab.holder = content;
        tab.canvasGroup = group;
        return root.gameObject;
    }

    /// <summary>An item card; the preview shows a larger one.</summary>
    public static InventoryItemUI Card(GameObject parent, float scale)
    {
        // A card is laid out at one size and enlarged by its transform, so the fixed numbers below
        // hold at any scale. At 2.1 it shows as 672 x 987.
        var size = CardSize;
        var bg = Ui.Image(parent, "Item", null, size, Color.White, 34);
        // A first look only; UpdateResource replaces it once the item's state is known.
        bg.sprite = Art("card_unlock");
        bg.preserveAspect = false;
        bg.raycastTarget = false;
        bg.transform.localScale = new Vector3(scale, scale, 1);
        var card = bg.gameObject;

        var holder = Ui.Image(card, "IconHolder", null, new Vector2(268, 236), UiColors.Plate, 28);
        holder.sprite = Art("holder_unlock");
        holder.preserveAspect = false;
        holder.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(268, 236));
        // The plate behind the picture is the button for the preview, so the picture itself must
        // let taps through.
        var pictureButton = holder.gameObject.AddComponent<Button>();
        pictureButton.targetGraphic = holder;
        pictureButton.transition = Selectable.Transition.None;
        holder.gameObject.AddComponent<ButtonEffect>().isSound = false;
        var pic = Ui.Image(holder.gameObject, "Icon", null, new Vector2(210, 196), Color.White, 20);
        pic.preserveAspect = true;
        pic.raycastTarget = false;

        var info = Ui.Create("Info", card);
        info.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -268), new Vector2(296, 92));
        var title = Ui.Label(info.gameObject, "Title", "", 38f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(296, 50), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(0, 20);
        // Long names shrink from 38 down to 24 to stay inside the 296 x 50 box.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 24;
        title.resizeTextMaxSize = 38;
        var kind = Ui.Label(info.gameObject, "Type", "", 28f, UiColors.Muted, TextAnchor.MiddleCenter, new Vector2(296, 36));
        kind.rectTransform!.anchoredPosition = new Vector2(0, -24);

        var actionSize = new Vector2(276, 96);
        var action = Ui.Create("Action", card, actionSize);
        action.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), actionSize);
        // One clear target and one button serve all the faces. The faces only change what is seen,
        // so the click listener is wired once and need not follow the ownership state.
        var hit = action.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var actionButton = action.gameObject.AddComponent<Button>();
        actionButton.targetGraphic = hit;
        actionButton.transition = Selectable.Transition.None;
        action.gameObject.AddComponent<ButtonEffect>().isSound = false;

        // Under a live parent the widget is enabled as it is added, before the buttons below are
        // given. Its OnEnable then finds nothing to wire, and its Start does it.
        var widget = card.AddComponent<InventoryItemUI>();
        widget.background = bg;
        widget.iconHolder = holder;
        widget.icon = pic;
        widget.itemButton = pictureButton;
        widget.bottomButton = actionButton;
        widget.titleText = title;
        widget.typeText = kind;
        widget.infoHolder = info;
        // The widget searches these by state and takes the first match. A state without an entry
        // leaves the card's look as it was.
        foreach (var (state, cardArt, holderArt) in Looks)
            widget.resources.Add(new ItemResource { state = state, background = Art(cardArt), iconHolder = Art(holderArt) });
        // One face per entry, all stacked in the same place and switched off.
        // InventoryItemUI.UpdateButton turns on the first whose type matches, so a second face of
        // the same type would stay hidden.
        foreach (var f in Faces) widget.purchaseButtons.Add(BuildFace(action.gameObject, f, actionSize));
        return widget;
    }

    static PurchaseButton BuildFace(GameObject parent, Face f, Vector2 size)
    {
        // The tint is passed only when the plate art cannot be loaded, so that a plain plate still
        // has the colour of its state.
        var plate = Ui.Image(parent, f.Type + "Face", f.Plate, size, UiSprites.Load(f.Plate) == null ? f.Tint : null, 30);
        // This plate shares its art with the TASK and EVENT faces, so it is coloured gold even
        // when the art is there.
        if (f.Type == PurchaseType.EQUIPPED) plate.color = UiColors.Gold;
        plate.raycastTarget = false;
        plate.preserveAspect = false;
        var face = plate.gameObject.AddComponent<PurchaseButton>();
        // Must be set before sliderActive is read below, since that is worked out from the type:
        // true for ADS and TASK, false for the rest.
        face.purchaseType = f.Type;
        // The format PurchaseButton.FaceText fills in: with progress 2 and target 5, "{0}/{1}"
        // shows 2/5. For COIN and GEMS a price of 0 or more is written in short form instead of
        // through this text.
        face.infoMessage = f.Text;
        bool slider = face.sliderActive;
        // A face with a bar gives its text less height: 96 - 2 - 38 = 56, against 96 - 6 - 14 = 76
        // without one.
        float textLeft = 20, textTop = slider ? 2 : 6, textBottom = slider ? 38 : 14;
        if (f.Icon != null)
        {
            var ic = Ui.Image(plate.gameObject, "Icon", f.Icon, new Vector2(56, 56), Color.White, 28);
            ic.raycastTarget = false;
            ic.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, slider ? 12 : 4), new Vector2(56, 56));
            // The icon ends at 18 + 56 = 74, so the text begins 6 after it and is centred in the
            // space that is left.
            textLeft = 80;
        }
        // Holds the unfilled format until the first UpdateValue; the face is hidden meanwhile.
        var text = Ui.Label(plate.gameObject, "Value", f.Text, 42f, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform!.Stretch(textLeft, textTop, 20, textBottom);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 42;
        var sh = text.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.35f);
        sh.effectDistance = new Vector2(0, -3);
        face.valueText = text;
        if (slider)
        {
            // The bar is 276 - 60 = 216 wide, which leaves 30 at each side of the face.
            var barSize = new Vector2(size.X - 60, 22);
            var s = Ui.Slider(plate.gameObject, "Progress", barSize);
            // The bar only displays progress: it cannot be dragged, its handle is hidden and its
            // images let taps through to the action button.
            s.interactable = false;
            if (s.handleRect != null) s.handleRect.gameObject.SetActive(false);
            ((RectTransform)s.transform).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), barSize);
            // A plain rounded trough and a gold fill: the slider art's slices are taller than this bar.
            foreach (var g in s.gameObject.GetComponentsInChildren<Image>(true))
            {
                g.raycastTarget = false;
                g.sprite = null;
                g.type = Image.Type.Simple;
                // Half the height, 11, gives the bar fully round ends.
                g.cornerRadius = barSize.Y / 2;
                // The fill is known by its object's name, so renaming it in the slider builder
                // would paint it as trough.
                g.color = g.gameObject.name == "Fill" ? UiColors.Gold : UiColors.IndigoDeep.WithAlpha(0.55f);
            }
            // With the fill's offset and its area's insets at zero, a full value reaches the very
            // end of the trough.
            if (s.fillRect != null) s.fillRect.offsetMax = new Vector2(0, 0);
            var fillArea = s.fillRect?.gameObject.Parent?.transform as RectTransform;
            fillArea?.Stretch(0, 0, 0, 0);
            // Stays null on faces without a bar, which UpdateValue checks for.
            face.slider = s;
        }
        plate.gameObject.SetActive(false);
        return face;
    }

    /// <summary>The preview popup, on its own canvas above the profile popup (it also previews the profile's items).</summary>
    static ItemPreviewMenu BuildPreview(GameObject? parent)
    {
        var holder = new GameObject("ItemPreview", parent);
        // Kept inactive while it is built. ItemPreviewMenu.OnEnable subscribes to the cards and
        // the close button only once, so if it ran before they were assigned, their taps would
        // never be wired.
        holder.SetActive(false);
        var canvas = Ui.CreateCanvas("PreviewCanvas", UiLayers.Popups + 20, holder);
        var menu = canvas.gameObject.AddComponent<ItemPreviewMenu>();
        menu.ignoreTimeScale = true;
        var size = new Vector2(960, 1380);
        PopupArt.Frame(menu, canvas.gameObject, "Preview", size, out var content, out var close);
        menu.closeButton = close;
        var c = content.gameObject;

        // Made before the two holders, so it is drawn behind whichever of them is on.
        var stage = Ui.Image(c, "Stage", null, Vector2.Zero, UiColors.IndigoDeep, 36);
        stage.sprite = Art("preview_frame");
        stage.preserveAspect = false;
        stage.raycastTarget = false;
        stage.rectTransform!.Stretch(0, 0, 0, 0);

        // Any kind but boards: the card, large; a frame shows over the avatar in use.
        var common = Ui.CreateStretched("Common", c);
        var commonCard = Card(common.gameObject, 2.1f);
        ((RectTransform)commonCard.transform).anchoredPosition = new Vector2(0, 20);
        var avatarHolder = Ui.Create("Avatar", commonCard.iconHolder!.gameObject, new Vector2(172, 172));
        // Moved in front of the "Icon" child in sibling order, so the avatar is drawn first and
        // the frame's picture over it. Being inside the card, its 172 grows with the scale to
        // about 361.
        avatarHolder.gameObject.SetSiblingIndex(0);
        // A corner of 82 is half of 164, which makes the picture a circle.
        var avatar = Ui.Image(avatarHolder.gameObject, "AvatarImage", null, new Vector2(164, 164), Color.White, 82);
        avatar.preserveAspect = true;
        avatar.raycastTarget = false;
        menu.commonHolder = common.gameObject;
        menu.commonItemUI = commonCard;
        menu.avatarHolder = avatarHolder.gameObject;
        menu.avatarImage = avatar;

        // Boards: the match background with the board card over it.
        var board = Ui.CreateStretched("Board", c);
        var bg = Ui.Image(board.gameObject, "GameplayBackground", null, Vector2.Zero, Color.White, 30);
        bg.preserveAspect = false;
        bg.raycastTarget = false;
        bg.rectTransform!.Stretch(16, 16, 16, 16);
        var boardCard = Card(board.gameObject, 2.1f);
        ((RectTransform)boardCard.transform).anchoredPosition = new Vector2(0, 20);
        menu.boardHolder = board.gameObject;
        menu.boardItemUI = boardCard;
        menu.gameplayBackground = bg;
        // Common is left on until Setup picks a holder. ItemPreviewMenu.Shown decides between the
        // two by this object's active state.
        board.gameObject.SetActive(false);

        // All references are in place now, so Awake and OnEnable may run.
        holder.SetActive(true);
        return menu;
    }

    /// <summary>The offer popup: it reads its record but is never shown.</summary>
    static void BuildOffer(GameObject parent)
    {
        var root = Ui.CreateStretched("InventoryOffer", parent);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        // The component may be enabled, and start loading, before its group is set on the next
        // line. That does no harm because only Close reads the group.
        var offer = root.gameObject.AddComponent<InventoryOfferMenu>();
        offer.canvasGroup = group;
    }
}

/// <summary>Raises the bottom edge of a stretched rectangle (its top stays) while the bottom banner ad shows, so the lifted tab bar covers none of it.</summary>
public sealed class BannerInset : Component
{
    public float inset = Rudu.Platform.Ads.LocalAdBanner.Height;

    /// <summary>
    /// The state last written to the rectangle. False matches the bottom offset of 0 it is built
    /// with, so nothing is written before a banner shows.
    /// </summary>
    bool _raised;

    protected override bool WantsUpdate => true;

    /// <summary>
    /// Applies the state at the start too, for a banner that is already up when the page is made.
    /// </summary>
    protected override void Start() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        if (transform is not RectTransform rt) return;
        bool shown = BannerClearance.BannerShown();
        // Writes only when the banner comes or goes, which spares a layout change every frame. A
        // new inset set while raised therefore takes effect at the next change.
        if (shown == _raised) return;
        _raised = shown;
        // The left offset is kept and offsetMax is not touched, so only the bottom edge moves.
        rt.offsetMin = new Vector2(rt.offsetMin.X, shown ? inset : 0f);
    }
}
