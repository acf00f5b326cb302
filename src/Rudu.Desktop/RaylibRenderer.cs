using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rudu.Engine;
using EngineColor = Rudu.Engine.Color;
using EngineTexture = Rudu.Engine.Texture;
using RlColor = Raylib_cs.Color;
using DrawCall = Rudu.Engine.DrawCall;

namespace Rudu.Desktop;

/// <summary>
/// Draws the engine's draw calls in the window. The 1080x1920 canvas is letterboxed into the window through a
/// 2D camera, so calls are drawn in canvas pixels; clips are turned into window pixels for the scissor.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The colour of the bars beside (or above and below) the canvas.</summary>
    public static readonly RlColor BarColor = new(8, 9, 16, 255);

    readonly FontSet _fonts;
    readonly TextureCache _textures = new();
    readonly List<PixelRect> _clips = new();
    readonly Vector2[] _fan = new Vector2[8];
    Letterbox _box;

    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
        EngineTexture.ReadBack = _textures.ReadBack;
    }

    /// <summary>Bytes of the uploaded textures (with mipmaps) and of the pixel arrays still held beside them.</summary>
    public (long Gpu, long Pixels) TextureBytes => _textures.Bytes();

    /// <summary>A scene was loaded or unloaded: pictures the next screens do not draw are freed soon after.</summary>
    public void SceneChanged() => _textures.SceneChanged();

    /// <summary>Whether the frame being drawn left out a picture still being decoded.</summary>
    public bool PicturesPending => _textures.WaitedThisFrame;

    /// <summary>Bytes of texture uploads so far.</summary>
    public long UploadedBytes => _textures.UploadedBytes;

    /// <summary>Whether a large texture was uploaded (its decoder's buffers are garbage now) or freed since the last call.</summary>
    public bool TakeLargeUpload()
    {
        bool pending = _textures.LargeUploadPending;
        _textures.LargeUploadPending = false;
        return pending;
    }

    /// <summary>Run after the frame is drawn and before it is shown (the back buffer is complete): screenshots.</summary>
    public Action? BeforePresent { get; set; }

    /// <summary>The letterbox of the last frame.</summary>
    public Letterbox Box => _box;

    public int FramesRendered { get; private set; }

    /// <summary>
    /// Whether a frame is planned before it is drawn (on unless <c>--batching off</c>): pieces that nothing shows are
    /// skipped, pieces drawn from the same texture are brought together where they do not overlap what lies between,
    /// the scissor changes only where a clip really cuts something, and the canvas is cleared rather than painted.
    /// Off, every call is drawn in the order given with each clip applied as it comes, to compare pictures.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>
    /// <c>--batching check</c>: every <see cref="CheckEveryFrames"/> frames the planned picture is read back, the same
    /// calls are drawn again in the order given, and the pixels that differ are logged (none should).
    /// </summary>
    public bool CheckBatching { get; set; }

    public const int CheckEveryFrames = 30;

    /// <summary>Draw work per frame, averaged over the last complete window of frames.</summary>
    public DrawStats Stats => _stats.Last;

    public void Render(IReadOnlyList<DrawCall> calls, EngineColor clearColor)
    {
        _box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _textures.MinScale = _box.Scale;
        _textures.BeginFrame();
        Raylib.BeginDrawing();
        var bg = clearColor;
        bg.a = 1f;
        if (Batching) ClearCanvas(bg);
        var cam = new Camera2D(_box.Offset, Vector2.Zero, 0f, _box.Scale);
        Raylib.BeginMode2D(cam);
        if (Batching) DrawPlanned(calls);
        else DrawInOrder(calls, bg);
        if (Batching && CheckBatching && FramesRendered % CheckEveryFrames == CheckEveryFrames / 2) CheckAgainstInOrder(calls, bg);

        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
        _textures.EndFrame();
        FramesRendered++;
    }

    // ---------- planned frames ----------

    readonly List<PlannedDraw> _pieces = new();
    readonly List<int> _order = new();
    readonly DrawStatsWindow _stats = new();
    uint _lastTexture;
    bool _lastTriangles, _batchOpen;

    /// <summary>The bars and the canvas's own colour, by clearing (a clear costs the driver far less than a rectangle).</summary>
    void ClearCanvas(EngineColor bg)
    {
        var canvas = _box.CanvasPixels;
        if (canvas != new PixelRect(0, 0, _box.WindowWidth, _box.WindowHeight))
        {
            Raylib.ClearBackground(BarColor);
            // A clear keeps to the scissor: only the canvas takes its colour.
            Raylib.BeginScissorMode(canvas.X, canvas.Y, canvas.Width, canvas.Height);
        }
        Raylib.ClearBackground(ToRl(bg));
    }

    void DrawPlanned(IReadOnlyList<DrawCall> calls)
    {
        var canvas = _box.CanvasPixels;
        PlanPieces(calls, canvas);
        ApplyFilters();
        DrawOrder.Group(_pieces, _order);
        var scissor = canvas;
        ApplyScissor(scissor);
        foreach (int i in _order)
        {
            var p = _pieces[i];
            var want = DrawOrder.ScissorFor(p, scissor, canvas);
            if (want != scissor)
            {
                scissor = want;
                ApplyScissor(scissor);
            }
            CountBatch(p.Key);
            var c = calls[p.Call];
            DrawOne(ref c);
        }
        _stats.EndFrame(calls.Count, _pieces.Count);
    }

    /// <summary>Turns the calls into pieces: each with its clip, its bounds and its batch key; what nothing would show is left out.</summary>
    void PlanPieces(IReadOnlyList<DrawCall> calls, PixelRect canvas)
    {
        _pieces.Clear();
        _clips.Clear();
        _clips.Add(canvas);
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    _clips.Add(PixelRect.Intersect(_clips[^1], _box.ToWindowPixels(c.Clip)));
                    continue;
                case DrawKind.PopClip:
                    if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1);
                    continue;
            }
            var clip = _clips[^1];
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            if (!TryBounds(in c, out var bounds)) continue;
            if (!DrawOrder.Overlaps(bounds, clip)) continue;
            bool needsClip = !DrawOrder.Contains(clip, bounds);
            var (texture, triangles) = BatchOf(in c);
            if (c.Kind is DrawKind.Sprite or DrawKind.Mesh) NoteScale(in c);
            _pieces.Add(new PlannedDraw
            {
                Call = i,
                Bounds = bounds,
                Clip = clip,
                NeedsClip = needsClip,
                // A piece cut only by the canvas edge can share a batch with pieces the canvas leaves whole.
                Key = new BatchKey(texture, triangles, needsClip && clip != canvas ? clip : default),
            });
        }
    }

    /// <summary>The texture and primitive kind Raylib draws a call with (what its batch is cut by).</summary>
    (uint Texture, bool Triangles) BatchOf(in DrawCall c) => c.Kind switch
    {
        DrawKind.Sprite or DrawKind.Mesh => (SpriteTextureId(c.Texture ?? EngineTexture.White), false),
        DrawKind.Text => (_fonts.Face(c.Bold).Font.Texture.Id, false),
        DrawKind.Line => (Rlgl.GetTextureIdDefault(), true),
        _ => (Raylib.GetShapesTexture().Id, false),
    };

    // ---------- filtering ----------

    /// <summary>How far (in mip levels) a drawn scale may be from a level's own size for one level to look as two blended.</summary>
    internal const float LevelTolerance = 0.2f;

    const int GlTextureMinFilter = 0x2801;

    /// <summary>Per mipmapped texture drawn this frame: whether every draw of it sits at a mip level's own size (or larger).</summary>
    readonly Dictionary<GpuTexture, bool> _atLevel = new();
    /// <summary>The minifying filter each texture has now: true for one level (bilinear), false for two blended (trilinear).</summary>
    readonly ConditionalWeakTable<GpuTexture, StrongBox<bool?>> _oneLevel = new();

    /// <summary>
    /// Notes the scale a sprite is drawn at. Trilinear filtering blends two mip levels, which costs a software driver
    /// about half again as much a pixel as bilinear filtering within one; where art is drawn at a level's own size
    /// (whole size, half, a quarter...) or larger, the second level adds nothing, and one level is used.
    /// </summary>
    void NoteScale(in DrawCall c)
    {
        var tex = c.Texture ?? EngineTexture.White;
        // Only a copy already up counts; one still decoding is set when it is next seen.
        var g = _textures.Peek(tex);
        if (g == null || g.Texture.Mipmaps <= 1) return;
        // In the GPU copy's texels, which may be fewer than the picture's own pixels (a smaller level kept).
        float texels = tex.Width > 0 ? (float)g.StoredWidth / tex.Width : 1f;
        bool at = c.Kind == DrawKind.Sprite && AtMipLevel(in c, tex.Width, tex.Height, _box.Scale / texels);
        _atLevel[g] = _atLevel.TryGetValue(g, out var before) ? before && at : at;
    }

    /// <summary>Whether a sprite of a <paramref name="width"/> x <paramref name="height"/> texture is drawn at a mip level's own size or magnified.</summary>
    internal static bool AtMipLevel(in DrawCall c, int width, int height, float windowScale)
    {
        var src = c.Source.width > 0 && c.Source.height > 0 ? c.Source : new RectF(0, 0, width, height);
        if (c.Slice.IsZero) return AtLevel(MathF.Abs(c.Size.X) * windowScale / src.width, MathF.Abs(c.Size.Y) * windowScale / src.height);
        // A nine-slice: the borders at SliceScale canvas pixels a texel, the middle stretched over the rest.
        float k = (c.SliceScale > 0 ? c.SliceScale : 1f) * windowScale;
        float midW = src.width - c.Slice.Left - c.Slice.Right, midH = src.height - c.Slice.Top - c.Slice.Bottom;
        float outW = MathF.Abs(c.Size.X) * windowScale - (c.Slice.Left + c.Slice.Right) * k;
        float outH = MathF.Abs(c.Size.Y) * windowScale - (c.Slice.Top + c.Slice.Bottom) * k;
        return AtLevel(k, k) && (midW <= 0 || midH <= 0 || outW <= 0 || outH <= 0 || AtLevel(outW / midW, outH / midH));
    }

    /// <summary>Whether window pixels per texel across and down pick a mip level within <see cref="LevelTolerance"/> of a whole one, or magnify.</summary>
    static bool AtLevel(float across, float down)
    {
        float perPixel = MathF.Max(1f / MathF.Max(across, 1e-6f), 1f / MathF.Max(down, 1e-6f));
        float lod = MathF.Log2(perPixel);
        if (!float.IsFinite(lod)) return false;
        return lod <= LevelTolerance || MathF.Abs(lod - MathF.Round(lod)) <= LevelTolerance;
    }

    /// <summary>Sets each mipmapped texture drawn this frame to one level or two, as its draws need (only where it changes).</summary>
    void ApplyFilters()
    {
        foreach (var (g, at) in _atLevel)
        {
            // Unknown at first: whatever the upload set is overwritten once.
            var state = _oneLevel.GetValue(g, _ => new StrongBox<bool?>(null));
            if (state.Value == at) continue;
            state.Value = at;
            Rlgl.TextureParameters(g.Texture.Id, GlTextureMinFilter, (int)(at ? TextureFilters.LinearMipNearest : TextureFilters.MipLinear));
        }
        _atLevel.Clear();
    }

    /// <summary>
    /// The GL texture a sprite of <paramref name="tex"/> is drawn from; zero while the picture has no copy yet (such a
    /// piece draws nothing, or is uploaded as it is drawn: grouping only ever moves a piece past pieces it does not
    /// overlap, so a wrong guess costs a batch, never a pixel).
    /// </summary>
    uint SpriteTextureId(EngineTexture tex) => _textures.Peek(tex)?.Texture.Id ?? 0;

    /// <summary>
    /// A box in window pixels around everything a call may paint, a pixel wider on every side; false when it paints
    /// nothing (transparent, empty or with no area).
    /// </summary>
    bool TryBounds(in DrawCall c, out PixelRect bounds)
    {
        bounds = default;
        if (c.Color.a <= 0) return false;
        float x0, y0, x1, y1;
        switch (c.Kind)
        {
            case DrawKind.Sprite:
            case DrawKind.Rect:
            case DrawKind.RoundedRect:
            case DrawKind.Ellipse:
            case DrawKind.Ring:
                if (c.Size.X == 0 || c.Size.Y == 0) return false;
                if (c.Kind == DrawKind.Sprite && c.Fill != FillMethod.None && c.FillAmount <= 0) return false;
                QuadBox(in c, 0, 0, 1, 1, out x0, out y0, out x1, out y1);
                break;
            case DrawKind.Line:
            {
                float t = MathF.Max(c.Thickness, 1f / MathF.Max(0.01f, _box.Scale));
                x0 = MathF.Min(c.Position.X, c.To.X) - t; x1 = MathF.Max(c.Position.X, c.To.X) + t;
                y0 = MathF.Min(c.Position.Y, c.To.Y) - t; y1 = MathF.Max(c.Position.Y, c.To.Y) + t;
                break;
            }
            case DrawKind.Mesh:
            {
                var v = c.MeshVertices;
                if (v.Length < 3) return false;
                x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
                foreach (ref readonly var m in v)
                {
                    var q = c.Position + m.Position;
                    if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) continue;
                    x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
                }
                if (x0 > x1) return false;
                break;
            }
            case DrawKind.Text:
                if (!TextBox(in c, out x0, out y0, out x1, out y1)) return false;
                break;
            default:
                return false;
        }
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return false;
        float s = _box.Scale;
        int ix0 = (int)MathF.Floor(_box.OffsetX + x0 * s) - 1, iy0 = (int)MathF.Floor(_box.OffsetY + y0 * s) - 1;
        int ix1 = (int)MathF.Ceiling(_box.OffsetX + x1 * s) + 1, iy1 = (int)MathF.Ceiling(_box.OffsetY + y1 * s) + 1;
        bounds = new PixelRect(ix0, iy0, ix1 - ix0, iy1 - iy0);
        return true;
    }

    /// <summary>The canvas box around the part u0..u1, v0..v1 of a call's turned quad.</summary>
    static void QuadBox(in DrawCall c, float u0, float v0, float u1, float v1, out float x0, out float y0, out float x1, out float y1)
    {
        var a = QuadPoint(in c, u0, v0); var b = QuadPoint(in c, u1, v0);
        var d = QuadPoint(in c, u0, v1); var e = QuadPoint(in c, u1, v1);
        x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)); x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X));
        y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)); y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y));
    }

    /// <summary>
    /// The canvas box around a text call's glyphs as <see cref="DrawText"/> places them, with a margin of a third of
    /// the size for glyphs that reach past their advance (and the fake bold copy).
    /// </summary>
    bool TextBox(in DrawCall c, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return false;
        var t = new TextLayout(_fonts.Face(c.Bold), in c);
        var face = t.Face;
        float size = t.Size, lh = t.LineHeight, step = t.Step, top = t.Top;
        int lines = t.Lines;
        float left = float.MaxValue, right = float.MinValue;
        for (int start = 0, i = 0; t.Next(ref start, ref i, out _, out float lx, out float lw);)
        {
            left = MathF.Min(left, lx);
            right = MathF.Max(right, lx + lw);
        }
        if (left > right) return false;
        float margin = size / 3f + 2f;
        float bold = face.FakeBold ? size * FontSet.FakeBoldOffset : 0f;
        float lx0 = left - margin - bold, lx1 = right + margin;
        float ly0 = top + (lh - size) / 2f - margin, ly1 = top + (lines - 1) * step + (lh + size) / 2f + margin;
        // The text's own box, turned about its pivot like the quad of any call.
        var box = c;
        box.Size = new Vector2(lx1 - lx0, ly1 - ly0);
        box.Origin = new Vector2(c.Origin.X - lx0, c.Origin.Y - ly0);
        QuadBox(in box, 0, 0, 1, 1, out x0, out y0, out x1, out y1);
        return true;
    }

    void ApplyScissor(PixelRect r)
    {
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        _stats.ScissorChanges++;
        _batchOpen = false;
    }

    /// <summary>Counts the GL draws as Raylib's batch cuts them: on a change of texture or primitive kind, and after a scissor change.</summary>
    void CountBatch(BatchKey key)
    {
        if (!_batchOpen || key.Texture != _lastTexture || key.Triangles != _lastTriangles) _stats.Batches++;
        _batchOpen = true;
        _lastTexture = key.Texture;
        _lastTriangles = key.Triangles;
    }

    /// <summary>Reads back the planned frame, draws it again in the order given and logs how many pixels differ.</summary>
    void CheckAgainstInOrder(IReadOnlyList<DrawCall> calls, EngineColor bg)
    {
        Rlgl.DrawRenderBatchActive();
        var planned = Raylib.LoadImageFromScreen();
        try
        {
            // The pictures as the planned drawing had them: one whose decode ends meanwhile must not show in one only.
            _textures.Holding = true;
            try { DrawInOrder(calls, bg); }
            finally { _textures.Holding = false; }
            Rlgl.DrawRenderBatchActive();
            var inOrder = Raylib.LoadImageFromScreen();
            try
            {
                int n = planned.Width * planned.Height, differ = 0;
                if (inOrder.Width * inOrder.Height != n || planned.Data == null || inOrder.Data == null) { Log.Warn("batching check: the frames could not be read back"); return; }
                var a = new ReadOnlySpan<uint>(planned.Data, n);
                var b = new ReadOnlySpan<uint>(inOrder.Data, n);
                int w = planned.Width, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
                for (int i = 0; i < n; i++)
                {
                    if (a[i] == b[i]) continue;
                    differ++;
                    int x = i % w, y = i / w;
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
                // Where they differ, in window pixels (the screen's rows as read back), to find the piece.
                string where = differ > 0 ? FormattableString.Invariant($", within x {x0}-{x1}, y {y0}-{y1}") : "";
                Log.Info(FormattableString.Invariant($"batching check: frame {FramesRendered}, {_pieces.Count} pieces, {differ} of {n} pixels differ{where}"));
            }
            finally { Raylib.UnloadImage(inOrder); }
        }
        finally { Raylib.UnloadImage(planned); }
    }

    // ---------- frames in the order given ----------

    void DrawInOrder(IReadOnlyList<DrawCall> calls, EngineColor bg)
    {
        Raylib.ClearBackground(BarColor);
        _clips.Clear();
        _clips.Add(_box.CanvasPixels);
        ApplyClip();
        Raylib.DrawRectangleRec(new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), ToRl(bg));
        int drawn = 0;
        CountBatch(new BatchKey(Raylib.GetShapesTexture().Id, false, default));
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    _clips.Add(PixelRect.Intersect(_clips[^1], _box.ToWindowPixels(c.Clip)));
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1);
                    ApplyClip();
                    break;
                default:
                    if (TryBounds(in c, out _))
                    {
                        drawn++;
                        var (texture, triangles) = BatchOf(in c);
                        CountBatch(new BatchKey(texture, triangles, default));
                    }
                    DrawOne(ref c);
                    break;
            }
        }
        _stats.EndFrame(calls.Count, drawn);
    }

    void DrawOne(ref DrawCall c)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite: DrawSprite(ref c); break;
            case DrawKind.Rect: DrawRect(ref c); break;
            case DrawKind.RoundedRect: DrawRoundedRect(ref c); break;
            case DrawKind.Ellipse: DrawEllipse(ref c, ring: false); break;
            case DrawKind.Ring: DrawEllipse(ref c, ring: true); break;
            case DrawKind.Line: DrawLine(in c); break;
            case DrawKind.Text: DrawText(ref c); break;
            case DrawKind.Mesh: DrawMesh(in c); break;
        }
    }

    void ApplyClip()
    {
        var r = _clips[^1];
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        _stats.ScissorChanges++;
        _batchOpen = false;
    }

    public static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// A quad with a negative width or height is the same quad mirrored: make the size positive, move the
    /// origin to the other side and flip the texture instead.
    /// </summary>
    internal static void Normalize(ref DrawCall c)
    {
        if (c.Size.X < 0) { c.Size.X = -c.Size.X; c.Origin.X += c.Size.X; c.FlipX = !c.FlipX; }
        if (c.Size.Y < 0) { c.Size.Y = -c.Size.Y; c.Origin.Y += c.Size.Y; c.FlipY = !c.FlipY; }
    }

    /// <summary>A point of the call's quad in canvas pixels, from its local 0..1 coordinates.</summary>
    internal static Vector2 QuadPoint(in DrawCall c, float u, float v)
    {
        float lx = u * c.Size.X - c.Origin.X, ly = v * c.Size.Y - c.Origin.Y;
        if (c.Rotation == 0) return new Vector2(c.Position.X + lx, c.Position.Y + ly);
        float rad = c.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Vector2(c.Position.X + lx * cos - ly * sin, c.Position.Y + lx * sin + ly * cos);
    }

    // ---------- sprites ----------

    void DrawSprite(ref DrawCall c)
    {
        Normalize(ref c);
        if (c.Size.X <= 0 || c.Size.Y <= 0 || c.Color.a <= 0) return;
        var tex = c.Texture ?? EngineTexture.White;
        var src = c.Source.width > 0 && c.Source.height > 0 ? c.Source : new RectF(0, 0, tex.Width, tex.Height);
        // Window pixels per texture pixel: how large a level of the picture this draw needs.
        // (A nine-slice's borders are drawn SliceScale canvas pixels a texture pixel; its middle is stretched.)
        float drawn = _box.Scale * (c.Slice.IsZero ? MathF.Max(c.Size.X / src.width, c.Size.Y / src.height) : (c.SliceScale > 0 ? c.SliceScale : 1f));
        var gpu = _textures.Get(tex, drawn);
        // A picture still being decoded draws nothing for a frame or two.
        if (gpu == null) return;
        var tint = ToRl(c.Color);

        if (c.Fill == FillMethod.Radial360)
        {
            float a = Math.Clamp(c.FillAmount, 0f, 1f);
            if (a <= 0f) return;
            if (a < 1f) { DrawRadial(gpu, tex, src, in c, a, tint); return; }
        }
        else if (c.Fill is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float a = Math.Clamp(c.FillAmount, 0f, 1f);
            if (a <= 0f) return;
            float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
            if (c.Fill == FillMethod.Horizontal) { if (c.FillOrigin == 1) u0 = 1 - a; else u1 = a; }
            else { if (c.FillOrigin == 1) v1 = a; else v0 = 1 - a; }
            DrawQuadPart(gpu, src, in c, u0, u1, v0, v1, tint);
            return;
        }

        if (!c.Slice.IsZero)
        {
            var info = new NPatchInfo
            {
                Source = new Rectangle(src.x, src.y, src.width, src.height),
                Left = (int)MathF.Round(c.Slice.Left), Top = (int)MathF.Round(c.Slice.Top),
                Right = (int)MathF.Round(c.Slice.Right), Bottom = (int)MathF.Round(c.Slice.Bottom),
                Layout = NPatchLayout.NinePatch,
            };
            float k = c.SliceScale > 0 ? c.SliceScale : 1f;
            if (k == 1f)
            {
                Raylib.DrawTextureNPatch(gpu.Texture, info, new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, tint);
                return;
            }
            // Raylib draws the borders one unit per texture pixel: draw in units of SliceScale canvas pixels.
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Position.X, c.Position.Y, 0);
            if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            Rlgl.Scalef(k, k, 1);
            Raylib.DrawTextureNPatch(gpu.Texture, info, new Rectangle(0, 0, c.Size.X / k, c.Size.Y / k), c.Origin / k, 0, tint);
            Rlgl.PopMatrix();
            return;
        }
        DrawQuadPart(gpu, src, in c, 0, 1, 0, 1, tint);
    }

    /// <summary>Draws the part u0..u1, v0..v1 (0..1 across the quad, y down) of a sprite quad.</summary>
    static void DrawQuadPart(GpuTexture gpu, RectF src, in DrawCall c, float u0, float u1, float v0, float v1, RlColor tint)
    {
        if (u1 <= u0 || v1 <= v0) return;
        var dest = new Rectangle(c.Position.X, c.Position.Y, (u1 - u0) * c.Size.X, (v1 - v0) * c.Size.Y);
        var origin = new Vector2(c.Origin.X - u0 * c.Size.X, c.Origin.Y - v0 * c.Size.Y);
        // The same part of the source, mirrored when the sprite is flipped.
        float su0 = c.FlipX ? 1 - u1 : u0, su1 = c.FlipX ? 1 - u0 : u1;
        float sv0 = c.FlipY ? 1 - v1 : v0, sv1 = c.FlipY ? 1 - v0 : v1;
        var s = new Rectangle(src.x + su0 * src.width, src.y + sv0 * src.height, (su1 - su0) * src.width, (sv1 - sv0) * src.height);
        if (c.FlipX) s.Width = -s.Width;
        if (c.FlipY) s.Height = -s.Height;
        Raylib.DrawTexturePro(gpu.Texture, s, dest, origin, c.Rotation, tint);
    }

    /// <summary>
    /// A radial fill: the pie slice of the quad from the fill origin (0 bottom, 1 right, 2 top, 3 left) through
    /// <paramref name="amount"/> of a turn, as a fan of textured triangles.
    /// </summary>
    void DrawRadial(GpuTexture gpu, EngineTexture tex, RectF src, in DrawCall c, float amount, RlColor tint)
    {
        int n = RadialFan(c.FillOrigin, c.FillClockwise, amount, _fan);
        if (n < 2) return;
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        // Textured quads, as Raylib draws its own textures (a triangle mode here would lose the texture
        // binding in Raylib's batch); each triangle is a quad with its last corner repeated.
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = centre;
            var b = _fan[i];
            var d = _fan[i + 1];
            var pa = QuadPoint(in c, a.X, a.Y);
            var pb = QuadPoint(in c, b.X, b.Y);
            var pd = QuadPoint(in c, d.X, d.Y);
            // Raylib keeps back-face culling on: emit each triangle counter-clockwise as seen on screen.
            float cross = (pb.X - pa.X) * (pd.Y - pa.Y) - (pb.Y - pa.Y) * (pd.X - pa.X);
            if (cross > 0) { (b, d) = (d, b); (pb, pd) = (pd, pb); }
            Vertex(tex, src, in c, a, pa);
            Vertex(tex, src, in c, b, pb);
            Vertex(tex, src, in c, d, pd);
            Vertex(tex, src, in c, d, pd);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(EngineTexture tex, RectF src, in DrawCall c, Vector2 uv, Vector2 p)
    {
        float su = c.FlipX ? 1 - uv.X : uv.X, sv = c.FlipY ? 1 - uv.Y : uv.Y;
        Rlgl.TexCoord2f((src.x + su * src.width) / tex.Width, (src.y + sv * src.height) / tex.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The outline of a radial fill in the quad's 0..1 space (y down), from its start edge to its end edge,
    /// with the square's corners in between so the fan's edges follow the quad. Returns the point count.
    /// </summary>
    internal static int RadialFan(int fillOrigin, bool clockwise, float amount, Vector2[] points)
    {
        // Angles in degrees in y-down space: growing angles turn clockwise on screen.
        float start = fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? 1f : -1f);
        int n = 0;
        points[n++] = OnSquare(start);
        // Corners at 45 + 90k degrees between start and end.
        float end = start + sweep;
        if (clockwise)
        {
            float k = MathF.Floor((start - 45f) / 90f) + 1;
            for (float corner = 45f + 90f * k; corner < end - 1e-4f && n < points.Length - 1; corner += 90f)
                if (corner > start + 1e-4f) points[n++] = OnSquare(corner);
        }
        else
        {
            float k = MathF.Ceiling((start - 45f) / 90f) - 1;
            for (float corner = 45f + 90f * k; corner > end + 1e-4f && n < points.Length - 1; corner -= 90f)
                if (corner < start - 1e-4f) points[n++] = OnSquare(corner);
        }
        points[n++] = OnSquare(end);
        return n;
    }

    static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * 0.5f / m, 0.5f + dy * 0.5f / m);
    }

    // ---------- meshes ----------

    /// <summary>Triangles of a mesh call per draw batch (each is sent as a quad of four vertices).</summary>
    const int MeshTrianglesPerBatch = 256;

    /// <summary>
    /// A textured triangle list with a colour per vertex, under the current clip. Like the radial fill, each
    /// triangle goes to Raylib's batch as a quad with its last corner repeated, turned counter-clockwise on
    /// screen so Raylib's back-face culling keeps it whichever way the mesh wound it.
    /// </summary>
    void DrawMesh(in DrawCall c)
    {
        var v = c.MeshVertices;
        if (v.Length < 3 || c.Color.a <= 0) return;
        var tex = c.Texture ?? EngineTexture.White;
        var gpu = _textures.Get(tex);
        if (gpu == null) return;
        int triangles = v.Length / 3;
        var tint = c.Color;
        for (int first = 0; first < triangles; first += MeshTrianglesPerBatch)
        {
            int last = Math.Min(triangles, first + MeshTrianglesPerBatch);
            Rlgl.CheckRenderBatchLimit(4 * (last - first));
            Rlgl.SetTexture(gpu.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int t = first; t < last; t++)
            {
                ref readonly var a = ref v[3 * t];
                ref readonly var b = ref v[3 * t + 1];
                ref readonly var d = ref v[3 * t + 2];
                var pa = c.Position + a.Position;
                var pb = c.Position + b.Position;
                var pd = c.Position + d.Position;
                float cross = (pb.X - pa.X) * (pd.Y - pa.Y) - (pb.Y - pa.Y) * (pd.X - pa.X);
                if (!float.IsFinite(cross)) continue;
                EmitMeshVertex(in a, pa, tint);
                if (cross > 0)
                {
                    EmitMeshVertex(in d, pd, tint);
                    EmitMeshVertex(in b, pb, tint);
                    EmitMeshVertex(in b, pb, tint);
                }
                else
                {
                    EmitMeshVertex(in b, pb, tint);
                    EmitMeshVertex(in d, pd, tint);
                    EmitMeshVertex(in d, pd, tint);
                }
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static void EmitMeshVertex(in MeshVertex v, Vector2 p, EngineColor tint)
    {
        var (r, g, b, a) = (v.Color * tint).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------- shapes ----------

    static void DrawRect(ref DrawCall c)
    {
        Normalize(ref c);
        if (c.Size.X <= 0 || c.Size.Y <= 0 || c.Color.a <= 0) return;
        Raylib.DrawRectanglePro(new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, ToRl(c.Color));
    }

    static void DrawRoundedRect(ref DrawCall c)
    {
        Normalize(ref c);
        if (c.Size.X <= 0 || c.Size.Y <= 0 || c.Color.a <= 0) return;
        float shortSide = MathF.Min(c.Size.X, c.Size.Y);
        float roundness = Math.Clamp(2f * c.Radius / shortSide, 0f, 1f);
        if (roundness <= 0f) { DrawRect(ref c); return; }
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(c.Radius) * 2f), 4, 24);
        var col = ToRl(c.Color);
        if (c.Rotation == 0)
        {
            Raylib.DrawRectangleRounded(new Rectangle(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y), roundness, segments, col);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Position.X, c.Position.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Raylib.DrawRectangleRounded(new Rectangle(-c.Origin.X, -c.Origin.Y, c.Size.X, c.Size.Y), roundness, segments, col);
        Rlgl.PopMatrix();
    }

    /// <summary>An ellipse filling the quad, or a ring of <see cref="DrawCall.Thickness"/> along its edge (a radial fill draws an arc).</summary>
    static void DrawEllipse(ref DrawCall c, bool ring)
    {
        Normalize(ref c);
        if (c.Size.X <= 0 || c.Size.Y <= 0 || c.Color.a <= 0) return;
        float rx = c.Size.X / 2f, ry = c.Size.Y / 2f;
        float startAngle = 0, endAngle = 360;
        if (c.Fill == FillMethod.Radial360)
        {
            float a = Math.Clamp(c.FillAmount, 0f, 1f);
            if (a <= 0) return;
            startAngle = c.FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
            endAngle = startAngle + 360f * a * (c.FillClockwise ? 1f : -1f);
            if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        }
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(rx, ry)) * 5f), 24, 128);
        var col = ToRl(c.Color);
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Position.X, c.Position.Y, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Rlgl.Translatef(rx - c.Origin.X, ry - c.Origin.Y, 0);
        if (ring && c.Thickness > 0 && c.Thickness < rx)
        {
            // Drawn as a circle of radius rx, squeezed to the ellipse.
            Rlgl.Scalef(1f, ry / rx, 1f);
            Raylib.DrawRing(Vector2.Zero, rx - c.Thickness, rx, startAngle, endAngle, segments, col);
        }
        else
        {
            Rlgl.Scalef(rx, ry, 1f);
            Raylib.DrawCircleSector(Vector2.Zero, 1f, startAngle, endAngle, segments, col);
        }
        Rlgl.PopMatrix();
    }

    void DrawLine(in DrawCall c)
    {
        if (c.Color.a <= 0) return;
        // At least one window pixel wide.
        float t = MathF.Max(c.Thickness, 1f / MathF.Max(0.01f, _box.Scale));
        Raylib.DrawLineEx(c.Position, c.To, t, ToRl(c.Color));
    }

    // ---------- text ----------

    void DrawText(ref DrawCall c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.Color.a <= 0) return;
        var t = new TextLayout(_fonts.Face(c.Bold), in c);
        var face = t.Face;
        float size = t.Size;
        float spacing = face.Spacing(size);
        var tint = ToRl(c.Color);
        for (int start = 0, i = 0; t.Next(ref start, ref i, out string line, out float lx, out _);)
        {
            float ly = t.Top + (i - 1) * t.Step + (t.LineHeight - size) / 2f;
            var origin = new Vector2(c.Origin.X - lx, c.Origin.Y - ly);
            Raylib.DrawTextPro(face.Font, line, c.Position, origin, c.Rotation, size, spacing, tint);
            if (face.FakeBold)
                Raylib.DrawTextPro(face.Font, line, c.Position, origin - new Vector2(size * FontSet.FakeBoldOffset, 0), c.Rotation, size, spacing, tint);
        }
    }

    /// <summary>
    /// Where a text call's lines sit in its box: a line is LineHeight x the size tall, consecutive lines are
    /// LineSpacing line heights apart, the block aligned in the box as the call says. What draws the text and what
    /// measures its box read the same layout.
    /// </summary>
    readonly struct TextLayout
    {
        public readonly FontFace Face;
        public readonly float Size, LineHeight, Step, Top;
        public readonly int Lines;
        readonly string _text;
        readonly float _width, _alignX;

        public TextLayout(FontFace face, in DrawCall c)
        {
            Face = face;
            Size = c.FontSize;
            LineHeight = Size * FontSet.LineHeight;
            Step = LineHeight * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
            _alignX = c.Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
            float ay = c.VAlign switch { TextVAlign.Middle => 0.5f, TextVAlign.Bottom => 1f, _ => 0f };
            _text = c.Text ?? "";
            _width = c.Size.X;
            int lines = 1;
            foreach (var ch in _text) if (ch == '\n') lines++;
            Lines = lines;
            Top = (c.Size.Y - (LineHeight + (lines - 1) * Step)) * ay;
        }

        /// <summary>
        /// The next line with something in it, from <paramref name="start"/>: its text, its left edge and width in the
        /// box; <paramref name="index"/> is then one past that line's index. False after the last line.
        /// </summary>
        public bool Next(ref int start, ref int index, out string line, out float x, out float width)
        {
            while (index < Lines)
            {
                int nl = _text.IndexOf('\n', start);
                int end = nl < 0 ? _text.Length : nl;
                int len = end - start;
                if (len > 0 && _text[end - 1] == '\r') len--;
                int from = start;
                start = end + 1;
                index++;
                if (len <= 0) continue;
                line = Lines == 1 && len == _text.Length ? _text : _text.Substring(from, len);
                width = Face.LineWidth(line, Size);
                x = (_width - width) * _alignX;
                return true;
            }
            line = "";
            x = width = 0;
            return false;
        }
    }

    public void Dispose()
    {
        if (EngineTexture.ReadBack == _textures.ReadBack) EngineTexture.ReadBack = null;
        _textures.Dispose();
    }
}
