using Rudu.Engine;

namespace Rudu.Game.Lobby;

/// <summary>
/// Holds the selection of the match being started while the lobby scene is replaced by a board scene: the match
/// hand-off (<see cref="MatchHandOff"/>) stores it, the board scene's set-up reads it. The record stays readable after
/// the lobby scene (and this component) is gone.
/// </summary>
public sealed class SelectionManager : Component
{
    static SelectionData? _lastSelection;

    static SelectionManager() => StaticReset.Register(() => _lastSelection = null);

    public static SelectionManager? Instance;

    public SelectionData? selectionData;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    /// <summary>Stores the selection of the match that is starting.</summary>
    public static void SetSelectionData(SelectionData? data)
    {
        _lastSelection = data;
        if (Instance != null) Instance.selectionData = data;
        else Log.Warn("SelectionManager: no holder in the scene; keeping the selection without one");
    }

    /// <summary>The selection of the match being started or played, or null when none was stored.</summary>
    public static SelectionData? GetSelectionData() => Instance != null ? Instance.selectionData ?? _lastSelection : _lastSelection;
}
