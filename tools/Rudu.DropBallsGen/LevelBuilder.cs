using System.Numerics;
using Rudu.Game.MiniGames.DropBalls;

namespace Rudu.DropBallsGen;

/// <summary>Lays out a level from a few parts: walls, funnels with a pin across their mouth, cradles, a collector.</summary>
sealed class LevelBuilder
{
    public const float WallThickness = 0.08f;

    readonly List<BlockInfo> _blocks = new();
    readonly List<PinInfo> _pins = new();
    readonly List<BallSpawnInfo> _coloured = new(), _grey = new(), _big = new();
    readonly List<SpikeInfo> _spikes = new();
    readonly List<Vector3> _bombs = new();
    public int Goal;
    public Vector3 Pot = new(0f, -1.42f, 0f);

    public int ColouredCount => _coloured.Sum(h => h.TotalBallsToSpawn);
    public int GreyCount => _grey.Sum(h => h.TotalBallsToSpawn);
    public int BigCount => _big.Count;

    /// <summary>Rounds a stored number to a thousandth, so the level files read cleanly.</summary>
    static float R(float v) => MathF.Round(v, 3);

    /// <summary>A straight wall between two points.</summary>
    public LevelBuilder Wall(float x1, float y1, float x2, float y2, float thickness = WallThickness)
    {
        float dx = x2 - x1, dy = y2 - y1, len = MathF.Sqrt(dx * dx + dy * dy);
        _blocks.Add(new BlockInfo
        {
            BlockPrefab = "box",
            BlockPosition = new Vector2(R((x1 + x2) * 0.5f), R((y1 + y2) * 0.5f)),
            BlockRotation = new Vector3(0f, 0f, R(MathF.Atan2(dy, dx) * 180f / MathF.PI)),
            BlockScale = new Vector3(R(len + thickness), R(thickness), 1f),
        });
        return this;
    }

    public LevelBuilder Block(string shape, float x, float y, float sx, float sy, float rotZ = 0f, float rotY = 0f)
    {
        _blocks.Add(new BlockInfo
        {
            BlockPrefab = shape,
            BlockPosition = new Vector2(x, y),
            BlockRotation = new Vector3(0f, rotY, rotZ),
            BlockScale = new Vector3(sx, sy, 1f),
        });
        return this;
    }

    /// <summary>A pin whose bar runs from <paramref name="xFrom"/> to its origin at <paramref name="xTo"/>, pulled towards +x (or −x when mirrored).</summary>
    public int Pin(float xFrom, float xTo, float y, bool pullLeft = false, float tiltDegrees = 0f)
    {
        if (!pullLeft)
            _pins.Add(new PinInfo { PinPosition = new Vector2(R(xTo), R(y)), ZRotation = tiltDegrees, XScale = R(xTo - xFrom) });
        else
            _pins.Add(new PinInfo { PinPosition = new Vector2(R(xFrom), R(y)), ZRotation = 180f + tiltDegrees, XScale = R(xTo - xFrom) });
        return _pins.Count - 1;
    }

    /// <summary>
    /// A V-shaped funnel whose mouth (<paramref name="gap"/> wide) is at (<paramref name="cx"/>, <paramref name="cy"/>),
    /// closed by a pin; returns the pin's index.
    /// </summary>
    public int Funnel(float cx, float cy, float topHalf = 0.8f, float height = 0.8f, float gap = 0.36f, bool pullLeft = false)
    {
        float h = gap * 0.5f;
        Wall(cx - topHalf, cy + height, cx - h, cy);
        Wall(cx + topHalf, cy + height, cx + h, cy);
        float pinY = cy - 0.12f;
        return Pin(cx - h - 0.16f, cx + h + 0.16f, pinY, pullLeft);
    }

    /// <summary>
    /// An upright box of two walls whose floor is a pin spanning its width; returns the pin's index. Pulling the pin
    /// opens the whole floor at once, so nothing jams.
    /// </summary>
    public int Tube(float cx, float floorY, float halfWidth = 0.35f, float height = 0.8f, bool pullLeft = false, float tilt = 0f)
    {
        Wall(cx - halfWidth, floorY + height, cx - halfWidth, floorY - 0.06f);
        Wall(cx + halfWidth, floorY + height, cx + halfWidth, floorY - 0.06f);
        return Pin(cx - halfWidth - 0.12f, cx + halfWidth + 0.12f, floorY - 0.12f, pullLeft, tilt);
    }

    /// <summary>An open V above the pot that gathers everything falling and lets it through its middle.</summary>
    public LevelBuilder Collector(float y = -0.35f, float gap = 0.72f, float reach = 1.75f, float rise = 0.75f)
    {
        Wall(-reach, y + rise, -gap * 0.5f, y);
        Wall(reach, y + rise, gap * 0.5f, y);
        // A short upright chute under the mouth takes the sideways speed out of what rolls down the slopes.
        Wall(-gap * 0.5f, y, -gap * 0.5f, y - 0.35f);
        Wall(gap * 0.5f, y, gap * 0.5f, y - 0.35f);
        // Side walls keep what bounces off the slopes in play.
        Wall(-reach, y + rise - 0.04f, -reach, 3.3f);
        Wall(reach, y + rise - 0.04f, reach, 3.3f);
        return this;
    }

    /// <summary>A box of two walls with a pin for a floor; returns the pin's index.</summary>
    public int Cradle(float cx, float floorY, float halfWidth = 0.22f, float height = 0.35f, bool pullLeft = false)
    {
        Wall(cx - halfWidth, floorY + height, cx - halfWidth, floorY - 0.02f);
        Wall(cx + halfWidth, floorY + height, cx + halfWidth, floorY - 0.02f);
        return Pin(cx - halfWidth - 0.1f, cx + halfWidth + 0.1f, floorY - 0.08f, pullLeft);
    }

    /// <summary>
    /// Fills a tube with balls: heaps of up to seven, stacked from its floor, in one column or, in a tube at least
    /// 0.7 wide on each side, two.
    /// </summary>
    public LevelBuilder Fill(float cx, float floorY, int count, bool coloured, float halfWidth = 0.35f)
    {
        int columns = halfWidth >= 0.7f ? 2 : 1;
        int i = 0;
        for (int row = 0; count > 0; row++)
            for (int col = 0; col < columns && count > 0; col++, i++)
            {
                int n = Math.Min(7, count);
                count -= n;
                float x = R(columns == 1 ? cx : cx + (col == 0 ? -0.33f : 0.33f));
                float y = R(floorY + 0.33f + row * 0.64f);
                if (coloured) Coloured(x, y, n); else Grey(x, y, n);
            }
        return this;
    }

    public LevelBuilder Coloured(float x, float y, int n) { _coloured.Add(new BallSpawnInfo { SpawnPosition = new(x, y), TotalBallsToSpawn = n }); return this; }
    public LevelBuilder Grey(float x, float y, int n) { _grey.Add(new BallSpawnInfo { SpawnPosition = new(x, y), TotalBallsToSpawn = n }); return this; }
    public LevelBuilder Big(float x, float y) { _big.Add(new BallSpawnInfo { SpawnPosition = new(x, y), TotalBallsToSpawn = 1 }); return this; }
    public LevelBuilder Spike(float x, float y) { _spikes.Add(new SpikeInfo { SpikePosition = new(x, y) }); return this; }
    public LevelBuilder Bomb(float x, float y) { _bombs.Add(new Vector3(x, y, 0f)); return this; }

    public LevelDataHolderScript Build() => new()
    {
        BlockInfos = _blocks.ToArray(),
        PinInfos = _pins.ToArray(),
        ColoredBallSpawnInfo = _coloured.ToArray(),
        GreyBallSpawnInfo = _grey.ToArray(),
        BigBallSpawnInfo = _big.ToArray(),
        TotalBallCount = Goal,
        SpikeInfos = _spikes.ToArray(),
        BombSpawnPosition = _bombs.ToArray(),
        PotPosition = Pot,
    };
}
