using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>What a choice of the set-up popup stands for.</summary>
public enum SelectionItemType
{
    COUNT = 0,
    COLOR = 1,
    NAME = 2,
    GAME_MODE = 3,
}

/// <summary>The value every choice carries (copied when it is raised).</summary>
public struct SelectionItemInfo
{
    public PawnColor pawnColor;
    public int Index;
    public string InputName;
    public GameMode gameMode;
    public SelectionItemType ItemType;
}

/// <summary>
/// One choice of the set-up popup: a button (seat count, colour, mode) or a name field. A button click or a change
/// of the field's text raises <see cref="OnValueChanged"/> with a copy of <see cref="ItemInfo"/>.
/// </summary>
public sealed class SelectionItemUI : Component
{
    public const int NameCharacterLimit = 10;
    // A light grey: the focused plate stays apart from the others while the navy text keeps a high contrast on it.
    static readonly Color Focused = new(0.85f, 0.85f, 0.85f, 1f);

    public SelectionItemInfo ItemInfo;
    public Image? Background;
    public Button? Button;
    public InputField? InputField;
    /// <summary>The label of a count button ("2p").</summary>
    public Label? IndexText;
    /// <summary>The pawn icon of a colour.</summary>
    public Image? Icon;
    /// <summary>The colour's holder behind the icon.</summary>
    public Image? IconHolder;
    public bool isInput;
    /// <summary>Marks the chosen count or mode.</summary>
    public Image? bottomArrow;

    public event Action<SelectionItemInfo>? OnValueChanged;

    bool _wired, _focused;

    public RectTransform? rectTransform => transform as RectTransform;
    public SelectionItemType ItemType => ItemInfo.ItemType;
    public string InputName => InputField?.text ?? "";

    protected override bool WantsUpdate => InputField != null;

    protected override void OnEnable() => Wire();

    protected override void Start() => Wire();

    /// <summary>Once its controls are set: the field's limit and text handler, or the button's click.</summary>
    void Wire()
    {
        if (_wired || (InputField == null && Button == null)) return;
        _wired = true;
        if (InputField != null)
        {
            InputField.characterLimit = NameCharacterLimit;
            InputField.onValueChanged.RemoveAllListeners();
            InputField.onValueChanged.AddListener(TextChanged);
            Background = InputField.gameObject.GetComponent<Image>() ?? Background;
        }
        else if (Button != null)
        {
            Button.onClick.RemoveAllListeners();
            Button.onClick.AddListener(() => OnValueChanged?.Invoke(ItemInfo));
        }
    }

    protected override void Update()
    {
        // The field's focus tints its plate: light grey while typing, white otherwise.
        var f = InputField;
        if (f == null || f.isFocused == _focused) return;
        _focused = f.isFocused;
        SetBackgroundColor(_focused ? Focused : Color.White);
    }

    void TextChanged(string text)
    {
        ItemInfo.InputName = text;
        var copy = ItemInfo;
        OnValueChanged?.Invoke(copy);
    }

    public void SetIconSprite(Sprite? sprite)
    {
        if (Icon != null) Icon.sprite = sprite;
    }

    public void SetHolderSprite(Sprite? sprite)
    {
        if (IconHolder != null && sprite != null) IconHolder.sprite = sprite;
    }

    public void SetBackground(Sprite? sprite)
    {
        if (Background != null) Background.sprite = sprite;
    }

    public void SetBackgroundColor(Color color)
    {
        if (Background != null) Background.color = color;
    }

    public void SetNamePlaceholder(string text)
    {
        if (InputField?.placeholder is Label l) l.text = text;
    }

    /// <summary>Sets the seat count the button stands for and shows it as "2p".</summary>
    public void SetIndex(int index)
    {
        ItemInfo.Index = index;
        if (IndexText != null) IndexText.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "p";
    }

    public void ArrowSetActive(bool active) => bottomArrow?.gameObject.SetActive(active);

    // ---------------------------------------------------------------- look

    /// <summary>A choice button on a plate, with a caption and a marker arrow below it.</summary>
    public static SelectionItemUI ChoiceButton(GameObject parent, string name, string caption, Vector2 size, SelectionItemType type, string plate, float fontSize = 44f)
    {
        var b = ShellArt.PressButton(parent, name, caption, size, plate, fontSize);
        Compact(b);
        var item = b.gameObject.AddComponent<SelectionItemUI>();
        item.ItemInfo.ItemType = type;
        item.Button = b;
        item.Background = b.image;
        item.IndexText = b.gameObject.Find("Text")?.GetComponent<Label>();
        item.bottomArrow = Arrow(b.gameObject, size);
        return item;
    }

    /// <summary>A colour button: the colour's holder disc with its pawn standing on it.</summary>
    public static SelectionItemUI ColorButton(GameObject parent, string name, Vector2 size, string plate)
    {
        var b = ShellArt.PressButton(parent, name, "", size, plate);
        Compact(b);
        var item = b.gameObject.AddComponent<SelectionItemUI>();
        item.ItemInfo.ItemType = SelectionItemType.COLOR;
        item.Button = b;
        item.Background = b.image;
        var holder = Ui.Image(b.gameObject, "Holder", "circle", size * 0.62f, Color.White, size.X * 0.31f);
        holder.raycastTarget = false;
        holder.rectTransform!.anchoredPosition = new Vector2(0, 6);
        var icon = Ui.Image(b.gameObject, "Icon", null, new Vector2(size.X * 0.5f, size.Y * 0.62f), Color.White, 0f);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.rectTransform!.anchoredPosition = new Vector2(0, 10);
        item.IconHolder = holder;
        item.Icon = icon;
        return item;
    }

    /// <summary>A name field with the seat's pawn on its colour disc at its left.</summary>
    public static SelectionItemUI NameField(GameObject parent, string name, Vector2 size)
    {
        var root = Ui.Create(name, parent, size);
        var item = root.gameObject.AddComponent<SelectionItemUI>();
        item.ItemInfo.ItemType = SelectionItemType.NAME;
        item.isInput = true;
        float disc = size.Y;
        var holder = Ui.Image(root.gameObject, "Holder", "circle", new Vector2(disc, disc), Color.White, disc / 2);
        holder.raycastTarget = false;
        holder.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(disc, disc));
        var icon = Ui.Image(holder.gameObject, "Icon", null, new Vector2(disc * 0.62f, disc * 0.78f), Color.White, 0f);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.rectTransform!.anchoredPosition = new Vector2(0, 4);
        var field = Ui.InputField(root.gameObject, "Input", new Vector2(size.X - disc - 12, size.Y), "", 38f);
        field.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(size.X - disc - 12, size.Y));
        if (field.placeholder is Label ph)
        {
            ph.fontSize = 34f;
            ph.resizeTextForBestFit = true;
            ph.resizeTextMinSize = 22;
            ph.resizeTextMaxSize = 34;
        }
        item.InputField = field;
        item.IconHolder = holder;
        item.Icon = icon;
        return item;
    }

    /// <summary>
    /// A small choice plate: its slices drawn smaller so the rounded ends fit its height, and a chosen (not
    /// interactable) choice keeps its full colours.
    /// </summary>
    public static void Compact(Button b)
    {
        if (b.image is { } img) img.pixelsPerUnitMultiplier = 1.6f;
        var c = b.colors;
        c.disabledColor = Color.White;
        b.colors = c;
    }

    static Image Arrow(GameObject button, Vector2 size)
    {
        var a = Ui.Image(button, "Arrow", "play", new Vector2(40, 40), UiSprites.Load("play") == null ? UiColors.Gold : UiColors.Orange, 8f);
        a.raycastTarget = false;
        a.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(40, 40));
        a.transform.localEulerAngles = new Vector3(0, 0, 90); // the right-pointing triangle turned to point up at the button
        a.gameObject.SetActive(false);
        return a;
    }
}
