using System.Globalization;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>
/// A tester aid: --tile-connect-size CxR makes every tile-connect level a random board of C columns by R rows
/// (1 to 10 by 1 to 13), whatever the level order would pick. The counters move on as usual.
/// </summary>
public static class TileConnectTester
{
    public const string Flag = "tile-connect-size";

    public static BoardSize? ForcedSize;

    static TileConnectTester() => StaticReset.Register(() => ForcedSize = null);

    public static void Configure(HostOptions options)
    {
        ForcedSize = null;
        if (!options.Extra.TryGetValue(Flag, out var text)) return;
        ForcedSize = Parse(text);
        if (ForcedSize == null) Log.Warn($"tile connect: --{Flag} '{text}' is not CxR within 10x13; ignored");
        else Log.Info($"tile connect: every level plays a {ForcedSize} board");
    }

    public static BoardSize? Parse(string? text)
    {
        var p = (text ?? "").Split('x');
        if (p.Length != 2) return null;
        if (!int.TryParse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)) return null;
        if (!int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)) return null;
        if (c < 1 || r < 1 || c > TileConnectLevels.MaxColumns || r > TileConnectLevels.MaxRows || c * r < 2) return null;
        return new BoardSize(c, r);
    }
}
