/*
 * Draws the item art (boards, pawns, dice, avatars, frames, holders, battle art and backgrounds)
 * and writes it as PNG and JPEG files below one assets root. Each public method of Catalogue
 * renders one family: it walks a static table, hands the colours or style name to a painter class,
 * and saves the returned surface. Host and Shipped decide the target, so a table's id doubles as a
 * folder or file name. The methods share only the assets root and can run in any order, but
 * Boards, Pawns and Dice also read the game's existing pictures. Backgrounds is reached from
 * Boards for the night sky and from Extras for the match picture.
 */
using SkiaSharp;
using Rudu.ArtKit;
using static Rudu.ArtKit.Draw;
using static Rudu.ArtKit.Files;

namespace Rudu.ItemGen;

/// <summary>Which items exist and where each image goes.</summary>
internal sealed class Catalogue
{
    /// <summary>The host folder of an item without its own folder: inventory/inventorysystem.iteminfo/&lt;id&gt;.</summary>
    public const string HostFolder = "asset_host/inventory/inventorysystem.iteminfo";

    /// <summary>
    /// Root for both reading and writing: layouts and existing pictures are loaded from below it,
    /// and results are saved below it.
    /// </summary>
    readonly string _assets;
    public Catalogue(string assets) { _assets = assets; }

    /// <summary>
    /// Builds, for example,
    /// &lt;assets&gt;/asset_host/inventory/inventorysystem.iteminfo/board_ocean/classic_4.png from
    /// the id "board_ocean" and the file "classic_4.png".
    /// </summary>
    string Host(string id, string file) => Path.Combine(_assets, HostFolder, id, file);
    /// <summary>
    /// Takes a path relative to the inventory folder, extension included, for art that does not go
    /// into a host folder per item.
    /// </summary>
    string Shipped(string rel) => Path.Combine(_assets, "inventory", rel);

    // Seat colours, RED BLUE YELLOW GREEN PURPLE PINK.
    public static readonly BoardTheme[] BoardThemes =
    {
        new("board_ocean", "Ocean",
            "#1b6ca8", "#0b3c6b", "#0a2f52", "#d9f1fb", "#ffffff", "#9fc9dd", "#7fb3c9",
            new[] { "#ef5350", "#1e88e5", "#ffc107", "#2bb673", "#7e57c2", "#ec407a" }, "waves", "#29b6f6"),
        new("board_forest", "Forest",
            "#6d4c2f", "#3e2a18", "#2e1f10", "#e8f0d4", "#fffaf0", "#c9b98f", "#9e8a5c",
            new[] { "#d84333", "#3b78c2", "#f2b233", "#4c9a2a", "#8a58b5", "#d96a9a" }, "leaves", "#8bc34a"),
        new("board_candy", "Candy",
            "#ff8fc7", "#e0559c", "#c2407f", "#fff0f7", "#ffffff", "#f7b8d5", "#f48fb1",
            new[] { "#ff6b6b", "#5aa9ff", "#ffd166", "#5ed39b", "#b388ff", "#ff7eb9" }, "dots", "#ff80ab"),
        new("board_midnight", "Midnight",
            "#2c2f6b", "#10122e", "#080a1e", "#1d2150", "#e9ecff", "#8088c8", "#9aa4ff",
            new[] { "#ff4d6d", "#3d8bff", "#ffd23f", "#2ee59d", "#a66cff", "#ff5cc8" }, "stars", "#ffca28"),
    };

    /// <summary>
    /// The file is the stem of the layout JSON under boards; the type drives the output name. Types
    /// 1 to 3 mean type + 3 seats, while type 4 is the mini board, which has no seat count in its
    /// name.
    /// </summary>
    static readonly (string file, int type)[] BoardFiles =
    {
        ("four_board", 1), ("five_board", 2), ("six_board", 3), ("mini_board", 4),
    };

    /// <summary>Downloadable boards at half the resolution of the game's own board pictures.</summary>
    public void Boards()
    {
        foreach (var theme in BoardThemes)
        {
            // Carries the four-seat board out of the inner loop for the preview below. It is set
            // only by the entry with type 1, so that entry has to stay in BoardFiles.
            SKSurface? four = null;
            foreach (var (file, type) in BoardFiles)
            {
                var layout = Layout.Read(Path.Combine(_assets, "boards", file + ".json"));
                // The existing board picture supplies only its size here. A missing one stops the
                // run, because the world size and the output width both come from it.
                using var reference = LoadImage(Path.Combine(_assets, layout.image)) ?? throw new FileNotFoundException(layout.image);
                // Pixels divided by pixels per unit give world units: a 1000 px picture at 100 px
                // per unit is 10 units wide.
                float worldW = reference.Width / layout.pixelsPerUnit, worldH = reference.Height / layout.pixelsPerUnit;
                var painter = new BoardPainter(layout, theme, worldW, worldH, reference.Width / 2);
                // Type 1 gives 4, type 2 gives 5 and type 3 gives 6. The 7 that comes out for the
                // mini board is not used in any file name.
                int seats = type + 3;
                using (var classic = painter.Render(false))
                {
                    SavePng(classic, Host(theme.Id, type == 4 ? "mini.png" : $"classic_{seats}.png"), indexed: true);
                    // Rendered a second time because classic is disposed at the end of this block,
                    // while the preview needs a surface that outlives it.
                    if (type == 1) four = painter.Render(false);
                }
                // The mini board gets a single picture, so only the other three have a battle
                // version.
                if (type != 4)
                    using (var battle = painter.Render(true)) SavePng(battle, Host(theme.Id, $"battle_{seats}.png"), indexed: true);
            }
            using (var preview = Preview(four!, Hex(theme.PlateTop), Hex(theme.PlateBottom))) SaveJpg(preview, Host(theme.Id, "preview.jpg"));
            four!.Dispose();
            // Only the midnight theme comes with its own background, and it is chosen by id, so
            // renaming that id in BoardThemes would silently drop the file.
            if (theme.Id == "board_midnight") Backgrounds.Night(Host(theme.Id, "background.jpg"));
            Console.WriteLine($"board {theme.Id}");
        }
        // The shipped board's preview, from the game's own board picture.
        using var own = LoadImage(Path.Combine(_assets, "art/boards/four_board.png"));
        // Unlike the reference pictures above, this one is optional: without it the shipped
        // preview is left unwritten and the run goes on.
        if (own != null)
        {
            // Preview takes a surface, so the loaded picture is first copied onto one of the same
            // size.
            using var s = Surface(own.Width, own.Height);
            s.Canvas.DrawImage(own, 0, 0);
            using var preview = Preview(s, Hex("#3f51b5"), Hex("#1a237e"));
            SaveJpg(preview, Shipped("boards/board_classic/preview.jpg"));
        }
    }

    /// <summary>A 256 px card with the board on it.</summary>
    static SKSurface Preview(SKSurface board, SKColor top, SKColor bottom)
    {
        // The board goes into a square inset by 14 px, so 256 - 28 leaves 228 px. Its own
        // proportions are not looked at, so a board that is not square would be stretched. The
        // caller owns and disposes the returned surface.
        const int N = 256;
        var s = Surface(N, N);
        var c = s.Canvas;
        using (var bg = LinearFill(new SKPoint(0, 0), new SKPoint(0, N), Lighter(top, 0.25f), Lighter(bottom, 0.1f))) c.DrawRect(0, 0, N, N, bg);
        using var img = board.Snapshot();
        var dst = SKRect.Create(14, 14, N - 28, N - 28);
        using var paint = new SKPaint { IsAntialias = true };
        Layered(c, 4, 5, new SKColor(0, 0, 0, 110), () => c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell), paint));
        return s;
    }

    /// <summary>
    /// The id names the host folder, the style picks the shape in Pawns.Draw, and the disc colour
    /// is used only for the preview.
    /// </summary>
    public static readonly (string id, string style, string disc)[] PawnSets =
    {
        ("pawn_crystal", "crystal", "#b3e5fc"), ("pawn_bubble", "bubble", "#ffe0b2"),
        ("pawn_crown", "crown", "#d1c4e9"), ("pawn_star", "star", "#fff9c4"),
    };

    public void Pawns()
    {
        foreach (var (id, style, disc) in PawnSets)
        {
            // Filled in the order of Seats.All, so index i in the preview callback is the i-th
            // seat colour.
            var images = new List<SKImage>();
            foreach (var (name, hex) in Seats.All)
            {
                // The ItemGen prefix is needed because plain Pawns would mean this method inside
                // the class. Dice and Frames are qualified for the same reason.
                using var s = ItemGen.Pawns.Draw(style, Hex(hex));
                SavePng(s, Host(id, name.ToLowerInvariant() + ".png"), indexed: true);
                // The snapshot stays valid after the surface is disposed at the end of this pass.
                images.Add(s.Snapshot());
            }
            // The callback builds a new image per request, so the ones in the list remain this
            // method's own and are disposed only after the preview is finished.
            using (var preview = ItemGen.Pawns.Preview(i => SKImage.FromBitmap(SKBitmap.FromImage(images[i])), Hex(disc)))
                SavePng(preview, Host(id, "preview.png"), indexed: true);
            foreach (var i in images) i.Dispose();
            Console.WriteLine($"pawns {id}");
        }
        // The shipped set's preview, from the game's own pawn pictures.
        var own = new[] { "red", "blue", "yellow" }.Select(n => LoadImage(Path.Combine(_assets, $"art/pawns/pawn_{n}.png"))).ToArray();
        // All three pictures must load or no preview is written. The array holds three entries, so
        // the callback can serve indices 0 to 2 only.
        if (own.All(i => i != null))
            using (var preview = ItemGen.Pawns.Preview(i => SKImage.FromBitmap(SKBitmap.FromImage(own[i]!)), Hex("#c5cae9")))
                SavePng(preview, Shipped("pawns/pawn_classic/preview.png"), indexed: true);
        // Runs whether or not the preview was made; entries that failed to load are null and are
        // skipped.
        foreach (var i in own) i?.Dispose();
    }

    /// <summary>
    /// The id names the host folder, the style colours both the idle picture and the texture, and
    /// the disc colour is for the preview alone.
    /// </summary>
    public static readonly (string id, Dice.Style style, string disc)[] DiceSets =
    {
        ("dice_ruby", new Dice.Style("#e53950", "#8c1730", "#ffffff", "#ffd54f"), "#ffcdd2"),
        ("dice_emerald", new Dice.Style("#21a870", "#0c5a3a", "#fff4c2", "#ffffff"), "#c8e6c9"),
        ("dice_gold", new Dice.Style("#f5c242", "#9a6a0a", "#5a3a00", "#c62828"), "#fff3c4"),
        ("dice_midnight", new Dice.Style("#283069", "#0c0f2e", "#7df9ff", "#ff5cc8"), "#c5cae9"),
    };

    public void Dice()
    {
        foreach (var (id, style, disc) in DiceSets)
        {
            // Kept for the whole pass, since it is saved as idle.png and then reused as the die
            // shown in the preview.
            using var idle = ItemGen.Dice.Idle(style);
            SavePng(idle, Host(id, "idle.png"), indexed: true);
            using (var tex = ItemGen.Dice.Texture(style)) SaveJpg(tex, Host(id, "texture.jpg"), 88);
            using var img = idle.Snapshot();
            using (var preview = ItemGen.Dice.Preview(img, Hex(disc))) SavePng(preview, Host(id, "preview.png"), indexed: true);
            Console.WriteLine($"dice {id}");
        }
        // The shipped die: the game's own idle picture, and a texture and preview in its ivory look.
        var ivory = new Dice.Style("#fbfbfd", "#b9bfd3", "#1f2a5a", "#e53935");
        // Written without any source picture, whereas the preview below needs the game's idle
        // picture and is skipped when that is absent.
        using (var tex = ItemGen.Dice.Texture(ivory)) SaveJpg(tex, Shipped("dice/dice_classic/texture.jpg"), 88);
        using var own = LoadImage(Path.Combine(_assets, "art/ui/dice_idle.png"));
        if (own != null)
            using (var preview = ItemGen.Dice.Preview(own, Hex("#d7dcf0"))) SavePng(preview, Shipped("dice/dice_classic/preview.png"), indexed: true);
    }

    /// <summary>
    /// The shipped flag picks the target in Avatars: true gives inventory/avatars/&lt;id&gt;.jpg,
    /// false gives preview.jpg in the item's host folder.
    /// </summary>
    public static readonly (string id, Person person, bool shipped)[] People =
    {
        ("avatar_leo", new Person("#4fc3f7", "#f1c27d", "#4a2c17", "#1e88e5", "short", false), true),
        ("avatar_mia", new Person("#f48fb1", "#ffdbac", "#8d4a1f", "#8e24aa", "long", true), true),
        ("avatar_sam", new Person("#aed581", "#c68642", "#1b1b1b", "#ef6c00", "short", false, "glasses"), true),
        ("avatar_zoe", new Person("#ffd54f", "#f1c27d", "#2b1a10", "#00897b", "bun", true), true),
        ("avatar_max", new Person("#90caf9", "#ffdbac", "#c47a2c", "#3949ab", "short", false, "cap"), true),
        ("avatar_ava", new Person("#ce93d8", "#8d5524", "#1f1410", "#e53935", "curly", true), true),
        ("avatar_king", new Person("#ffb74d", "#e0ac69", "#5d3a1a", "#6a1b9a", "short", false, "crown"), false),
        ("avatar_queen", new Person("#80deea", "#ffdbac", "#f2d16b", "#ad1457", "ponytail", true, "tiara"), false),
        ("avatar_astro", new Person("#3949ab", "#f1c27d", "#3b2a20", "#eceff1", "short", false, "helmet"), false),
        ("avatar_kai", new Person("#a5d6a7", "#e0ac69", "#263238", "#f4511e", "spiky", false, "headband"), false),
    };

    /// <summary>
    /// Position matters: row i becomes bot_{i + 1}.jpg and i also selects the robot's shape, so
    /// reordering rows changes both file names and looks. New rows belong at the end.
    /// </summary>
    public static readonly (string disc, string metal, string eyes)[] Robots =
    {
        ("#4fc3f7", "#cfd8dc", "#40c4ff"), ("#ffb74d", "#ffe082", "#ff6d00"), ("#81c784", "#c5e1a5", "#00e676"),
        ("#f48fb1", "#f8bbd0", "#ff4081"), ("#9575cd", "#d1c4e9", "#b388ff"), ("#4db6ac", "#b2dfdb", "#64ffda"),
        ("#e57373", "#ffcdd2", "#ffea00"), ("#7986cb", "#c5cae9", "#18ffff"),
    };

    public void Avatars()
    {
        foreach (var (id, person, shipped) in People)
        {
            using var s = Faces.Draw(person);
            SaveJpg(s, shipped ? Shipped($"avatars/{id}.jpg") : Host(id, "preview.jpg"), 86);
        }
        // Index 0 writes bot_1.jpg and index 7 writes bot_8.jpg.
        for (int i = 0; i < Robots.Length; i++)
        {
            var (disc, metal, eyes) = Robots[i];
            using var s = Faces.Robot(disc, metal, eyes, i);
            SaveJpg(s, Shipped($"bots/bot_{i + 1}.jpg"), 86);
        }
        Console.WriteLine("avatars and bots");
    }

    /// <summary>
    /// Ids must start with "frame_", because Frames cuts off that many characters and uses the rest
    /// as the style name.
    /// </summary>
    public static readonly (string id, bool shipped)[] FrameSet =
    {
        ("frame_gold", true), ("frame_silver", true),
        ("frame_laurel", false), ("frame_royal", false), ("frame_rose", false), ("frame_neon", false),
    };

    public void Frames()
    {
        foreach (var (id, shipped) in FrameSet)
        {
            // "frame_gold" becomes "gold". The cut goes by length and does not check the prefix,
            // so an id with another prefix would yield a wrong style name.
            using var s = ItemGen.Frames.Draw(id["frame_".Length..]);
            SavePng(s, shipped ? Shipped($"frames/{id}.png") : Host(id, "preview.png"), indexed: true);
        }
        Console.WriteLine("frames");
    }

    /// <summary>The resolver's designed art: house holders, battle badges and swords per colour, the match background.</summary>
    public void Extras()
    {
        // The lower-cased seat name ends up in three file names, so renaming a seat renames its
        // holder, badge and swords.
        foreach (var (name, hex) in Seats.All)
        {
            var col = Hex(hex);
            using (var h = Pieces.Holder(col)) SavePng(h, Shipped($"holders/holder_{name.ToLowerInvariant()}.png"), indexed: true);
            using (var b = Pieces.Badge(col)) SavePng(b, Shipped($"battle/badge_{name.ToLowerInvariant()}.png"), indexed: true);
            using (var w = Pieces.Swords(col)) SavePng(w, Shipped($"battle/swords_{name.ToLowerInvariant()}.png"), indexed: true);
        }
        Backgrounds.Match(Shipped("background/gameplay.jpg"));
        Console.WriteLine("holders, battle art and background");
    }
}

internal static class Backgrounds
{
    /// <summary>The default match background: a soft indigo gradient with faint rings (540x960 JPEG).</summary>
    public static void Match(string path)
    {
        using var s = Surface(540, 960, opaque: true);
        var c = s.Canvas;
        using (var bg = LinearFill(new SKPoint(0, 0), new SKPoint(0, 960), new[] { Hex("#3346a8"), Hex("#1e2a6e"), Hex("#141a40") }, new[] { 0f, 0.55f, 1f }))
            c.DrawRect(0, 0, 540, 960, bg);
        // Fades to the same colour at zero alpha, so the glow has no visible edge within the
        // full-size rectangle.
        using (var glow = RadialFill(new SKPoint(270, 430), 330, A(Hex("#6d83ff"), 110), A(Hex("#6d83ff"), 0))) c.DrawRect(0, 0, 540, 960, glow);
        for (int i = 1; i <= 6; i++)
        {
            // Alpha falls from 16 on the first ring to 6 on the sixth as the radius grows from 100
            // to 400. From the fourth ring (280) on, the sides run past the 540 px width and only
            // arcs show. Beyond nine rings the alpha would go negative and wrap to a high byte
            // value.
            using var ring = Stroke(A(SKColors.White, (byte)(18 - i * 2)), 2);
            c.DrawCircle(270, 430, 60 * i + 40, ring);
        }
        SaveJpg(s, path, 84);
    }

    /// <summary>A starry night behind the board (540x960 JPEG).</summary>
    public static void Night(string path)
    {
        using var s = Surface(540, 960, opaque: true);
        var c = s.Canvas;
        using (var bg = LinearFill(new SKPoint(0, 0), new SKPoint(0, 960), new[] { Hex("#0b0d2a"), Hex("#1f2466"), Hex("#3b2f7a") }, new[] { 0f, 0.6f, 1f }))
            c.DrawRect(0, 0, 540, 960, bg);
        // The fixed seed repeats the same sky on each run. Adding, removing or reordering calls on
        // rng moves the stars that follow.
        var rng = new Random(3);
        for (int i = 0; i < 260; i++)
        {
            float x = (float)rng.NextDouble() * 540, y = (float)rng.NextDouble() * 960;
            float r = 0.5f + (float)rng.NextDouble() * 1.6f;
            // The upper bound is exclusive, so alpha lies between 70 and 229.
            using var p = Fill(new SKColor(255, 255, 255, (byte)rng.Next(70, 230)));
            c.DrawCircle(x, y, r, p);
        }
        using (var glow = RadialFill(new SKPoint(420, 150), 120, A(Hex("#fff6c8"), 90), A(Hex("#fff6c8"), 0))) c.DrawCircle(420, 150, 120, glow);
        using (var disc = new SKPath())
        using (var bite = new SKPath())
        {
            disc.AddCircle(420, 150, 38);
            // The bite's centre sits 20 px right and 14 px up from the moon's, about 24 px away.
            // With radius 33 it breaks through the upper right edge and leaves a crescent that is
            // thickest at the lower left.
            bite.AddCircle(440, 136, 33);
            using var crescent = disc.Op(bite, SKPathOp.Difference);
            using var moon = Fill(Hex("#fff3c4"));
            // The path operation returns null when it fails; the sky is then saved without a moon.
            if (crescent != null) c.DrawPath(crescent, moon);
        }
        SaveJpg(s, path, 82);
    }
}
