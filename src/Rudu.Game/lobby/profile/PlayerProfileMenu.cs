/*
 * Builds the profile popup in code, fills it with the data it is handed and passes the player's
 * choices on through events. Build wires the object tree while it is inactive; once it is active,
 * Start attaches the handlers and registers the menu with the player data service. The
 * two-argument Setup fills the header and statistics at once and the item pages after a delay,
 * while Show and Hide open and close the popup. The isActive flag ties these together, since item
 * pages are filled only while it is true. Tabs and pages are paired by the text of their
 * InventoryType.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby.Tabs;

namespace Rudu.Game.Lobby;

/// <summary>
/// The profile popup: the player's own header with the name editor, a statistics tab and one tab per item kind
/// listing the player's items with their marks. It only shows and reports: the player data service fills it,
/// renames the player and equips items. It lives in the shell and registers itself with that service.
/// </summary>
public sealed class PlayerProfileMenu : PopupMenu, IPlayerProfileMenu
{
    /// <summary>
    /// Must equal InventoryType.NONE.ToString(), because Build passes that text to the statistics
    /// button and page as their id, and Show and ShowTabButtons look for this one.
    /// </summary>
    public const string StatisticsTab = "NONE";
    public const float SetupDelay = 0.3f;
    public const float RefreshDelay = 0.2f;

    /// <summary>
    /// The menu whose Awake ran last; OnDestroy clears it only if it still points to the menu being
    /// destroyed.
    /// </summary>
    public static PlayerProfileMenu? Instance;

    public Button? closeButton;
    /// <summary>The popup's own header.</summary>
    public UI.PlayerProfile? profile;
    public TabManager? tabManager;
    /// <summary>Makes an item cell under a page's list.</summary>
    public Func<GameObject, ProfileInventoryItem> inventoryItemTemplate = ProfileInventoryItem.Build;
    public ProfileNameEditor? nameEditor;
    /// <summary>The canvas of the popup (kept active; the popup hides by opacity).</summary>
    public Canvas? canvas;

    /// <summary>
    /// Raised only for items whose purchase type is EQUIPE; the menu itself equips nothing.
    /// </summary>
    public event Action<InventoryType, string>? OnItemSelected;
    public event Action<string>? OnNameChanged;

    /// <summary>
    /// The header data last received. OnNameEditMode takes the name hint from it, and each item
    /// fill replaces it when the service is present.
    /// </summary>
    public ProfileViewInfo currentProfileViewInfo;
    /// <summary>The popup is open or being filled.</summary>
    public bool isActive;

    /// <summary>
    /// Looked up once in Start and kept, so OnDestroy unsubscribes from the same object that was
    /// subscribed to.
    /// </summary>
    InventoryManager? _hub;
    /// <summary>
    /// The pending item fill of the last full Setup, kept so that a newer Setup or OnDestroy can
    /// cancel it.
    /// </summary>
    Tween? _fill;
    /// <summary>
    /// Created on the first Show and then reused, so Push and Remove receive the same delegate;
    /// null means the popup was never shown.
    /// </summary>
    Func<bool>? _back;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Setup or Show must come after Start: a flag set earlier is lost here, and the delayed
        // item fill would then return without listing anything.
        isActive = false;
        tabManager?.Setup();
        if (tabManager != null) tabManager.OnTabSelectedEvent += OnTabSelectedEvent;
        if (nameEditor != null) nameEditor.OnNameEditMode += OnNameEditMode;
        _hub = InventoryManager.Find();
        if (_hub != null) _hub.OnInventoryChanged += OnInventoryChanged;
        closeButton?.onClick.AddListener(Close);
        // Registration comes last, so the tabs are set up and the handlers attached by the time
        // the service holds this menu.
        PlayerDataManager.Instance?.SetProfileMenu(this);
    }

    protected override void OnDestroy()
    {
        if (tabManager != null) tabManager.OnTabSelectedEvent -= OnTabSelectedEvent;
        if (nameEditor != null) nameEditor.OnNameEditMode -= OnNameEditMode;
        if (_hub != null) _hub.OnInventoryChanged -= OnInventoryChanged;
        // Only the fill started by Setup is cancelled here. The delayed refreshes of
        // OnInventoryChanged are not stored and check IsAlive when they run.
        _fill?.Kill();
        RemoveBack();
        var data = PlayerDataManager.Instance;
        // Gives up the service's slot only while this menu holds it, so a newer menu that has
        // registered is not removed.
        if (data != null && ReferenceEquals(data.playerProfileMenu, this)) data.SetProfileMenu(null);
        if (Instance == this) Instance = null;
    }

    void Close()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        Hide();
    }

    // ---------------------------------------------------------------- filling

    /// <summary>Fills the header and the statistics; the item pages follow <see cref="SetupDelay"/> s later.</summary>
    public void Setup(ProfileViewInfo viewInfo, IReadOnlyList<KeyValuePair<string, string>> playerStats)
    {
        currentProfileViewInfo = viewInfo;
        // Set before the popup is shown, because SetupProfileInventory returns at once while the
        // flag is false and the delayed fill may run before Show.
        isActive = true;
        profile?.Setup(viewInfo);
        SetupPlayerStats(playerStats);
        ShowTabButtons(all: true);
        _fill?.Kill();
        _fill = Tweens.DelayedCall(SetupDelay, () =>
        {
            // The inventory is read when the delay ends, not when Setup is called, so changes made
            // in those 0.3 s are included. A missing repository or player gives null, which leaves
            // the item pages as they are.
            if (IsAlive) SetupProfileInventory(PlayerRepository.Instance?.player?.playerInventory);
        }, ignoreTimeScale: true);
    }

    /// <summary>The header only, with only the statistics tab button.</summary>
    public void Setup(ProfileViewInfo viewInfo)
    {
        // Unlike the full Setup, this leaves isActive alone, so on a closed popup inventory
        // changes are still ignored until Show sets the flag.
        currentProfileViewInfo = viewInfo;
        profile?.Setup(viewInfo);
        ShowTabButtons(all: false);
    }

    void ShowTabButtons(bool all)
    {
        if (tabManager == null) return;
        // A null entry is skipped together with the argument, so b.id is not read on it.
        foreach (var b in tabManager.buttons)
            b?.gameObject.SetActive(all || b.id == StatisticsTab);
    }

    /// <summary>
    /// Opens the popup on the statistics tab whichever tab was open before. It loads no data, so
    /// what appears comes from the last Setup or fill.
    /// </summary>
    public void Show()
    {
        isActive = true;
        SettingManager.Play(AudioType.POPUP_MENU);
        if (tabManager != null)
        {
            tabManager.BehaviourActive(StatisticsTab, tabManager.buttons);
            tabManager.BehaviourActive(StatisticsTab, tabManager.menus);
        }
        _back ??= OnBack;
        BackKeyRouter.Current.Push(_back);
        SetActive(true, null);
        nameEditor?.EditModeActive(false);
    }

    public void Hide()
    {
        if (isActive) Log.Info("profile: closed");
        // A fill still waiting is not cancelled, but it finds this flag false and does nothing.
        // Only the log line above depends on the popup having been open; the other steps run on
        // each call.
        isActive = false;
        RemoveBack();
        SetActive(false, null);
    }

    /// <summary>
    /// Returns true only when the popup was open and this call closed it. It goes through Close, so
    /// the back key makes the same click sound as the close button.
    /// </summary>
    bool OnBack()
    {
        if (!isActive) return false;
        Close();
        return true;
    }

    void RemoveBack()
    {
        // This also runs from OnDestroy, so the router is reached only while the runtime has a
        // current instance.
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    // ---------------------------------------------------------------- handlers

    public void OnTabSelectedEvent(string tabId)
    {
        if (tabManager == null) return;
        tabManager.BehaviourActive(tabId, tabManager.buttons);
        tabManager.BehaviourActive(tabId, tabManager.menus);
    }

    public void OnInventoryChanged(InventorySaveData data)
    {
        // The flag is tested here and again in SetupProfileInventory after the delay: if the popup
        // closes 0.1 s after a change, the refresh at 0.2 s does nothing. Each change schedules
        // its own refresh with the data it came with.
        if (!isActive) return;
        Tweens.DelayedCall(RefreshDelay, () =>
        {
            if (IsAlive) SetupProfileInventory(data);
        }, ignoreTimeScale: true);
    }

    /// <summary>Edit mode on, or an empty name: the current name shows as the hint; otherwise the name is reported.</summary>
    public void OnNameEditMode(bool active, string? name)
    {
        // For example, (true, "Ann") and (false, "") both set the hint, while (false, "Ann")
        // raises OnNameChanged. The stored name is not touched here; it changes with the next
        // Setup or item fill.
        if (active || string.IsNullOrEmpty(name)) nameEditor?.SetNamePlaceholder(currentProfileViewInfo.playerName ?? "");
        else OnNameChanged?.Invoke(name);
    }

    /// <summary>An owned item not in use is equipped; any other is previewed by the inventory screens.</summary>
    public void OnButtonClicked(ProfileInventoryInfo info)
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        if (info.purchaseType == PurchaseType.EQUIPE) OnItemSelected?.Invoke(info.type, info.id);
        else InventoryManager.Find()?.ItemPreview(info.type, info.id);
    }

    // ---------------------------------------------------------------- pages

    /// <summary>Row i of the statistics page shows entry i; rows past the table are hidden.</summary>
    public void SetupPlayerStats(IReadOnlyList<KeyValuePair<string, string>>? playerStats)
    {
        var page = GetProfileTabMenu(InventoryType.NONE);
        if (page == null) return;
        var stats = playerStats ?? Array.Empty<KeyValuePair<string, string>>();
        // The loop runs over the rows, not the entries, so rows left from a longer list are
        // hidden: with 12 rows and 10 entries, rows 0 to 9 show and 10 and 11 do not. A null list
        // hides all rows.
        for (int i = 0; i < page.stateInfos.Count; i++)
        {
            var row = page.stateInfos[i];
            if (row == null) continue;
            if (i < stats.Count)
            {
                row.Key = stats[i].Key;
                row.Value = stats[i].Value;
                row.gameObject.SetActive(true);
            }
            else row.gameObject.SetActive(false);
        }
        if (stats.Count > page.stateInfos.Count)
            Log.Warn($"profile: {stats.Count} statistics for {page.stateInfos.Count} rows; the rest are not shown");
    }

    /// <summary>Lists the items of <paramref name="data"/> on their pages (only while the popup is open or being filled).</summary>
    public void SetupProfileInventory(InventorySaveData? data)
    {
        if (!isActive) return;
        var service = PlayerDataManager.Instance;
        if (service != null)
        {
            // The header is read again along with the items, so it and the name hint follow the
            // change too. The cast gives the null a type, which settles the overload.
            currentProfileViewInfo = service.GetProfileViewInfo((string?)null);
            profile?.Setup(currentProfileViewInfo);
        }
        // Only pages with a group in the data are touched; null data leaves every page as it was.
        // Each type should have one group, since a second would hide the cells shown by the first.
        foreach (var group in GetProfileInventoryData(data)) SetupInventoryItems(group);
        Tweens.DelayedCall(0.1f, LogItems, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>One line with where the item tabs and cells are, once they are laid out (for testers' tools).</summary>
    void LogItems()
    {
        if (!IsAlive || !isActive || tabManager == null) return;
        var line = new System.Text.StringBuilder("profile: items shown");
        // Appends one name and its rounded canvas centre, such as "; DICE tab at 540,960". The
        // invariant culture keeps the numbers the same on every device language; a component
        // without a RectTransform is left out.
        void Point(string name, Component c)
        {
            if (c.transform is not RectTransform rt) return;
            var p = rt.GetCanvasCenter();
            line.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; {name} at {p.X:0},{p.Y:0}"));
        }
        foreach (var b in tabManager.buttons.OfType<ProfileTabButton>())
        {
            if (b.type == InventoryType.NONE) continue;
            Point(b.type + " tab", b);
            // Cells of items no longer listed stay in the page's list but are inactive, so they
            // are left out.
            foreach (var cell in GetProfileTabMenu(b.type)?.inventoryItems ?? new List<ProfileInventoryItem>())
                if (cell.gameObject.activeSelf) Point(cell.inventoryInfo.id, cell);
        }
        Log.Tap(line.ToString());
    }

    /// <summary>One entry per group of the document, in order, with the records whose catalogue item is available.</summary>
    public List<ProfileInventoryData> GetProfileInventoryData(InventorySaveData? data)
    {
        var list = new List<ProfileInventoryData>();
        if (data?.itemData == null) return list;
        var hub = InventoryManager.Find();
        foreach (var group in data.itemData)
        {
            if (group == null) continue;
            var entry = new ProfileInventoryData { type = group.type };
            foreach (var record in group.items ?? new List<ItemInfo>())
            {
                if (record == null) continue;
                var item = hub?.GetItemData(group.type, record.itemId);
                // Without an inventory manager every lookup gives null, so the groups come back
                // with no infos and their pages end up empty.
                if (item == null) continue;
                entry.infos.Add(new ProfileInventoryInfo
                {
                    type = group.type,
                    id = record.itemId,
                    icon = item.preview,
                    purchaseType = record.purchaseType,
                });
            }
            // Added even when no record passed, so that SetupInventoryItems still hides the old
            // cells of that page.
            list.Add(entry);
        }
        return list;
    }

    /// <summary>Shows the group's items on its page, reusing the cells made before.</summary>
    public void SetupInventoryItems(ProfileInventoryData group)
    {
        var page = GetProfileTabMenu(group.type);
        if (page == null || page.InfoTab) return;
        // Hides every cell first, then brings back those in the group. With cells A, B and C and a
        // group of B and D, B is marked and shown again, D is created, and A and C stay hidden for
        // later reuse.
        page.DeactivateItems();
        var parent = page.scrollRect?.content?.gameObject ?? page.gameObject;
        foreach (var info in group.infos)
        {
            var cell = page.GetInventoryItem(info.id);
            if (cell != null)
            {
                cell.SetSelected(info.purchaseType);
                cell.gameObject.SetActive(true);
                continue;
            }
            cell = inventoryItemTemplate(parent);
            page.inventoryItems.Add(cell);
            cell.Setup(info);
            cell.gameObject.SetActive(true);
            // Attached only when a cell is created; doing it for reused cells too would handle one
            // tap several times.
            cell.OnButtonClicked += OnButtonClicked;
        }
    }

    /// <summary>The page of that kind, or null.</summary>
    public ProfileTabMenu? GetProfileTabMenu(InventoryType type)
    {
        if (tabManager == null) return null;
        var id = type.ToString();
        // Matches by id first; the type is compared only for a page whose id is still empty.
        foreach (var m in tabManager.menus)
            if (m is ProfileTabMenu page && (page.id == id || (page.id.Length == 0 && page.type == type))) return page;
        return null;
    }

    // ---------------------------------------------------------------- building

    /// <summary>The tabs: statistics first, then the item kinds the popup lists.</summary>
    public static readonly (InventoryType type, string text)[] Tabs =
    {
        (InventoryType.NONE, "Stats"),
        (InventoryType.AVATAR, "Avatars"),
        (InventoryType.FRAME, "Frames"),
        (InventoryType.PAWN, "Pawns"),
        (InventoryType.DICE, "Dice"),
        (InventoryType.BOARD, "Boards"),
    };

    /// <summary>Statistics rows on the page (the player data service fills ten).</summary>
    public const int StatisticsRows = 12;

    /// <summary>Builds the popup hidden, on its own canvas on the popup layer.</summary>
    public static PlayerProfileMenu Build(GameObject? parent = null)
    {
        var holder = new GameObject("PlayerProfileMenu", parent);
        holder.SetActive(false); // everything is wired before the first creation step runs
        var canvas = Ui.CreateCanvas("ProfileCanvas", UiLayers.Popups, holder);
        var menu = canvas.gameObject.AddComponent<PlayerProfileMenu>();
        menu.canvas = canvas;
        menu.ignoreTimeScale = true;
        var size = new Vector2(980, 1600);
        var panel = PopupArt.Frame(menu, canvas.gameObject, "Profile", size, out var content, out var close);
        menu.closeButton = close;
        var c = content.gameObject;
        content.Stretch(30, ShellArt.HeaderHeight + 36, 30, 36);

        // Header row: the popup's own header card and the name editor beside it.
        var headRow = Ui.Create("HeaderRow", c);
        PopupArt.TopRow(headRow, 0, UI.PlayerProfile.Height);
        // With no counters built, the currency amounts passed to the header's Setup find no target
        // and are ignored.
        var header = UI.PlayerProfile.Build(headRow.gameObject, withCurrencies: false);
        menu.profile = header;
        if (header.button != null)
        {
            header.button.interactable = false; // it is the popup itself
            if (header.button.targetGraphic is Image plate) plate.color = UiColors.Indigo;
        }
        var editor = ProfileNameEditor.Build(headRow.gameObject, new Vector2(410, 120));
        ((RectTransform)editor.transform).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(410, 120));
        menu.nameEditor = editor;

        // Tab bar.
        float tabsTop = UI.PlayerProfile.Height + 16;
        var bar = Ui.Image(c, "TabBar", "rounded_square", Vector2.Zero, UiColors.IndigoDeep.WithAlpha(0.12f), 30);
        bar.color = UiColors.IndigoDeep.WithAlpha(0.12f);
        bar.raycastTarget = false;
        PopupArt.TopRow(bar.rectTransform!, tabsTop, 112);
        var tabs = c.AddComponent<TabManager>();
        menu.tabManager = tabs;
        // 60 is the content's two side insets of 30, and 16 leaves 8 at each end of the bar: (980
        // - 60 - 16) / 6 is about 150.7 per tab. Each button is 8 narrower, so the first starts at
        // 12 and the last ends at 908 of 920.
        float tabWidth = (size.X - 60 - 16) / Tabs.Length;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (type, text) = Tabs[i];
            var b = BuildTabButton(bar.gameObject, type, text, new Vector2(tabWidth - 8, 96));
            ((RectTransform)b.transform).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8 + i * tabWidth + 4, 0), new Vector2(tabWidth - 8, 96));
            tabs.buttons.Add(b);
        }

        // Pages, stacked over one area; the selected one is opaque.
        float pagesTop = tabsTop + 112 + 20;
        var pages = Ui.Create("Pages", c);
        pages.Stretch(0, pagesTop, 0, 0);
        // Repeats the insets given to content.Stretch and pages.Stretch, so it must change with
        // them. Here pagesTop is 196 + 16 + 112 + 20 = 344.
        float pageHeight = size.Y - (ShellArt.HeaderHeight + 36) - 36 - pagesTop;
        var pageSize = new Vector2(size.X - 60, pageHeight);
        foreach (var (type, _) in Tabs)
            tabs.menus.Add(BuildPage(pages.gameObject, type, pageSize));

        // Start skips references that are null, so anything assigned after it has run would get no
        // handler.
        holder.SetActive(true);
        return menu;
    }

    static ProfileTabButton BuildTabButton(GameObject parent, InventoryType type, string text, Vector2 size)
    {
        var root = Ui.Create(type + "Tab", parent, size);
        var hit = root.gameObject.AddComponent<Image>();
        // Invisible, but covers the whole button to catch taps, as the coloured plate below does
        // not take raycasts.
        hit.color = Color.Clear;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.transition = Selectable.Transition.None;
        root.gameObject.AddComponent<ButtonEffect>().downScale = 0.95f;

        var on = Ui.Image(root.gameObject, "Selected", "rounded_square", size, UiColors.Royal, 26);
        on.color = UiColors.Royal;
        on.raycastTarget = false;
        var onText = Ui.Label(on.gameObject, "Text", text, 36f, Color.White, TextAnchor.MiddleCenter, bold: true);
        onText.rectTransform!.Stretch(6, 4, 6, 6);
        onText.resizeTextForBestFit = true;
        onText.resizeTextMinSize = 22;
        onText.resizeTextMaxSize = 36;
        var off = Ui.Create("Unselected", root.gameObject, size);
        var offText = Ui.Label(off.gameObject, "Text", text, 36f, UiColors.Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, bold: true);
        offText.rectTransform!.Stretch(6, 4, 6, 6);
        offText.resizeTextForBestFit = true;
        offText.resizeTextMinSize = 22;
        offText.resizeTextMaxSize = 36;

        var tab = root.gameObject.AddComponent<ProfileTabButton>();
        tab.type = type;
        tab.button = b;
        tab.holder = root;
        tab.selectedObject = on.gameObject;
        tab.unselectedObject = off.gameObject;
        tab.Setup(type.ToString());
        on.gameObject.SetActive(false);
        return tab;
    }

    static ProfileTabMenu BuildPage(GameObject parent, InventoryType type, Vector2 size)
    {
        var root = Ui.Create(type + "Page", parent);
        root.Stretch();
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The pages lie on top of each other, so each starts transparent and without input;
        // otherwise the topmost would cover the rest and take their taps.
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var page = root.gameObject.AddComponent<ProfileTabMenu>();
        page.type = type;
        page.holder = root;
        page.canvasGroup = group;
        page.Setup(type.ToString());

        // Only the statistics page stacks its content; the item pages get a grid layout on the
        // same object below.
        var list = Ui.ScrollView(root.gameObject, "List", size, vertical: true, stackContent: type == InventoryType.NONE, spacing: 12f);
        page.scrollRect = list;
        var contentGo = list.content!.gameObject;
        if (type == InventoryType.NONE)
        {
            if (contentGo.GetComponent<VerticalLayoutGroup>() is { } v) v.padding = new RectOffset(0, 0, 4, 4);
            for (int i = 0; i < StatisticsRows; i++)
            {
                var row = ProfileStatesInfo.Build(contentGo, "Row" + (i + 1), new Vector2(size.X - 8, 88), i % 2 == 0);
                // The rows are made once and stay hidden until SetupPlayerStats fills them; it
                // adds none of its own.
                row.gameObject.SetActive(false);
                page.stateInfos.Add(row);
            }
        }
        else
        {
            var grid = contentGo.AddComponent<GridLayoutGroup>();
            float cell = ProfileInventoryItem.CellSize;
            // n cells need n - 1 gaps, so one gap is added to the width before dividing. At width
            // 920, cells of 212 would give 944 / 236 = 4 columns, an exact fit, where 920 / 236
            // would give 3. At least one column is kept.
            int columns = Math.Max(1, (int)((size.X + 24) / (cell + 24)));
            grid.cellSize = new Vector2(cell, cell);
            grid.spacing = new Vector2(24, 24);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = columns;
            grid.childAlignment = TextAnchor.UpperCenter;
            grid.padding = new RectOffset(0, 0, 12, 12);
            // Makes the content as tall as its rows of cells, which gives the list its scrolling
            // height.
            var fit = contentGo.AddComponent<ContentSizeFitter>();
            fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        return page;
    }
}
