using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;

namespace Rudu.Game.Match;

using GamePlay;

/// <summary>
/// Keeps one unfinished computer match and one unfinished pass-and-play match: written after every turn, checked
/// when read (a bad copy is moved aside and its backup tried; with no usable copy there is no saved match), restored seat by seat and pawn by pawn into a
/// freshly set-up board scene, deleted at the end of the match. Lives for the whole run.
/// </summary>
public sealed class GameplaySaveManager : Component
{
    public const string KeyPrefix = "game_play_data_";

    static GameplaySaveManager() => StaticReset.Register(() => Instance = null);

    public static GameplaySaveManager? Instance;

    public GameplaySaveData? saveData;
    public GameplayManager? gameplayManager;
    public bool gameLoadActive;

    /// <summary>The low-resource warning was shown in the current match.</summary>
    bool _resourceWarned;

    /// <summary>The guard's count of warnings when the current match began.</summary>
    int _warningsAtStart;

    /// <summary>How many turns were written (tests and the soak read it).</summary>
    public int SavesWritten => Volatile.Read(ref _savesWritten);
    int _savesWritten;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The running instance, created (surviving scene loads) when there is none.</summary>
    public static GameplaySaveManager GetOrCreate()
    {
        if (Instance != null && Instance.IsAlive) return Instance;
        var found = Runtime.Current.Scenes.FindObjectOfType<GameplaySaveManager>();
        if (found != null) return Instance = found;
        var go = new GameObject("GameplaySaveManager");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<GameplaySaveManager>();
    }

    public static string GetDataKey(PlayerType type) => KeyPrefix + type.ToString().ToLowerInvariant();

    static bool Saved(PlayerType type) => type is PlayerType.COMPUTER or PlayerType.PVP;

    /// <summary>Whether a valid saved match of that type exists (a bad copy is moved aside, its backup tried).</summary>
    public bool LoadActive(PlayerType type) => Saved(type) && Read(type) != null;

    /// <summary>Reads the saved match of exactly that type into <see cref="saveData"/>; false (none) when absent or bad.</summary>
    public bool LoadData(PlayerType type)
    {
        var data = Saved(type) ? Read(type) : null;
        if (data == null) return false;
        saveData = data;
        return true;
    }

    GameplaySaveData? Read(PlayerType type)
    {
        string key = GetDataKey(type);
        if (!SaveStore.Exists(key)) return null;
        // A copy that cannot be read or does not validate is moved aside (kept, never deleted) and the backup is
        // tried, so one bad write never costs the match the player left.
        if (SaveStore.TryLoad<GameplaySaveData>(key, d => Validate(d, type), out var data) && data != null)
        {
            // Names reach the seat plates and the result screen: a stored one longer than any editor allows is cut.
            foreach (var p in data.selectionData.selectionPlayers) p.name = CutName(p.name);
            foreach (var p in data.allPlayers) p.playerName = CutName(p.playerName);
            return data;
        }
        Log.Warn($"saved match {key}: no usable copy (the bad ones are kept aside); there is nothing to continue");
        return null;
    }

    /// <summary>Why a saved match cannot be restored, or null when it can.</summary>
    public static string? Validate(GameplaySaveData d, PlayerType type)
    {
        if (d.playerType != type) return $"it holds a {d.playerType} match";
        var s = d.selectionData;
        if (s == null) return "no selection";
        if (s.playerType != type) return "selection of another type";
        if (s.playerCount < 2 || s.playerCount > 6) return "seat count";
        if (s.pawnCount < 1 || s.pawnCount > 4) return "pawn count";
        if (!Enum.IsDefined(s.gameMode) || s.gameMode == GameMode.NONE) return "mode";
        if (!Known(s.pawnColor)) return "colour";
        if (s.selectionPlayers == null || s.selectionPlayers.Count < 2 || s.selectionPlayers.Count > 6 || s.selectionPlayers.Any(p => p == null || !Known(p.color))) return "named seats";
        if (s.winAmounts == null || s.winAmounts.Count > 16) return "prizes";
        if (!BoardDataHelper.HasColor(s.playerCount, s.pawnColor)) return "colour not on the board";
        if (!(d.playTime >= 0 && d.playTime < 1e7f) || d.battleMarchTime < 0 || d.turnRound < 0) return "clocks";
        if (!Known(d.winColor) && d.winColor != PawnColor.NONE) return "favoured colour";
        if (d.allPlayers == null || d.allPlayers.Count != s.playerCount) return "seat list";
        var indexes = new HashSet<int>();
        var colours = new HashSet<PawnColor>();
        foreach (var p in d.allPlayers)
        {
            if (p == null) return "empty seat";
            if (p.playerIndex < 0 || p.playerIndex >= s.playerCount || !indexes.Add(p.playerIndex)) return "seat index";
            if (!Known(p.pawnColor) || !colours.Add(p.pawnColor)) return "seat colour";
            if (!Enum.IsDefined(p.playerPosition) || !Enum.IsDefined(p.playerGroup)) return "seat position or team";
            if (p.pawnKillCount < 0 || p.pawnKillCount > 1000 || p.sixDiceCount < 0 || p.sixDiceCount > 3 || p.extraTurnCount < 0 || p.notSixDiceCount < 0) return "seat counters";
            if (!(p.completePercent >= 0 && p.completePercent <= 100)) return "progress";
            if (p.allPawns == null || p.allPawns.Length != s.pawnCount || p.currentPawns == null) return "pawn list";
            var pawnIdx = new HashSet<int>();
            foreach (var pawn in p.allPawns)
            {
                if (pawn == null || pawn.index < 0 || pawn.index >= s.pawnCount || !pawnIdx.Add(pawn.index)) return "pawn index";
                if (pawn.pawnColor != p.pawnColor) return "pawn colour";
                if (pawn.pointIndex < -1 || pawn.pointIndex > 200 || pawn.moveCount < 0 || pawn.totalMoveCount < 0 || pawn.totalMoveCount > 200) return "pawn square";
            }
            if (p.currentPawns.Distinct().Count() != p.currentPawns.Length || p.currentPawns.Any(i => !pawnIdx.Contains(i))) return "unfinished pawns";
        }
        if (d.activePlayersIndex == null || d.playerWinnersIndex == null) return "turn lists";
        if (d.activePlayersIndex.Length == 0) return "no seat left to play";
        var all = d.activePlayersIndex.Concat(d.playerWinnersIndex).ToList();
        if (all.Distinct().Count() != all.Count || all.Any(i => !indexes.Contains(i))) return "turn lists";
        if (d.currentPlayerIndex < 0 || d.currentPlayerIndex >= d.activePlayersIndex.Length) return "current seat";
        if (d.groupWinners == null || d.playerGroups == null || d.groupWinners.Length > 6 || d.playerGroups.Length > 6 || d.groupWinners.Concat(d.playerGroups).Any(g => !Enum.IsDefined(g))) return "teams";
        return null;
    }

    static string CutName(string? name) =>
        name is { Length: > Profile.Player.MaxNameUnits } ? name[..Profile.Player.MaxNameUnits] : name ?? "";

    static bool Known(PawnColor c) => c >= PawnColor.RED && c <= PawnColor.PINK;

    /// <summary>
    /// Starts the saved match of that type: marks the resume pending and hands its selection to the match hand-off
    /// on the lobby's road (the game-start interstitial, then the board). Nothing when there is none or a resume is
    /// already pending.
    /// </summary>
    public bool LoadGame(PlayerType type)
    {
        if (gameLoadActive) return false;
        if (!LoadData(type)) return false;
        gameLoadActive = true;
        saveData!.selectionData.loadLastGame = true;
        MatchHandOff.Start(saveData.selectionData, MatchRoad.FromLobby);
        return true;
    }

    public void SetGameplayManager(GameplayManager manager)
    {
        gameplayManager = manager;
        _resourceWarned = false;
        _warningsAtStart = StorageChecker.Instance?.messagesShown ?? 0;
        if (!gameLoadActive) return;
        gameLoadActive = false;
        if (saveData == null || saveData.playerType != manager.selectionData?.playerType)
        {
            Log.Warn("resume: no saved match of this type in memory; the match starts new");
            return;
        }
        UpdateData();
    }

    public void SaveData()
    {
        var m = gameplayManager;
        if (m?.selectionData == null || !Saved(m.selectionData.playerType)) return;
        var data = new GameplaySaveData
        {
            playerType = m.selectionData.playerType,
            selectionData = m.selectionData.Copy(), // the record is turned into JSON on the writer's thread
            battleMarchTime = m.battleMarchTime,
            playTime = m.playTime,
            turnRound = m.turnRound,
            winColor = m.winColor,
            currentPlayerIndex = m.currentPlayerIndex,
            allPlayers = m.allPlayers.Select(Record).ToList(),
            activePlayersIndex = m.activePlayers.Select(p => p.PlayerIndex).ToArray(),
            playerWinnersIndex = m.playerWinners.Select(p => p.PlayerIndex).ToArray(),
            groupWinners = m.groupWinners.ToArray(),
            playerGroups = m.playerGroups.ToArray(),
        };
        saveData = data;
        // The guard's warning shows once a match: a closed warning does not come back at every turn end, and none
        // comes at all when one was already shown since the match began (the profile written at its start).
        var guard = StorageChecker.Instance;
        if (guard != null && guard.messagesShown > _warningsAtStart) _resourceWarned = true;
        bool free = StorageChecker.Check(showMessage: !_resourceWarned);
        if (!free)
        {
            _resourceWarned = true;
            return;
        }
        // Written off the main thread, JSON and all: the turn goes on meanwhile (a later read of the entry waits for
        // it). Everything in the record is its own copy, so nothing the match changes next can reach the writer.
        string key = GetDataKey(data.playerType);
        SaveStore.SaveInBackground(key, data, ok =>
        {
            if (ok) Interlocked.Increment(ref _savesWritten);
            else Log.Warn($"saved match {key} could not be written; the previous one stays");
        });
    }

    static GameplayPlayerData Record(Player p) => new()
    {
        playerName = p.PlayerData.PlayerName,
        playerIndex = p.PlayerIndex,
        isQuickMode = p.isQuickMode,
        isBattleMode = p.isBattleMode,
        isWinner = p.isWinner,
        pawnColor = p.PawnColor,
        playerPosition = p.PlayerPosition,
        playerGroup = p.PlayerGroup,
        pawnKillCount = p.PawnKillCount,
        AI = p.AI,
        completePercent = p.CompletePercent,
        sixDiceCount = p.sixDiceCount,
        extraTurnCount = p.extraTurnCount,
        notSixDiceCount = p.NotSixDiceCount,
        winPosition = p.winPosition,
        teamWinPosition = p.teamWinPosition,
        allPawns = p.allPawns.Select(x => new GameplayPawnData
        {
            isDeath = x.IsDeath,
            pointIndex = x.PointIndex,
            moveCount = x.MoveCount,
            totalMoveCount = x.TotalMoveCount,
            index = x.m_Index,
            pawnColor = x.PawnColor,
        }).ToArray(),
        currentPawns = p.currentPawns.Select(x => x.m_Index).ToArray(),
    };

    /// <summary>Applies <see cref="saveData"/> to the freshly set-up match.</summary>
    public void UpdateData()
    {
        var m = gameplayManager;
        var d = saveData;
        if (m == null || d == null) return;
        m.battleMarchTime = d.battleMarchTime;
        m.playTime = d.playTime;
        m.currentPlayerIndex = d.currentPlayerIndex;
        m.turnRound = d.turnRound;
        m.winColor = d.winColor;
        foreach (var seat in m.allPlayers)
        {
            var r = d.allPlayers.FirstOrDefault(x => x.playerIndex == seat.PlayerIndex) ?? new GameplayPlayerData { playerIndex = seat.PlayerIndex, pawnColor = seat.PawnColor, playerPosition = seat.PlayerPosition };
            RestoreSeat(seat, r);
            m.PlayerBoardInfoUpdate(seat, false);
        }
        m.activePlayers = d.activePlayersIndex.Select(m.GetPlayer).Where(p => p != null).Select(p => p!).ToList();
        m.playerWinners = d.playerWinnersIndex.Select(m.GetPlayer).Where(p => p != null).Select(p => p!).ToList();
        m.playerGroups = d.playerGroups.ToList();
        m.groupWinners = d.groupWinners.ToList();
        if (m.currentPlayerIndex >= m.activePlayers.Count) m.currentPlayerIndex = 0;
        // Finished seats stay finished: their pawns are off the board and their place shows.
        foreach (var w in m.playerWinners)
        {
            w.isWinner = true;
            m.boardManager?.DeathPointsSetActive(false, w.PawnColor);
            m.PlayerBoardInfoUpdate(w, true);
        }
    }

    static void RestoreSeat(Player seat, GameplayPlayerData r)
    {
        seat.PlayerData.SetPlayerName(r.playerName);
        seat.isQuickMode = r.isQuickMode;
        seat.isBattleMode = r.isBattleMode;
        seat.PlayerData.pawnColor = r.pawnColor;
        seat.PlayerData.playerPosition = r.playerPosition;
        seat.SetPlayerGroup(r.playerGroup);
        seat.SetPawnKillCount(r.pawnKillCount);
        seat.PlayerData.SetAIPlayer(r.AI);
        seat.Rules.AI = r.AI;
        seat.sixDiceCount = r.sixDiceCount;
        seat.extraTurnCount = r.extraTurnCount;
        seat.NotSixDiceCount = r.notSixDiceCount;
        seat.winPosition = r.winPosition;
        seat.teamWinPosition = r.teamWinPosition;
        seat.isWinner = r.isWinner;
        var pawns = seat.allPawns.ToList();
        foreach (var pawn in pawns)
        {
            var pr = r.allPawns.FirstOrDefault(x => x.index == pawn.m_Index) ?? new GameplayPawnData { pointIndex = -1, isDeath = true, index = pawn.m_Index, pawnColor = pawn.PawnColor };
            if (pr.pointIndex < 0) pawn.SetActive();
            else pawn.ForceMove(Math.Min(pr.pointIndex, pawn.MovePoints.Count - 1));
            pawn.IsDeath = pr.isDeath && pr.pointIndex < 0;
            pawn.MoveCount = pr.moveCount;
            pawn.PawnColor = pr.pawnColor;
        }
        seat.currentPawns.Clear();
        foreach (int i in r.currentPawns)
        {
            var p = pawns.FirstOrDefault(x => x.m_Index == i);
            if (p != null) seat.currentPawns.Add(p);
        }
        seat.CompletePercent = r.completePercent;
    }

    public void DeleteData(PlayerType type)
    {
        gameLoadActive = false;
        saveData = null;
        string key = GetDataKey(type);
        try
        {
            if (SaveStore.Exists(key)) SaveStore.Delete(key);
        }
        catch (Exception e)
        {
            Log.Warn($"saved match {key} could not be deleted: {e.Message}");
        }
    }
}
