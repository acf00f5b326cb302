using Rudu.Engine;

namespace Rudu.Game;

/// <summary>
/// What the window shows from the moment it opens until the loading screen is drawn. A class of its own, so
/// that reading it before the window opens loads nothing else of the game.
/// </summary>
public static class StartScreen
{
    /// <summary>The lobby background's mean colour (the loading screen is drawn on that background).</summary>
    public static Color Color => new(54 / 255f, 68 / 255f, 169 / 255f);
}
