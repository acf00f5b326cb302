/*
 * Holds the level designs as a list of titles with functions, each of which lays its parts out on
 * a fresh LevelBuilder and returns the built level. The generator walks the list by index, calls
 * Make, checks the level and lets the solver search for a winning pin order. Pins are numbered in
 * the order the Tube and Cradle calls add them, and solutions name pins by that number, so
 * swapping two such calls changes what a stored solution pulls. In "everything" pins 0 and 1 are
 * the tubes, 2 and 3 the cradles. The solver pulls at most four pins.
 */
using Rudu.Game.MiniGames.DropBalls;

namespace Rudu.DropBallsGen;

/// <summary>
/// The shipped levels, in play order: coloured balls only first, then grey balls to colour on the way, then bombs
/// to keep away from the balls and the pot, then big balls to burst on spikes. Positions are level coordinates
/// (the builder moves everything down by 0.5); the pot stands at its default place unless a level moves it.
/// </summary>
static class Designs
{
    /// <summary>
    /// Each access builds a new array, but no level exists until its Make is called. The position
    /// in the list gives the file name, index 0 becoming level_01, so inserting an entry renames
    /// all that follow. Fill must get the same centre and half width as its tube: in "wide tube"
    /// 0.75 gives two columns, and 20 balls become heaps of 7 and 7 at height 1.33 and 6 at 1.97.
    /// Goal is set below the number of balls wherever only small balls are used, which leaves room
    /// for some to be lost: "two tubes" asks 15 of 18.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<LevelDataHolderScript> Make)> All => new (string, Func<LevelDataHolderScript>)[]
    {
        // ---- coloured balls ----
        ("one tube", () => { var b = new LevelBuilder(); b.Tube(0f, 0.9f); b.Fill(0f, 0.9f, 10, true); b.Collector(); b.Goal = 8; return b.Build(); }),
        ("off to one side", () => { var b = new LevelBuilder(); b.Tube(-0.8f, 1.1f); b.Fill(-0.8f, 1.1f, 14, true); b.Collector(); b.Goal = 12; return b.Build(); }),
        ("two tubes", () => { var b = new LevelBuilder(); b.Tube(-0.85f, 1.0f); b.Tube(0.85f, 1.3f); b.Fill(-0.85f, 1.0f, 9, true); b.Fill(0.85f, 1.3f, 9, true); b.Collector(); b.Goal = 15; return b.Build(); }),
        ("pull the other way", () => { var b = new LevelBuilder(); b.Tube(0.5f, 1.0f, pullLeft: true); b.Fill(0.5f, 1.0f, 14, true); b.Collector(); b.Goal = 12; return b.Build(); }),
        ("wide tube", () => { var b = new LevelBuilder(); b.Tube(0f, 1.0f, 0.75f, 0.9f); b.Fill(0f, 1.0f, 20, true, 0.75f); b.Collector(); b.Goal = 17; return b.Build(); }),
        ("three tubes", () => { var b = new LevelBuilder(); b.Tube(-1.15f, 1.2f); b.Tube(0f, 1.5f); b.Tube(1.15f, 1.2f, pullLeft: true); b.Fill(-1.15f, 1.2f, 7, true); b.Fill(0f, 1.5f, 7, true); b.Fill(1.15f, 1.2f, 7, true); b.Collector(); b.Goal = 18; return b.Build(); }),
        ("one above the other", () => { var b = new LevelBuilder(); b.Tube(0f, 2.1f, height: 0.75f); b.Tube(0f, 0.8f, 0.45f, 0.9f); b.Fill(0f, 2.1f, 7, true); b.Fill(0f, 0.8f, 7, true); b.Collector(); b.Goal = 12; return b.Build(); }),
        ("sloping floor", () => { var b = new LevelBuilder(); b.Tube(-0.6f, 1.1f, 0.4f, 0.9f, tilt: -8f); b.Tube(0.7f, 1.6f, pullLeft: true); b.Fill(-0.6f, 1.15f, 10, true); b.Fill(0.7f, 1.6f, 7, true); b.Collector(); b.Goal = 14; return b.Build(); }),

        // ---- grey balls to colour ----
        ("colour the grey", () => { var b = new LevelBuilder(); b.Tube(0f, 2.1f, height: 0.7f); b.Tube(0f, 0.8f, 0.45f, 0.9f); b.Fill(0f, 2.1f, 7, true); b.Fill(0f, 0.8f, 7, false); b.Collector(); b.Goal = 12; return b.Build(); }),
        ("colour from the left", () => { var b = new LevelBuilder(); b.Tube(-0.3f, 2.1f, height: 0.7f, pullLeft: true); b.Tube(-0.2f, 0.8f, 0.5f, 0.9f, pullLeft: true); b.Fill(-0.3f, 2.1f, 6, true); b.Fill(-0.2f, 0.8f, 10, false); b.Collector(); b.Goal = 14; return b.Build(); }),
        ("two into one", () => { var b = new LevelBuilder(); b.Tube(-0.4f, 2.2f, 0.33f, 0.7f); b.Tube(0.4f, 2.2f, 0.33f, 0.7f, pullLeft: true); b.Tube(0f, 0.8f, 0.8f, 0.9f); b.Fill(-0.4f, 2.2f, 5, true); b.Fill(0.4f, 2.2f, 5, true); b.Fill(0f, 0.8f, 12, false, 0.8f); b.Collector(); b.Goal = 19; return b.Build(); }),
        ("grey decoy", () => { var b = new LevelBuilder(); b.Tube(-0.85f, 1.1f); b.Tube(0.85f, 1.1f); b.Fill(-0.85f, 1.1f, 12, true); b.Fill(0.85f, 1.1f, 9, false); b.Collector(); b.Goal = 10; return b.Build(); }),
        ("two pairs", () => { var b = new LevelBuilder(); b.Tube(-0.85f, 2.2f, height: 0.7f); b.Tube(0.85f, 2.2f, height: 0.7f); b.Tube(-0.85f, 0.9f); b.Tube(0.85f, 0.9f); b.Fill(-0.85f, 2.2f, 5, true); b.Fill(0.85f, 2.2f, 5, true); b.Fill(-0.85f, 0.9f, 7, false); b.Fill(0.85f, 0.9f, 7, false); b.Collector(); b.Goal = 20; return b.Build(); }),
        ("three floors", () => { var b = new LevelBuilder(); b.Tube(0f, 2.45f, 0.35f, 0.6f); b.Tube(0f, 1.45f, 0.4f, 0.75f, pullLeft: true); b.Tube(0f, 0.45f, 0.45f, 0.75f); b.Fill(0f, 2.45f, 5, true); b.Fill(0f, 1.45f, 6, false); b.Fill(0f, 0.45f, 7, false); b.Collector(-0.45f, 0.72f, 1.75f, 0.6f); b.Goal = 15; return b.Build(); }),
        ("colour one of two", () => { var b = new LevelBuilder(); b.Tube(-0.85f, 2.1f, height: 0.7f); b.Tube(-0.85f, 0.8f); b.Tube(0.85f, 0.8f); b.Fill(-0.85f, 2.1f, 6, true); b.Fill(-0.85f, 0.8f, 8, false); b.Fill(0.85f, 0.8f, 8, false); b.Collector(); b.Goal = 12; return b.Build(); }),
        ("big grey heap", () => { var b = new LevelBuilder(); b.Tube(0.2f, 2.2f, 0.35f, 0.7f, pullLeft: true); b.Tube(0f, 0.8f, 0.75f, 0.95f); b.Fill(0.2f, 2.2f, 6, true); b.Fill(0f, 0.8f, 18, false, 0.75f); b.Collector(); b.Goal = 20; return b.Build(); }),

        // ---- bombs ----
        ("bomb above", () => { var b = new LevelBuilder(); b.Cradle(0f, 2.3f); b.Bomb(0f, 2.45f); b.Tube(0f, 0.8f, 0.45f, 0.9f); b.Fill(0f, 0.8f, 12, true); b.Collector(); b.Goal = 10; return b.Build(); }),
        ("bomb beside", () => { var b = new LevelBuilder(); b.Tube(-0.85f, 1.1f); b.Cradle(0.85f, 1.2f); b.Bomb(0.85f, 1.35f); b.Fill(-0.85f, 1.1f, 13, true); b.Collector(); b.Goal = 11; return b.Build(); }),
        ("bomb and grey", () => { var b = new LevelBuilder(); b.Tube(-0.5f, 2.2f, height: 0.7f); b.Tube(-0.5f, 0.9f); b.Cradle(0.95f, 1.6f, pullLeft: true); b.Bomb(0.95f, 1.75f); b.Fill(-0.5f, 2.2f, 6, true); b.Fill(-0.5f, 0.9f, 7, false); b.Collector(); b.Goal = 11; return b.Build(); }),
        ("two bombs", () => { var b = new LevelBuilder(); b.Tube(-1.05f, 1.0f); b.Tube(-0.15f, 1.4f); b.Cradle(0.85f, 1.1f, 0.2f); b.Cradle(1.35f, 1.1f, 0.2f, pullLeft: true); b.Bomb(0.85f, 1.25f); b.Bomb(1.35f, 1.25f); b.Fill(-1.05f, 1.0f, 8, true); b.Fill(-0.15f, 1.4f, 8, true); b.Collector(); b.Goal = 14; return b.Build(); }),
        ("bomb on top", () => { var b = new LevelBuilder(); b.Cradle(-0.6f, 2.5f); b.Bomb(-0.6f, 2.65f); b.Tube(-0.6f, 1.1f); b.Tube(0.7f, 1.5f, pullLeft: true); b.Fill(-0.6f, 1.1f, 8, true); b.Fill(0.7f, 1.5f, 8, true); b.Collector(); b.Goal = 14; return b.Build(); }),
        ("bombs both sides", () => { var b = new LevelBuilder(); b.Cradle(-1.2f, 1.9f); b.Bomb(-1.2f, 2.05f); b.Cradle(1.2f, 1.9f, pullLeft: true); b.Bomb(1.2f, 2.05f); b.Tube(0f, 2.0f, height: 0.7f); b.Tube(0f, 0.8f, 0.45f, 0.85f); b.Fill(0f, 2.0f, 6, true); b.Fill(0f, 0.8f, 8, false); b.Collector(); b.Goal = 12; return b.Build(); }),
        ("bomb over grey", () => { var b = new LevelBuilder(); b.Cradle(0.8f, 2.4f); b.Bomb(0.8f, 2.55f); b.Tube(-0.8f, 2.2f, height: 0.7f); b.Tube(0f, 0.8f, 0.8f, 0.9f); b.Fill(-0.8f, 2.2f, 6, true); b.Fill(0f, 0.8f, 12, false, 0.8f); b.Collector(); b.Goal = 15; return b.Build(); }),

        // ---- big balls and spikes ----
        ("burst it", () => { var b = new LevelBuilder(); b.Cradle(0f, 2.0f, 0.32f, 0.6f); b.Big(0f, 2.3f); b.Spike(0.05f, 0.6f); b.Collector(); b.Goal = 5; return b.Build(); }),
        ("burst and pour", () => { var b = new LevelBuilder(); b.Cradle(-0.8f, 2.0f, 0.32f, 0.6f); b.Big(-0.8f, 2.3f); b.Spike(-0.75f, 0.75f); b.Tube(0.8f, 1.2f, pullLeft: true); b.Fill(0.8f, 1.2f, 10, true); b.Collector(); b.Goal = 15; return b.Build(); }),
        ("two big balls", () => { var b = new LevelBuilder(); b.Cradle(-0.7f, 2.1f, 0.32f, 0.6f); b.Cradle(0.7f, 2.1f, 0.32f, 0.6f, pullLeft: true); b.Big(-0.7f, 2.4f); b.Big(0.7f, 2.4f); b.Spike(-0.65f, 0.75f); b.Spike(0.75f, 0.75f); b.Collector(); b.Goal = 10; return b.Build(); }),
        ("big ball colours", () => { var b = new LevelBuilder(); b.Cradle(0f, 2.3f, 0.32f, 0.6f); b.Big(0f, 2.6f); b.Tube(0f, 0.8f, 0.5f, 0.9f); b.Fill(0f, 0.8f, 10, false); b.Collector(); b.Goal = 9; return b.Build(); }),
        ("spike and grey", () => { var b = new LevelBuilder(); b.Cradle(-0.3f, 2.5f, 0.32f, 0.55f); b.Big(-0.3f, 2.8f); b.Spike(-0.25f, 1.95f); b.Tube(0f, 0.8f, 0.6f, 0.9f); b.Fill(0f, 0.8f, 10, false); b.Collector(); b.Goal = 14; return b.Build(); }),
        ("spike and bomb", () => { var b = new LevelBuilder(); b.Cradle(-0.7f, 2.2f, 0.32f, 0.6f); b.Big(-0.7f, 2.5f); b.Spike(-0.65f, 0.8f); b.Cradle(0.8f, 1.6f); b.Bomb(0.8f, 1.75f); b.Tube(0.8f, 0.55f, 0.35f, 0.55f, pullLeft: true); b.Fill(0.8f, 0.55f, 6, true); b.Collector(-0.45f, 0.72f, 1.75f, 0.6f); b.Goal = 10; return b.Build(); }),
        ("everything", () => { var b = new LevelBuilder(); b.Tube(0f, 2.4f, 0.35f, 0.6f); b.Fill(0f, 2.4f, 6, true); b.Tube(0f, 1.3f, 0.45f, 0.7f, pullLeft: true); b.Fill(0f, 1.3f, 7, false); b.Cradle(-1.2f, 1.6f, 0.3f, 0.6f); b.Big(-1.2f, 1.9f); b.Spike(-1.0f, 0.55f); b.Cradle(1.2f, 1.7f, pullLeft: true); b.Bomb(1.2f, 1.85f); b.Collector(-0.45f, 0.72f, 1.75f, 0.75f); b.Goal = 15; return b.Build(); }),
    };
}
