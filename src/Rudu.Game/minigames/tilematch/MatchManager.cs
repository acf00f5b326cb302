using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>One slot of the tray.</summary>
public sealed class MatchingPoint : Component
{
    public Transform? holder;

    protected override bool WantsUpdate => false;

    public Vector3 Position => (holder ?? transform).position;
}

/// <summary>
/// The tray: taken tiles jump into its slots, a new tile goes after the last tile of its picture so equal
/// pictures stay together, three equal pictures in a row leave together, and a full tray is reported once.
/// </summary>
public sealed class MatchManager : Component
{
    public float gridSpacing = 1f;
    public readonly List<MatchingPoint> matchingPoints = new();
    public readonly List<Tile> selectedTiles = new();

    /// <summary>Raised with the mid point of a removed triple, once per removed tile.</summary>
    public event Action<Vector3>? OnItemMatchingEvent;
    /// <summary>Raised once, when the tray is full.</summary>
    public event Action? OnMatchingPointFullEvent;
    /// <summary>Raised when a tile has landed in its slot (after the matching check).</summary>
    public event Action<Tile>? OnTileLanded;

    public bool matchingPointFull;

    // tiles still in the air: they keep their slot from when they left and are placed when they land
    readonly HashSet<Tile> _inFlight = new();
    // set while the tray clears itself: the tiles it takes off the board must not come back into it
    bool _clearing;

    protected override bool WantsUpdate => false;

    public int Capacity => matchingPoints.Count;

    /// <summary>Tiles on their way to a slot.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>Whether a tap on <paramref name="tile"/> would be taken; asked before the board marks it taken.</summary>
    public bool CanTake(Tile? tile) =>
        !_clearing && tile != null && tile.inputActive && !tile.isSelected && selectedTiles.Count < Capacity && !matchingPointFull;

    public void OnTileSelected(Tile? tile)
    {
        if (!CanTake(tile)) return;
        var t = tile!;
        // the tray carries the tile from here on, so the board's fit-to-window scale no longer applies to it
        t.transform.SetParent(transform, worldPositionStays: true);
        int i = FindIndex(t.type);
        if (i < 0)
        {
            selectedTiles.Add(t);
            ItemJumpOnMatchingPoint(t, () => Landed(t, 0f));
        }
        else
        {
            selectedTiles.Insert(i + 1, t);
            SortingItemsMoved(0.15f, t);
            ItemJumpOnMatchingPoint(t, () => Landed(t, 0.15f));
        }
    }

    void Landed(Tile t, float checkDelay)
    {
        _inFlight.Remove(t);
        // every tile already in the tray goes to the slot of its index, the landed one too: a tile inserted
        // before it while it was in the air has moved its slot on
        foreach (var other in selectedTiles)
            if (!_inFlight.Contains(other) && other.IsAlive) other.transform.DOMove(SlotPosition(selectedTiles.IndexOf(other)), 0.1f);
        if (checkDelay <= 0f) AfterLanding(t);
        else Tweens.DelayedCall(checkDelay, () => AfterLanding(t)).SetTarget(this);
    }

    void AfterLanding(Tile t)
    {
        CheckItemMatching();
        OnTileLanded?.Invoke(t);
    }

    public int FindIndex(int type)
    {
        for (int i = selectedTiles.Count - 1; i >= 0; i--)
            if (selectedTiles[i].type == type) return i;
        return -1;
    }

    /// <summary>Slides every tray tile of another picture than <paramref name="tile"/>'s to the slot of its index.</summary>
    public void SortingItemsMoved(float duration, Tile tile)
    {
        for (int i = 0; i < selectedTiles.Count; i++)
        {
            var t = selectedTiles[i];
            if (t.type == tile.type || _inFlight.Contains(t)) continue;
            t.transform.DOMove(SlotPosition(i), duration);
        }
    }

    public Vector3 SlotPosition(int index)
    {
        if (matchingPoints.Count == 0) return transform.position;
        return matchingPoints[Math.Clamp(index, 0, matchingPoints.Count - 1)].Position;
    }

    public void ItemJumpOnMatchingPoint(Tile tile, Action action)
    {
        _inFlight.Add(tile);
        var target = SlotPosition(selectedTiles.IndexOf(tile));
        tile.transform.DOKill();
        Tweens.Sequence().Append(tile.transform.DOScale(1.2f, 0.1f)).Append(tile.transform.DOScale(0.75f, 0.1f)).SetTarget(tile.transform);
        tile.transform.DOJump(target, 3f, 1, 0.2f).OnComplete(action);
    }

    public void CheckItemMatching()
    {
        for (int i = 1; i < selectedTiles.Count - 1; i++)
        {
            var a = selectedTiles[i - 1];
            var b = selectedTiles[i];
            var c = selectedTiles[i + 1];
            if (a.type != b.type || b.type != c.type) continue;
            // a triple waits for its last tile to land: that landing runs this check again
            if (_inFlight.Contains(a) || _inFlight.Contains(b) || _inFlight.Contains(c)) continue;
            ItemMatching(new[] { a, b, c });
        }
        CheckMatchingPointFull();
    }

    public void ItemMatching(Tile[] items)
    {
        if (items.Length != 3) return;
        var mid = GetMatchingMidPoint(items[1]);
        Log.Info($"tile match: three of picture {items[1].type} leave the tray");
        foreach (var item in items)
        {
            if (!selectedTiles.Contains(item)) continue;
            item.transform.DOKill();
            item.transform.DOMove(mid, 0.1f);
            selectedTiles.Remove(item);
            Tweens.DelayedCall(0.1f, () =>
            {
                OnItemMatchingEvent?.Invoke(mid);
                item.DestroyItem(true);
                for (int k = 0; k < selectedTiles.Count; k++)
                    if (!_inFlight.Contains(selectedTiles[k])) selectedTiles[k].transform.DOMove(SlotPosition(k), 0.2f);
            }).SetTarget(this);
        }
    }

    public Vector3 GetMatchingMidPoint(Tile tile) => SlotPosition(selectedTiles.IndexOf(tile));

    /// <summary>
    /// Reports a full tray once. The report waits until no tile is in the air, so a last tile that completes a
    /// triple is counted after its triple has left.
    /// </summary>
    public void CheckMatchingPointFull()
    {
        if (selectedTiles.Count >= Capacity && !matchingPointFull && _inFlight.Count == 0)
        {
            matchingPointFull = true;
            OnMatchingPointFullEvent?.Invoke();
        }
    }

    /// <summary>Clears the tray in the player's favour: its tiles and every board tile of their pictures go.</summary>
    public void MatchingPointsClear(List<Tile> allItems)
    {
        var collected = new List<Tile>();
        foreach (var t in selectedTiles)
            if (!collected.Contains(t)) collected.Add(t);
        foreach (var t in allItems)
            if (selectedTiles.Any(s => s.type == t.type) && !collected.Contains(t)) collected.Add(t);
        selectedTiles.Clear();
        _inFlight.Clear();
        matchingPointFull = false;
        _clearing = true;
        try
        {
            foreach (var t in collected)
            {
                t.OnSelected();
                t.DestroyItem(true);
            }
        }
        finally { _clearing = false; }
    }

    /// <summary>Spreads the slots evenly about the tray's centre, keeping their height.</summary>
    public void SetupMatchingPoints()
    {
        int n = matchingPoints.Count;
        for (int k = 0; k < n; k++)
        {
            var tr = matchingPoints[k].transform;
            var p = tr.localPosition;
            tr.localPosition = new Vector3(gridSpacing * k - gridSpacing * (n - 1) / 2f, p.Y, p.Z);
        }
    }
}
