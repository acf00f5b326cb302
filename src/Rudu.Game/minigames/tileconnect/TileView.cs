/*
 * Builds a tile's picture from simple shapes and plays its animations, all of them tweens, so no
 * per-frame update is needed. Create makes the objects at scale 0 and registers the view as the
 * tile's look, through which the game logic drives it; Show then scales it up. Motion is split
 * over nested transforms: the root carries appearing, gliding and popping, the holder selection
 * and hint, the icon the flip, and the spin object the ring. Effects on different transforms can
 * therefore overlap without overwriting each other.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>
/// A tile on screen: a raised plate with its picture, a glow with a spinning ring while selected, the hint's pulse and
/// wobble, the flip of a picture change, the glide of a shuffle and the pop when it is removed.
/// </summary>
public sealed class TileView : Component, ITileLook
{
    /// <summary>The plate's size in world units.</summary>
    public static readonly Vector2 PlateSize = new(9.3f, 9.9f);

    public Tile? tile;
    /// <summary>
    /// Parent of plate and picture but not of the glow, so pressing or wobbling the tile leaves the
    /// glow still.
    /// </summary>
    public Transform holder = null!;
    public GameObject grow = null!;
    public Transform spin = null!;
    public SpriteRenderer icon = null!;

    /// <summary>
    /// The endless tweens are kept here because they never finish by themselves and must be killed
    /// to stop.
    /// </summary>
    Sequence? _wobble;
    Tween? _pulse;
    Tween? _spinTween;

    protected override bool WantsUpdate => false;

    /// <summary>Builds a tile's object under <paramref name="parent"/> (the board's tile holder) at the cell's place, at scale 0 until shown.</summary>
    public static TileView Create(Tile tile, GameObject parent)
    {
        var root = new GameObject(tile.name, parent);
        root.transform.localPosition = tile.cell?.Position ?? Vector3.Zero;
        root.transform.localScale = Vector3.Zero;

        var grow = new GameObject("grow", root);
        Shape(grow, "glow", new Vector2(PlateSize.X + 1.6f, PlateSize.Y + 1.6f), new Color(1f, 0.84f, 0.2f, 0.9f), 1.6f, -2, ShapeKind.RoundedRect);
        // Uses the plate's width for both sides, giving a circle 9.3 + 3.4 = 12.7 across. The
        // negative orders keep glow, ring and sparks behind the plate, whose layers start at 0.
        var spin = new GameObject("spin", grow);
        Shape(spin, "ring", new Vector2(PlateSize.X + 3.4f, PlateSize.X + 3.4f), new Color(1f, 0.95f, 0.55f, 0.55f), 0.5f, -3, ShapeKind.Ring);
        for (int i = 0; i < 4; i++)
        {
            var spark = new GameObject("spark" + i, spin);
            float a = i * MathF.PI / 2;
            // Quarter turns on the ring's radius of 6.35: spark 0 lies at (6.35, 0), spark 1 at
            // (0, 6.35).
            spark.transform.localPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * ((PlateSize.X + 3.4f) / 2);
            Shape(spark, "dot", new Vector2(1.3f, 1.3f), new Color(1f, 1f, 0.85f, 1f), 0.65f, -1, ShapeKind.Ellipse);
        }

        var holder = new GameObject("holder", root);
        Shape(holder, "shadow", PlateSize, new Color(0.55f, 0.42f, 0.3f, 1f), 1.4f, 0, ShapeKind.RoundedRect).transform.localPosition = new Vector3(0, -0.7f, 0);
        Shape(holder, "edge", PlateSize, new Color(0.86f, 0.78f, 0.64f, 1f), 1.4f, 1, ShapeKind.RoundedRect);
        // The face is 0.9 smaller and raised by 0.25, so the edge shows 0.2 at the top and 0.7 at
        // the bottom, which makes the plate look raised.
        Shape(holder, "face", PlateSize - new Vector2(0.9f, 0.9f), new Color(1f, 0.98f, 0.92f, 1f), 1.1f, 2, ShapeKind.RoundedRect)
            .transform.localPosition = new Vector3(0, 0.25f, 0);
        var iconGo = new GameObject("icon", holder);
        iconGo.transform.localPosition = new Vector3(0, 0.25f, 0);
        var icon = iconGo.AddComponent<SpriteRenderer>();
        icon.sortingLayerName = "Board";
        icon.sortingOrder = 3;
        icon.size = new Vector2(7.2f, 7.2f);

        var view = root.AddComponent<TileView>();
        view.tile = tile;
        view.holder = holder.transform;
        view.grow = grow;
        view.spin = spin.transform;
        view.icon = icon;
        tile.look = view;
        icon.sprite = tile.icon;
        grow.SetActive(false);
        return view;
    }

    static ShapeRenderer Shape(GameObject parent, string name, Vector2 size, Color color, float radius, int order, ShapeKind kind)
    {
        var go = new GameObject(name, parent);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.size = size;
        s.color = color;
        s.radius = radius;
        s.sortingLayerName = "Board";
        s.sortingOrder = order;
        return s;
    }

    /// <summary>Grows the tile in from nothing after <paramref name="delay"/>.</summary>
    public void Show(float delay = 0.5f, float duration = 0.3f) => transform.DOScale(1f, duration).SetDelay(delay);

    public void Selected(bool selected)
    {
        // Also stops a running hint, since its pulse and wobble both target the holder and would
        // fight over the scale.
        holder.DOKill();
        holder.DOScale(selected ? 0.95f : 1f, 0.3f);
    }

    public void GrowActive(bool active)
    {
        _spinTween?.Kill();
        _spinTween = null;
        spin.localEulerAngles = Vector3.Zero;
        grow.SetActive(active);
        if (!active) return;
        // Incremental loops add 180 degrees to where the last one ended, and linear easing keeps
        // the speed even across the joins: a full turn every two seconds.
        _spinTween = spin.DOLocalRotate(new Vector3(0, 0, 180), 1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public void HintActive(bool active)
    {
        // Killed in both cases, so a repeated hint does not stack a second pair of endless tweens.
        _pulse?.Kill();
        _wobble?.Kill();
        _pulse = null;
        _wobble = null;
        float turn = tile?.hintRotation ?? 5f, step = tile?.hintRotationDuration ?? 0.1f;
        if (active)
        {
            _pulse = holder.DOScale(0.9f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            // One swing is four steps, 0.4 seconds at the fallback step of 0.1, and ends upright
            // so that the loop joins smoothly.
            _wobble = Tweens.Sequence()
                .Append(holder.DOLocalRotate(new Vector3(0, 0, -turn), step))
                .Append(holder.DOLocalRotate(Vector3.Zero, step))
                .Append(holder.DOLocalRotate(new Vector3(0, 0, turn), step))
                .Append(holder.DOLocalRotate(Vector3.Zero, step))
                .SetLoops(-1)
                .SetTarget(holder);
            return;
        }
        // The kill above can stop the holder in mid-swing, so scale and angle are eased back to
        // rest.
        holder.DOScale(1f, 0.3f);
        holder.DOLocalRotate(Vector3.Zero, step);
    }

    public void Destroyed()
    {
        // Ends a glide or a late Show that would otherwise keep moving or scaling the tile during
        // the pop.
        transform.DOKill();
        Tweens.Sequence()
            .Append(transform.DOScale(1.2f, 0.1f))
            .Append(transform.DOScale(0f, 0.08f))
            .AppendCallback(() => { if (IsAlive) gameObject.SetActive(false); })
            .SetTarget(transform);
    }

    public void SetIcon(Sprite? sprite, float duration)
    {
        if (duration <= 0f)
        {
            icon.sprite = sprite;
            return;
        }
        var t = icon.transform;
        // Drops a flip still under way; the new one starts from the current width. The picture is
        // swapped at width 0, where the change cannot be seen, so the whole flip lasts twice the
        // duration.
        t.DOKill();
        t.DOScaleX(0f, duration).OnComplete(() =>
        {
            icon.sprite = sprite;
            t.DOScaleX(1f, duration);
        });
    }

    public void MoveTo(Vector3 position, float duration)
    {
        // Local to the tile holder, the same space in which Create places the tile.
        transform.DOLocalMove(position, duration);
    }
}
