using Rudu.Engine;

namespace Rudu.Desktop.Tests;

public class DrawOrderTests
{
    static readonly PixelRect Canvas = new(0, 0, 540, 960);

    static PlannedDraw Piece(int call, uint texture, int x, int y, int w, int h) => new()
    {
        Call = call, Key = new BatchKey(texture, false, default), Bounds = new PixelRect(x, y, w, h), Clip = Canvas,
    };

    static List<int> Grouped(params PlannedDraw[] pieces)
    {
        var order = new List<int>();
        DrawOrder.Group(pieces, order);
        return order;
    }

    [Fact]
    public void Pieces_from_one_texture_come_together_when_they_overlap_nothing_they_pass()
    {
        // Three labels on three buttons side by side: button, label, button, label, button, label.
        var pieces = new[]
        {
            Piece(0, 1, 0, 0, 100, 50), Piece(1, 2, 10, 10, 80, 30),
            Piece(2, 1, 120, 0, 100, 50), Piece(3, 2, 130, 10, 80, 30),
            Piece(4, 1, 240, 0, 100, 50), Piece(5, 2, 250, 10, 80, 30),
        };
        var order = Grouped(pieces);
        Assert.Equal(new[] { 0, 2, 4, 1, 3, 5 }, order);
        Assert.Equal(2, DrawOrder.Batches(pieces, order, Canvas));
        Assert.Equal(6, DrawOrder.Batches(pieces, Enumerable.Range(0, 6).ToList(), Canvas));
    }

    [Fact]
    public void A_piece_never_moves_past_one_it_overlaps()
    {
        // A panel, a picture over it, then another panel piece that lies under the picture's corner.
        var order = Grouped(Piece(0, 1, 0, 0, 100, 100), Piece(1, 2, 50, 50, 100, 100), Piece(2, 1, 120, 120, 40, 40));
        Assert.Equal(new[] { 0, 1, 2 }, order);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_frames_keep_every_overlapping_pair_in_order_and_never_cost_more_draws(int seed)
    {
        var random = new Random(seed);
        var pieces = new PlannedDraw[150];
        for (int i = 0; i < pieces.Length; i++)
        {
            int w = random.Next(4, 160), h = random.Next(4, 160);
            pieces[i] = Piece(i, (uint)random.Next(1, 6), random.Next(0, 540 - w), random.Next(0, 960 - h), w, h);
        }
        var order = Grouped(pieces);
        Assert.Equal(Enumerable.Range(0, pieces.Length), order.OrderBy(i => i));
        var at = new int[pieces.Length];
        for (int k = 0; k < order.Count; k++) at[order[k]] = k;
        for (int i = 0; i < pieces.Length; i++)
        for (int j = i + 1; j < pieces.Length; j++)
            if (DrawOrder.Overlaps(pieces[i].Bounds, pieces[j].Bounds))
                Assert.True(at[i] < at[j], $"pieces {i} and {j} overlap and were swapped");
        Assert.True(DrawOrder.Batches(pieces, order, Canvas) <= DrawOrder.Batches(pieces, Enumerable.Range(0, pieces.Length).ToList(), Canvas));
    }

    [Theory]
    // piece inside the scissor in force, cut by its clip, outside the scissor in force but inside its own clip
    [InlineData(10, 10, 20, 20, false, "current")]
    [InlineData(90, 90, 40, 40, true, "clip")]
    [InlineData(300, 300, 20, 20, false, "canvas")]
    public void The_scissor_changes_only_where_a_clip_cuts_or_the_one_in_force_would(int x, int y, int w, int h, bool cut, string expected)
    {
        var current = new PixelRect(0, 0, 100, 100);
        var clip = new PixelRect(50, 50, 60, 60);
        var p = new PlannedDraw { Bounds = new PixelRect(x, y, w, h), Clip = cut ? clip : Canvas, NeedsClip = cut };
        var want = DrawOrder.ScissorFor(p, current, Canvas);
        Assert.Equal(expected switch { "current" => current, "clip" => clip, _ => Canvas }, want);
    }

    [Theory]
    // texture size, drawn size (canvas px), window scale, nine-slice scale (0: no slice), at a mip level's own size
    [InlineData(1080, 1080, 0.5f, 0f, true)]    // a full-canvas picture at half size: level 1 exactly
    [InlineData(540, 1080, 0.5f, 0f, true)]     // drawn at its own size
    [InlineData(128, 400, 0.5f, 0f, true)]      // magnified
    [InlineData(128, 116, 0.5f, 0f, true)]      // a little under level 1 (lod 1.14)
    [InlineData(1580, 1053.33f, 0.5f, 0f, false)] // between levels 1 and 2 (lod 1.58)
    [InlineData(128, 80, 0.5f, 0f, false)]      // lod 1.68
    [InlineData(256, 1000, 0.5f, 1f, true)]     // a panel: borders at level 1, the middle magnified
    [InlineData(256, 1000, 0.5f, 0.7f, false)]  // borders between levels (lod 1.51)
    public void One_mip_level_is_used_only_where_the_art_is_drawn_at_a_levels_size(int texture, float drawn, float scale, float slice, bool oneLevel)
    {
        var c = new DrawCall { Kind = DrawKind.Sprite, Size = new(drawn, drawn), Color = Color.White };
        if (slice > 0) { c.Slice = new Borders(32, 32, 32, 32); c.SliceScale = slice; }
        Assert.Equal(oneLevel, RaylibRenderer.AtMipLevel(in c, texture, texture, scale));
    }
}
