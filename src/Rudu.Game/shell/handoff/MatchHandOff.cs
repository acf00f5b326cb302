using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Game.Ads;
using Rudu.Game.Match;

namespace Rudu.Game;

/// <summary>What differs between the ways a selection reaches its board.</summary>
public enum MatchRoad
{
    /// <summary>
    /// A start the person chose in the lobby, a new match or a continued one: the game-start interstitial first
    /// (the road goes on whatever its result), then the lobby's running tweens are completed, the start is logged
    /// and the overlay hides once the board scene has loaded; a selection with no board reloads the lobby.
    /// </summary>
    FromLobby,

    /// <summary>
    /// A start without the lobby's road, for tools, tests and previews: no interstitial, ignored while a scene
    /// change runs, the board chosen by mode and then by seat count (a selection with no board opens the
    /// four-seat board, whose set-up refuses it); the match hides the overlay itself.
    /// </summary>
    Direct,
}

/// <summary>
/// The one road from a selection onto its board scene. The lobby's Play, the continue of a saved match (through the
/// match save service) and the result screen's Play Again all come through here, as do the direct starts of tools
/// and tests. In order: the game-start interstitial when the road has one, the selection stored for the board
/// scene (<see cref="Lobby.SelectionManager"/>), the opaque overlay, the board scene's load. The board scene then
/// sets the match up from the stored selection and, for a continue, the save service restores it.
/// </summary>
public static class MatchHandOff
{
    /// <summary>Starts <paramref name="selection"/> as a match along <paramref name="road"/>, its interstitial first.</summary>
    public static void Start(SelectionData selection, MatchRoad road)
    {
        if (road == MatchRoad.Direct)
        {
            Load(selection, road);
            return;
        }
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, GameplayManager.totalGameOverCount, _ => Load(selection, road));
    }

    /// <summary>The road after its interstitial: the selection stored, the overlay up, the board scene loading.</summary>
    public static void Load(SelectionData selection, MatchRoad road)
    {
        if (road == MatchRoad.Direct)
        {
            if (SceneController.Instance is { IsChanging: true }) return;
        }
        else
        {
            MiniGames.MiniGameController.gameHubMenuActive = false;
            Tweens.KillAll(complete: true);
        }
        Lobby.SelectionManager.SetSelectionData(selection);
        if (road == MatchRoad.FromLobby) LogLobbyStart(selection);
        LoadingMenu.Show();
        if (road == MatchRoad.FromLobby) SceneController.LoadScene(SceneFor(GameUtility.GetBoardType(selection)), LoadingMenu.Hide, null);
        else SceneController.LoadScene(BoardScenes.SceneFor(selection), null, null);
    }

    /// <summary>
    /// Play Again: the same match once more on the board scene that is open, with no interstitial. The selection
    /// stays stored from the match's start, and the match replays its own copy of it.
    /// </summary>
    public static void Replay()
    {
        LoadingMenu.Show();
        SceneController.ReloadScene(null, null);
    }

    /// <summary>The scene of a board type on the lobby's road; a type without a board reloads the lobby.</summary>
    public static SceneType SceneFor(BoardType board) => board switch
    {
        BoardType.FOUR_PLAYER => SceneType.FOUR_BOARD,
        BoardType.FIVE_PLAYER => SceneType.FIVE_BOARD,
        BoardType.SIX_PLAYER => SceneType.SIX_BOARD,
        BoardType.MINI => SceneType.MINI_BOARD,
        _ => SceneType.LOBBY,
    };

    static void LogLobbyStart(SelectionData data) =>
        Log.Info($"lobby: starting {data.playerType} match: {data.playerCount} seats, {data.pawnColor}, {data.gameMode}{(data.isTeam ? ", teams" : "")}{(data.loadLastGame ? ", resumed" : "")}{(data.entryFeeAmount > 0 ? $", fee {data.entryFeeAmount}" : "")}{(data.playerType == PlayerType.PVP ? ", names " + string.Join(", ", data.selectionPlayers.Select(p => p.name)) : "")}");
}
