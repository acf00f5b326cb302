/*
 * Runs one tube of the water-sort game: its stack of liquid layers, the lift when it is selected,
 * and the pour into another tube. Create builds the objects, the caller places and scales the
 * tube, and Init then fills it and records its rest and lifted points. StartPending and
 * ClearPending move it between those points, while MoveAndTransferLiquid is a coroutine the caller
 * must run, changing the layers of both tubes. Lifts and pours write the same transform, so a
 * running lift is stopped before a pour moves the tube. FullEffect draws the flash the receiving
 * tube shows once the pourer is back.
 */
using System.Collections;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames.WaterSort;

/// <summary>
/// One tube: up to four units of liquid as a stack of layers, lifted when selected, and the pour: it flies beside
/// the target, tilts by 82 degrees so its lip sits over the target's mouth, moves its top layer (or what fits),
/// tilts back and returns. Sizes below are the tube's own (local) units; the scene scales the tube down.
/// </summary>
public sealed class Holder : Component
{
    public const float UnitSize = 1.2f;
    public const float InnerWidth = 1f;
    /// <summary>Pixels a local unit in the tube pictures (the inner width of the glass is 76 px).</summary>
    public const float GlassPixelsPerUnit = 76f;
    public const float CapPixelsPerUnit = 76f;
    public const float CapHeight = 40f / CapPixelsPerUnit;
    /// <summary>The inside bottom of the glass picture, in pixels above its lower edge.</summary>
    const float GlassFoot = 10f;
    /// <summary>
    /// 429 / 76, about 5.64 local units above the tube's origin. The lip points, the tap box and
    /// the flash are all placed from it, so they move together if the picture's measures change.
    /// </summary>
    public const float LipHeight = (460f - 21f - GlassFoot) / GlassPixelsPerUnit;
    public const float TiltDegrees = 82f;
    /// <summary>The target's mouth, where the pouring lip is brought (target's local units).</summary>
    public static readonly Vector2 DeliveryTop = new(0, 6f);

    /// <summary>
    /// Given as the speed of a progress value running from 0 to 1, not of a world distance, so a
    /// long flight and a short one take alike. Tilting and pouring use half of it, so scaling this
    /// one field slows every stage.
    /// </summary>
    public float moveSpeed = 10f;
    public int _maxValue = WaterSortRules.Capacity;
    public float _ballRadius;
    public Transform? _content;
    public Transform? _leftSideDeliverPoint;
    public Transform? _rightSideDeliverPoint;
    /// <summary>
    /// Where the pourer stops before tilting, in the target's local units. Only the size of X
    /// counts, as its sign is chosen by side: at a tube scale of 0.5 this is 0.85 beside and 3.2
    /// above the target's foot.
    /// </summary>
    public Vector2 _transferNearOffset = new(1.7f, 6.4f);
    public SpriteRenderer? _liquidLine;
    public SpriteRenderer? _rightLiquidLine;
    public SpriteRenderer? _leftLiquidLine;
    public FullEffect? fullParticle;
    public TapTarget? collider;
    public List<Liquid> _liquids = new();
    public bool IsPending;
    public bool Initialized;
    /// <summary>
    /// World points fixed once by Init. Moving the tube by other means afterwards leaves them
    /// behind, and the next put-down or pour brings it back to the old place.
    /// </summary>
    public Vector2 PendingPoint;
    public Vector3 OriginalPoint;

    /// <summary>
    /// Tracks just the moves begun by MoveTo. The flights inside a pour run as part of the pour's
    /// own coroutine and are not stopped through this field.
    /// </summary>
    Coroutine? _moveCoroutine;
    bool _isFront;

    protected override bool WantsUpdate => false;

    public List<Liquid> Liquids => _liquids;
    public int MAXValue => _maxValue;
    public float CurrentTotal => _liquids.Sum(l => l.Value);
    /// <summary>
    /// The total is fractional while a pour runs, hence the rounding: 3.5 rounds to 4 and already
    /// counts as full, 3.4 does not.
    /// </summary>
    public bool IsFull => (int)MathF.Round(CurrentTotal, MidpointRounding.ToEven) >= _maxValue;
    public Liquid? TopLiquid => _liquids.Count > 0 ? _liquids[^1] : null;
    /// <summary>True from the start of a pour until the tube is back (read by tests and the frame benchmark).</summary>
    public bool IsPouring { get; private set; }

    /// <summary>The colour ids of the units, bottom first (whole units).</summary>
    public List<int> Units()
    {
        // Rounding absorbs float error, so a layer of 2.9999 still gives three entries, and a
        // layer just added with value 0 gives none. The win test reads this list.
        var list = new List<int>();
        foreach (var l in _liquids)
            for (int i = 0; i < (int)MathF.Round(l.Value, MidpointRounding.ToEven); i++) list.Add(l.GroupId);
        return list;
    }

    public bool IsFront
    {
        get => _isFront;
        set
        {
            _isFront = value;
            // Inactive renderers are passed over and keep their layer; that includes the lip
            // stream pieces, which are off while a tube is lifted or put down.
            foreach (var r in gameObject.GetComponentsInChildren<SpriteRenderer>())
            {
                if (r == _liquidLine || !r.gameObject.activeInHierarchy) continue;
                r.sortingLayerName = value ? "Front" : "Default";
            }
        }
    }

    // ---------------------------------------------------------------- filling

    public void Init(IEnumerable<LiquidData> liquidDatas)
    {
        // A second call changes nothing, so a tube is filled just once. Position and scale must be
        // final before the first call, because the layers and both stored points are worked out
        // from the transform.
        if (Initialized) return;
        foreach (var d in liquidDatas) AddLiquid(d.groupId, d.value);
        var p = transform.position;
        // Half a world unit along the tube's own up direction, whatever its scale.
        PendingPoint = new Vector2(p.X, p.Y) + 0.5f * Up;
        OriginalPoint = p;
        Initialized = true;
        fullParticle?.gameObject.SetActive(false);
    }

    Vector2 Up
    {
        get
        {
            // With row vectors, the matrix's second row is where local Y points. Normalizing
            // removes the tube's scale; a zero scale falls back to the world's up instead of
            // dividing by zero.
            var m = transform.localToWorldMatrix;
            var up = new Vector2(m.M21, m.M22);
            return up.LengthSquared() > 0 ? Vector2.Normalize(up) : Vector2.UnitY;
        }
    }

    public Vector3 GetTopPoint()
    {
        // Layer sizes are summed in local units and then transformed, so the result follows scale
        // and tilt. An empty tube gives its own origin, the inside bottom of the glass.
        float h = 0;
        foreach (var l in _liquids) h += l.Size;
        return Vector3.Transform(new Vector3(0, h, 0), transform.localToWorldMatrix);
    }

    public Liquid AddLiquid(int groupId, float value)
    {
        // Taken before the new layer joins the list; otherwise the layer would be stacked on top
        // of its own height. The bottom flag below relies on the same order.
        var top = GetTopPoint();
        var l = Liquid.Create((_content ?? transform).gameObject);
        l.IsBottomLiquid = _liquids.Count == 0;
        l.GroupId = groupId;
        l.transform.position = new Vector3(top.X, top.Y, 0);
        l.Value = value;
        // IsFront repaints just the renderers present when it is set, so a layer added to a lifted
        // tube has to be given the front layer here.
        if (_isFront) foreach (var r in l.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.sortingLayerName = "Front";
        _liquids.Add(l);
        return l;
    }

    public void CheckFull()
    {
        // Full is not enough: there must be a single layer, meaning one colour. Layers of 3 and 1
        // make a full tube but no flash.
        if (!IsFull || _liquids.Count != 1 || fullParticle == null) return;
        fullParticle.gameObject.SetActive(true);
        fullParticle.Play();
    }

    // ---------------------------------------------------------------- lifting

    public void StartPending()
    {
        if (IsPending) return;
        IsPending = true;
        IsFront = true;
        // MoveTo starts from wherever the tube is now, so lifting it again while it is still
        // sinking does not make it jump.
        MoveTo(PendingPoint, moveSpeed, null);
    }

    public void ClearPending()
    {
        IsPending = false;
        IsFront = false;
        MoveTo(new Vector2(OriginalPoint.X, OriginalPoint.Y), moveSpeed, null);
    }

    public void MoveTo(Vector2 point, float speed, Action? onFinished)
    {
        // Two moves running at once would both write the position each step. A move cut short here
        // does not reach its onFinished.
        StopMoveIfAlready();
        _moveCoroutine = StartCoroutine(MoveToEnumerator(point, speed, onFinished));
    }

    public IEnumerator MoveToEnumerator(Vector2 point, float speed, Action? onFinished = null)
    {
        var start = transform.position;
        var end = new Vector3(point, 0);
        yield return SimpleCoroutine.MoveTowardsEnumerator(0f, 1f, t => transform.position = Vector3.Lerp(start, end, t), null, speed);
        // Sets the exact end, so the result does not depend on the last step's progress value.
        transform.position = end;
        onFinished?.Invoke();
    }

    public void StopMoveIfAlready()
    {
        if (_moveCoroutine == null) return;
        StopCoroutine(_moveCoroutine);
        _moveCoroutine = null;
    }

    /// <summary>
    /// Turns a world speed into a progress speed: with moveSpeed 10 and distance 2 it gives 5. The
    /// distance must not be zero, since the float division would yield infinity.
    /// </summary>
    public float GetSpeedForDistance(float distance) => moveSpeed / distance;

    // ---------------------------------------------------------------- pouring

    /// <summary>The pour into <paramref name="holder"/>; <paramref name="onLiquidTransferComplete"/> runs once the liquid has moved.</summary>
    public IEnumerator MoveAndTransferLiquid(Holder holder, Action? onLiquidTransferComplete)
    {
        IsPending = false;
        // Read before the flight, as the target is expected to stay still during the pour.
        var deliveryTop = holder.ToWorld(DeliveryTop);
        var source = TopLiquid;
        if (holder.IsFull || source == null || (holder.TopLiquid is { } top && top.GroupId != source.GroupId)) yield break;
        IsPouring = true;

        // 1. Beside the target.
        yield return MoveNearToHolderForTransfer(holder);

        // 2. Tilt: the lip on the side of the target comes onto its mouth.
        bool toRight = holder.transform.position.X > transform.position.X;
        // Chosen after the flight, when the tube already stands on its side of the target. From
        // the left it leans clockwise (negative angle) and pours over its right lip.
        var lip = toRight ? _rightSideDeliverPoint : _leftSideDeliverPoint;
        float angle = toRight ? -TiltDegrees : TiltDegrees;
        var startPos = transform.position;
        var startRot = transform.rotation;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        var lipPos = lip?.position ?? startPos;
        // Turning happens about the tube's origin, so the origin is set back from the mouth by the
        // turned offset between lip and origin. At scale 0.5, pouring right, the lip is (0.25,
        // 2.82) from the origin, which puts the origin about 2.83 left of the mouth and 0.15 below
        // it. Without a lip point the origin itself goes to the mouth.
        var goalPos = new Vector3(deliveryTop, 0) + Vector3.Transform(startPos - lipPos, turn);
        var goalRot = Quaternion.Normalize(turn * startRot);
        yield return SimpleCoroutine.MoveTowardsEnumerator(0f, 1f, t =>
        {
            transform.position = Vector3.Lerp(startPos, goalPos, Math.Clamp(t, 0f, 1f));
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, goalRot, t));
        }, null, moveSpeed * 0.5f);
        transform.position = goalPos;
        transform.rotation = goalRot;

        Log.Info("water sort: tilted");

        // 3. Pour.
        var pouring = TopLiquid!;
        // The smaller of what the top layer holds and what the target has room for: a layer of 3
        // over a tube holding 2 moves 2 and leaves 1 behind.
        float amount = MathF.Min(pouring.Value, _maxValue - holder.CurrentTotal);
        // An empty target gets a layer of value 0, so that the steps below have something to grow.
        if (holder.TopLiquid == null) holder.AddLiquid(pouring.GroupId, 0);
        var into = holder.TopLiquid!;
        var lipNow = (lip?.position ?? transform.position);
        ShowStream(lipNow, holder, pouring, toRight);
        float fromStart = pouring.Value, intoStart = into.Value;
        // Both values are computed from their starting amounts rather than added to step by step,
        // so the sum stays constant and errors do not build up.
        yield return SimpleCoroutine.MoveTowardsEnumerator(0f, 1f, t =>
        {
            pouring.Value = fromStart - amount * t;
            into.Value = intoStart + amount * t;
        }, null, moveSpeed * 0.5f);
        pouring.Value = fromStart - amount;
        into.Value = intoStart + amount;

        // 4. Settle to whole units.
        if (pouring.Value <= 0.05f)
        {
            // A drained layer must leave the list before the callback, or TopLiquid would still
            // return it and hide the colour beneath.
            _liquids.Remove(pouring);
            GameObject.Destroy(pouring.gameObject);
        }
        else pouring.Value = MathF.Round(pouring.Value, MidpointRounding.ToEven);
        HideStream();
        into.Value = MathF.Round(into.Value, MidpointRounding.ToEven);
        // Runs after both tubes hold whole units, because the win test counts them. The pourer is
        // still tilted, so the level can be declared won before the tube is back.
        onLiquidTransferComplete?.Invoke();

        // 5. Tilt back, 6. return.
        var nearPos = startPos;
        yield return SimpleCoroutine.MoveTowardsEnumerator(0f, 1f, t =>
        {
            transform.position = Vector3.Lerp(goalPos, nearPos, Math.Clamp(t, 0f, 1f));
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(goalRot, startRot, t));
        }, null, moveSpeed * 0.5f);
        transform.position = nearPos;
        transform.rotation = startRot;
        yield return ReturnToOriginalPoint();

        IsFront = false;
        IsPouring = false;
        // The receiving tube is the one that may have been completed; its flash waits until the
        // pourer no longer hangs over it.
        holder.CheckFull();
    }

    IEnumerator MoveNearToHolderForTransfer(Holder holder)
    {
        // The lift may still be running when the second tube is tapped, and would pull against the
        // flight.
        StopMoveIfAlready();
        // At equal X this is false, so the tube goes to the target's left and then pours to the
        // right.
        bool rightOfTarget = transform.position.X > holder.transform.position.X;
        var off = new Vector2(MathF.Abs(_transferNearOffset.X) * (rightOfTarget ? 1 : -1), _transferNearOffset.Y);
        var stop = holder.ToWorld(off);
        float d = Vector2.Distance(new Vector2(transform.position.X, transform.position.Y), stop);
        // Below one world unit the speed rises: with moveSpeed 10, a distance of 0.5 gives 20,
        // while 2 gives 10. The test for zero avoids an infinite speed.
        float speed = d > 0 ? MathF.Max(moveSpeed, moveSpeed / d) : moveSpeed;
        yield return MoveToEnumerator(stop, speed);
    }

    IEnumerator ReturnToOriginalPoint()
    {
        StopMoveIfAlready();
        float d = Vector3.Distance(transform.position, OriginalPoint);
        float speed = d > 0 ? MathF.Max(moveSpeed, moveSpeed / d) : moveSpeed;
        yield return MoveToEnumerator(new Vector2(OriginalPoint.X, OriginalPoint.Y), speed);
    }

    Vector2 ToWorld(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), transform.localToWorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    void ShowStream(Vector3 lip, Holder target, Liquid pouring, bool toRight)
    {
        var color = pouring.Renderer?.color ?? Color.White;
        if (_liquidLine != null)
        {
            var t = _liquidLine.transform;
            t.position = new Vector3(lip.X, lip.Y, 0);
            // The stream is not a child of the tilted tube, and a zero rotation keeps it falling
            // straight down.
            t.rotation = Quaternion.Identity;
            var s = t.localScale;
            // The sprite is one unit high and hangs from its top edge, so the Y scale is the drop
            // from the lip to the target's foot: 3 for tubes at scale 0.5 under an unscaled
            // parent. The floor of 0.01 prevents a zero or flipped stream.
            t.localScale = new Vector3(s.X, MathF.Max(0.01f, lip.Y - target.transform.position.Y), s.Z);
            _liquidLine.color = color;
            _liquidLine.gameObject.SetActive(true);
        }
        if (_rightLiquidLine != null)
        {
            _rightLiquidLine.color = color;
            _rightLiquidLine.gameObject.SetActive(toRight);
        }
        if (_leftLiquidLine != null)
        {
            _leftLiquidLine.color = color;
            _leftLiquidLine.gameObject.SetActive(!toRight);
        }
    }

    void HideStream()
    {
        _liquidLine?.gameObject.SetActive(false);
        _rightLiquidLine?.gameObject.SetActive(false);
        _leftLiquidLine?.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- template

    /// <summary>The tube template: glass behind and over the layers, the two lips, the stream pieces, the full effect and the tap box.</summary>
    public static Holder Create(GameObject parent, GameObject streamParent, string name)
    {
        var go = new GameObject(name, parent);
        // Puts the tube's origin at the inside bottom of the glass, so that layers stack up from
        // local height 0.
        var pivot = new Vector2(0.5f, GlassFoot / 460f);
        var back = new GameObject("Back", go).AddComponent<SpriteRenderer>();
        back.sprite = MiniGameArt.Sprite("water_sort/tube_back", GlassPixelsPerUnit, pivot);
        back.sortingOrder = 0;
        var content = new GameObject("Content", go);
        var glass = new GameObject("Glass", go).AddComponent<SpriteRenderer>();
        glass.sprite = MiniGameArt.Sprite("water_sort/tube_glass", GlassPixelsPerUnit, pivot);
        // Drawn over the back (0) and the stream (1), so falling liquid appears inside the glass;
        // the lip pieces at 3 lie over its rim.
        glass.sortingOrder = 2;
        if (glass.sprite == null)
        {
            // Without the pictures the tube still reads: a pale rounded shape behind the liquid.
            var shape = new GameObject("Shape", go).AddComponent<ShapeRenderer>();
            shape.shape = ShapeKind.RoundedRect;
            shape.size = new Vector2(InnerWidth * 1.2f, LipHeight + 0.2f);
            shape.radius = 0.5f;
            shape.color = new Color(1, 1, 1, 0.2f);
            shape.transform.localPosition = new Vector3(0, LipHeight / 2, 0);
        }
        var left = new GameObject("LeftLip", go).transform;
        left.localPosition = new Vector3(-InnerWidth / 2, LipHeight, 0);
        var right = new GameObject("RightLip", go).transform;
        right.localPosition = new Vector3(InnerWidth / 2, LipHeight, 0);
        SpriteRenderer Piece(Transform at, string n)
        {
            var r = new GameObject(n, at.gameObject).AddComponent<SpriteRenderer>();
            r.sprite = MiniGameArt.Sprite("water_sort/body", 8f / 0.28f, new Vector2(0.5f, 0.5f));
            r.sortingOrder = 3;
            r.gameObject.SetActive(false);
            return r;
        }
        // Hung on streamParent so that the tube's tilt and scale do not reach it; ShowStream
        // places it in world terms.
        var line = new GameObject(name + "Stream", streamParent).AddComponent<SpriteRenderer>();
        line.sprite = MiniGameArt.Sprite("water_sort/body", 8f / 0.16f, new Vector2(0.5f, 1f));
        line.size = line.sprite == null ? null : new Vector2(0.16f, 1f);
        line.sortingOrder = 1;
        line.gameObject.SetActive(false);
        var effect = new GameObject("FullEffect", go).AddComponent<FullEffect>();
        effect.transform.localPosition = new Vector3(0, LipHeight * 0.5f, 0);
        effect.gameObject.SetActive(false);
        var tap = go.AddComponent<TapTarget>();
        // Larger than the glass, to make tapping easier: 1.5 wide and reaching from 0.4 below the
        // foot to 0.4 above the lip, in local units.
        tap.size = new Vector2(InnerWidth * 1.5f, LipHeight + 0.8f);
        tap.offset = new Vector2(0, LipHeight / 2);
        var h = go.AddComponent<Holder>();
        h._content = content.transform;
        h._leftSideDeliverPoint = left;
        h._rightSideDeliverPoint = right;
        h._liquidLine = line;
        h._leftLiquidLine = Piece(left, "LeftStream");
        h._rightLiquidLine = Piece(right, "RightStream");
        h.fullParticle = effect;
        h.collider = tap;
        // The tube is returned empty and at its parent's origin; the caller still has to place it
        // and call Init.
        return h;
    }
}

/// <summary>A completed tube's flash: a ring that grows and fades, and sparks flying out.</summary>
public sealed class FullEffect : Component
{
    public void Play()
    {
        // Clears what an earlier flash left, since faded pieces are not removed when their tweens
        // end. ToList gives a copy to walk while children are being destroyed.
        foreach (var child in gameObject.Children.ToList()) GameObject.Destroy(child);
        var ring = new GameObject("Ring", gameObject).AddComponent<ShapeRenderer>();
        ring.shape = ShapeKind.Ring;
        ring.size = new Vector2(1.2f, 1.2f);
        ring.radius = 0.12f;
        ring.color = new Color(1f, 0.95f, 0.6f, 0.9f);
        ring.sortingLayerName = "Effects";
        ring.transform.localScale = new Vector3(0.3f, 0.3f, 1);
        ring.transform.DOScale(3.2f, 0.5f).SetEase(Ease.OutCubic);
        ring.DOFade(0f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            var spark = new GameObject("Spark", gameObject).AddComponent<ShapeRenderer>();
            spark.shape = ShapeKind.Ellipse;
            spark.size = new Vector2(0.28f, 0.28f);
            spark.color = new Color(1f, 1f, 1f, 1f);
            spark.sortingLayerName = "Effects";
            // Eight directions 45 degrees apart: i = 2 gives 90 degrees, a spark flying straight
            // up to (0, 2.6) in local units.
            float a = i * MathF.PI / 4;
            spark.transform.DOLocalMove(new Vector3(MathF.Cos(a) * 2.6f, MathF.Sin(a) * 2.6f, 0), 0.5f).SetEase(Ease.OutQuad);
            spark.DOFade(0f, 0.5f);
        }
    }
}
