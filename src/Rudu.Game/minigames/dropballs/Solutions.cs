using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>One move of a solution: wait <see cref="Delay"/> seconds after the previous move, then pull pin <see cref="Pin"/>.</summary>
public sealed class SolutionStep
{
    public int Pin;
    public float Delay;
}

/// <summary>How a level is won: its pins in order, with the waits between them.</summary>
public sealed class LevelSolution
{
    public string Level = "";
    public SolutionStep[] Steps = Array.Empty<SolutionStep>();
}

public sealed class SolutionBook
{
    public const string FileName = "solutions.json";
    public List<LevelSolution> Solutions = new();

    public LevelSolution? For(string level) => Solutions.Find(s => s.Level == level);

    public static SolutionBook LoadShipped()
    {
        var path = AssetPaths.Resolve(DropBallsLevels.Folder + "/" + FileName);
        if (!File.Exists(path)) return new SolutionBook();
        return JsonConvention.Deserialize<SolutionBook>(File.ReadAllText(path)) ?? new SolutionBook();
    }
}

/// <summary>The outcome of playing a level headless.</summary>
public readonly record struct ReplayOutcome(DropBallsResult Result, float Time, string? FailReason, int Potted);

/// <summary>Plays a level headless on a fixed step, pulling pins with real swipes through the pin puller.</summary>
public static class DropBallsReplay
{
    /// <summary>A random source for one seed, in the shape the simulation draws from.</summary>
    public static (Func<float, float, float> Range, Func<int, int, int> Index) Seeded(int seed)
    {
        var rng = new Random(seed);
        return ((a, b) => a + (float)rng.NextDouble() * (b - a), (a, b) => b <= a ? a : rng.Next(a, b));
    }

    public static DropBallsSimulation Start(LevelDataHolderScript level, int seed)
    {
        var (range, index) = Seeded(seed);
        var sim = new DropBallsSimulation(range, index);
        sim.Build(level);
        return sim;
    }

    /// <summary>
    /// Presses the middle of a pin's bar and drags half a unit along its pull direction over a few frames.
    /// Returns whether the pin was pulled.
    /// </summary>
    public static bool Swipe(DropBallsSimulation sim, DB_Pin pin)
    {
        var grip = pin.Position - pin.Right * (pin.BarLength * 0.5f);
        var puller = sim.PinPuller;
        puller.HandleMouseInput(true, false, grip);
        for (int i = 1; i <= 4 && !pin.isUnpinned; i++)
            puller.HandleMouseInput(false, false, grip + pin.Right * (0.125f * i));
        puller.HandleMouseInput(false, true, grip + pin.Right * 0.5f);
        return pin.isUnpinned;
    }

    /// <summary>Plays a solution (or no move at all) until the level has its result or <paramref name="seconds"/> pass.</summary>
    public static ReplayOutcome Play(LevelDataHolderScript level, IReadOnlyList<SolutionStep> steps, int seed, float seconds)
    {
        using var sim = Start(level, seed);
        int next = 0;
        float nextAt = steps.Count > 0 ? steps[0].Delay : float.MaxValue;
        while (sim.Time < seconds && sim.Result == DropBallsResult.None)
        {
            while (next < steps.Count && sim.Time >= nextAt - 1e-4f)
            {
                int pin = steps[next].Pin;
                if (pin >= 0 && pin < sim.Pins.Count) Swipe(sim, sim.Pins[pin]);
                next++;
                nextAt = next < steps.Count ? sim.Time + steps[next].Delay : float.MaxValue;
            }
            sim.Step();
        }
        return new ReplayOutcome(sim.Result, sim.Time, sim.FailReason, sim.Pot.PottedBallCount);
    }
}
