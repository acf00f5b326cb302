using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;

namespace Rudu.Game.Lobby.Inventory;

/// <summary>
/// The inventory screen: a row of kind buttons and one page of item cards per kind. It is built once from the
/// catalogues, then kept in step record by record; every card tap goes out through <see cref="OnItemClickedEvent"/>.
/// </summary>
public sealed class InventoryMenu : Component
{
    public const float ShowSeconds = 0.2f;
    public const float HideSeconds = 0.1f;

    public InventoryType currentInventoryType = InventoryType.BOARD;
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    /// <summary>Makes a page object under the given parent.</summary>
    public Func<GameObject, GameObject>? tabTemplate;
    public RectTransform? tabHolder;
    /// <summary>Makes a kind-button object under the given parent.</summary>
    public Func<GameObject, GameObject>? buttonTemplate;
    public RectTransform? buttonHolder;
    /// <summary>Makes an item card object under the given parent.</summary>
    public Func<GameObject, GameObject>? itemTemplate;
    public List<InventoryTab> tabs = new();
    public List<InventoryButton> buttons = new();

    /// <summary>(kind, item id, isPreview) of every card tap.</summary>
    public event Action<InventoryType, string, bool>? OnItemClickedEvent;

    protected override bool WantsUpdate => false;

    /// <summary>The screen has been built from a catalogue announcement.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>True while the screen is shown (between <see cref="Show"/> and <see cref="Hide"/>).</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Builds a kind button and a page per active catalogue. A later announcement builds only what is missing
    /// (a new kind's button and page, the cards of items that have become available) and refreshes the rest.
    /// </summary>
    public void SetupMenu(List<InventoryData> inventoryData)
    {
        bool again = IsBuilt;
        IsBuilt = true;
        foreach (var catalogue in inventoryData ?? new List<InventoryData>())
        {
            if (catalogue == null || !catalogue.isActive) continue;
            if (again && GetInventoryTab(catalogue.type) != null)
            {
                foreach (var item in catalogue.Items)
                    if (item?.saveInfo != null && item.IsAvailable()) UpdateItem(item.saveInfo, item);
                continue;
            }
            if (buttons.All(b => b == null || b.type != catalogue.type)) CreateButton(catalogue.type, catalogue.icon);
            CreateTab(catalogue.type, catalogue.Items);
        }
        TabSelected(currentInventoryType);
    }

    public void Show()
    {
        IsShown = true;
        if (canvasGroup != null)
        {
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
            canvasGroup.DOKill();
            canvasGroup.DOFade(1f, ShowSeconds);
        }
        foreach (var tab in tabs) tab?.UpdateItemSibling();
        if (tabHolder != null) LayoutRebuilder.MarkLayoutForRebuild(tabHolder);
    }

    public void Hide()
    {
        IsShown = false;
        if (canvasGroup == null) return;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
        canvasGroup.DOKill();
        canvasGroup.DOFade(0f, HideSeconds);
    }

    /// <summary>Refreshes the card of that record, or adds one for an item that has become available.</summary>
    public void UpdateItem(ItemInfo itemInfo, ItemData? item)
    {
        if (itemInfo == null) return;
        var widget = GetItem(itemInfo.type, itemInfo.itemId);
        if (widget != null)
        {
            widget.UpdateItem(itemInfo);
            // The card may have been built before its picture arrived.
            if (item?.preview != null && widget.icon != null && widget.icon.sprite == null) widget.SetIcon(item.preview);
            return;
        }
        if (item == null || !item.IsAvailable()) return;
        var tab = GetInventoryTab(itemInfo.type);
        if (tab == null) return;
        var created = CreateItem(item);
        if (created == null) return;
        created.UpdateItem(itemInfo);
        tab.AddItem(created);
    }

    public InventoryItemUI? GetItem(InventoryType type, string? itemId)
    {
        foreach (var tab in tabs)
        {
            if (tab == null || tab.type != type) continue;
            var w = tab.GetItem(itemId);
            if (w != null) return w;
        }
        return null;
    }

    public InventoryTab? GetInventoryTab(InventoryType type) => tabs.FirstOrDefault(t => t != null && t.type == type);

    public void TabSelected(InventoryType type)
    {
        currentInventoryType = type;
        foreach (var b in buttons)
        {
            if (b == null) continue;
            if (b.type == type) b.Selected();
            else b.Unselected();
        }
        foreach (var t in tabs)
        {
            if (t == null) continue;
            if (t.type == type) t.Selected();
            else t.Unselected();
        }
    }

    public void OnButtonClicked(InventoryType type) => TabSelected(type);

    public InventoryButton? CreateButton(InventoryType type, Sprite? icon)
    {
        if (buttonTemplate == null || buttonHolder == null) return null;
        var go = buttonTemplate(buttonHolder.gameObject);
        var button = go.GetComponent<InventoryButton>();
        if (button == null)
        {
            GameObject.Destroy(go);
            return null;
        }
        button.Setup(type, icon, OnButtonClicked);
        go.name = type + " InventoryButton";
        buttons.Add(button);
        return button;
    }

    public InventoryTab? CreateTab(InventoryType type, List<ItemData> items)
    {
        if (tabTemplate == null || tabHolder == null) return null;
        var go = tabTemplate(tabHolder.gameObject);
        var tab = go.GetComponent<InventoryTab>();
        if (tab == null)
        {
            GameObject.Destroy(go);
            return null;
        }
        go.name = type + " InventoryTab";
        tab.Setup(type, GetInventoryItems(items));
        tabs.Add(tab);
        return tab;
    }

    /// <summary>One card per available item, in the order of the items' sort index (stable).</summary>
    public List<InventoryItemUI> GetInventoryItems(List<ItemData> items)
    {
        var list = new List<InventoryItemUI>();
        foreach (var item in (items ?? new List<ItemData>()).Where(i => i != null).OrderBy(i => i.saveInfo?.sortIndex ?? 0))
        {
            if (!item.IsAvailable()) continue;
            var w = CreateItem(item);
            if (w != null) list.Add(w);
        }
        return list;
    }

    public InventoryItemUI? CreateItem(ItemData itemData)
    {
        if (itemTemplate == null) return null;
        var go = itemTemplate(tabHolder?.gameObject ?? gameObject);
        var widget = go.GetComponent<InventoryItemUI>();
        if (widget == null)
        {
            GameObject.Destroy(go);
            return null;
        }
        widget.Setup(itemData);
        widget.OnItemClickedEvent += OnItemClicked;
        return widget;
    }

    public void OnItemClicked(InventoryType type, string itemId, bool isPreview) => OnItemClickedEvent?.Invoke(type, itemId, isPreview);
}
