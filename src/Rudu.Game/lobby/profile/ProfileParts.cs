using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby.Tabs;

namespace Rudu.Game.Lobby;

/// <summary>One item as the profile popup lists it.</summary>
public sealed class ProfileInventoryInfo
{
    public InventoryType type;
    public string id = "";
    public Sprite? icon;
    public PurchaseType purchaseType;
}

/// <summary>The listed items of one kind.</summary>
public sealed class ProfileInventoryData
{
    public InventoryType type;
    public List<ProfileInventoryInfo> infos = new();
}

/// <summary>A tab button of the profile popup for one item kind (NONE: statistics).</summary>
public sealed class ProfileTabButton : TabButton
{
    public InventoryType type;
    public GameObject? selectedObject;
    public GameObject? unselectedObject;

    protected override void Start() => Setup(type.ToString());

    public override void Show()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        selectedObject?.SetActive(true);
        unselectedObject?.SetActive(false);
    }

    public override void Hide()
    {
        selectedObject?.SetActive(false);
        unselectedObject?.SetActive(true);
    }

    public bool IsSelected => selectedObject != null && selectedObject.activeSelf;
}

/// <summary>A page of the profile popup: the statistics rows (type NONE) or the item cells of one kind.</summary>
public sealed class ProfileTabMenu : TabMenu
{
    public InventoryType type;
    public ScrollRect? scrollRect;
    public List<ProfileStatesInfo> stateInfos = new();
    public List<ProfileInventoryItem> inventoryItems = new();

    public bool InfoTab => type == InventoryType.NONE;

    protected override void Start() => Setup(type.ToString());

    public override void Show()
    {
        if (canvasGroup == null) return;
        canvasGroup.alpha = 1f;
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
    }

    public override void Hide()
    {
        if (canvasGroup == null) return;
        canvasGroup.alpha = 0f;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
    }

    public bool IsShown => canvasGroup != null && canvasGroup.alpha > 0f;

    /// <summary>Hides every statistics row (on the statistics page) and every item cell.</summary>
    public void DeactivateItems()
    {
        if (InfoTab)
            foreach (var row in stateInfos) row?.gameObject.SetActive(false);
        foreach (var cell in inventoryItems) cell?.gameObject.SetActive(false);
    }

    /// <summary>The first cell of that item; an empty id never matches.</summary>
    public ProfileInventoryItem? GetInventoryItem(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return null;
        return inventoryItems.FirstOrDefault(c => c != null && c.inventoryInfo.id == itemId);
    }
}

/// <summary>One statistics row: a name and a value.</summary>
public sealed class ProfileStatesInfo : Component
{
    public Label? keyText;
    public Label? valueText;

    protected override bool WantsUpdate => false;

    public string Key
    {
        get => keyText?.text ?? "";
        set { if (keyText != null) keyText.text = value ?? ""; }
    }

    public string Value
    {
        get => valueText?.text ?? "";
        set { if (valueText != null) valueText.text = value ?? ""; }
    }

    public static ProfileStatesInfo Build(GameObject parent, string name, Vector2 size, bool shaded)
    {
        var plate = Ui.Image(parent, name, "rounded_square", size, shaded ? PopupArt.CardColor : new Color(0.94f, 0.96f, 1f, 1f), 24);
        plate.color = shaded ? PopupArt.CardColor : new Color(0.94f, 0.96f, 1f, 1f);
        plate.raycastTarget = false;
        var key = Ui.Label(plate.gameObject, "Key", "", 42f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
        key.rectTransform!.Stretch(36, 4, size.X * 0.42f, 6);
        key.resizeTextForBestFit = true;
        key.resizeTextMinSize = 28;
        key.resizeTextMaxSize = 42;
        var value = Ui.Label(plate.gameObject, "Value", "", 42f, UiColors.Royal, TextAnchor.MiddleRight, bold: true);
        value.rectTransform!.Stretch(size.X * 0.58f, 4, 36, 6);
        value.resizeTextForBestFit = true;
        value.resizeTextMinSize = 28;
        value.resizeTextMaxSize = 42;
        var row = plate.gameObject.AddComponent<ProfileStatesInfo>();
        row.keyText = key;
        row.valueText = value;
        return row;
    }
}

/// <summary>One item cell: the item's picture, the equipped mark and the lock mark.</summary>
public sealed class ProfileInventoryItem : Component
{
    public ProfileInventoryInfo inventoryInfo = new();
    public Button? button;
    public Image? icon;
    /// <summary>The equipped mark.</summary>
    public GameObject? selectedObject;
    /// <summary>The lock mark.</summary>
    public GameObject? lockedObject;

    public event Action<ProfileInventoryInfo>? OnButtonClicked;

    public bool isSelected => inventoryInfo.purchaseType == PurchaseType.EQUIPPED;

    protected override bool WantsUpdate => false;

    protected override void Start() => button?.onClick.AddListener(Clicked);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Clicked);

    void Clicked()
    {
        if (isSelected) return; // the item in use ignores taps
        OnButtonClicked?.Invoke(inventoryInfo);
    }

    public void Setup(ProfileInventoryInfo info)
    {
        inventoryInfo = info ?? new ProfileInventoryInfo();
        if (icon != null)
        {
            icon.sprite = inventoryInfo.icon;
            icon.enabled = inventoryInfo.icon != null;
        }
        SetSelected(inventoryInfo.purchaseType);
    }

    /// <summary>Stores the state and shows its marks: equipped, owned (no mark) or not owned (lock).</summary>
    public void SetSelected(PurchaseType type)
    {
        inventoryInfo.purchaseType = type;
        switch (type)
        {
            case PurchaseType.EQUIPPED:
                selectedObject?.SetActive(true);
                lockedObject?.SetActive(false);
                break;
            case PurchaseType.EQUIPE:
                selectedObject?.SetActive(false);
                lockedObject?.SetActive(false);
                break;
            default:
                lockedObject?.SetActive(true);
                break;
        }
    }

    public const float CellSize = 196f;

    /// <summary>The cell template: a rounded plate with the picture, a lock veil and a green check badge.</summary>
    public static ProfileInventoryItem Build(GameObject parent)
    {
        var size = new Vector2(CellSize, CellSize);
        var plate = Ui.Image(parent, "Item", "rounded_square", size, Color.White, 28);
        plate.color = Color.White;
        var b = plate.gameObject.AddComponent<Button>();
        b.targetGraphic = plate;
        b.transition = Selectable.Transition.None;
        plate.gameObject.AddComponent<ButtonEffect>().downScale = 0.94f;

        var pic = Ui.Image(plate.gameObject, "Icon", null, size - new Vector2(28, 28), Color.White, 20);
        pic.preserveAspect = true;
        pic.raycastTarget = false;

        var veil = Ui.Image(plate.gameObject, "Locked", "rounded_square", size, UiColors.IndigoDeep.WithAlpha(0.55f), 28);
        veil.color = UiColors.IndigoDeep.WithAlpha(0.55f);
        veil.raycastTarget = false;
        var lockIcon = Ui.Image(veil.gameObject, "Lock", "lock", new Vector2(84, 84));
        lockIcon.raycastTarget = false;

        var mark = Ui.Create("Selected", plate.gameObject, size);
        var strip = Ui.Image(mark.gameObject, "InUse", "rounded_square", new Vector2(size.X - 36, 50), UiColors.Green, 25);
        strip.color = UiColors.Green;
        strip.raycastTarget = false;
        strip.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(size.X - 36, 50));
        var inUse = Ui.Label(strip.gameObject, "Text", "IN USE", 30f, Color.White, TextAnchor.MiddleCenter, bold: true);
        inUse.rectTransform!.Stretch(4, 2, 4, 4);
        var badge = Ui.Image(mark.gameObject, "Badge", "circle", new Vector2(64, 64), UiColors.Green, 32);
        badge.color = UiColors.Green;
        badge.raycastTarget = false;
        badge.rectTransform!.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-14, -14), new Vector2(64, 64));
        var check = Ui.Image(badge.gameObject, "Check", "check", new Vector2(40, 40));
        check.raycastTarget = false;

        var cell = plate.gameObject.AddComponent<ProfileInventoryItem>();
        cell.button = b;
        cell.icon = pic;
        cell.selectedObject = mark.gameObject;
        cell.lockedObject = veil.gameObject;
        mark.gameObject.SetActive(false);
        veil.gameObject.SetActive(false);
        return cell;
    }
}

/// <summary>
/// Edits the player's name: the edit button opens the text box, the done button (or Enter) confirms. A name is at
/// most <see cref="NameLimit"/> characters as the player sees them (text elements: an emoji, or a letter with its
/// accents, counts once); a longer one is refused with a toast and the box stays open.
/// </summary>
public sealed class ProfileNameEditor : Component
{
    public const int NameLimit = 10;
    /// <summary>The text box's own bound in 16-bit units, against pasted essays; the name rule is <see cref="NameLimit"/>.</summary>
    public const int FieldUnitLimit = 80;
    public const string TooLongMessage = "Your name is longer than 10 characters";
    public const float ToastSeconds = 2f;

    public Button? editButton;
    public Button? doneButton;
    public InputField? nameInputField;
    public bool isToastMessageShow;
    /// <summary>The coloured edge around the text box, shown with it.</summary>
    public GameObject? inputEdge;

    /// <summary>(edit mode on, null) or (edit mode off, the typed name).</summary>
    public event Action<bool, string?>? OnNameEditMode;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (nameInputField != null)
        {
            nameInputField.characterLimit = FieldUnitLimit;
            nameInputField.onSubmit.AddListener(_ => Done());
        }
        editButton?.onClick.AddListener(Edit);
        doneButton?.onClick.AddListener(Done);
    }

    /// <summary>Characters as the player sees them.</summary>
    public static int NameLength(string? text) => string.IsNullOrEmpty(text) ? 0 : new StringInfo(text).LengthInTextElements;

    public bool IsEditing => doneButton != null && doneButton.gameObject.activeSelf;

    void Edit()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        OnNameEditMode?.Invoke(true, null);
        EditModeActive(true);
        nameInputField?.ActivateInputField();
    }

    void Done()
    {
        if (!IsEditing) return;
        var text = nameInputField?.text ?? "";
        if (NameLength(text) > NameLimit)
        {
            isToastMessageShow = true;
            ToastMessage.Show(TooLongMessage, ToastMessage.Warning, ToastSeconds);
            return;
        }
        SettingManager.Play(AudioType.BUTTON_CLICK);
        OnNameEditMode?.Invoke(false, text);
        EditModeActive(false);
    }

    /// <summary>Empties the text box and shows the edit button (off) or the box and the done button (on).</summary>
    public void EditModeActive(bool active)
    {
        if (nameInputField != null)
        {
            nameInputField.DeactivateInputField();
            nameInputField.text = "";
            nameInputField.gameObject.SetActive(active);
        }
        editButton?.gameObject.SetActive(!active);
        doneButton?.gameObject.SetActive(active);
        inputEdge?.SetActive(active);
    }

    public void SetNamePlaceholder(string placeholder)
    {
        if (nameInputField?.placeholder is Label l) l.text = placeholder ?? "";
    }

    /// <summary>The editor in an area of <paramref name="size"/>: an "Edit Name" button, or the text box with a check button.</summary>
    public static ProfileNameEditor Build(GameObject parent, Vector2 size)
    {
        var root = Ui.Create("NameEditor", parent, size);
        var edit = ShellArt.PressButton(root.gameObject, "EditButton", "Edit Name", new Vector2(size.X - 20, 112), "button_blue", 46f);
        var fieldSize = new Vector2(size.X - 124, 104);
        var edge = Ui.Image(root.gameObject, "NameInputEdge", "rounded_square", fieldSize + new Vector2(8, 8), UiColors.Royal, 28);
        edge.color = UiColors.Royal;
        edge.raycastTarget = false;
        edge.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-4, 0), fieldSize + new Vector2(8, 8));
        var field = Ui.InputField(root.gameObject, "NameInput", fieldSize, "", 44f);
        ((RectTransform)field.transform).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, fieldSize);
        if (field.targetGraphic is Image plate) plate.color = new Color(0.96f, 0.97f, 1f, 1f);
        field.caretColor = UiColors.Royal;
        var done = Ui.Image(root.gameObject, "DoneButton", "circle", new Vector2(104, 104), UiColors.Green, 52);
        done.color = UiColors.Green;
        done.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(104, 104));
        var doneButton = done.gameObject.AddComponent<Button>();
        doneButton.targetGraphic = done;
        done.gameObject.AddComponent<ButtonEffect>();
        var check = Ui.Image(done.gameObject, "Check", "check", new Vector2(60, 60));
        check.raycastTarget = false;

        var editor = root.gameObject.AddComponent<ProfileNameEditor>();
        editor.editButton = edit;
        editor.doneButton = doneButton;
        editor.nameInputField = field;
        editor.inputEdge = edge.gameObject;
        editor.EditModeActive(false);
        return editor;
    }
}
