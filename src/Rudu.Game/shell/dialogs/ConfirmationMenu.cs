using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The modal confirmation dialog of the shell: a dimmed backdrop, a panel with a title, a message and up to two
/// buttons. Reached through the static <see cref="ShowMessage"/> and <see cref="HideMessage"/>.
/// <para>
/// The dialog never closes itself: every action that should close it ends with <see cref="HideMessage"/>. A tap on
/// the backdrop closes it without running either action when the backdrop is interactable. Escape acts as that tap;
/// a dialog with no button and a locked backdrop would have no way out, so there Escape closes it regardless.
/// Its tweens run on real time, so a dialog opens normally while the game is paused.
/// </para>
/// </summary>
public sealed class ConfirmationMenu : Component, IWarningDialog
{
    public const string DefaultSuccessLabel = "YES";
    public const string DefaultCancelLabel = "NO";
    public const float BackdropAlpha = 0.8f;
    public const float OpenSeconds = 0.2f;

    public static ConfirmationMenu? Instance;

    /// <summary>Raised with true when a dialog opens and with false on every hide (also of a hidden dialog).</summary>
    public static event Action<bool>? OnMenuShowEvent;

    static ConfirmationMenu() => StaticReset.Register(() => OnMenuShowEvent = null);

    /// <summary>Opacity group of the whole dialog, backdrop included.</summary>
    public CanvasGroup? canvasGroup;
    /// <summary>The full-screen dimmed backdrop; a tap on it closes the dialog while it is interactable.</summary>
    public Button? backgroundButton;
    public ConfirmationMessagePanel? messagePanel;

    Func<bool>? _backHandler;
    bool _shown;

    /// <summary>The dialog is open.</summary>
    public bool IsShown => _shown;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        backgroundButton?.onClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        if (_shown && _backHandler != null) BackKeyRouter.Current.Push(_backHandler);
    }

    protected override void OnDisable() => RemoveBackHandler();

    protected override void OnDestroy()
    {
        RemoveBackHandler();
        if (Instance == this) Instance = null;
    }

    // ---------------- static face ----------------

    /// <summary>
    /// Opens the dialog. A button shows only when its action is given; null labels read "YES" and "NO".
    /// A click on a shown button plays the click cue and runs its action (which should end with <see cref="HideMessage"/>).
    /// </summary>
    public static void ShowMessage(string title, string message, Action? successAction = null, Action? cancelAction = null,
        string? successLabel = null, string? cancelLabel = null, bool backgroundButtonActive = false)
    {
        var m = Live();
        if (m == null)
        {
            Log.Warn($"confirmation dialog not in the scene; not shown: {title}: {message}");
            return;
        }
        m.Open(title, message, successAction, cancelAction, successLabel, cancelLabel, backgroundButtonActive);
    }

    /// <summary>Hides the dialog at once and raises <see cref="OnMenuShowEvent"/>(false).</summary>
    public static void HideMessage()
    {
        var m = Live();
        if (m == null)
        {
            Log.Info("confirmation dialog not in the scene; nothing to hide");
            return;
        }
        m.Close();
    }

    static ConfirmationMenu? Live() => Instance is { IsAlive: true } ? Instance : null;

    // ---------------- instance face ----------------

    /// <summary>For the backdrop: closes this dialog without running either action.</summary>
    public void Hide() => Close();

    /// <summary>Opens this dialog (see <see cref="ShowMessage"/>).</summary>
    public void Open(string title, string message, Action? successAction, Action? cancelAction,
        string? successLabel, string? cancelLabel, bool backgroundButtonActive)
    {
        OnMenuShowEvent?.Invoke(true);
        SettingManager.Play(AudioType.POPUP_MENU);
        _shown = true;

        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.alpha = 1f;
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }

        if (backgroundButton?.targetGraphic is { } backdrop)
        {
            backdrop.DOKill();
            backdrop.color = backdrop.color.WithAlpha(0f);
            backdrop.DOFade(BackdropAlpha, OpenSeconds).SetUpdate(true);
        }

        messagePanel?.Fill(title, message, successAction, cancelAction, successLabel, cancelLabel);

        if (backgroundButton != null) backgroundButton.interactable = backgroundButtonActive;

        _backHandler ??= OnBack;
        if (isActiveAndEnabled) BackKeyRouter.Current.Push(_backHandler);
    }

    /// <summary>Hides this dialog at once (no input, alpha 0) and raises <see cref="OnMenuShowEvent"/>(false).</summary>
    public void Close()
    {
        if (_shown) Log.Tap("dialog: closed");
        _shown = false;
        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.alpha = 0f;
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        messagePanel?.Clear();
        RemoveBackHandler();
        OnMenuShowEvent?.Invoke(false);
    }

    /// <summary>
    /// Escape: a tap on the backdrop when it is open; otherwise a press of the cancel button (NO) when one is shown;
    /// with no button and a locked backdrop, the way out.
    /// </summary>
    bool OnBack()
    {
        if (!_shown) return false;
        bool backdropOpen = backgroundButton != null && backgroundButton.interactable;
        bool anyButton = messagePanel != null && messagePanel.AnyButtonShown;
        var cancel = messagePanel?.cancelButton;
        if (backdropOpen || !anyButton) Close();
        else if (cancel != null && cancel.gameObject.activeInHierarchy && cancel.interactable) cancel.onClick.Invoke();
        return true; // the dialog is modal: the press never reaches what is under it
    }

    void RemoveBackHandler()
    {
        if (_backHandler != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_backHandler);
    }

    // ---------------- IWarningDialog (the resource guard's view) ----------------

    event Action<bool>? IWarningDialog.OnMenuShowEvent
    {
        add => OnMenuShowEvent += value;
        remove => OnMenuShowEvent -= value;
    }

    void IWarningDialog.ShowMessage(string title, string message, string buttonLabel, Action onButton) =>
        ShowMessage(title, message, onButton, null, buttonLabel, null, true);

    void IWarningDialog.HideMessage() => HideMessage();

    // ---------------- building ----------------

    public static readonly Vector2 PanelSize = new(900, 680);

    /// <summary>
    /// Builds the dialog, hidden: on its own canvas on the dialog layer, or (with <paramref name="parent"/>) stretched
    /// over that parent. The newest dialog becomes <see cref="Instance"/>.
    /// </summary>
    public static ConfirmationMenu Build(GameObject? parent = null)
    {
        RectTransform root;
        if (parent == null) root = Ui.CreateCanvas("ConfirmationMenu", UiLayers.Dialogs).rectTransform!;
        else root = Ui.CreateStretched("ConfirmationMenu", parent);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;

        var backdrop = ShellArt.Backdrop(go, "Background");
        var backButton = backdrop.gameObject.AddComponent<Button>();
        backButton.transition = Selectable.Transition.None;
        backButton.targetGraphic = backdrop;
        backdrop.color = backdrop.color.WithAlpha(0f);

        var panelRoot = Ui.CreateStretched("MessagePanel", go);
        var panelGroup = panelRoot.gameObject.AddComponent<CanvasGroup>();
        var panel = panelRoot.gameObject.AddComponent<ConfirmationMessagePanel>();
        panel.canvasGroup = panelGroup;

        var popup = ShellArt.Panel(panelRoot.gameObject, "Popup", PanelSize);
        popup.rectTransform!.anchoredPosition = new Vector2(0, 40);
        panel.messagePopupPanel = popup;
        var pgo = popup.gameObject;

        var header = ShellArt.Header(pgo, "Header", PanelSize.X, out var title);
        _ = header;
        panel.titleText = title;

        var msg = Ui.Label(pgo, "Message", "", 54f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(PanelSize.X - 110, 260));
        msg.rectTransform!.anchoredPosition = new Vector2(0, 36);
        msg.lineSpacing = 1.1f;
        msg.resizeTextForBestFit = true;
        msg.resizeTextMinSize = 30;
        msg.resizeTextMaxSize = 54;
        panel.messageText = msg;

        var row = Ui.Create("Buttons", pgo, new Vector2(PanelSize.X - 100, 150));
        row.anchoredPosition = new Vector2(0, -PanelSize.Y / 2 + 120);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 56;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;

        var yes = ShellArt.PressButton(row.gameObject, "SuccessButton", DefaultSuccessLabel, new Vector2(330, 140), "button_green");
        var no = ShellArt.PressButton(row.gameObject, "CancelButton", DefaultCancelLabel, new Vector2(330, 140), "button_red");
        panel.successButton = yes;
        panel.cancelButton = no;
        panel.successButtonText = yes.GetComponentInChildren<Label>();
        panel.cancelButtonText = no.GetComponentInChildren<Label>();
        yes.gameObject.SetActive(false);
        no.gameObject.SetActive(false);

        var menu = go.AddComponent<ConfirmationMenu>();
        menu.canvasGroup = group;
        menu.backgroundButton = backButton;
        menu.messagePanel = panel;
        return menu;
    }
}

/// <summary>The dialog's panel: the plate that scales in, the texts and the two buttons.</summary>
public sealed class ConfirmationMessagePanel : Component
{
    public CanvasGroup? canvasGroup;
    /// <summary>The panel plate that scales in.</summary>
    public Image? messagePopupPanel;
    public Label? titleText;
    public Label? messageText;
    public Label? successButtonText;
    public Label? cancelButtonText;
    public Button? successButton;
    public Button? cancelButton;

    protected override bool WantsUpdate => false;

    internal bool AnyButtonShown =>
        (successButton != null && successButton.gameObject.activeSelf) || (cancelButton != null && cancelButton.gameObject.activeSelf);

    /// <summary>Scales the plate in and puts the texts, labels and actions on the panel.</summary>
    public void Fill(string title, string message, Action? successAction, Action? cancelAction, string? successLabel, string? cancelLabel)
    {
        if (messagePopupPanel != null)
        {
            var t = messagePopupPanel.transform;
            t.DOKill();
            t.localScale = Vector3.Zero;
            t.DOScale(1f, ConfirmationMenu.OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(LogTapPoints);
        }
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }
        if (titleText != null) titleText.text = title ?? "";
        if (messageText != null) messageText.text = message ?? "";
        if (successButtonText != null) successButtonText.text = successLabel ?? ConfirmationMenu.DefaultSuccessLabel;
        if (cancelButtonText != null) cancelButtonText.text = cancelLabel ?? ConfirmationMenu.DefaultCancelLabel;
        Bind(successButton, successAction);
        Bind(cancelButton, cancelAction);
    }

    /// <summary>Where the shown buttons sit on the canvas once the plate is in, for testers driving the window.</summary>
    void LogTapPoints()
    {
        var parts = new List<string>();
        foreach (var (b, label) in new[] { (successButton, successButtonText), (cancelButton, cancelButtonText) })
        {
            if (b == null || !b.gameObject.activeInHierarchy || b.transform is not RectTransform rt) continue;
            var c = rt.GetCanvasCenter();
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{label?.text} at {c.X:0},{c.Y:0}"));
        }
        Log.Tap($"dialog: {titleText?.text} open; " + string.Join("; ", parts));
    }

    static void Bind(Button? button, Action? action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.gameObject.SetActive(action != null);
        if (action == null) return;
        button.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            action();
        });
    }

    /// <summary>Hidden: no opacity, no input.</summary>
    public void Clear()
    {
        if (canvasGroup == null) return;
        canvasGroup.alpha = 0f;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
    }
}
