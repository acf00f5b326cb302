using System.Numerics;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>
/// The sizes and tuning of the drop-balls templates (ball, big ball, bomb, spike, pin, pot, ground), in game units.
/// The play area is about 3.6 units wide; the pot stands near y = −1.9 and the ground trigger below it.
/// </summary>
public static class DropBallsTemplates
{
    /// <summary>Every level's positions are moved by this when the level is built.</summary>
    public static readonly Vector2 BuildOffset = new(0f, -0.5f);

    public const float Gravity = -9.81f;

    /// <summary>Collisions slower than this (game units per second) do not bounce.</summary>
    public const float BounceThreshold = 1f;

    // Balls: a ball of scale s is a disc of diameter s.
    public const float BallFriction = 0.15f;
    public const float BallDensity = 1f;
    /// <summary>Gap kept between the hexagonal places of a heap, on top of the largest ball size.</summary>
    public const float HeapGap = 0.006f;

    // Big ball: a disc holding seven small balls, one at its centre and six around it.
    public const float BigBallScale = 0.5f;
    public const float BigBallRing = 0.15f;

    // Bomb.
    public const float BombScale = 0.26f;
    public const float BombSpin = 5f;
    public const float BombAngularDamping = 2f;
    public const float BombWarmUpSeconds = 1.1f;
    public const float BombColourSeconds = 0.7f;
    public const float BombWarmScale = 1.15f;
    public const float BombListRadius = 2f;
    public const int BombListMax = 210;
    public const float BombSightRange = 1.5f;
    public const float BombBlastForce = 20f;
    public const float BombBlastRadius = 2f;
    public const float BlastEffectSeconds = 3f;

    /// <summary>Speed in game units per second that one unit of explosion force gives a ball at the blast's centre.</summary>
    public const float BlastSpeedPerForce = 0.5f;

    // Spike: one sharp tooth standing on its position (balls slide off it).
    public const float SpikeWidth = 0.24f;
    public const float SpikeHeight = 0.24f;
    public const int SpikeTeeth = 1;

    // Pin: the bar's thickness (the template's y scale); its length comes from the level.
    public const float PinThickness = 0.12f;
    public const float PinTravel = 10f;
    public const float PinMovingSpeed = 7f;

    // Pot: a basket whose position is the middle of its floor.
    public const float PotInnerWidth = 1.1f;
    public const float PotWall = 0.07f;
    public const float PotWallHeight = 0.62f;
    public const float PotSink = 0.3f;
    /// <summary>Height above the floor up to which a ball counts as inside the pot.</summary>
    public const float PotTriggerHeight = 0.42f;

    // Ground trigger, below the play area.
    public const float GroundTop = -3.0f;
    public const float GroundHalfWidth = 12f;
    public const float GroundHalfHeight = 1f;

    /// <summary>Bodies below this are out of the world and are taken out of the simulation.</summary>
    public const float OutOfWorldY = -8f;

    /// <summary>Local places of the seven balls a big ball holds.</summary>
    public static Vector2[] BigBallPositions()
    {
        var p = new Vector2[DropBallsLevels.BigBallChildren];
        p[0] = Vector2.Zero;
        for (int i = 1; i < p.Length; i++)
        {
            float a = (i - 1) * MathF.PI / 3f;
            p[i] = new Vector2(BigBallRing * MathF.Cos(a), BigBallRing * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>
    /// The place of the <paramref name="index"/>-th ball of a heap, relative to the heap's spawn point: the centre,
    /// then ring after ring of a hexagonal grid whose spacing fits the largest ball.
    /// </summary>
    public static Vector2 HeapOffset(int index)
    {
        float spacing = DB_BallManager.BallMaxSize + HeapGap;
        if (index <= 0) return Vector2.Zero;
        int ring = 1, first = 1;
        while (index >= first + 6 * ring) { first += 6 * ring; ring++; }
        int k = index - first;          // 0 .. 6*ring-1 along the ring
        int side = k / ring, step = k % ring;
        // Corners of the ring, then points along each side between two corners.
        var c0 = Corner(side) * ring;
        var c1 = Corner(side + 1) * ring;
        var p = c0 + (c1 - c0) * (step / (float)ring);
        return p * spacing;
    }

    static Vector2 Corner(int i)
    {
        float a = (i % 6) * MathF.PI / 3f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
