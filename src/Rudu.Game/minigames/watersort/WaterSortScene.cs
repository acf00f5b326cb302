/*
 * Assembles the mini-game in code: Build puts both managers on one root object, then wires the
 * game manager to the level manager and an empty child.
 */
using Rudu.Engine;

namespace Rudu.Game.MiniGames.WaterSort;

/// <summary>The water-sort scene: the level files, the tubes' parent and the game's manager.</summary>
public sealed class WaterSortScene : IMiniGameScene
{
    public static readonly Color Background = Color.FromHex("#1B2A5E");

    public string GameKey => MiniGameCatalogue.WaterSort;

    public void Build(Scene scene)
    {
        var root = new GameObject("WaterSort");
        var levels = root.AddComponent<LevelManager>();
        var tubes = new GameObject("Gameplay", root);
        MiniGameCamera.SetBackground(Background);
        var manager = root.AddComponent<GameManager>();
        // These two references arrive only after AddComponent returns, so GameManager cannot use
        // them while being added.
        manager.LevelManager = levels;
        manager.gameplayHolder = tubes;
    }
}
