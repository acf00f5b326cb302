/*
 * Holds fixed colours as static read-only values, either single colours or four-step Tone ramps.
 * The three-byte constructor makes each one opaque, so translucency has to be added where a colour
 * is used. MatchScreens and Preview bind P to Rudu.ArtKit.Palette, which is a separate type from
 * this one.
 */
using SkiaSharp;

namespace Rudu.ArtGen;

/// <summary>A four-step colour ramp: highlight, body, shade and outline.</summary>
internal readonly record struct Tone(SKColor Light, SKColor Base, SKColor Dark, SKColor Deep);

/// <summary>The one palette every generated image draws from.</summary>
internal static class Palette
{
    // Backgrounds: deep royal blue into indigo.
    public static readonly SKColor Royal = new(0x35, 0x5B, 0xE8);
    /// <summary>
    /// Royal, RoyalMid, Indigo, IndigoDeep and Night get steadily darker, so a gradient listing
    /// them in this order darkens evenly downwards.
    /// </summary>
    public static readonly SKColor RoyalMid = new(0x2A, 0x3A, 0xB8);
    public static readonly SKColor Indigo = new(0x24, 0x1F, 0x86);
    public static readonly SKColor IndigoDeep = new(0x15, 0x10, 0x52);
    public static readonly SKColor Night = new(0x0B, 0x08, 0x2E);

    // Warm gold accent.
    public static readonly Tone Gold = new(new(0xFF, 0xE8, 0x8A), new(0xFF, 0xC2, 0x2E), new(0xE0, 0x8A, 0x12), new(0x9C, 0x55, 0x08));

    // Button colours.
    public static readonly Tone Green = new(new(0x8B, 0xEE, 0x5E), new(0x3F, 0xC4, 0x3C), new(0x24, 0x8F, 0x2E), new(0x14, 0x5E, 0x1F));
    public static readonly Tone Orange = new(new(0xFF, 0xC8, 0x5A), new(0xFF, 0x96, 0x1C), new(0xD8, 0x62, 0x0A), new(0x8E, 0x3A, 0x05));
    public static readonly Tone Red = new(new(0xFF, 0x86, 0x74), new(0xF0, 0x44, 0x3A), new(0xB8, 0x23, 0x27), new(0x76, 0x10, 0x19));
    /// <summary>
    /// The round button in MatchScreens spells out this ramp's Light, Dark and Deep values as
    /// literals, so a change here doesn't reach it.
    /// </summary>
    public static readonly Tone Blue = new(new(0x84, 0xC4, 0xFF), new(0x3C, 0x8E, 0xFF), new(0x23, 0x58, 0xD0), new(0x14, 0x2E, 0x84));
    public static readonly Tone Grey = new(new(0xDD, 0xE1, 0xEA), new(0xA7, 0xAE, 0xBE), new(0x74, 0x7B, 0x8E), new(0x48, 0x4D, 0x5E));

    // Gem: cyan crown, green pavilion.
    public static readonly SKColor GemTable = new(0xB4, 0xFF, 0xEE);
    /// <summary>
    /// From GemTable to GemDeep the colours go from lightest to darkest; keep that order when
    /// changing one, or neighbouring facets may swap light and shade.
    /// </summary>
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
}
