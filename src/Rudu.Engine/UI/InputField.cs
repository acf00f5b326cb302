/*
 * Holds one line of text, edits it from keyboard, clipboard and pointer input, and shows it
 * through a separate label. Typing, pasting, deleting and setting text from code all end in a new
 * _text, a caret kept within it, a call to UpdateLabel and, unless suppressed, onValueChanged.
 * ActivateInputField and DeactivateInputField bracket an edit: they add and remove the Escape
 * handler, and Update reads keys only between them. When the text is too wide, VisibleText picks
 * the slice to show and stores its start in _drawStart, which pointer hits and caret drawing use
 * to convert between label and text positions.
 */
using System.Numerics;
using System.Text;

namespace Rudu.Engine.UI;

/// <summary>
/// A one-line text box. A press focuses it and puts the caret under the pointer; while focused it takes the
/// frame's typed text and the editing keys (Backspace, Delete, Left, Right, Home, End, with the host's key
/// repeat), Ctrl+V pastes (line breaks dropped); Enter or a press elsewhere ends the edit (<see cref="onEndEdit"/>),
/// Escape ends it and puts back the text it had when focused. <see cref="characterLimit"/> counts UTF-16 units.
/// The <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUiOverlay
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

    string _text = "";
    /// <summary>
    /// Text at the moment of focus, kept so that OnBackKey can put it back.
    /// </summary>
    string _original = "";
    /// <summary>
    /// Index between UTF-16 units, from 0 (before the first) to _text.Length (after the last).
    /// </summary>
    int _caret;
    /// <summary>
    /// Index in _text of the first character the label shows. A position in the label's text plus
    /// this value gives the position in _text, so it is only meaningful next to the label text that
    /// VisibleText returned with it.
    /// </summary>
    int _drawStart;
    bool _focused;
    float _blinkStart;
    Label? _textComponent;
    Graphic? _placeholder;
    Func<bool>? _backHandler;

    public UiEvent<string> onValueChanged { get; set; } = new();
    /// <summary>Runs with the final text when editing ends (Enter, Escape, a press elsewhere, or deactivation).</summary>
    public UiEvent<string> onEndEdit { get; set; } = new();
    /// <summary>Runs when Enter ends the edit.</summary>
    public UiEvent<string> onSubmit { get; set; } = new();

    /// <summary>
    /// A plain field, so a change applies to characters that arrive later; text already held is not
    /// filtered again. The same goes for characterLimit.
    /// </summary>
    public ContentType contentType = ContentType.Standard;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>
    /// Blocks Insert and both deletes. Focus, caret movement, copying and setting the text from
    /// code still work.
    /// </summary>
    public bool readOnly;
    /// <summary>Blinks per second.</summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 4f;
    public Color? caretColor;
    /// <summary>Whether Escape puts back the text the field had when it was focused.</summary>
    public bool restoreOriginalTextOnEscape = true;

    public Label? textComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    public Graphic? placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    protected internal override bool WantsUpdate => true;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Ends the edit before the base class is disabled, so listeners of onEndEdit still get the
        // final text.
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>
    /// Filters the whole value one character at a time, each judged against what has been kept so
    /// far. With DecimalNumber, "-1.2.3x" becomes "-1.23": the second point and the letter are
    /// dropped and the rest closes up.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (characterLimit > 0 && filtered.Length >= characterLimit) break;
            if (c is '\n' or '\r') continue;
            if (IsValidChar(filtered, filtered.Length, c)) filtered.Append(c);
        }
        var s = filtered.ToString();
        // The limit can cut a surrogate pair in two. With a limit of 3, "ab" plus an emoji (two
        // units) stops after the emoji's first half, which is removed here to leave "ab".
        if (characterLimit > 0 && s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        // The comparison is made after filtering, so setting "12x" on an integer field that holds
        // "12" raises no event.
        if (s == _text) return;
        _text = s;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Judges one character against the text before it, not the finished number. Partial entries
    /// such as "-" or "." pass, so code that parses the text must expect them.
    /// </summary>
    bool IsValidChar(StringBuilder current, int pos, char c)
    {
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (c == '-') return pos == 0 && !Contains(current, '-');
                return c is >= '0' and <= '9';
            case ContentType.DecimalNumber:
                if (c == '-') return pos == 0 && !Contains(current, '-');
                if (c == '.') return !Contains(current, '.');
                return c is >= '0' and <= '9';
            case ContentType.Alphanumeric:
                return c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return true;
        }
    }

    static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    // ---------------- focus ----------------

    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        // Set before the selection call below, so that an OnSelect raised by it comes back here,
        // finds the field focused and returns.
        _focused = true;
        _original = _text;
        _caret = _text.Length;
        ResetBlink();
        var es = EventSystem.For(Runtime.Current);
        if (es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        // The delegate is made once and kept, so Push here and Remove in DeactivateInputField are
        // given the same instance.
        _backHandler ??= OnBackKey;
        es.BackKeys.Push(_backHandler);
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before onEndEdit runs, so listeners see an unfocused field, and a second call
        // made from one of them returns at the check above.
        _focused = false;
        if (_backHandler != null && Runtime.HasCurrent) EventSystem.For(Runtime.Current).BackKeys.Remove(_backHandler);
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Returns true only when it ended an edit. The text is restored first, so onValueChanged (if
    /// the text differs) comes before onEndEdit, and onEndEdit carries the restored text.
    /// </summary>
    bool OnBackKey()
    {
        if (!_focused) return false;
        if (restoreOriginalTextOnEscape) SetText(_original, true);
        DeactivateInputField();
        return true;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActive() || !IsInteractable()) return;
        ActivateInputField();
        // Must follow activation, which puts the caret at the end and refreshes the label. The hit
        // is then measured against the text now shown and replaces that caret.
        _caret = CaretFromPointer(eventData.position);
        ResetBlink();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    /// <summary>
    /// Restarts the blink at its visible half, so the caret stays solid while the user types or
    /// moves it.
    /// </summary>
    void ResetBlink()
    {
        if (Runtime.HasCurrent) _blinkStart = Runtime.Current.Clock.UnscaledTime;
    }

    // ---------------- editing ----------------

    protected internal override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Runtime.Current.Input;
        // Typed text is ignored while Control is down, so the V of a paste is not inserted as a
        // letter too.
        bool paste = input.Control && input.GetKeyDown(Key.V);
        if (paste) Insert(input.GetClipboard() ?? "");
        else if (!input.Control)
        {
            var typed = input.TypedText;
            if (typed.Length > 0)
            {
                // A line break in the typed text acts as Enter: "ab\ncd" inserts "ab", submits,
                // and drops the rest. The return keeps the Enter key check at the end from
                // submitting a second time in the same frame.
                int nl = typed.IndexOfAny(['\n', '\r']);
                Insert(nl >= 0 ? typed[..nl] : typed);
                if (nl >= 0) { Submit(); return; }
            }
        }
        if (input.GetKeyDownOrRepeat(Key.Backspace)) DeleteBack();
        if (input.GetKeyDownOrRepeat(Key.Delete)) DeleteForward();
        if (input.GetKeyDownOrRepeat(Key.Left)) MoveCaret(StepBack(_caret));
        if (input.GetKeyDownOrRepeat(Key.Right)) MoveCaret(StepForward(_caret));
        if (input.GetKeyDown(Key.Home)) MoveCaret(0);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length);
        // There is no selected range, so the whole text is copied.
        if (input.Control && input.GetKeyDown(Key.C)) input.SetClipboard(_text);
        if (input.GetKeyDown(Key.Enter)) Submit();
    }

    void Submit()
    {
        // Taken before the edit ends, because an onEndEdit listener may change the text and
        // onSubmit should report what was entered.
        var t = _text;
        DeactivateInputField();
        // Clears the selection only if this field still holds it; an onEndEdit listener may
        // already have selected another object.
        if (EventSystem.For(Runtime.Current).currentSelectedGameObject == gameObject)
            EventSystem.For(Runtime.Current).SetSelectedGameObject(null);
        onSubmit.Invoke(t);
    }

    void MoveCaret(int to)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        ResetBlink();
        // The visible slice depends on the caret, so moving it can scroll the text.
        UpdateLabel();
    }

    /// <summary>
    /// Steps over a surrogate pair as one character, so the caret does not land inside it. In "a"
    /// plus an emoji (3 units), a step back from 3 gives 1.
    /// </summary>
    int StepBack(int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// Mirror of StepBack: in the same 3-unit text, a step forward from 1 gives 3.
    /// </summary>
    int StepForward(int i)
    {
        if (i >= _text.Length) return _text.Length;
        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i++;
        return i;
    }

    void Insert(string s)
    {
        if (readOnly || s.Length == 0) return;
        // Starts with the text before the caret; accepted characters are added to it, and the text
        // after the caret is joined on at the end.
        var sb = new StringBuilder(_text, 0, _caret, _text.Length + s.Length);
        int added = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c is '\n' or '\r') continue;
            if (characterLimit > 0 && _text.Length + added >= characterLimit) break;
            if (char.IsHighSurrogate(c))
            {
                // Half a pair on its own is dropped. A whole pair needs room for two units: with a
                // limit of 5 and 4 units used, it is left out and the insert ends.
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) continue;
                if (characterLimit > 0 && _text.Length + added + 2 > characterLimit) break;
                // The restricted content types have no use for characters outside the basic range,
                // so both halves are skipped together.
                if (contentType != ContentType.Standard) { i++; continue; }
                sb.Append(c).Append(s[i + 1]);
                added += 2;
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            if (!IsValidChar(sb, sb.Length, c)) continue;
            sb.Append(c);
            added++;
        }
        if (added == 0) return;
        // Uses the old _caret as the split point, so it must run before _caret moves on by the
        // number of units added.
        sb.Append(_text, _caret, _text.Length - _caret);
        _text = sb.ToString();
        _caret += added;
        ResetBlink();
        UpdateLabel();
        Log.Tap($"ui: text {gameObject.name} now '{_text}'");
        onValueChanged.Invoke(_text);
    }

    void DeleteBack()
    {
        if (readOnly || _caret == 0) return;
        int from = StepBack(_caret);
        _text = _text.Remove(from, _caret - from);
        _caret = from;
        ResetBlink();
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    void DeleteForward()
    {
        if (readOnly || _caret >= _text.Length) return;
        int to = StepForward(_caret);
        _text = _text.Remove(_caret, to - _caret);
        ResetBlink();
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    // ---------------- display ----------------

    void UpdateLabel()
    {
        if (_placeholder != null) _placeholder.enabled = _text.Length == 0;
        if (_textComponent == null) return;
        // The field cuts the text to fit by itself, so the label must not wrap it.
        _textComponent.horizontalOverflow = HorizontalWrapMode.Overflow;
        _textComponent.text = VisibleText();
    }

    /// <summary>The part of the text shown: all of it when it fits, else a window that keeps the caret in view.</summary>
    string VisibleText()
    {
        var label = _textComponent!;
        float width = label.rectTransform?.rect.width ?? 0;
        var m = Runtime.Current.TextMeasurer;
        if (width <= 0 || _text.Length == 0 || m.Measure(_text, label.fontSize, label.bold).X <= width)
        {
            _drawStart = 0;
            return _text;
        }
        // With 10-pixel characters and a 50-pixel label, "abcdefgh" with the caret at 8 moves the
        // start to 3 and shows "defgh". Moving the caret to 2 then pulls the start back to 2 here,
        // and the end is trimmed to show "cdefg".
        _drawStart = Math.Clamp(_drawStart, 0, _caret);
        // Move the window start forward until the caret fits, or back while there is room.
        while (_drawStart < _caret && m.Measure(_text[_drawStart.._caret], label.fontSize, label.bold).X > width) _drawStart++;
        while (_drawStart > 0 && m.Measure(_text[(_drawStart - 1)..], label.fontSize, label.bold).X <= width) _drawStart--;
        // Trims from the right, but not past the caret, which the first loop has already made fit.
        int end = _text.Length;
        while (end > _caret && m.Measure(_text[_drawStart..end], label.fontSize, label.bold).X > width) end--;
        return _text[_drawStart..end];
    }

    /// <summary>
    /// Takes a count within the label's shown text, not within _text; callers subtract _drawStart
    /// first.
    /// </summary>
    float PrefixWidth(int chars)
    {
        var label = _textComponent!;
        var shown = label.text;
        chars = Math.Clamp(chars, 0, shown.Length);
        return chars == 0 ? 0 : Runtime.Current.TextMeasurer.Measure(shown[..chars], label.fontSize, label.bold).X;
    }

    /// <summary>
    /// Tries each boundary between shown characters and keeps the nearest. With boundaries at 0, 10
    /// and 20 and the pointer at 14, boundary 1 wins; with _drawStart at 3 the caret becomes 4.
    /// Without a usable label rectangle the caret goes to the end.
    /// </summary>
    int CaretFromPointer(Vector2 canvasPoint)
    {
        if (_textComponent?.rectTransform is not { } rt) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, canvasPoint, out var local)) return _text.Length;
        var shown = _textComponent.text;
        float x = local.X - TextLeft(rt.rect, shown);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= shown.Length; i++)
        {
            // This boundary would split a surrogate pair.
            if (i > 0 && i < shown.Length && char.IsLowSurrogate(shown[i])) continue;
            float d = MathF.Abs(PrefixWidth(i) - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return Math.Clamp(_drawStart + best, 0, _text.Length);
    }

    /// <summary>
    /// Left edge of the drawn text. For a 100-wide rectangle starting at 0 and 40-wide text, it is
    /// 0 for left, 30 for centre and 60 for right.
    /// </summary>
    float TextLeft(RectF r, string shown)
    {
        var (h, _) = Label.Split(_textComponent!.alignment);
        if (h == TextAlign.Left) return r.x;
        float w = shown.Length == 0 ? 0 : Runtime.Current.TextMeasurer.Measure(shown, _textComponent.fontSize, _textComponent.bold).X;
        return h == TextAlign.Center ? r.x + (r.width - w) / 2 : r.xMax - w;
    }

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            if (caretBlinkRate <= 0) return true;
            // Counts blinks since the last reset; the caret shows in the first half of each. At
            // 0.85 blinks per second, 0.5 s gives 0.425 (shown) and 0.7 s gives 0.595 (hidden).
            float t = (Runtime.Current.Clock.UnscaledTime - _blinkStart) * caretBlinkRate;
            return t - MathF.Floor(t) < 0.5f;
        }
    }

    void IUiOverlay.EmitOverlay(RenderContext ctx, in UiNode node)
    {
        if (!caretVisible || _textComponent == null || !_textComponent.isActiveAndEnabled) return;
        if (!UiWalker.TryGetNode(_textComponent.gameObject, out var ln)) return;
        var r = ln.LocalRect;
        var shown = _textComponent.text;
        float x = TextLeft(r, shown) + PrefixWidth(_caret - _drawStart);
        // Keeps the caret's centre line within the label when the text before it is wider than the
        // rectangle.
        x = Math.Clamp(x, r.x, r.xMax);
        float lh = Runtime.Current.TextMeasurer.Measure("Ag", _textComponent.fontSize, _textComponent.bold).Y;
        var (_, v) = Label.Split(_textComponent.alignment);
        // y is the caret's lower edge and grows upwards, so top alignment subtracts one line
        // height from yMax.
        float y = v switch
        {
            TextVAlign.Top => r.yMax - lh,
            TextVAlign.Bottom => r.y,
            _ => r.y + (r.height - lh) / 2,
        };
        var col = caretColor ?? _textComponent.color;
        // Fades the caret together with the label it belongs to.
        col.a *= ln.Alpha;
        var call = new DrawCall { Kind = DrawKind.Rect, Color = col, Source0 = gameObject };
        ln.Place(ref call, new RectF(x - caretWidth / 2, y, caretWidth, lh));
        ctx.Add(call);
    }
}
