using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>The match's own pictures (boards, pawns, selection marker, yard glow), decoded once and kept.</summary>
public static class MatchArt
{
    /// <summary>A pawn picture is one world unit tall at holder scale 1.</summary>
    public const float PawnPixelsPerUnit = 128f;
    /// <summary>Where a pawn picture stands on its square: its foot, from the bottom of the picture.</summary>
    public static readonly System.Numerics.Vector2 PawnPivot = new(0.5f, 0.234f);

    static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);

    static MatchArt() => StaticReset.Register(() => { lock (Textures) Textures.Clear(); });

    public static string PawnFile(PawnColor color) => $"art/pawns/pawn_{color.ToString().ToLowerInvariant()}.png";

    /// <summary>The board's picture, or null (with a log line) when it cannot be read.</summary>
    public static Sprite? Board(BoardLayout layout)
    {
        var t = Load(layout.image);
        return t == null ? null : new Sprite(t, pixelsPerUnit: layout.pixelsPerUnit, name: layout.name);
    }

    public static Sprite? Pawn(PawnColor color)
    {
        var t = Load(PawnFile(color));
        return t == null ? null : new Sprite(t, pivot: PawnPivot, pixelsPerUnit: PawnPixelsPerUnit);
    }

    /// <summary>The ring shown under a selectable pawn (one world unit across at holder scale 1).</summary>
    public static Sprite? Marker()
    {
        var t = Load("art/pawns/pawn_marker.png");
        return t == null ? null : new Sprite(t, pixelsPerUnit: t.Width);
    }

    /// <summary>The glow over a house yard (one world unit across, stretched to the yard).</summary>
    public static Sprite? YardGlow()
    {
        var t = Load("art/boards/yard_glow.png");
        return t == null ? null : new Sprite(t, pixelsPerUnit: t.Width);
    }

    static Texture? Load(string relative)
    {
        lock (Textures)
        {
            if (Textures.TryGetValue(relative, out var t)) return t;
            t = Texture.Load(AssetPaths.Resolve(relative));
            Textures[relative] = t;
            return t;
        }
    }
}
