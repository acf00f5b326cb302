using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Game.MiniGames;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// One picture tile of the board. It is free or covered by its count of covers on the next layer up; when tapped
/// and taken it is frozen (selected), flies to the tray, and is removed when its triple is complete.
/// </summary>
public sealed class Tile : Component
{
    public int type;
    public Transform? holder;
    /// <summary>Drawing order of the whole tile (each renderer keeps its own offset within it).</summary>
    public int sortingGroup;
    /// <summary>The tap area of the tile (switched off while the tile is covered or taken).</summary>
    public TapTarget? boxCollider;
    public bool inputActive;
    public bool isSelected;
    public int row, column, layer;

    public event Action<Tile>? OnTileDestroyEvent;
    public event Action<Tile>? OnTileSelectedEvent;

    public SpriteRenderer? icon;
    List<(WorldRenderer r, int offset, Color baseColor)>? _spriteRenderers;
    public Color activeColor = Color.White;
    public Color deactivateColor = Color.White;
    public readonly List<Tile> otherTiles = new();

    /// <summary>
    /// Asked before a tap takes the tile (the tray's answer); a refused tap leaves the tile as it was.
    /// </summary>
    public Func<Tile, bool>? canBeTaken;

    protected override bool WantsUpdate => false;

    public IReadOnlyList<WorldRenderer> SpriteRenderers => Renderers().Select(x => x.r).ToList();

    // Gathered at first use: each renderer's own order offset inside the tile and its own colour, which the
    // tint multiplies (a covered tile darkens every part alike).
    List<(WorldRenderer r, int offset, Color baseColor)> Renderers()
    {
        if (_spriteRenderers == null)
        {
            var root = holder ?? transform;
            _spriteRenderers = root.gameObject.GetComponentsInChildren<WorldRenderer>(includeInactive: true)
                .Select(r => (r, r.sortingOrder, r.color)).ToList();
        }
        return _spriteRenderers;
    }

    public void Setup(int layer, int row, int column)
    {
        this.layer = layer;
        this.row = row;
        this.column = column;
        gameObject.name = layer + "_Tile (" + row + "," + column + ")";
        SetSortingOrder(layer);
        InputSetActive(true, 0);
        isSelected = false;
    }

    /// <summary>Higher orders are drawn on top; each renderer keeps its offset inside the tile.</summary>
    public void SetSortingOrder(int order)
    {
        sortingGroup = order;
        if (boxCollider != null) boxCollider.order = order;
        foreach (var (r, offset, _) in Renderers()) r.sortingOrder = order * 10 + offset;
    }

    /// <summary>A press on the tile's collider.</summary>
    public void OnPressed()
    {
        if (!inputActive || isSelected) return;
        if (canBeTaken != null && !canBeTaken(this)) return;
        OnSelected();
    }

    public void OnSelected()
    {
        OnTileSelectedEvent?.Invoke(this);
        isSelected = true;
        SetSortingOrder(100);
        SetColor(activeColor, 0);
        if (boxCollider != null) boxCollider.enabled = false;
    }

    /// <summary>Takes the tile off the board: it shrinks away and its object goes 5 s later.</summary>
    public void DestroyItem(bool matching)
    {
        OnTileDestroyEvent?.Invoke(this);
        if (holder != null)
        {
            holder.DOKill();
            holder.DOScale(0f, 0.3f).OnComplete(() => holder.gameObject.SetActive(false));
        }
        transform.DOKill();
        this.DOKill();
        Tweens.DelayedCall(5f, () => Destroy(gameObject)).SetTarget(gameObject);
    }

    public void InputSetActive(bool active, float duration)
    {
        if (isSelected) return;
        inputActive = active;
        if (boxCollider != null) boxCollider.enabled = active;
        SetColor(active ? activeColor : deactivateColor, duration);
    }

    public void SetColor(Color color, float duration)
    {
        foreach (var (r, _, baseColor) in Renderers())
        {
            r.DOKill();
            var target = new Color(baseColor.r * color.r, baseColor.g * color.g, baseColor.b * color.b, baseColor.a * color.a);
            if (duration <= 0) r.color = target;
            else r.DOColor(target, duration);
        }
        tint = color;
    }

    /// <summary>The tint last asked for (free or covered).</summary>
    public Color tint { get; private set; } = Color.White;

    public void AddOtherTile(Tile? tile)
    {
        if (tile != null && tile.layer == layer + 1 && !otherTiles.Contains(tile))
        {
            otherTiles.Add(tile);
            tile.OnTileSelectedEvent += RemoveOtherTile;
        }
        if (otherTiles.Count == 0) InputSetActive(true, 0);
        else if (otherTiles.Count == 1) InputSetActive(false, 0);
    }

    public void RemoveOtherTile(Tile tile)
    {
        if (!otherTiles.Remove(tile)) return;
        tile.OnTileSelectedEvent -= RemoveOtherTile;
        if (otherTiles.Count == 0) InputSetActive(true, 0.3f);
    }

    public void ClearOtherTiles()
    {
        foreach (var t in otherTiles) t.OnTileSelectedEvent -= RemoveOtherTile;
        otherTiles.Clear();
    }

    /// <summary>Sets the picture (the deal sets type and icon directly).</summary>
    public void SetupSprite(int type, Sprite? sprite)
    {
        this.type = type;
        if (icon != null) icon.sprite = sprite;
    }

    /// <summary>Spins the picture holder about its upright axis, or turns it back.</summary>
    public Tween? StartRotation(bool running)
    {
        if (holder == null) return null;
        holder.DOKill();
        if (running)
            return holder.DOLocalRotate(new Vector3(0, 360, 0), 5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        return holder.DOLocalRotate(Vector3.Zero, 0.2f);
    }

    protected override void OnDestroy()
    {
        ClearOtherTiles();
        OnTileDestroyEvent = null;
        OnTileSelectedEvent = null;
    }
}
