/*
 * Replays one level with seed 1, pulls its first pin once 1.2 s have passed, runs on to 10 s and
 * prints the pin and timer state and every dynamic body, so a level's physics can be looked into
 * from the console.
 */
using Rudu.Game.MiniGames.DropBalls;
namespace Rudu.DropBallsGen;
static class DebugProbe
{
    public static void Run(LevelDataHolderScript level)
    {
        using var sim = DropBallsReplay.Start(level, 1);
        while (sim.Time < 1.2f) sim.Step();
        // The wait before this lets the balls settle as in a solver run, whose first pull also
        // comes at 1.2 s. The level must have at least one pin.
        DropBallsReplay.Swipe(sim, sim.Pins[0]);
        while (sim.Time < 10f) sim.Step();
        Console.WriteLine($"pins pulled {sim.AllPinsPulled} timers {sim.PendingTimers}");
        foreach (var b in sim.World.Bodies)
            if (b.Kind == Rudu.Engine.Physics.BodyKind.Dynamic) Console.WriteLine($"{b.Tag} v={b.Velocity} w={b.AngularVelocity} awake={b.Awake} en={b.Enabled}");
    }
}
