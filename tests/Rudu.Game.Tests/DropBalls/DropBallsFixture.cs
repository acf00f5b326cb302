/*
 * Builds minimal levels and drives the simulation for the DropBalls tests. A test fills in a level
 * from these helpers, passes it to Start, then advances it step by step with RunFor or RunUntil,
 * so no real clock is involved.
 */
using System.Numerics;
using Rudu.Game.MiniGames.DropBalls;

namespace Rudu.Game.Tests.DropBalls;

/// <summary>Small hand-made levels for the rules' tests, in level coordinates (built 0.5 lower).</summary>
static class Fixture
{
    /// <summary>The pot's floor in level coordinates when the pot stands at its default place.</summary>
    public const float PotFloorY = -1.42f;

    public static LevelDataHolderScript Level(int goal = 1) => new() { TotalBallCount = goal };

    public static BallSpawnInfo Heap(float x, float y, int n = 1) => new() { SpawnPosition = new Vector2(x, y), TotalBallsToSpawn = n };

    public static BlockInfo Box(float x, float y, float w, float h, float rotZ = 0f) => new()
    {
        BlockPrefab = "box", BlockPosition = new Vector2(x, y), BlockScale = new Vector3(w, h, 1f), BlockRotation = new Vector3(0, 0, rotZ),
    };

    /// <summary>
    /// The fixed default seed keeps runs repeatable; pass another only when the test is about the
    /// seed.
    /// </summary>
    public static DropBallsSimulation Start(LevelDataHolderScript level, int seed = 7)
    {
        var sim = DropBallsReplay.Start(level, seed);
        return sim;
    }

    public static void RunFor(DropBallsSimulation sim, float seconds)
    {
        // The small tolerance stops rounding in the summed step times from adding one step too
        // many.
        float until = sim.Time + seconds;
        while (sim.Time < until - 1e-4f) sim.Step();
    }

    public static bool RunUntil(DropBallsSimulation sim, Func<bool> done, float maxSeconds)
    {
        float until = sim.Time + maxSeconds;
        // The condition is tested before the first step and again after the last, so one that
        // already holds returns true without moving time. A timeout returns false, which callers
        // must assert on.
        while (!done())
        {
            if (sim.Time >= until) return false;
            sim.Step();
        }
        return true;
    }
}
