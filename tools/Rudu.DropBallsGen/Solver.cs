/*
 * Finds by trial which pins to pull, and when, to win a level. Idle first makes sure that the
 * level does not resolve by itself; Search then plays pin orders, each with a few waits, on every
 * seed through DropBallsReplay and returns the first plan that wins on all of them. Preview plays
 * a plan once more and saves pictures of it. LastFailure and LastWinTime are static and describe
 * the latest Search, so a caller must read them before searching the next level.
 */
using Rudu.Game.MiniGames.DropBalls;

namespace Rudu.DropBallsGen;

/// <summary>Finds a pin order and waits that win a level on every test seed.</summary>
static class Solver
{
    /// <summary>
    /// Search accepts a plan only if it wins on each of these; Preview shows the first.
    /// </summary>
    public static readonly int[] Seeds = { 1, 2, 3, 4, 5 };
    public const float WinWithin = 15f;
    public const float IdleFor = 5f;
    /// <summary>
    /// Seconds between pulls, the same between all pulls of one try. The order matters, because the
    /// first value that wins is kept: 0.8 is used only where 1.5 and 2.5 fail.
    /// </summary>
    static readonly float[] Waits = { 1.5f, 2.5f, 0.8f };
    public const float FirstWait = 1.2f;

    /// <summary>
    /// Search clears this at its start and then keeps the first failed try. It stays set when a
    /// later try wins, and stays null for a level without pins, where nothing is tried.
    /// </summary>
    public static string? LastFailure;
    /// <summary>
    /// The slowest winning time over the seeds, written only when Search succeeds; after a failed
    /// search it still holds the value of an earlier level.
    /// </summary>
    public static float LastWinTime;

    /// <summary>Null when, with no move, nothing resolves within the idle time on any seed; else what happened.</summary>
    public static string? Idle(LevelDataHolderScript level)
    {
        foreach (var seed in Seeds)
        {
            var r = DropBallsReplay.Play(level, Array.Empty<SolutionStep>(), seed, IdleFor);
            // A win without a move is refused just like a loss, since either means that the level
            // plays itself.
            if (r.Result != DropBallsResult.None) return $"resolves with no move: {r.Result} {r.FailReason} at {r.Time:0.0}s, seed {seed}";
        }
        return null;
    }

    /// <summary>
    /// Returns null when no try wins. The work grows fast with the pins: three pins give 15 orders,
    /// so 45 tries of up to five replays each.
    /// </summary>
    public static LevelSolution? Search(LevelDataHolderScript level)
    {
        int n = level.PinInfos.Length;
        LastFailure = null;
        foreach (var order in Orders(n))
            foreach (var wait in Waits)
            {
                // Order [2, 0] with wait 2.5 becomes pin 2 after 1.2 s, then pin 0 after another
                // 2.5 s.
                var steps = order.Select((p, k) => new SolutionStep { Pin = p, Delay = k == 0 ? FirstWait : wait }).ToArray();
                float worst = 0f;
                bool ok = true;
                foreach (var seed in Seeds)
                {
                    var r = DropBallsReplay.Play(level, steps, seed, WinWithin);
                    // Running out of time leaves the result at None, which fails the try like a
                    // loss does. The break spares the other seeds, as one miss is enough to drop
                    // the plan.
                    if (r.Result != DropBallsResult.Won)
                    {
                        ok = false;
                        LastFailure ??= $"best try [{string.Join(",", order)}] wait {wait}: {r.Result} {r.FailReason} potted {r.Potted}/{level.TotalBallCount} at {r.Time:0.0}s seed {seed}";
                        break;
                    }
                    worst = Math.Max(worst, r.Time);
                }
                if (!ok) continue;
                LastWinTime = worst;
                return new LevelSolution { Steps = steps };
            }
        return null;
    }

    /// <summary>Orders of distinct pins, shortest first.</summary>
    static IEnumerable<int[]> Orders(int n)
    {
        // Short orders come first, so the plan found pulls as few pins as any that wins with these
        // waits. Four pulls is the limit: for n = 5 the lengths give 5 + 20 + 60 + 120 = 205
        // orders.
        for (int len = 1; len <= Math.Min(n, 4); len++)
            foreach (var o in Permute(Enumerable.Range(0, n).ToArray(), len)) yield return o;
    }

    /// <summary>
    /// Picks each pin in turn as the first and joins it to every order of the rest: pool 0, 1, 2
    /// with len 2 gives 01, 02, 10, 12, 20, 21.
    /// </summary>
    static IEnumerable<int[]> Permute(int[] pool, int len)
    {
        // The one empty order ends the recursion; with none at all the loop one level up would
        // have nothing to join to and no order would come out.
        if (len == 0) { yield return Array.Empty<int>(); yield break; }
        foreach (var first in pool)
            foreach (var rest in Permute(pool.Where(p => p != first).ToArray(), len - 1))
                yield return new[] { first }.Concat(rest).ToArray();
    }

    /// <summary>Writes review pictures of one seed's play every half second.</summary>
    public static void Preview(LevelDataHolderScript level, IReadOnlyList<SolutionStep> steps, string prefix)
    {
        // The prefix is a folder plus the start of a file name, and it must have the folder part.
        Directory.CreateDirectory(Path.GetDirectoryName(prefix)!);
        using var sim = DropBallsReplay.Start(level, Seeds[0]);
        int next = 0;
        float nextAt = steps.Count > 0 ? steps[0].Delay : float.MaxValue;
        int frame = 0;
        // Goes on for half a second after the result, so the last pictures show how the play
        // ended.
        while (sim.Time < WinWithin && (sim.Result == DropBallsResult.None || sim.Time < sim.ResultTime + 0.5f))
        {
            // The small tolerance stops rounding in the summed step times from putting a pull off
            // by a step. The inner loop lets several pulls fall in the same step when a delay is
            // zero.
            while (next < steps.Count && sim.Time >= nextAt - 1e-4f)
            {
                DropBallsReplay.Swipe(sim, sim.Pins[steps[next].Pin]);
                next++;
                // The next delay counts from the time of this pull, not from the start of the
                // play.
                nextAt = next < steps.Count ? sim.Time + steps[next].Delay : float.MaxValue;
            }
            sim.Step();
            // One picture for every 30 steps, numbered from 01. The full name is needed because
            // Preview alone means this method here.
            if (++frame % 30 == 0) Rudu.DropBallsGen.Preview.Save(sim, $"{prefix}_{frame / 30:00}.png", 270, 480);
        }
    }
}
