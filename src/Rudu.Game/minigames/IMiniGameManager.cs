using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames;

/// <summary>
/// The base of every mini-game's manager: one per game scene. It registers with <see cref="MiniGameController"/> when
/// created (<see cref="AwakeGame"/>), keeps the game's level counters in the preferences under keys that start with
/// the game's key, and reports a level's start, win and loss through its three events, which the controller hears.
/// </summary>
public abstract class IMiniGameManager : Component
{
    public const string LevelKeySuffix = "_mini_game_level";
    public const string IncrementalKeySuffix = "_mini_game_incremental_Level";

    /// <summary>Set by <see cref="SetupGame"/> at registration.</summary>
    public MiniGameInfo? gameInfo;

    public event Action? OnLevelStartEvent;
    public event Action? OnLevelCompleteEvent;
    public event Action? OnLevelFailEvent;

    /// <summary>The game's key, or "" while no info is set.</summary>
    public string GameKey => gameInfo?.gameKey ?? "";

    /// <summary>The index of the level asset the game plays next (preference, default 0; a negative stored value reads as 0).</summary>
    public int GameLevel
    {
        get => Math.Max(0, Preferences.GetInt(GameKey + LevelKeySuffix, 0));
        set => Preferences.SetInt(GameKey + LevelKeySuffix, Math.Max(0, value));
    }

    /// <summary>The level number shown in the bar, logged and handed to the interstitial rule (preference, default 1).</summary>
    public int IncrementalGameLevel
    {
        get => Preferences.GetInt(GameKey + IncrementalKeySuffix, 1);
        set => Preferences.SetInt(GameKey + IncrementalKeySuffix, value);
    }

    public virtual void LevelStart() => OnLevelStartEvent?.Invoke();

    public virtual void LevelComplete() => OnLevelCompleteEvent?.Invoke();

    public virtual void LevelFail() => OnLevelFailEvent?.Invoke();

    public virtual void SubtractCurrency(int amount) { _ = amount; }

    /// <summary>Moves on one level number; games first move their own level index (see the game's override).</summary>
    public virtual void NextLevel() => IncrementalGameLevel += 1;

    /// <summary>Stops this game's running animations (never the shell's).</summary>
    public virtual void ReloadLevel() => MiniGameController.KillGameTweens(false);

    public virtual void BannerAdShow(Action<bool>? onSuccess) => onSuccess?.Invoke(true);

    /// <summary>Registers this manager with the controller; call it at creation, before reading a level counter.</summary>
    public virtual void AwakeGame() => MiniGameController.GameAwake(this);

    public virtual void SetupGame(MiniGameInfo? info) => gameInfo = info;

    public void RemoveAllListeners()
    {
        OnLevelStartEvent = null;
        OnLevelCompleteEvent = null;
        OnLevelFailEvent = null;
    }

    /// <summary>
    /// Deletes this game's saved keys (every preference whose name starts with the game's key and "_"), never
    /// another game's or the settings. Without a key nothing is deleted: there is no prefix that is this game's alone.
    /// </summary>
    public bool DeleteData()
    {
        if (string.IsNullOrEmpty(GameKey))
        {
            Log.Warn("mini-game: DeleteData refused: the manager has no game key");
            return false;
        }
        int n = Preferences.DeleteKeysWithPrefix(GameKey + "_");
        Log.Info($"mini-game {GameKey}: deleted {n} saved keys");
        return true;
    }
}
