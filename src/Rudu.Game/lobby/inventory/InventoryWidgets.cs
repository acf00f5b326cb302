using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;

namespace Rudu.Game.Lobby.Inventory;

/// <summary>The look of an item card.</summary>
public enum State
{
    NONE = 0,
    LOCK = 1,
    UNLOCK = 2,
    SELECTED = 3,
    UNSELECTED = 4,
}

/// <summary>Base of the inventory screen's kind buttons, pages and item cards: the kind they stand for.</summary>
public class InventoryUI : Component
{
    public InventoryType type;

    protected override bool WantsUpdate => false;

    public virtual void Selected() { }

    public virtual void Unselected() { }
}

/// <summary>One kind button of the inventory screen: icon, kind name and a selected and unselected plate.</summary>
public sealed class InventoryButton : InventoryUI
{
    public const float ScaleSeconds = 0.3f;
    public const float SelectedScale = 1.2f;

    public Image? iconImage;
    public Button? button;
    public Label? nameText;
    public Image? selectedImage;
    public Image? unselectedImage;

    public void Setup(InventoryType inventoryType, Sprite? icon, Action<InventoryType>? onButtonClicked)
    {
        type = inventoryType;
        if (iconImage != null)
        {
            iconImage.sprite = icon;
            iconImage.enabled = icon != null;
        }
        if (nameText != null) nameText.text = inventoryType.ToString();
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            onButtonClicked?.Invoke(type);
        });
    }

    public override void Selected() => SetSelected(true);

    public override void Unselected() => SetSelected(false);

    public bool IsSelected => selectedImage != null && selectedImage.gameObject.activeSelf;

    public void SetSelected(bool selected)
    {
        selectedImage?.gameObject.SetActive(selected);
        unselectedImage?.gameObject.SetActive(!selected);
        if (nameText == null) return;
        nameText.transform.DOKill();
        nameText.transform.DOScale(selected ? SelectedScale : 1f, ScaleSeconds);
    }
}

/// <summary>One page of the inventory screen: the cards of one kind under a laid-out holder.</summary>
public sealed class InventoryTab : InventoryUI
{
    public RectTransform? holder;
    public List<InventoryItemUI> items = new();
    /// <summary>Shows and hides the page (its opacity and input).</summary>
    public CanvasGroup? canvasGroup;

    public void Setup(InventoryType inventoryType, List<InventoryItemUI> widgets)
    {
        type = inventoryType;
        foreach (var w in widgets) AddItem(w);
        UpdateItemSibling();
    }

    public void AddItem(InventoryItemUI widget)
    {
        if (widget == null) return;
        if (holder != null)
        {
            widget.gameObject.SetParent(holder.gameObject, false);
            if (widget.transform is RectTransform rt) rt.anchoredPosition = System.Numerics.Vector2.Zero;
            widget.transform.localPosition = System.Numerics.Vector3.Zero;
        }
        items.Add(widget);
        if (holder != null) LayoutRebuilder.MarkLayoutForRebuild(holder);
    }

    public InventoryItemUI? GetItem(string? itemId) =>
        items.FirstOrDefault(i => i != null && string.Equals(i.itemId, itemId, StringComparison.Ordinal));

    /// <summary>
    /// The display order: the item in use, then the owned items, then the rest by sort index (at an equal index
    /// items that can be had before locked ones), one place per id; each card's place among the holder's children
    /// follows this order.
    /// </summary>
    public void UpdateItemSibling()
    {
        var order = Order(items);
        for (int i = 0; i < order.Count; i++) order[i].gameObject.SetSiblingIndex(i);
        if (holder != null) LayoutRebuilder.MarkLayoutForRebuild(holder);
    }

    /// <summary>The display order of <paramref name="widgets"/> (see <see cref="UpdateItemSibling"/>).</summary>
    public static List<InventoryItemUI> Order(IEnumerable<InventoryItemUI> widgets)
    {
        var list = widgets.Where(w => w != null).ToList();
        var placed = new HashSet<string?>(StringComparer.Ordinal);
        var order = new List<InventoryItemUI>();
        void Place(InventoryItemUI w)
        {
            if (placed.Add(w.itemId ?? "")) order.Add(w);
        }
        foreach (var w in list.Where(w => w.purchaseType == PurchaseType.EQUIPPED)) Place(w);
        foreach (var w in list.Where(w => w.purchaseType == PurchaseType.EQUIPE)) Place(w);
        var rest = list.Select((w, i) => (w, i))
            .OrderBy(x => x.w.sortIndex)
            .ThenBy(x => x.w.purchaseType == PurchaseType.LOCK ? 1 : 0)
            .ThenBy(x => x.i);
        foreach (var (w, _) in rest) Place(w);
        return order;
    }

    public bool IsShown => canvasGroup == null ? gameObject.activeSelf : canvasGroup.alpha > 0f;

    public override void Selected()
    {
        gameObject.SetActive(true);
        if (canvasGroup == null) return;
        canvasGroup.alpha = 1f;
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
    }

    public override void Unselected()
    {
        if (canvasGroup == null)
        {
            gameObject.SetActive(false);
            return;
        }
        canvasGroup.alpha = 0f;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
    }
}

/// <summary>The look of a card in one state: its background and the plate behind its picture.</summary>
public sealed class ItemResource
{
    public State state;
    public Sprite? background;
    public Sprite? iconHolder;
}

/// <summary>
/// One face of a card's action button, standing for one ownership state: its text (a format with numbered
/// placeholders for most faces) and, for ads and steps, a progress bar.
/// </summary>
public sealed class PurchaseButton : Component
{
    public PurchaseType purchaseType;
    public Button? button;
    public Label? valueText;
    public Slider? slider;
    public string infoMessage = "";
    /// <summary>The record's progress.</summary>
    public int value;
    /// <summary>The record's target or price.</summary>
    public int maxValue;

    protected override bool WantsUpdate => false;

    public bool sliderActive => purchaseType is PurchaseType.ADS or PurchaseType.TASK;

    public bool infoHide => purchaseType is PurchaseType.EQUIPPED or PurchaseType.EQUIPE;

    public void SetValue(int newValue, int newMaxValue)
    {
        value = newValue;
        maxValue = newMaxValue;
        UpdateValue();
    }

    public void UpdateValue()
    {
        if (valueText != null) valueText.text = FaceText(purchaseType, infoMessage, value, maxValue);
        if (slider != null && sliderActive)
        {
            // A target of 0 or less is already reached: a full bar.
            slider.minValue = 0f;
            slider.maxValue = maxValue > 0 ? maxValue : 1f;
            slider.SetValueWithoutNotify(maxValue > 0 ? Math.Clamp(value, 0, maxValue) : 1f);
        }
    }

    /// <summary>The text a face of <paramref name="type"/> shows for that progress and target.</summary>
    public static string FaceText(PurchaseType type, string? infoMessage, int value, int maxValue)
    {
        var message = infoMessage ?? "";
        if (type is PurchaseType.EQUIPPED or PurchaseType.EQUIPE) return message;
        if (type == PurchaseType.LOCK || maxValue < 0) return Format(message, value);
        if (type is PurchaseType.COIN or PurchaseType.GEMS) return KMBFormat.ToKMBString(maxValue);
        return Format(message, value, maxValue);
    }

    /// <summary>The message with its numbered placeholders filled; a message that is not a valid format shows as it is.</summary>
    public static string Format(string message, params object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, message, args); }
        catch (FormatException)
        {
            Log.Warn($"inventory: the face text '{message}' is not a valid format for {args.Length} value(s); shown as it is");
            return message;
        }
    }

    public void SetActive(bool active) => gameObject.SetActive(active);
}

/// <summary>
/// One item card: picture, name and kind, and the action button with one face per ownership state. A tap on the
/// picture asks for the preview, a tap on the action button for the purchase; the card itself only shows.
/// </summary>
public sealed class InventoryItemUI : InventoryUI
{
    public string itemId = null!;
    public PurchaseType purchaseType;
    public int sortIndex;
    public Label? titleText;
    public Label? typeText;
    public Button? itemButton;
    public Button? bottomButton;
    public Image? background;
    public Image? iconHolder;
    public Image? icon;
    public RectTransform? infoHolder;
    public List<ItemResource> resources = new();
    public List<PurchaseButton> purchaseButtons = new();
    public PurchaseButton? purchaseButton;
    public State resourceState;

    /// <summary>(kind, item id, isPreview).</summary>
    public event Action<InventoryType, string, bool>? OnItemClickedEvent;

    Button? _wiredItem, _wiredBottom;

    // A card built under a live parent is enabled before its buttons are given: it wires them at its start too.
    protected override void OnEnable() => Wire();

    protected override void Start() => Wire();

    void Wire()
    {
        if (itemButton != null && _wiredItem == null)
        {
            _wiredItem = itemButton;
            itemButton.onClick.AddListener(() => OnItemClickedEvent?.Invoke(type, itemId, true));
        }
        if (bottomButton != null && _wiredBottom == null)
        {
            _wiredBottom = bottomButton;
            bottomButton.onClick.AddListener(() => OnItemClickedEvent?.Invoke(type, itemId, false));
        }
    }

    public void Setup(ItemData itemData)
    {
        var record = itemData.saveInfo;
        if (titleText != null) titleText.text = record?.itemName ?? "";
        if (typeText != null) typeText.text = record?.typeName ?? "";
        SetIcon(itemData.preview);
        if (record != null) UpdateItem(record);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon == null) return;
        icon.sprite = sprite;
        icon.enabled = sprite != null;
    }

    public void UpdateItem(ItemInfo itemInfo)
    {
        if (itemInfo == null) return;
        type = itemInfo.type;
        itemId = itemInfo.itemId;
        sortIndex = itemInfo.sortIndex;
        purchaseType = itemInfo.purchaseType;
        UpdateButton();
        if (purchaseButton != null)
        {
            purchaseButton.value = itemInfo.currentAmount;
            purchaseButton.maxValue = itemInfo.targetAmount;
            purchaseButton.UpdateValue();
        }
    }

    /// <summary>The look and the action face of the current state.</summary>
    public void UpdateButton()
    {
        switch (purchaseType)
        {
            case PurchaseType.NONE:
                return;
            case PurchaseType.ADS:
            case PurchaseType.COIN:
            case PurchaseType.GEMS:
                resourceState = State.UNLOCK;
                break;
            case PurchaseType.TASK:
            case PurchaseType.EVENT:
                break;
            case PurchaseType.LOCK:
                resourceState = State.LOCK;
                break;
            case PurchaseType.EQUIPPED:
                resourceState = State.SELECTED;
                break;
            case PurchaseType.EQUIPE:
                resourceState = State.UNSELECTED;
                break;
        }
        purchaseButton = null;
        foreach (var face in purchaseButtons)
        {
            if (face == null) continue;
            bool on = face.purchaseType == purchaseType;
            if (on && purchaseButton == null) purchaseButton = face;
            face.SetActive(on && ReferenceEquals(face, purchaseButton));
        }
        UpdateResource();
    }

    public void UpdateResource()
    {
        if (resourceState == State.NONE) return;
        var look = resources.FirstOrDefault(r => r != null && r.state == resourceState);
        if (look == null) return;
        if (background != null && look.background != null) background.sprite = look.background;
        if (iconHolder != null && look.iconHolder != null) iconHolder.sprite = look.iconHolder;
    }
}
