/*
 * Draws one fixed test picture on a 1080 by 1920 canvas, so that a renderer can be checked by eye
 * against the captions in it. Load registers a scene and opens it; the scene's builder makes a
 * single game object carrying this component. Emit then hands the render context the whole picture
 * in painting order, row by row from the top, through small helpers that all end in Add. The two
 * textures are built in code on the first Emit and kept for later ones. Order matters: the
 * background comes first, and clip marks act on the calls between a push and its pop.
 */
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>
/// A check page for the renderer (<c>--demo-drawcalls</c>): one of every kind of draw call with rotations,
/// flips, nine-slice, fills, text alignment and nested clips, laid over the shell.
/// </summary>
public sealed class DrawCallDemo : Component, IRenderable
{
    public const string SceneName = "DrawCallDemo";

    /// <summary>
    /// Null until the first Emit fills them. Sprite reads _marker directly, so it may only be
    /// called after that.
    /// </summary>
    Texture? _marker, _panel;

    protected override bool WantsUpdate => false;
    public RenderOrder RenderOrder => new(RenderOrder.OverlayGroup, 100, 0);

    public static void Load(Runtime runtime)
    {
        // The page outlives the lobby's scene load, which would otherwise replace it on a slow start.
        runtime.Scenes.Register(SceneName, _ =>
        {
            var go = new GameObject("DrawCallDemo");
            go.AddComponent<DrawCallDemo>();
            GameObject.DontDestroyOnLoad(go);
        });
        // Comes after Register because the scene is looked up by the name registered there.
        runtime.Scenes.LoadScene(SceneName);
    }

    /// <summary>64x64: light blue with a dark frame, red in the top-left corner and green in the top-right.</summary>
    public static Texture MarkerTexture()
    {
        // The two differently coloured corners make the image asymmetric: a left-right flip swaps
        // red and green, a top-bottom flip moves both to the lower edge, and a rotation shows its
        // direction.
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            (byte r, byte g, byte b) = (120, 190, 240);
            // The frame is tested first, so it wins over the corners: pixel (2, 2) is dark, (10,
            // 10) is red. Red therefore covers 4 to 23 on both axes, and green covers 40 to 59
            // across.
            if (x < 4 || y < 4 || x >= n - 4 || y >= n - 4) (r, g, b) = (20, 30, 60);
            else if (x < 24 && y < 24) (r, g, b) = (230, 40, 40);
            else if (x >= n - 24 && y < 24) (r, g, b) = (40, 200, 70);
            // Rows run from the top, four bytes to a pixel: (10, 10) starts at byte (10 * 64 + 10)
            // * 4 = 2600.
            int i = (y * n + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        return new Texture("demo-marker", n, n, px);
    }

    /// <summary>48x48 with 16-pixel borders: orange corners, yellow edges, a white centre.</summary>
    public static Texture PanelTexture()
    {
        // Three 16-pixel cells each way make 48. The Borders in Emit repeat this 16, so change
        // both together or the colours will no longer line up with the slices.
        const int n = 48, b = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // In both border bands means a corner, in just one an edge, in neither the centre: (5,
            // 20) is in the left band only, so it is yellow.
            bool ex = x < b || x >= n - b, ey = y < b || y >= n - b;
            (byte r, byte g, byte bl) = ex && ey ? ((byte)230, (byte)110, (byte)20) : ex || ey ? ((byte)250, (byte)210, (byte)60) : ((byte)250, (byte)250, (byte)250);
            int i = (y * n + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = bl; px[i + 3] = 255;
        }
        return new Texture("demo-panel", n, n, px);
    }

    public void Emit(RenderContext ctx)
    {
        // Must run before the first Sprite call, and keeps later frames from building the textures
        // again.
        _marker ??= MarkerTexture();
        _panel ??= PanelTexture();
        var white = Color.White;

        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = Vector2.Zero, Size = new(1080, 1920), Color = Color.FromHex("#202430") });

        // Row 1: sprites, plain / turned 30 degrees and mirrored left-right / mirrored top-bottom.
        Sprite(ctx, new(180, 200), 0, false, false);
        Sprite(ctx, new(540, 200), 30, true, false);
        Sprite(ctx, new(900, 200), 0, false, true);
        Label(ctx, new(540, 350), "sprite / 30deg flipX / flipY");

        // Row 2: nine-slice turned 10 degrees; horizontal fills from the left and from the right; vertical fill from the bottom.
        Add(ctx, new DrawCall
        {
            Kind = DrawKind.Sprite, Texture = _panel, Position = new(200, 520), Size = new(320, 160), Origin = new(160, 80),
            Rotation = 10, Color = white, Slice = new Borders(16, 16, 16, 16), SliceScale = 1.5f,
        });
        // Of 300 pixels 60% is 180, so this one shows x 420 to 600 and the next, filled from the
        // other end, 540 to 720.
        Add(ctx, new DrawCall { Kind = DrawKind.Sprite, Texture = _marker, Position = new(420, 440), Size = new(300, 60), Color = white, Fill = FillMethod.Horizontal, FillAmount = 0.6f, FillOrigin = 0 });
        Add(ctx, new DrawCall { Kind = DrawKind.Sprite, Texture = _marker, Position = new(420, 540), Size = new(300, 60), Color = white, Fill = FillMethod.Horizontal, FillAmount = 0.6f, FillOrigin = 1 });
        // A faint square of the same place and size shows the part the fill leaves out; the fill
        // itself covers the lowest 60 of 200 pixels.
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = new(780, 420), Size = new(200, 200), Color = new Color(1, 1, 1, 0.15f) });
        Add(ctx, new DrawCall { Kind = DrawKind.Sprite, Texture = _marker, Position = new(780, 420), Size = new(200, 200), Color = white, Fill = FillMethod.Vertical, FillAmount = 0.3f, FillOrigin = 0 });
        Label(ctx, new(540, 650), "9-slice x1.5 10deg / fill L 60% R 60% / fill up 30%");

        // Row 3: radial fills (70% clockwise from the top, 30% anticlockwise from the bottom), a diamond, a turned rounded rect.
        Add(ctx, new DrawCall { Kind = DrawKind.Sprite, Texture = _marker, Position = new(110, 720), Size = new(200, 200), Color = white, Fill = FillMethod.Radial360, FillAmount = 0.7f, FillOrigin = 2, FillClockwise = true });
        Add(ctx, new DrawCall { Kind = DrawKind.Sprite, Texture = _marker, Position = new(340, 720), Size = new(200, 200), Color = white, Fill = FillMethod.Radial360, FillAmount = 0.3f, FillOrigin = 0, FillClockwise = false });
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = new(680, 820), Size = new(140, 140), Origin = new(70, 70), Rotation = 45, Color = Color.FromHex("#e04848") });
        Add(ctx, new DrawCall { Kind = DrawKind.RoundedRect, Position = new(920, 820), Size = new(200, 130), Origin = new(100, 65), Rotation = 15, Radius = 36, Color = Color.FromHex("#48c070") });
        Label(ctx, new(540, 960), "radial 70% cw top / 30% ccw bottom / rect 45deg / rounded 15deg");

        // Row 4: an ellipse turned 20 degrees, a ring, a three-quarter ring arc, lines.
        Add(ctx, new DrawCall { Kind = DrawKind.Ellipse, Position = new(180, 1110), Size = new(280, 140), Origin = new(140, 70), Rotation = 20, Color = Color.FromHex("#f0c040") });
        Add(ctx, new DrawCall { Kind = DrawKind.Ring, Position = new(440, 1110), Size = new(180, 180), Origin = new(90, 90), Thickness = 22, Color = Color.FromHex("#60a0ff") });
        // Three quarters clockwise from the top is 270 degrees, which leaves the top-left quarter
        // open.
        Add(ctx, new DrawCall { Kind = DrawKind.Ring, Position = new(660, 1110), Size = new(180, 180), Origin = new(90, 90), Thickness = 30, Color = Color.FromHex("#ff80c0"), Fill = FillMethod.Radial360, FillAmount = 0.75f, FillOrigin = 2, FillClockwise = true });
        for (int i = 0; i < 6; i++)
        {
            // Steps of 30 degrees over half a turn are enough, since each line runs through the
            // centre to both sides.
            float a = i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 90;
            Add(ctx, new DrawCall { Kind = DrawKind.Line, Position = new Vector2(920, 1110) - d, To = new Vector2(920, 1110) + d, Thickness = i == 0 ? 1 : 6, Color = white });
        }
        Label(ctx, new(540, 1240), "ellipse 20deg / ring / arc 75% / lines");

        // Row 5: text placed in boxes: top-left, centred (two lines, bold), bottom-right; text turned -15 degrees.
        var box = new Vector2(300, 200);
        TextBox(ctx, new(40, 1290), box, "top left", TextAlign.Left, TextVAlign.Top, false, 0);
        TextBox(ctx, new(390, 1290), box, "Centre\nbold two", TextAlign.Center, TextVAlign.Middle, true, 0);
        TextBox(ctx, new(740, 1290), box, "bottom right", TextAlign.Right, TextVAlign.Bottom, false, 0);

        // Row 6: nested clips: a big ellipse cut to the outer clip, a bar cut to both; then drawing goes on unclipped.
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = new(60, 1540), Size = new(500, 300), Color = new Color(1, 1, 1, 0.1f) });
        // Same rectangle as the faint one just drawn, which stays visible as a guide to where the
        // cut should fall.
        Add(ctx, new DrawCall { Kind = DrawKind.PushClip, Clip = new RectF(60, 1540, 500, 300) });
        Add(ctx, new DrawCall { Kind = DrawKind.Ellipse, Position = new(310, 1690), Size = new(700, 420), Origin = new(350, 210), Color = Color.FromHex("#3050a0") });
        // Reaches past the outer clip on the right (700 against 560), so the bar below shows only
        // where both overlap: x 300 to 560.
        Add(ctx, new DrawCall { Kind = DrawKind.PushClip, Clip = new RectF(300, 1600, 400, 180) });
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = new(0, 1640), Size = new(1080, 100), Color = Color.FromHex("#f08030") });
        Add(ctx, new DrawCall { Kind = DrawKind.PopClip });
        // Only the inner clip has ended, so this full-width bar is still cut to x 60 to 560.
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = new(0, 1560), Size = new(1080, 20), Color = Color.FromHex("#80f080") });
        Add(ctx, new DrawCall { Kind = DrawKind.PopClip });
        // With both pushes matched by pops, this bar should span the full width; a shorter one
        // means a clip was left in force.
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = new(0, 1860), Size = new(1080, 20), Color = Color.FromHex("#f0f080") });
        Add(ctx, new DrawCall
        {
            Kind = DrawKind.Text, Text = "turned text", FontSize = 56, Position = new(820, 1700), Size = new(320, 70), Origin = new(160, 35),
            Rotation = -15, Align = TextAlign.Center, VAlign = TextVAlign.Middle, Color = Color.FromHex("#ffd34d"), Bold = true,
        });
    }

    /// <summary>
    /// Origin is half the size, so the given point is the sprite's centre and it turns about its
    /// middle.
    /// </summary>
    void Sprite(RenderContext ctx, Vector2 at, float rotation, bool flipX, bool flipY) =>
        Add(ctx, new DrawCall
        {
            Kind = DrawKind.Sprite, Texture = _marker, Position = at, Size = new(200, 200), Origin = new(100, 100),
            Rotation = rotation, FlipX = flipX, FlipY = flipY, Color = Color.White,
        });

    void Label(RenderContext ctx, Vector2 centre, string text) =>
        Add(ctx, new DrawCall
        {
            Kind = DrawKind.Text, Text = text, FontSize = 30, Position = centre, Size = new(1040, 40), Origin = new(520, 20),
            Align = TextAlign.Center, VAlign = TextVAlign.Middle, Color = new Color(0.85f, 0.88f, 1f, 1f),
        });

    /// <summary>
    /// The faint rectangle marks the box, so the alignment can be judged against its edges. Only
    /// the text takes the rotation.
    /// </summary>
    void TextBox(RenderContext ctx, Vector2 topLeft, Vector2 size, string text, TextAlign align, TextVAlign valign, bool bold, float rotation)
    {
        Add(ctx, new DrawCall { Kind = DrawKind.Rect, Position = topLeft, Size = size, Color = new Color(1, 1, 1, 0.12f) });
        Add(ctx, new DrawCall
        {
            Kind = DrawKind.Text, Text = text, FontSize = 44, Position = topLeft, Size = size, Rotation = rotation,
            Align = align, VAlign = valign, Bold = bold, Color = Color.White,
        });
    }

    void Add(RenderContext ctx, DrawCall call)
    {
        // Every call of the page passes through here, clip marks included, so each one names this
        // game object as its source.
        call.Source0 = gameObject;
        ctx.Add(call);
    }
}
