using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Rudu.Engine.UI;

/// <summary>The tint a selectable or a fade puts over a graphic, on top of its own <see cref="Graphic.color"/>.</summary>
public sealed class CanvasRendererState
{
    readonly Graphic _g;
    internal CanvasRendererState(Graphic g) { _g = g; }
    public Color GetColor() => _g.crColor;
    public void SetColor(Color c) { _g.StopFade(); _g.crColor = c; }
    public float GetAlpha() => _g.crColor.a;
    public void SetAlpha(float a) { _g.StopFade(); _g.crColor.a = a; }
}

/// <summary>
/// Base of everything a canvas draws. A graphic with <see cref="raycastTarget"/> takes the pointer over its
/// rectangle, even when fully transparent (an invisible blocker is an image with alpha 0).
/// Drawn colour = <see cref="color"/> x the tint (<see cref="canvasRenderer"/>, cross-fades) x canvas-group alpha.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    internal Color crColor = Color.White;
    CanvasRendererState? _cr;

    // cross-fade
    Color _fadeFrom, _fadeTo;
    float _fadeElapsed, _fadeDuration;
    bool _fadeUnscaled;
    internal bool fading;
    internal bool fadeListed; // in the event system's list of running fades

    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>Whether the graphic takes the pointer.</summary>
    public bool raycastTarget = true;

    public CanvasRendererState canvasRenderer => _cr ??= new CanvasRendererState(this);
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest canvas above.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void OnDisable() => SetLayoutDirty();

    protected void SetLayoutDirty()
    {
        if (gameObject?.transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        var cur = crColor;
        var to = new Color(useRGB ? targetColor.r : cur.r, useRGB ? targetColor.g : cur.g, useRGB ? targetColor.b : cur.b, useAlpha ? targetColor.a : cur.a);
        if (!(duration > 0f) || !Runtime.HasCurrent)
        {
            crColor = to;
            fading = false;
            return;
        }
        _fadeFrom = cur;
        _fadeTo = to;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        fading = true;
        if (!fadeListed)
        {
            fadeListed = true;
            EventSystem.For(Runtime.Current).AddFade(this);
        }
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    internal void StopFade() => fading = false;

    /// <summary>Advances the cross-fade; false when it is over.</summary>
    internal bool TickFade(float dt, float unscaledDt)
    {
        if (!fading) return false;
        _fadeElapsed += _fadeUnscaled ? unscaledDt : dt;
        float t = _fadeDuration > 0 ? Mathf.Clamp01(_fadeElapsed / _fadeDuration) : 1f;
        crColor = Color.LerpUnclamped(_fadeFrom, _fadeTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    /// <summary>The colour to draw with under <paramref name="node"/>.</summary>
    public Color DrawColor(in UiNode node)
    {
        var c = _color * crColor;
        c.a *= node.Alpha;
        return c;
    }

    internal void EmitInto(RenderContext ctx, in UiNode node)
    {
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Shadow s && s.enabled) s.EmitFor(this, ctx, node);
        Populate(ctx, node);
    }

    /// <summary>Adds this graphic's draw calls for its object's node (use <see cref="DrawColor"/> and <see cref="UiNode.Place"/>).</summary>
    protected internal abstract void Populate(RenderContext ctx, in UiNode node);

    /// <summary>Whether the canvas point hits the graphic; the rectangle by default.</summary>
    protected internal virtual bool IsRaycastHit(in UiNode node, Vector2 canvasPoint) => node.Contains(node.LocalRect, canvasPoint);

    public virtual void SetNativeSize() { }
}

/// <summary>Draws each graphic of its object again underneath, offset and in one colour.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Offset in canvas pixels, y up: (2, -2) puts the shadow right and below.</summary>
    public Vector2 effectDistance = new(2, -2);
    public bool useGraphicAlpha = true;

    protected internal override bool WantsUpdate => false;

    internal virtual void EmitFor(Graphic g, RenderContext ctx, in UiNode node) => EmitCopy(g, ctx, node, effectDistance);

    protected void EmitCopy(Graphic g, RenderContext ctx, in UiNode node, Vector2 d)
    {
        int start = ctx.Calls.Count;
        g.Populate(ctx, node);
        var span = CollectionsMarshal.AsSpan(ctx.Calls);
        var off = new Vector2(d.X * node.ScaleX, -d.Y * node.ScaleY);
        for (int i = start; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Kind is DrawKind.PushClip or DrawKind.PopClip) continue;
            c.Position += off;
            c.Color = new Color(effectColor.r, effectColor.g, effectColor.b, effectColor.a * (useGraphicAlpha ? c.Color.a : 1f));
        }
    }
}

/// <summary>A <see cref="Shadow"/> drawn four times around the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override void EmitFor(Graphic g, RenderContext ctx, in UiNode node)
    {
        var d = effectDistance;
        EmitCopy(g, ctx, node, d);
        EmitCopy(g, ctx, node, new Vector2(d.X, -d.Y));
        EmitCopy(g, ctx, node, new Vector2(-d.X, d.Y));
        EmitCopy(g, ctx, node, new Vector2(-d.X, -d.Y));
    }
}

/// <summary>
/// A sprite stretched over the rectangle (<see cref="Type.Simple"/>), nine-sliced (<see cref="Type.Sliced"/>)
/// or partly drawn (<see cref="Type.Filled"/>: horizontal, vertical or radial fill). Without a sprite it draws
/// a plain rectangle in its colour, with rounded corners when <see cref="cornerRadius"/> is set.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    /// <summary>Values of <see cref="fillOrigin"/> for a horizontal fill.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }
    /// <summary>Values of <see cref="fillOrigin"/> for a vertical fill.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }
    /// <summary>Values of <see cref="fillOrigin"/> for a radial fill.</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    Sprite? _sprite, _override;
    float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; SetLayoutDirty(); }
    }

    /// <summary>A sprite shown instead of <see cref="sprite"/> while set (sprite-swap transitions).</summary>
    public Sprite? overrideSprite
    {
        get => _override ?? _sprite;
        set { if (_override == value) return; _override = value; SetLayoutDirty(); }
    }

    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Larger values draw nine-slice borders smaller.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    /// <summary>Corner radius of the plain rectangle drawn when there is no sprite.</summary>
    public float cornerRadius;

    /// <summary>
    /// Crops a picture to the ellipse inscribed in the rectangle (a round avatar inside a round frame). Applies to
    /// simple (not sliced or filled) pictures; without a picture the rectangle draws as before.
    /// </summary>
    public bool circular;

    const int CircleSegments = 48;
    MeshVertex[]? _circle;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    public bool hasBorder => overrideSprite is { } s && !s.border.IsZero;

    /// <summary>Sprite pixels per canvas pixel (sprites at 100 pixels per unit map one to one).</summary>
    public float pixelsPerUnit => (overrideSprite?.pixelsPerUnit ?? 100f) / 100f;

    public override void SetNativeSize()
    {
        var s = overrideSprite;
        if (s == null || rectTransform is not { } rt) return;
        float ppu = pixelsPerUnit;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    // ---- layout element ----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => overrideSprite is not { } s ? 0 : (type == Type.Sliced ? s.border.Left + s.border.Right : s.rect.width) / pixelsPerUnit;
    public float preferredHeight => overrideSprite is not { } s ? 0 : (type == Type.Sliced ? s.border.Top + s.border.Bottom : s.rect.height) / pixelsPerUnit;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    protected internal override void Populate(RenderContext ctx, in UiNode node)
    {
        var col = DrawColor(node);
        if (col.a <= 0f) return;
        var local = node.LocalRect;
        if (local.width <= 0f || local.height <= 0f) return;
        bool filled = type == Type.Filled && fillMethod != FillMethod.None;
        if (filled && _fillAmount <= 0f) return;
        var spr = overrideSprite;
        if (preserveAspect && spr != null && type != Type.Sliced && spr.rect.width > 0 && spr.rect.height > 0)
            local = PreserveAspect(local, spr.rect.width / spr.rect.height, node.Pivot);
        if (!node.IsVisible(local)) return;

        if (circular && spr != null && type == Type.Simple && spr.texture.Width > 0 && spr.texture.Height > 0)
        {
            PopulateCircle(ctx, node, local, spr, col);
            return;
        }

        var call = new DrawCall { Color = col, Source0 = gameObject };
        float scale = MathF.Min(node.ScaleX, node.ScaleY);
        if (spr == null)
        {
            if (filled)
            {
                call.Kind = DrawKind.Sprite;
                call.Texture = Texture.White;
                call.Source = new RectF(0, 0, Texture.White.Width, Texture.White.Height);
            }
            else if (cornerRadius > 0f)
            {
                call.Kind = DrawKind.RoundedRect;
                call.Radius = cornerRadius * scale;
            }
            else call.Kind = DrawKind.Rect;
        }
        else
        {
            call.Kind = DrawKind.Sprite;
            call.Texture = spr.texture;
            call.Source = spr.rect;
            if (type == Type.Sliced && !spr.border.IsZero)
            {
                call.Slice = spr.border;
                float mult = pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f;
                call.SliceScale = scale / (pixelsPerUnit * mult);
            }
        }
        if (filled)
        {
            call.Fill = fillMethod;
            call.FillAmount = _fillAmount;
            call.FillOrigin = fillOrigin;
            call.FillClockwise = fillClockwise;
        }
        node.Place(ref call, local);
        ctx.Add(call);
    }

    /// <summary>The picture as a fan of triangles over the inscribed ellipse, its texture mapped as the full rectangle.</summary>
    void PopulateCircle(RenderContext ctx, in UiNode node, RectF local, Sprite spr, Color col)
    {
        _circle ??= new MeshVertex[CircleSegments * 3];
        var tex = spr.texture;
        float u0 = spr.rect.x / tex.Width, v0 = spr.rect.y / tex.Height;
        float du = spr.rect.width / tex.Width, dv = spr.rect.height / tex.Height;
        var centre = local.center;
        float rx = local.width / 2f, ry = local.height / 2f;
        // Local y points up; texture rows run down.
        Vector2 Uv(Vector2 p) => new(u0 + (p.X - local.x) / local.width * du, v0 + (local.yMax - p.Y) / local.height * dv);
        var c = new MeshVertex(node.ToCanvas(centre), Uv(centre), Color.White);
        var prevLocal = centre + new Vector2(rx, 0);
        for (int i = 0; i < CircleSegments; i++)
        {
            float a = (i + 1) * MathF.Tau / CircleSegments;
            var nextLocal = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            _circle[3 * i] = c;
            _circle[3 * i + 1] = new MeshVertex(node.ToCanvas(prevLocal), Uv(prevLocal), Color.White);
            _circle[3 * i + 2] = new MeshVertex(node.ToCanvas(nextLocal), Uv(nextLocal), Color.White);
            prevLocal = nextLocal;
        }
        ctx.Add(DrawCall.Mesh(tex, _circle, _circle.Length, col, gameObject));
    }

    static RectF PreserveAspect(RectF r, float spriteRatio, Vector2 pivot)
    {
        float rectRatio = r.width / r.height;
        if (spriteRatio > rectRatio)
        {
            float old = r.height;
            r.height = r.width / spriteRatio;
            r.y += (old - r.height) * pivot.Y;
        }
        else
        {
            float old = r.width;
            r.width = r.height * spriteRatio;
            r.x += (old - r.width) * pivot.X;
        }
        return r;
    }
}

/// <summary>A solid shape over the rectangle: a rounded box by default, or a plain box, an ellipse or a ring.</summary>
public sealed class RoundedBox : Graphic
{
    public enum Shape { RoundedRect, Rect, Ellipse, Ring }

    public Shape shape = Shape.RoundedRect;
    /// <summary>Corner radius in canvas pixels.</summary>
    public float radius = 24f;
    /// <summary>Line width of a ring in canvas pixels.</summary>
    public float thickness = 8f;

    protected internal override void Populate(RenderContext ctx, in UiNode node)
    {
        var col = DrawColor(node);
        if (col.a <= 0f) return;
        var local = node.LocalRect;
        if (local.width <= 0f || local.height <= 0f || !node.IsVisible(local)) return;
        float scale = MathF.Min(node.ScaleX, node.ScaleY);
        var call = new DrawCall
        {
            Kind = shape switch
            {
                Shape.Rect => DrawKind.Rect,
                Shape.Ellipse => DrawKind.Ellipse,
                Shape.Ring => DrawKind.Ring,
                _ => radius > 0 ? DrawKind.RoundedRect : DrawKind.Rect,
            },
            Color = col,
            Radius = MathF.Min(radius, MathF.Min(local.width, local.height) / 2) * scale,
            Thickness = thickness * scale,
            Source0 = gameObject,
        };
        node.Place(ref call, local);
        ctx.Add(call);
    }
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Text in the rectangle: size, colour, alignment, bold, line spacing. With <see cref="horizontalOverflow"/>
/// Wrap (the default) words wrap to the rectangle's width ('\n' always breaks); with best fit the size shrinks
/// (down to <see cref="resizeTextMinSize"/>) until the text fits. Truncate drops the lines below the rectangle
/// but always keeps the first. Wrapping is measured with <see cref="Runtime.TextMeasurer"/> and only redone
/// when the text, the size or the rectangle change.
/// <para>
/// Draw call: one <see cref="DrawKind.Text"/> call whose quad is the label's rectangle; <see cref="DrawCall.Text"/>
/// holds the wrapped lines separated by '\n', laid out in the quad by Align/VAlign; consecutive lines are
/// <see cref="DrawCall.LineSpacing"/> x the font's line height apart.
/// </para>
/// <para>Labels do not take the pointer unless <see cref="Graphic.raycastTarget"/> is set.</para>
/// </summary>
public class Label : Graphic, ILayoutElement
{
    string _text = "";
    float _fontSize = 40f;
    bool _bold;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    float _lineSpacing = 1f;
    HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    VerticalWrapMode _vWrap = VerticalWrapMode.Overflow;
    bool _bestFit;
    float _minSize = 10f, _maxSize;

    // what is drawn, for the last rectangle size and text measurer (the host may swap in a font-backed one)
    ITextMeasurer? _measurer;
    bool _valid;
    float _cW, _cH;
    string _display = "";
    float _drawFont;
    int _lines;

    // preferred sizes
    bool _prefWValid;
    float _prefW;
    bool _prefHValid;
    float _prefHForWidth, _prefH;

    public Label() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Invalidate();
        }
    }

    public float fontSize
    {
        get => _fontSize;
        set { value = float.IsFinite(value) ? MathF.Max(1f, value) : 40f; if (_fontSize == value) return; _fontSize = value; Invalidate(); }
    }

    public bool bold
    {
        get => _bold;
        set { if (_bold == value) return; _bold = value; Invalidate(); }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Line pitch as a multiple of the font's line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { value = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; if (_lineSpacing == value) return; _lineSpacing = value; Invalidate(); }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _hWrap;
        set { if (_hWrap == value) return; _hWrap = value; Invalidate(); }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _vWrap;
        set { if (_vWrap == value) return; _vWrap = value; _valid = false; }
    }

    /// <summary>Shorthand for <see cref="horizontalOverflow"/>: true wraps words to the width.</summary>
    public bool wrapping
    {
        get => _hWrap == HorizontalWrapMode.Wrap;
        set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    /// <summary>Shrinks the font (from <see cref="resizeTextMaxSize"/>, or <see cref="fontSize"/> when 0) until the text fits the rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => _bestFit;
        set { if (_bestFit == value) return; _bestFit = value; _valid = false; }
    }

    public float resizeTextMinSize
    {
        get => _minSize;
        set { _minSize = MathF.Max(1f, value); _valid = false; }
    }

    public float resizeTextMaxSize
    {
        get => _maxSize;
        set { _maxSize = MathF.Max(0f, value); _valid = false; }
    }

    /// <summary>The text as drawn for the current rectangle (wrapped, truncated).</summary>
    public string displayedText { get { EnsureForRect(); return _display; } }

    /// <summary>The font size drawn (smaller than <see cref="fontSize"/> under best fit).</summary>
    public float displayedFontSize { get { EnsureForRect(); return _drawFont; } }

    public int displayedLineCount { get { EnsureForRect(); return _lines; } }

    void Invalidate()
    {
        _valid = false;
        _prefWValid = false;
        _prefHValid = false;
        SetLayoutDirty();
    }

    static ITextMeasurer Measurer => Runtime.Current.TextMeasurer;

    float LineHeight(float fs) => Measurer.Measure("Ag", fs, _bold).Y;

    float BlockHeight(int lines, float fs) => lines <= 0 ? 0 : LineHeight(fs) * (1 + (lines - 1) * _lineSpacing);

    void EnsureForRect()
    {
        var r = rectTransform?.rect ?? default;
        Ensure(r.width, r.height);
    }

    void CheckMeasurer()
    {
        var m = Measurer;
        if (ReferenceEquals(m, _measurer)) return;
        _measurer = m;
        _valid = _prefWValid = _prefHValid = false;
    }

    void Ensure(float w, float h)
    {
        CheckMeasurer();
        if (_valid && _cW == w && _cH == h) return;
        _valid = true;
        _cW = w;
        _cH = h;
        if (_text.Length == 0) { _display = ""; _lines = 0; _drawFont = _fontSize; return; }
        bool wrap = _hWrap == HorizontalWrapMode.Wrap;
        float fs = _fontSize;
        if (_bestFit)
        {
            float hi = _maxSize > 0 ? _maxSize : _fontSize;
            float lo = MathF.Min(_minSize, hi);
            if (!Fits(hi, w, h, wrap))
            {
                // Largest whole size in [lo, hi] that fits; lo when none does.
                int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
                fs = lo;
                while (a <= b)
                {
                    int mid = (a + b) / 2;
                    if (Fits(mid, w, h, wrap)) { fs = mid; a = mid + 1; }
                    else b = mid - 1;
                }
            }
            else fs = hi;
        }
        _drawFont = fs;
        _display = wrap ? WrapText(_text, fs, w, out _lines) : _text;
        if (!wrap) _lines = CountLines(_text);
        if (_vWrap == VerticalWrapMode.Truncate && _lines > 1 && h > 0)
        {
            float lh = LineHeight(fs);
            int max = lh <= 0 ? _lines : 1 + (int)MathF.Floor(((h / lh) - 1f) / MathF.Max(1e-3f, _lineSpacing) + 1e-4f);
            max = Math.Max(1, max);
            if (max < _lines)
            {
                int idx = -1;
                for (int i = 0; i < max; i++) idx = _display.IndexOf('\n', idx + 1);
                _display = _display[..idx];
                _lines = max;
            }
        }
    }

    bool Fits(float fs, float w, float h, bool wrap)
    {
        if (wrap)
        {
            var s = WrapText(_text, fs, w, out int lines);
            return BlockHeight(lines, fs) <= h + 0.01f && (w <= 0 || Measurer.Measure(s, fs, _bold).X <= w + 0.01f);
        }
        var m = Measurer.Measure(_text, fs, _bold);
        return m.X <= w + 0.01f && BlockHeight(CountLines(_text), fs) <= h + 0.01f;
    }

    static int CountLines(string s)
    {
        int n = 1;
        foreach (var c in s) if (c == '\n') n++;
        return n;
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> (words, then characters).</summary>
    string WrapText(string text, float fs, float width, out int lines)
    {
        var m = Measurer;
        if (width <= 0 || m.Measure(text, fs, _bold).X <= width + 0.01f)
        {
            lines = CountLines(text);
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        lines = 0;
        foreach (var para in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in para.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (m.Measure(candidate, fs, _bold).X <= width + 0.01f) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0)
                {
                    EmitLine(sb, line.ToString(), ref lines);
                    line.Clear();
                }
                if (m.Measure(word, fs, _bold).X <= width + 0.01f) { line.Append(word); continue; }
                // A word wider than the line: break it between characters.
                int start = 0;
                for (int i = 1; i <= word.Length; i++)
                {
                    if (i < word.Length && char.IsLowSurrogate(word[i])) continue;
                    if (m.Measure(word[start..i], fs, _bold).X > width + 0.01f && i - 1 > start)
                    {
                        int cut = i - 1;
                        if (char.IsLowSurrogate(word[cut]) && cut - 1 > start) cut--;
                        EmitLine(sb, word[start..cut], ref lines);
                        start = cut;
                    }
                }
                line.Append(word, start, word.Length - start);
            }
            EmitLine(sb, line.ToString(), ref lines);
        }
        return sb.ToString();
    }

    static void EmitLine(StringBuilder sb, string line, ref int lines)
    {
        if (lines > 0) sb.Append('\n');
        sb.Append(line);
        lines++;
    }

    // ---- layout element ----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>Width of the text on one line per '\n' paragraph.</summary>
    public float preferredWidth
    {
        get
        {
            CheckMeasurer();
            if (!_prefWValid)
            {
                _prefW = _text.Length == 0 ? 0 : Measurer.Measure(_text, _fontSize, _bold).X;
                _prefWValid = true;
            }
            return _prefW;
        }
    }

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            CheckMeasurer();
            float w = _hWrap == HorizontalWrapMode.Wrap ? rectTransform?.rect.width ?? 0 : 0;
            if (!_prefHValid || _prefHForWidth != w)
            {
                int lines = 0;
                if (_text.Length > 0)
                {
                    if (w > 0) WrapText(_text, _fontSize, w, out lines);
                    else lines = CountLines(_text);
                }
                _prefH = BlockHeight(lines, _fontSize);
                _prefHForWidth = w;
                _prefHValid = true;
            }
            return _prefH;
        }
    }

    internal static (TextAlign, TextVAlign) Split(TextAnchor a)
    {
        int i = (int)a;
        var h = (i % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        var v = (i / 3) switch { 0 => TextVAlign.Top, 1 => TextVAlign.Middle, _ => TextVAlign.Bottom };
        return (h, v);
    }

    protected internal override void Populate(RenderContext ctx, in UiNode node)
    {
        if (_text.Length == 0) return;
        var col = DrawColor(node);
        if (col.a <= 0f) return;
        var local = node.LocalRect;
        Ensure(local.width, local.height);
        if (_display.Length == 0 || !node.IsVisible(local)) return;
        var (h, v) = Split(_alignment);
        var call = new DrawCall
        {
            Kind = DrawKind.Text, Text = _display, FontSize = _drawFont * node.ScaleY, Align = h, VAlign = v,
            LineSpacing = _lineSpacing, Bold = _bold, Color = col, Source0 = gameObject,
        };
        node.Place(ref call, local);
        ctx.Add(call);
    }

    public override string ToString() => $"Label '{_text}' on '{gameObject?.name}'";
}
