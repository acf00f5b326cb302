using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The in-game log viewer: the last lines of the engine's log over the top of the screen, on the debug console
/// layer. <see cref="ToggleKey"/> (the back-quote key) opens and closes it, Escape closes it; the mouse wheel and
/// Up/Down scroll, Home goes to the oldest kept line and End back to the newest (the view then follows new lines). While a text
/// field has the focus the key types its character instead.
/// Warnings are drawn orange, errors red.
/// </summary>
public sealed class DebugConsole : Component
{
    public const Key ToggleKey = Key.Backquote;
    public const int VisibleLines = 30;
    public const float LineHeight = 34f;
    public const float FontSize = 26f;
    public const string Title = "Log";
    public const float WheelLines = 3f;

    public static DebugConsole? Instance;

    GameObject? _panel;
    Label? _header;
    readonly Label[] _lines = new Label[VisibleLines];
    readonly LogLine[] _view = new LogLine[VisibleLines];
    long _shownVersion = -1;
    int _shownScroll = -1;

    /// <summary>Lines scrolled back from the newest; 0 follows the log.</summary>
    public int Scroll { get; private set; }
    public bool IsOpen => _panel != null && _panel.activeSelf;

    /// <summary>The texts on the console's line labels, top to bottom (empty rows left out).</summary>
    public IEnumerable<string> ShownLines => _lines.Where(l => l != null && l.text.Length > 0).Select(l => l.text);

    protected override bool WantsUpdate => true;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Open(bool open)
    {
        if (_panel == null) return;
        _panel.SetActive(open);
        if (open)
        {
            Scroll = 0;
            Refresh(force: true);
        }
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        // While a text field is typed into, the key is a character, not the console's.
        if (input.GetKeyDown(ToggleKey) && !Typing())
        {
            Open(!IsOpen);
            return;
        }
        if (!IsOpen) return;
        if (input.GetKeyDown(Key.Escape) && !input.BackConsumed)
        {
            // Read before the match and the dialogs look at the back key.
            input.BackConsumed = true;
            Open(false);
            return;
        }
        int step = 0;
        if (input.Wheel != 0) step += (int)MathF.Round(input.Wheel * WheelLines);
        if (input.GetKeyDownOrRepeat(Key.Up)) step++;
        if (input.GetKeyDownOrRepeat(Key.Down)) step--;
        if (input.GetKeyDown(Key.Home)) step = int.MaxValue / 2;
        if (input.GetKeyDown(Key.End)) { Scroll = 0; step = 0; }
        if (step != 0) ScrollBy(step);
        Refresh(force: false);
    }

    static bool Typing() =>
        EventSystem.For(Runtime.Current).currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };

    /// <summary>Scrolls back (positive) or forward (negative) by whole lines, within the kept lines.</summary>
    public void ScrollBy(int lines)
    {
        int max = Math.Max(0, LogBuffer.Count - VisibleLines);
        Scroll = (int)Math.Clamp((long)Scroll + lines, 0, max);
    }

    /// <summary>Puts the lines on the labels when the log or the scroll changed since the last time.</summary>
    void Refresh(bool force)
    {
        long version = LogBuffer.Written;
        // Scrolled back, the view stays on the same lines while new ones arrive.
        if (!force && version == _shownVersion && Scroll == _shownScroll) return;
        if (!force && Scroll > 0 && _shownVersion >= 0 && version != _shownVersion)
        {
            int max = Math.Max(0, LogBuffer.Count - VisibleLines);
            Scroll = (int)Math.Min(max, Scroll + (version - _shownVersion));
        }
        _shownVersion = version;
        _shownScroll = Scroll;
        int n = LogBuffer.Copy(_view, Scroll);
        for (int i = 0; i < VisibleLines; i++)
        {
            var label = _lines[i];
            if (label == null) continue;
            // Oldest at the top, newest at the bottom; a short log leaves the top rows empty.
            int k = i - (VisibleLines - n);
            if (k < 0)
            {
                label.text = "";
                continue;
            }
            var line = _view[k];
            label.text = line.Text;
            label.color = line.Level switch { "error" => UiColors.Red, "warn" => UiColors.Orange, _ => UiColors.Plate };
        }
        if (_header != null)
            _header.text = Scroll == 0
                ? $"{Title}  ({LogBuffer.Count} lines)"
                : $"{Title}  ({LogBuffer.Count} lines, {Scroll} back; End: newest)";
    }

    /// <summary>Builds the console (closed) on its own canvas and starts listening to the log.</summary>
    public static DebugConsole Build(GameObject? parent = null)
    {
        LogBuffer.Listen();
        var canvas = Ui.CreateCanvas("DebugConsole", UiLayers.DebugConsole, parent);
        var root = canvas.gameObject;
        var console = root.AddComponent<DebugConsole>();

        float height = 90 + VisibleLines * LineHeight + 20;
        var panel = Ui.Create("Panel", root);
        panel.anchorMin = new Vector2(0, 1);
        panel.anchorMax = new Vector2(1, 1);
        panel.pivot = new Vector2(0.5f, 1);
        panel.sizeDelta = new Vector2(-24, height);
        panel.anchoredPosition = new Vector2(0, -12);
        var bg = panel.gameObject.AddComponent<Image>();
        bg.color = UiColors.Night.WithAlpha(0.95f);
        bg.cornerRadius = 24f;
        // The panel takes the pointer so a click on the log does not reach the game below.
        bg.raycastTarget = true;

        var header = Ui.Label(panel.gameObject, "Header", Title, 34f, UiColors.Gold, TextAnchor.MiddleLeft, bold: true);
        header.rectTransform!.anchorMin = new Vector2(0, 1);
        header.rectTransform.anchorMax = new Vector2(1, 1);
        header.rectTransform.pivot = new Vector2(0.5f, 1);
        header.rectTransform.sizeDelta = new Vector2(-48, 60);
        header.rectTransform.anchoredPosition = new Vector2(0, -16);
        console._header = header;

        var hint = Ui.Label(panel.gameObject, "Hint", "` close · wheel, Up/Down, Home/End scroll", 26f, UiColors.Muted, TextAnchor.MiddleRight);
        hint.rectTransform!.anchorMin = new Vector2(0, 1);
        hint.rectTransform.anchorMax = new Vector2(1, 1);
        hint.rectTransform.pivot = new Vector2(0.5f, 1);
        hint.rectTransform.sizeDelta = new Vector2(-48, 60);
        hint.rectTransform.anchoredPosition = new Vector2(0, -16);

        for (int i = 0; i < VisibleLines; i++)
        {
            var l = Ui.Label(panel.gameObject, "Line" + i, "", FontSize, UiColors.Plate, TextAnchor.MiddleLeft);
            var rt = l.rectTransform!;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(-48, LineHeight);
            rt.anchoredPosition = new Vector2(0, -90 - i * LineHeight);
            l.horizontalOverflow = HorizontalWrapMode.Wrap;
            l.verticalOverflow = VerticalWrapMode.Truncate;
            console._lines[i] = l;
        }
        console._panel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return console;
    }
}
