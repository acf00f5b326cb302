using Rudu.Engine;

namespace Rudu.Game.Match;

using GamePlay;

/// <summary>The simulated opponent search that opens an online match.</summary>
public sealed partial class GameplayManager
{
    public SearchTimer? searchTimer;

    int _searchFound, _searchCount;
    bool _searchCompleted;
    Action? _searchOnComplete;

    /// <summary>The opponents' panels still searching.</summary>
    public bool IsPlayerSearching => _searchOnComplete != null && !_searchCompleted;

    /// <summary>
    /// Every opponent's panel searches for 1 to 4.5 s while the pawns and plates are hidden; <paramref name="onComplete"/>
    /// (the first turn) runs once when the last opponent is found. Only the seats that actually search are waited
    /// for, so a seat without a panel cannot hold the match, and with nobody to search the match starts at once.
    /// </summary>
    public void PlayerSearching(Action onComplete)
    {
        _searchOnComplete = onComplete;
        _searchCompleted = false;
        _searchFound = 0;
        _searchCount = 0;
        var searching = new List<(PlayerUI panel, float seconds)>();
        foreach (var seat in activePlayers)
        {
            seat.ScalePawns(false, false);
            if (boardManager?.GetPlayerUI(seat.PlayerPosition, false) is not PlayerUI panel)
            {
                Log.Warn($"search: no seat panel at {seat.PlayerPosition}; that seat is not searched");
                continue;
            }
            searchTimer?.StartSearching(true);
            PlateVisible(boardManager.GetBoardInfo(seat.PlayerPosition), false);
            if (seat.PlayerIndex == 0) continue;
            searching.Add((panel, GameRandom.Range(1f, 4.5f)));
        }
        _searchCount = searching.Count;
        Log.Info($"search: {_searchCount} opponents");
        if (_searchCount == 0)
        {
            SearchDone();
            return;
        }
        foreach (var (panel, seconds) in searching)
        {
            var found = panel;
            panel.ProfileSearching(true, seconds, () => OnOpponentFound(found));
        }
    }

    void OnOpponentFound(PlayerUI panel)
    {
        _searchFound++;
        panel.ProfileSearching(false, 0f, null);
        if (_searchFound >= _searchCount && !_searchCompleted) SearchDone();
    }

    void SearchDone()
    {
        PlayerSearchingComplete();
        _searchCompleted = true;
        var then = _searchOnComplete;
        if (!isGameOver) then?.Invoke();
    }

    /// <summary>Every seat shows its pawns, panel and plate again; the search indicator goes.</summary>
    public void PlayerSearchingComplete()
    {
        foreach (var seat in activePlayers)
        {
            seat.ScalePawns(true, false);
            if (boardManager?.GetPlayerUI(seat.PlayerPosition, false) is PlayerUI panel) panel.ProfileSearching(false, 0f, null);
            PlateVisible(boardManager?.GetBoardInfo(seat.PlayerPosition), true);
        }
        searchTimer?.StartSearching(false);
    }

    /// <summary>A seat's info plate shown or made transparent (through its opacity group, when it has one).</summary>
    static void PlateVisible(IBoardInfoPanel? plate, bool visible)
    {
        if (plate is Component c && c.IsAlive && c.GetComponent<Rudu.Engine.UI.CanvasGroup>() is { } g) g.alpha = visible ? 1f : 0f;
    }
}
