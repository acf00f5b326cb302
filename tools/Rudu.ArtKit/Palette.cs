using SkiaSharp;

namespace Rudu.ArtKit;

/// <summary>A four-step colour ramp: highlight, body, shade and outline.</summary>
public readonly record struct Tone(SKColor Light, SKColor Base, SKColor Dark, SKColor Deep);

/// <summary>
/// The one palette every generator paints from. The interface colours here are the ones the game's screens are
/// built around (the window tests look for several of them), so a picture that needs gold, a button colour, the
/// royal blue or the ink takes it from here rather than writing its own value.
/// </summary>
public static class Palette
{
    // Backgrounds: deep royal blue into indigo.
    public static readonly SKColor Royal = new(0x35, 0x5B, 0xE8);
    public static readonly SKColor RoyalMid = new(0x2A, 0x3A, 0xB8);
    public static readonly SKColor Indigo = new(0x24, 0x1F, 0x86);
    public static readonly SKColor IndigoDeep = new(0x15, 0x10, 0x52);
    public static readonly SKColor Night = new(0x0B, 0x08, 0x2E);

    // Warm gold accent: coins, trophies, stars, rims.
    public static readonly Tone Gold = new(new(0xFF, 0xE8, 0x8A), new(0xFF, 0xC2, 0x2E), new(0xE0, 0x8A, 0x12), new(0x9C, 0x55, 0x08));

    // Second and third place.
    public static readonly Tone Silver = new(new(0xF4, 0xF7, 0xFF), new(0xC9, 0xD1, 0xE4), new(0x8E, 0x98, 0xB4), new(0x4E, 0x56, 0x72));
    public static readonly Tone Bronze = new(new(0xFF, 0xC9, 0x94), new(0xD9, 0x86, 0x4A), new(0xA2, 0x56, 0x26), new(0x5E, 0x2E, 0x12));

    // Button colours.
    public static readonly Tone Green = new(new(0x8B, 0xEE, 0x5E), new(0x3F, 0xC4, 0x3C), new(0x24, 0x8F, 0x2E), new(0x14, 0x5E, 0x1F));
    public static readonly Tone Orange = new(new(0xFF, 0xC8, 0x5A), new(0xFF, 0x96, 0x1C), new(0xD8, 0x62, 0x0A), new(0x8E, 0x3A, 0x05));
    public static readonly Tone Red = new(new(0xFF, 0x86, 0x74), new(0xF0, 0x44, 0x3A), new(0xB8, 0x23, 0x27), new(0x76, 0x10, 0x19));
    public static readonly Tone Blue = new(new(0x84, 0xC4, 0xFF), new(0x3C, 0x8E, 0xFF), new(0x23, 0x58, 0xD0), new(0x14, 0x2E, 0x84));
    public static readonly Tone Grey = new(new(0xDD, 0xE1, 0xEA), new(0xA7, 0xAE, 0xBE), new(0x74, 0x7B, 0x8E), new(0x48, 0x4D, 0x5E));

    // Gem: cyan crown, green pavilion.
    public static readonly SKColor GemTable = new(0xB4, 0xFF, 0xEE);
    public static readonly SKColor GemLight = new(0x62, 0xF2, 0xD8);
    public static readonly SKColor GemCyan = new(0x22, 0xCC, 0xC0);
    public static readonly SKColor GemGreen = new(0x1E, 0xC2, 0x7C);
    public static readonly SKColor GemMid = new(0x12, 0x9E, 0x78);
    public static readonly SKColor GemDark = new(0x0B, 0x73, 0x62);
    public static readonly SKColor GemDeep = new(0x06, 0x48, 0x4A);

    // Plates, dice and ink.
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor PlateShade = new(0xEA, 0xEF, 0xFA);
    public static readonly SKColor PlateLip = new(0xC4, 0xCE, 0xEA);
    public static readonly SKColor DiceEdge = new(0xC9, 0xD1, 0xE8);
    public static readonly SKColor DiceSide = new(0xDF, 0xE5, 0xF3);
    public static readonly SKColor Ink = new(0x1E, 0x22, 0x52);
    public static readonly SKColor Shadow = new(0x08, 0x06, 0x28);

    // Seat colours of the boards and pawns. They are the seats' own, a shade apart from the button colours, and
    // the game's colour names for the seats match them.
    public static readonly Tone SeatRed = new(new(0xFF, 0x86, 0x78), new(0xEF, 0x3B, 0x36), new(0xB8, 0x22, 0x26), new(0x78, 0x10, 0x18));
    public static readonly Tone SeatBlue = new(new(0x86, 0xC0, 0xFF), new(0x2F, 0x7C, 0xF6), new(0x1E, 0x52, 0xC4), new(0x12, 0x2C, 0x7E));
    public static readonly Tone SeatYellow = new(new(0xFF, 0xE8, 0x7A), new(0xFF, 0xC2, 0x1C), new(0xE0, 0x8E, 0x06), new(0x95, 0x55, 0x04));
    public static readonly Tone SeatGreen = new(new(0x86, 0xE8, 0x86), new(0x2F, 0xB5, 0x52), new(0x1D, 0x85, 0x3A), new(0x0F, 0x52, 0x22));
    public static readonly Tone SeatPurple = new(new(0xCE, 0x93, 0xF7), new(0x9B, 0x3F, 0xD8), new(0x6E, 0x24, 0xA8), new(0x43, 0x12, 0x6C));
    public static readonly Tone SeatPink = new(new(0xFF, 0x9C, 0xCB), new(0xF2, 0x47, 0x9B), new(0xC1, 0x25, 0x72), new(0x7E, 0x12, 0x48));

    // The board plate: squares, grid, the grey safe stars and the rim.
    public static readonly SKColor Grid = new(0xB9, 0xC2, 0xDB);
    public static readonly SKColor CellTop = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor CellBottom = new(0xEE, 0xF1, 0xF8);
    public static readonly SKColor StarGrey = new(0xA4, 0xAD, 0xC6);
    public static readonly SKColor StarGreyDark = new(0x7B, 0x84, 0x9F);
    public static readonly SKColor RimLight = new(0x4A, 0x62, 0xE0);
    public static readonly SKColor RimDark = new(0x1E, 0x1C, 0x7A);
    public static readonly SKColor Surface = new(0xF6, 0xF7, 0xFC);
    public static readonly SKColor SurfaceShade = new(0xE4, 0xE8, 0xF4);

    // The drop-balls game: coloured and grey balls, wooden blocks, the pot.
    public static readonly SKColor BallColoured = new(0x2E, 0xC4, 0xF0);
    public static readonly SKColor BallColouredDark = new(0x10, 0x6E, 0xC8);
    public static readonly SKColor BallGrey = new(0xC4, 0xC8, 0xD0);
    public static readonly SKColor BallGreyDark = new(0x74, 0x7A, 0x88);
    public static readonly SKColor Wood = new(0x9A, 0x6B, 0x45);
    public static readonly SKColor WoodDark = new(0x5E, 0x3C, 0x24);
    public static readonly SKColor WoodLight = new(0xC8, 0x94, 0x62);
    public static readonly SKColor Pot = new(0xE8, 0x5D, 0x4A);
    public static readonly SKColor PotDark = new(0xA8, 0x34, 0x2A);
}
