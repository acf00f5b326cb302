using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>Which tab of the lobby's bottom bar.</summary>
public enum NavButtonType
{
    None = 0,
    Home = 1,
    Inventory = 2,
    GameHub = 3,
    Shop = 4,
    /// <summary>The spin-wheel tab.</summary>
    Other = 5,
}

/// <summary>
/// The lobby's bottom tab bar: the selected tab button is <see cref="selectedWidth"/> wide, the others share the
/// rest of the bar; a press selects its tab (again when it already is) and raises <see cref="OnTabUpdateEvent"/>.
/// </summary>
public sealed class NavSystemController : Component
{
    public const float FadeSeconds = 0.2f;

    public static NavSystemController? Instance;

    /// <summary>Scene setting only: the lobby chooses the first tab itself.</summary>
    public NavButtonType initButtonType = NavButtonType.Home;
    public float selectedWidth = 250f;
    public CanvasGroup? canvasGroup;
    public RectTransform? buttonHolder;
    public List<NavButton> buttons = new();
    public float unselectedWidth;

    public event Action<NavButtonType>? OnTabUpdateEvent;

    bool _subscribed, _laidOut;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        if (buttons.Count > 0) Subscribe();
    }

    protected override void Start() => Subscribe();

    /// <summary>Once, when the bar first runs with its buttons: the layout and one click handler per button.</summary>
    void Subscribe()
    {
        LayOut();
        if (_subscribed) return;
        _subscribed = true;
        foreach (var b in buttons)
            if (b != null) b.OnButtonClicked += ButtonClicked;
    }

    protected override void OnDestroy()
    {
        foreach (var b in buttons)
            if (b != null) b.OnButtonClicked -= ButtonClicked;
        if (Instance == this) Instance = null;
    }

    /// <summary>Width of every unselected button: what the selected one leaves of the bar, shared equally.</summary>
    public static float UnselectedWidth(float barWidth, float selectedWidth, int buttonCount) =>
        buttonCount < 2 ? barWidth : (barWidth - selectedWidth) / (buttonCount - 1);

    /// <summary>Takes the unselected width from the bar's own rectangle (once its fields are set).</summary>
    public void LayOut()
    {
        if (_laidOut || buttons.Count == 0) return;
        _laidOut = true;
        if (buttons.Count < 2) Log.Warn($"tab bar '{gameObject.name}' has {buttons.Count} button; a bar needs at least two");
        float width = (transform as RectTransform)?.rect.width ?? 1080f;
        unselectedWidth = UnselectedWidth(width, selectedWidth, buttons.Count);
    }

    public void ButtonClicked(NavButtonType buttonType)
    {
        if (buttonType == NavButtonType.None) return;
        ButtonSetActive(buttonType, 0.2f);
        OnTabUpdateEvent?.Invoke(buttonType);
        SettingManager.Play(AudioType.BUTTON_CLICK);
    }

    public void ButtonSetActive(NavButtonType buttonType, float duration)
    {
        LayOut();
        foreach (var b in buttons)
        {
            if (b == null) continue;
            bool on = b.buttonType == buttonType;
            b.Show(on, on ? selectedWidth : unselectedWidth, duration);
        }
    }

    /// <summary>Fades the bar in or out; input follows at once.</summary>
    public void Show(bool isShow)
    {
        if (canvasGroup == null) return;
        canvasGroup.DOKill();
        canvasGroup.DOFade(isShow ? 1f : 0f, FadeSeconds);
        canvasGroup.interactable = isShow;
        canvasGroup.blocksRaycasts = isShow;
    }

    /// <summary>Rebuilds <see cref="buttons"/> from the children of <see cref="buttonHolder"/>, in child order.</summary>
    public void UpdateRef()
    {
        if (buttonHolder == null) return;
        buttons = buttonHolder.gameObject.Children.Select(c => c.GetComponent<NavButton>()).Where(b => b != null).Select(b => b!).ToList();
    }

    /// <summary>The tab the bar shows as selected, or None.</summary>
    public NavButtonType Selected => buttons.FirstOrDefault(b => b != null && b.IsShown)?.buttonType ?? NavButtonType.None;

    public NavButton? Get(NavButtonType type) => buttons.FirstOrDefault(b => b != null && b.buttonType == type);

    // ---------------------------------------------------------------- look

    /// <summary>
    /// The bar across the bottom of <paramref name="parent"/>: a dark plate <paramref name="height"/> tall with the tab
    /// buttons laid left to right in the given order.
    /// </summary>
    public static NavSystemController Build(GameObject parent, IReadOnlyList<TabData> tabs, float selectedWidth, float height = 210f)
    {
        var root = Ui.Create("NavSystem", parent);
        root.anchorMin = Vector2.Zero;
        root.anchorMax = new Vector2(1, 0);
        root.pivot = new Vector2(0.5f, 0);
        root.sizeDelta = new Vector2(0, height);
        root.anchoredPosition = Vector2.Zero;
        // The bottom banner ad must not cover the tabs.
        root.gameObject.AddComponent<BannerClearance>();
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();

        var plate = Ui.Image(go, "Plate", "rounded_square", Vector2.Zero, UiColors.IndigoDeep, 40f);
        plate.color = UiColors.IndigoDeep.WithAlpha(0.96f);
        plate.rectTransform!.Stretch(0, 0, 0, -40); // the rounded bottom corners sit below the screen
        var rim = Ui.Image(go, "Rim", null, Vector2.Zero, UiColors.Royal, 0f);
        rim.raycastTarget = false;
        rim.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 6));
        rim.rectTransform!.anchorMin = new Vector2(0, 1);
        rim.rectTransform!.anchorMax = new Vector2(1, 1);
        rim.rectTransform!.sizeDelta = new Vector2(0, 6);

        var holder = Ui.Create("Buttons", go);
        holder.Stretch();
        var row = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.childAlignment = TextAnchor.MiddleCenter;

        var bar = go.AddComponent<NavSystemController>();
        bar.selectedWidth = selectedWidth;
        bar.canvasGroup = group;
        bar.buttonHolder = holder;
        foreach (var t in tabs)
        {
            if (!Enum.TryParse<NavButtonType>(t.buttonType, out var type)) continue;
            bar.buttons.Add(NavButton.Build(holder.gameObject, type, t.label, t.icon, height));
        }
        return bar;
    }
}
