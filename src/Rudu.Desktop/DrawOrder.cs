namespace Rudu.Desktop;

/// <summary>
/// What the GL batch of Raylib is cut by: the texture bound and the kind of primitive. Two pieces with the same key
/// drawn one after the other go to the driver as one draw; every change of key, and every scissor change, starts a new one.
/// A piece that must be cut by a clip carries it in <see cref="Clip"/> (empty when its clip leaves it whole).
/// </summary>
internal readonly record struct BatchKey(uint Texture, bool Triangles, PixelRect Clip);

/// <summary>One piece of a frame to draw: the draw call it comes from, its batch key, the window pixels it may touch and its clip.</summary>
internal struct PlannedDraw
{
    public int Call;
    public BatchKey Key;
    /// <summary>A conservative box around every pixel the piece may touch.</summary>
    public PixelRect Bounds;
    /// <summary>The clip in force for the piece (window pixels); the scissor must be this when <see cref="NeedsClip"/>.</summary>
    public PixelRect Clip;
    /// <summary>Whether the clip cuts the piece (it reaches outside the clip), so it must be drawn with exactly that scissor.</summary>
    public bool NeedsClip;
}

/// <summary>
/// Orders a frame's pieces so that pieces with the same batch key sit together, without changing the picture: a piece
/// moves earlier only past pieces it does not overlap, so every pair of overlapping pieces keeps its order.
/// </summary>
internal static class DrawOrder
{
    /// <summary>How far back a piece looks for a batch to join (bounds the work on frames with very many pieces).</summary>
    public const int LookBack = 96;

    public static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    public static bool Contains(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of <paramref name="pieces"/> in drawing order: each piece goes
    /// right after the latest piece with its key that only pieces it does not overlap follow, else at the end.
    /// </summary>
    public static void Group(IReadOnlyList<PlannedDraw> pieces, List<int> order)
    {
        order.Clear();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            int at = order.Count;
            for (int j = order.Count - 1, seen = 0; j >= 0 && seen < LookBack; j--, seen++)
            {
                var o = pieces[order[j]];
                if (o.Key == p.Key)
                {
                    at = j + 1;
                    break;
                }
                if (Overlaps(o.Bounds, p.Bounds)) break;
            }
            order.Insert(at, i);
        }
    }

    /// <summary>How many GL draws a sequence of pieces costs: one per change of key, and one after each scissor change.</summary>
    public static int Batches(IReadOnlyList<PlannedDraw> pieces, IReadOnlyList<int> order, PixelRect canvas)
    {
        int batches = 0;
        BatchKey? last = null;
        var scissor = canvas;
        foreach (int i in order)
        {
            var p = pieces[i];
            var want = ScissorFor(p, scissor, canvas);
            if (want != scissor) { scissor = want; last = null; }
            var k = p.Key with { Clip = default };
            if (last != k) { batches++; last = k; }
        }
        return batches;
    }

    /// <summary>
    /// The scissor to draw a piece with, given the one in force: its clip when the clip cuts it; else the one in force
    /// when that leaves the piece whole; else the canvas.
    /// </summary>
    public static PixelRect ScissorFor(in PlannedDraw p, PixelRect current, PixelRect canvas)
    {
        if (p.NeedsClip) return p.Clip;
        return Contains(current, p.Bounds) ? current : canvas;
    }
}
