using System.Collections;
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// One playing piece on the board. Its place on its colour's path lives in its <see cref="State"/>, which the
/// rules read; this component walks the same steps with animation: leaving the house, stepping a roll square by
/// square, finishing, walking back home when captured, showing that it can be chosen and where a move would end.
/// A pawn knows nothing of turns; its seat decides which pawn moves and what an arrival means.
/// </summary>
public sealed partial class Pawn : Component
{
    /// <summary>Seconds of the layout of a square's pawns after a pawn arrives or leaves.</summary>
    public const float LayoutDuration = 0.3f;
    /// <summary>How far the picture rises during a step, in the holder's units (a pawn picture is one unit tall).</summary>
    public const float StepLift = 0.2f;

    static readonly List<Pawn> Selectable = new();
    static int _tapFrame = -1;

    static Pawn() => StaticReset.Register(() => { Selectable.Clear(); _tapFrame = -1; });

    /// <summary>The visual holder, scaled by the board's pawn scale.</summary>
    public Transform? m_Holder;
    /// <summary>The drawn pawn.</summary>
    public SpriteRenderer? m_PawnSpriteRenderer;
    /// <summary>A second copy of the picture, used by the hint.</summary>
    public SpriteRenderer? m_PawnHint;
    /// <summary>The selection marker under the pawn.</summary>
    public SpriteRenderer? m_AtiveImage;
    /// <summary>Played on the capturing pawn.</summary>
    public BurstEffect? SkullExplosion;

    /// <summary>Seconds per square of the walk back after a capture (set when the walk starts).</summary>
    public float backMoveDuration;
    /// <summary>Told when a move ends: the square it ended on and whether the pawn finished.</summary>
    public Action<Point?, bool>? moveCompleteAction;
    /// <summary>Told when the walk back after a capture ends.</summary>
    public Action? deathMoveCompleteAction;
    /// <summary>The move-speed option; multiplies the step times.</summary>
    public float moveSpeed = 1f;
    public bool hintActive;
    public Color hintColor = Color.White;
    public Point? hintPoint;
    public int hintMoveCount;

    /// <summary>Raised when the player taps the pawn while it is selectable.</summary>
    public event Action<Pawn>? OnPointClick;
    /// <summary>Raised after every step and every placement.</summary>
    public event Action? OnPawnMoveUpdate;

    readonly List<Point> _movePoints = new();
    Coroutine? _motion, _scaling, _lift, _routine;
    bool m_InputActive;
    int _sorting = 1;
    float _markerAge = -1f;
    bool _markerClosing;

    public Pawn() => State = new PawnState { View = this };

    /// <summary>The pawn as the rules see it.</summary>
    public PawnState State { get; }

    public Point? currentPoint => State.Current?.View as Point;
    public Point? DeathPoint { get; private set; }
    /// <summary>Its path, a copy of its colour's track.</summary>
    public IReadOnlyList<Point> MovePoints => _movePoints;

    public bool IsDeath { get => State.IsDeath; set => State.IsDeath = value; }
    public int PointIndex { get => State.PointIndex; set => State.PointIndex = value; }
    public int MoveCount { get => State.MoveCount; set => State.MoveCount = value; }
    public int TotalMoveCount { get => State.TotalMoveCount; set => State.TotalMoveCount = value; }
    public int Index => State.Index;
    public int m_Index => State.Index;
    public PawnColor PawnColor { get => State.Color; set => State.Color = value; }
    public PawnColor m_PawnColor => State.Color;
    public PlayerGroup playerGroup { get => State.Group; set => State.Group = value; }
    public bool isBattleMode { get => State.IsBattleMode; set => State.IsBattleMode = value; }
    public bool InputActive => m_InputActive;

    /// <summary>Squares left to the finish.</summary>
    public int DistanceCount => State.DistanceCount;
    public int GetDistanceCount(int diceNumber) => State.GetDistanceCount(diceNumber);

    /// <summary>Other colours' pawns 1 to 10 squares ahead, as of the last <see cref="NearbyPawnsUpdate"/>.</summary>
    public List<NearbyPawnData> ForwardNearbyPawns => Map(State.ForwardNearby);
    /// <summary>The same, behind it.</summary>
    public List<NearbyPawnData> BackwardNearbyPawns => Map(State.BackwardNearby);

    /// <summary>The sorting order: 1, 2 while selectable.</summary>
    public int SortingOrder => _sorting;

    /// <summary>A move or walk back is running.</summary>
    public bool IsMoving { get; private set; }

    // 0 plays the steps at once; a negative or broken value plays them at the normal pace.
    float Speed => moveSpeed >= 0f && float.IsFinite(moveSpeed) ? moveSpeed : 1f;

    // ---------------------------------------------------------------- set-up

    /// <summary>Scales the holder by <paramref name="scale"/> and places the pawn under <paramref name="parent"/>.</summary>
    public void Setup(Transform? parent = null, float scale = 1f)
    {
        if (m_Holder != null) m_Holder.localScale = new Vector3(scale, scale, 1f);
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>
    /// Sets the pawn's number, colour, pictures, house slot and path (replacing any earlier path), makes it not
    /// selectable, names it and enables it.
    /// </summary>
    public void Init(int index, PawnColor pawnColor, Sprite? pawnSprite, Point? deathPoint, IReadOnlyList<Point> movePoints)
    {
        _movePoints.Clear();
        _movePoints.AddRange(movePoints);
        var path = new PointState[_movePoints.Count];
        for (int i = 0; i < path.Length; i++) path[i] = _movePoints[i].State;
        var old = State.Current;
        State.Init(index, pawnColor, deathPoint?.State, path);
        Relayout(old, 0f);
        DeathPoint = deathPoint;
        SetPicture(pawnSprite);
        SetInputActive(false, 0);
        gameObject.name = $"Pawn ({pawnColor}_{index})";
        gameObject.SetActive(true);
    }

    void SetPicture(Sprite? sprite)
    {
        if (m_PawnSpriteRenderer != null) m_PawnSpriteRenderer.sprite = sprite;
        if (m_PawnHint != null) m_PawnHint.sprite = sprite;
    }

    /// <summary>Puts the pawn in its house at once.</summary>
    public void SetActive()
    {
        StopRoutine();
        IsMoving = false;
        var old = State.Current;
        State.PlaceInHouse();
        Relayout(old, 0f);
        if (DeathPoint != null) DeathPoint.UpdatePosition(false, 0f);
        OnPawnMoveUpdate?.Invoke();
    }

    /// <summary>
    /// Places the pawn without animation: a negative index is the house; an index beyond its path (a damaged save)
    /// is clamped onto the path.
    /// </summary>
    public void ForceMove(int index)
    {
        if (index < 0)
        {
            SetActive();
            return;
        }
        StopRoutine();
        IsMoving = false;
        var old = State.Current;
        State.ForcePlace(index);
        Relayout(old, 0f);
        currentPoint?.UpdatePosition(false, 0f);
        OnPawnMoveUpdate?.Invoke();
    }

    // ---------------------------------------------------------------- moves

    /// <summary>
    /// Moves the pawn: from the house it jumps to its start square whatever the roll; on its path it walks
    /// <paramref name="moveCount"/> squares, finishing with the exact roll. <paramref name="onMoveComplete"/> gets
    /// the square it ended on and whether it finished.
    /// </summary>
    public void Move(int moveCount, Action<Point?, bool>? onMoveComplete)
    {
        moveCompleteAction = onMoveComplete;
        StopRoutine();
        IsMoving = true;
        _routine = StartCoroutine(MoveRoutine(moveCount));
    }

    IEnumerator MoveRoutine(int moveCount)
    {
        var old = State.Current;
        bool fromHouse = State.BeginMove(moveCount);
        Relayout(old, LayoutDuration);
        if (fromHouse)
        {
            var start = PathPoint(0);
            if (start != null) yield return Motion.JumpTo(transform, World(start), 0.5f, 0.2f * Speed);
            MatchSounds.Play(AudioType.START_PAWN);
            Arrive(false);
            yield break;
        }

        while (true)
        {
            var step = State.Step();
            if (step == StepResult.Arrived)
            {
                Arrive(false);
                yield break;
            }
            var target = PathPoint(State.PointIndex);
            if (step == StepResult.Finished)
            {
                SettleLift();
                if (target != null) yield return Motion.JumpTo(transform, World(target), 0.1f, 0.1f);
                Arrive(true);
                yield break;
            }
            if (target != null) yield return StepTo(World(target));
            MatchSounds.Play(AudioType.MOVE_PAWN, CosmeticRandom.Range(0.5f, 0.8f));
            OnPawnMoveUpdate?.Invoke();
        }
    }

    /// <summary>
    /// One step: the pawn settles from the last step, then grows to 1.2 over 0.03 s after 0.03 s while its picture
    /// rises over 0.06 s; it moves to the square over 0.06 s × speed after 0.03 s × speed.
    /// </summary>
    IEnumerator StepTo(Vector3 target)
    {
        StopScaling();
        StopLift();
        float s = Speed;
        float delay = 0.03f * s, dur = 0.06f * s, end = delay + dur;
        var from = transform.position;
        float scale0 = transform.localScale.X;
        var pic = m_PawnSpriteRenderer?.transform;
        float lift0 = pic?.localPosition.Y ?? 0f;
        float e = 0f;
        while (e < end)
        {
            yield return null;
            e += Time.deltaTime;
            float scale = e < 0.03f ? Mathf.Lerp(scale0, 1f, e / 0.03f) : Mathf.Lerp(1f, 1.2f, (e - 0.03f) / 0.03f);
            transform.localScale = new Vector3(scale, scale, 1f);
            if (pic != null)
            {
                float lift = e < 0.03f ? Mathf.Lerp(lift0, 0f, e / 0.03f) : Mathf.Lerp(0f, StepLift, (e - 0.03f) / 0.06f);
                pic.localPosition = pic.localPosition with { Y = lift };
            }
            transform.position = Vector3.Lerp(from, target, Mathf.Clamp01((e - delay) / dur));
        }
        transform.position = target;
    }

    void Arrive(bool isWin)
    {
        SettleLift();
        var square = State.Land();
        var point = square?.View as Point;
        point?.UpdatePosition(false, LayoutDuration);
        IsMoving = false;
        OnPawnMoveUpdate?.Invoke();
        moveCompleteAction?.Invoke(point, isWin);
    }

    /// <summary>
    /// The walk back after a capture (the capturing seat has already marked the pawn as going home): it steps back
    /// along its own path to its start, then jumps into its house slot; in BATTLE it stays in play on its start square.
    /// </summary>
    public void PawnDeath(Action? onMoveComplete)
    {
        deathMoveCompleteAction = onMoveComplete;
        StopRoutine();
        IsMoving = true;
        _routine = StartCoroutine(DeathRoutine());
    }

    IEnumerator DeathRoutine()
    {
        var old = State.Current;
        State.LeaveSquare();
        Relayout(old, LayoutDuration);
        SetInputActive(false, 0);

        int total = State.TotalMoveCount;
        backMoveDuration = State.PointIndex < total / 3 ? 0.03f : State.PointIndex < total / 2 ? 0.02f : 0.01f;
        yield return WalkBack(backMoveDuration * Speed);

        if (!State.IsBattleMode && DeathPoint != null)
            yield return Motion.JumpTo(transform, World(DeathPoint), 0.5f, 0.2f * Speed);
        State.SendBackNow();
        (State.Current?.View as Point)?.UpdatePosition(false, LayoutDuration);
        IsMoving = false;
        OnPawnMoveUpdate?.Invoke();
        deathMoveCompleteAction?.Invoke();
    }

    /// <summary>
    /// Steps back along the path to its start at <paramref name="perSquare"/> seconds a square, several squares in one
    /// frame when a square takes less than a frame, raising <see cref="OnPawnMoveUpdate"/> at each square.
    /// </summary>
    IEnumerator WalkBack(float perSquare)
    {
        if (State.PointIndex <= 0) yield break;
        var from = transform.position;
        float t = 0f;
        while (State.PointIndex > 0)
        {
            yield return null;
            t += Time.deltaTime;
            while (State.PointIndex > 0 && (t >= perSquare || !(perSquare > 0f)))
            {
                t -= perSquare > 0f ? perSquare : 0f;
                State.PointIndex--;
                var reached = PathPoint(State.PointIndex);
                if (reached != null) from = World(reached);
                OnPawnMoveUpdate?.Invoke();
            }
            var next = State.PointIndex > 0 ? PathPoint(State.PointIndex - 1) : null;
            transform.position = next == null ? from : Vector3.Lerp(from, World(next), Mathf.Clamp01(t / perSquare));
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Path square <c>PointIndex + index</c>, or null beyond the path.</summary>
    public Point? GetMovePoint(int index) => State.GetMovePoint(index)?.View as Point;

    /// <summary>The pawn a move of <paramref name="pointIndex"/> squares would capture: none unless exactly one pawn stands there.</summary>
    public Pawn? GetKillablePawn(int pointIndex)
    {
        var square = State.GetMovePoint(pointIndex);
        if (square == null || square.Pawns.Count != 1) return null;
        return CaptureRule.GetKillablePawn(square, State.Color)?.View as Pawn;
    }

    /// <summary>Refreshes both neighbour lists.</summary>
    public void NearbyPawnsUpdate() => State.NearbyPawnsUpdate();

    static List<NearbyPawnData> Map(List<NearbyEntry> entries)
    {
        var list = new List<NearbyPawnData>(entries.Count);
        foreach (var e in entries)
            if (e.Pawn.View is Pawn p) list.Add(new NearbyPawnData(p, e.Distance));
        return list;
    }

    // ---------------------------------------------------------------- selection and hint

    /// <summary>Makes the pawn selectable (with the hint for <paramref name="diceNumber"/>) or not.</summary>
    public void SetInputActive(bool isActive, int diceNumber)
    {
        if (isActive)
        {
            m_InputActive = true;
            if (!Selectable.Contains(this)) Selectable.Add(this);
            currentPoint?.UpdatePosition(true, LayoutDuration);
            _sorting = 2;
            ScaleRoutine(1.2f, LayoutDuration);
            ShowMarker();
            ShowHint(diceNumber);
            return;
        }

        bool was = m_InputActive;
        m_InputActive = false;
        Selectable.Remove(this);
        hintMoveCount = 0;
        ShowHint(0);
        var square = currentPoint;
        if (square == null || !square.State.Pawns.Contains(State))
        {
            if (!IsMoving) transform.localScale = Vector3.One;
            HideMarker(immediate: true);
        }
        else
        {
            if (was)
            {
                if (square.State.Pawns.Count > 1) square.UpdatePosition(false, LayoutDuration);
                else ScaleRoutine(1f, 0.1f);
            }
            HideMarker(immediate: false);
        }
        _sorting = 1;
    }

    /// <summary>Tints the square the roll would reach (the start square for a pawn in the house) while the hint option is on.</summary>
    public void ShowHint(int moveCount)
    {
        if (moveCount > 0) hintMoveCount = moveCount;
        int reach = State.PointIndex + moveCount;
        if (moveCount > 0 && hintActive && reach >= 0 && reach <= State.TotalMoveCount && _movePoints.Count > 0)
        {
            var target = State.PointIndex < 0 ? _movePoints[0] : _movePoints[reach];
            if (hintPoint != null && hintPoint != target) hintPoint.ColorSetActive(false);
            hintPoint = target;
            target.ColorSetActive(hintColor);
            return;
        }
        currentPoint?.ColorSetActive(false);
        hintPoint?.ColorSetActive(false);
        hintPoint = null;
    }

    /// <summary>Stores the hint option and shows (or clears) the hint for the roll it was last shown for.</summary>
    public void OnHintActive(bool isActive)
    {
        hintActive = isActive;
        ShowHint(isActive ? hintMoveCount : 0);
    }

    public void SetHintColor(Color color) => hintColor = color;

    public void OnMoveSpeedUpdate(float speed) => moveSpeed = speed;

    void ShowMarker()
    {
        if (m_AtiveImage == null) return;
        m_AtiveImage.gameObject.SetActive(true);
        m_AtiveImage.transform.localScale = new Vector3(0f, 0f, 1f);
        _markerAge = 0f;
        _markerClosing = false;
    }

    void HideMarker(bool immediate)
    {
        if (m_AtiveImage == null) return;
        if (immediate || _markerAge < 0f)
        {
            m_AtiveImage.gameObject.SetActive(false);
            _markerAge = -1f;
            _markerClosing = false;
            return;
        }
        _markerClosing = true;
        _markerAge = 0f;
    }

    /// <summary>The marker is shown (growing, spinning or shrinking).</summary>
    public bool MarkerVisible => m_AtiveImage != null && m_AtiveImage.gameObject.activeSelf;

    protected override void Update()
    {
        if (m_InputActive) HandleTap();
        UpdateMarker();
    }

    protected override void LateUpdate()
    {
        if (m_PawnSpriteRenderer == null) return;
        // Pawns lower on the board are drawn over those above them.
        int depth = Math.Clamp((int)(-transform.position.Y * 100f), -4999, 4999);
        m_PawnSpriteRenderer.sortingOrder = _sorting * 10000 + depth;
        if (m_AtiveImage != null) m_AtiveImage.sortingOrder = m_PawnSpriteRenderer.sortingOrder - 1;
    }

    void UpdateMarker()
    {
        if (m_AtiveImage == null || _markerAge < 0f) return;
        _markerAge += Time.deltaTime;
        var t = m_AtiveImage.transform;
        if (_markerClosing)
        {
            float k = 1f - Mathf.Clamp01(_markerAge / 0.1f);
            t.localScale = new Vector3(k, k, 1f);
            if (_markerAge >= 0.1f)
            {
                m_AtiveImage.gameObject.SetActive(false);
                _markerAge = -1f;
                _markerClosing = false;
            }
            return;
        }
        if (_markerAge < 0.1f)
        {
            float k = _markerAge / 0.1f;
            t.localScale = new Vector3(k, k, 1f);
            var ez = t.localEulerAngles.Z;
            t.localEulerAngles = new Vector3(0, 0, Mathf.Lerp(ez, 0f, k));
            return;
        }
        float spin = (_markerAge - 0.1f) * 360f % 360f;
        t.localEulerAngles = new Vector3(0, 0, -spin);
        float pulse = 1f + 0.2f * Motion.PingPong(_markerAge - 0.1f, 0.3f);
        t.localScale = new Vector3(pulse, pulse, 1f);
    }

    void HandleTap()
    {
        var input = Runtime.Current.Input;
        if (!input.PointerPressed || input.PointerOverUI) return;
        int frame = Runtime.Current.Clock.FrameCount;
        if (_tapFrame == frame) return;
        _tapFrame = frame;
        var cam = Camera.main;
        if (cam == null) return;
        var world = cam.CanvasToWorldPoint(input.PointerPosition);
        var hit = PawnAt(new Vector2(world.X, world.Y));
        hit?.Tap();
    }

    /// <summary>The selectable pawn nearest to a world point, within its tap radius.</summary>
    public static Pawn? PawnAt(Vector2 world)
    {
        Pawn? best = null;
        float bestD = float.MaxValue;
        foreach (var p in Selectable)
        {
            if (!p.IsAlive || !p.m_InputActive) continue;
            var c = p.transform.position;
            float scale = p.m_Holder?.lossyScale.X ?? 1f;
            float radius = MathF.Max(0.25f, 0.55f * scale);
            float d = Vector2.Distance(world, new Vector2(c.X, c.Y + 0.2f * scale));
            if (d <= radius && d < bestD)
            {
                best = p;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>What a tap on the selectable pawn does: raises <see cref="OnPointClick"/>, then makes the pawn not selectable.</summary>
    public void Tap()
    {
        if (!m_InputActive) return;
        Log.Tap($"match: pawn {PawnColor}_{m_Index} tapped");
        OnPointClick?.Invoke(this);
        SetInputActive(false, 0);
    }

    // ---------------------------------------------------------------- end and reset

    /// <summary>Sets the pawn's scale to 1 or 0; with <paramref name="isRemove"/> also takes it off its square.</summary>
    public void ScalePawn(bool active, bool isRemove)
    {
        StopScaling();
        transform.localScale = active ? Vector3.One : new Vector3(0f, 0f, 1f);
        if (isRemove)
        {
            var old = State.Current;
            State.LeaveSquare();
            Relayout(old, LayoutDuration);
        }
    }

    /// <summary>At the end of the match a pawn in its house or more than 5 squares from its finish shrinks away.</summary>
    public void GameOver()
    {
        SetInputActive(false, 0);
        if (State.PointIndex < 0 || State.DistanceCount > 5) ScaleRoutine(0f, LayoutDuration);
    }

    /// <summary>Stops the pawn's timed routines and motions and the marker's.</summary>
    public void ResetPawn()
    {
        StopAllCoroutines();
        _motion = _scaling = _lift = _routine = null;
        IsMoving = false;
        HideMarker(immediate: true);
    }

    /// <summary>Returns the pawn to a blank state.</summary>
    public void Reset()
    {
        ResetPawn();
        var old = State.Current;
        State.Clear();
        Relayout(old, 0f);
        _movePoints.Clear();
        DeathPoint = null;
        SetPicture(null);
        SetInputActive(false, 0);
        gameObject.name = "Pawn";
        Log.Info("ResetPawn");
    }

    protected override void OnDestroy() => Selectable.Remove(this);

    // ---------------------------------------------------------------- layout plumbing

    /// <summary>Moves the pawn to its place on its square (called by the square's layout).</summary>
    internal void LayoutTo(Vector3 position, float scale, float duration)
    {
        if (!(duration > 0f) || !gameObject.activeInHierarchy)
        {
            StopMotion();
            StopScaling();
            transform.position = position;
            transform.localScale = new Vector3(scale, scale, 1f);
            return;
        }
        RunMotion(Motion.MoveTo(transform, position, duration));
        ScaleRoutine(scale, duration);
    }

    void ScaleRoutine(float scale, float duration)
    {
        StopScaling();
        if (!(duration > 0f) || !gameObject.activeInHierarchy)
        {
            transform.localScale = new Vector3(scale, scale, 1f);
            return;
        }
        _scaling = StartCoroutine(Motion.ScaleTo(transform, scale, duration));
    }

    Coroutine RunMotion(IEnumerator motion)
    {
        StopMotion();
        _motion = StartCoroutine(motion);
        return _motion;
    }

    void SettleLift()
    {
        var pic = m_PawnSpriteRenderer?.transform;
        if (pic == null || pic.localPosition.Y == 0f) return;
        StopLift();
        if (gameObject.activeInHierarchy) _lift = StartCoroutine(Motion.LocalYTo(pic, 0f, 0.03f));
        else pic.localPosition = pic.localPosition with { Y = 0f };
    }

    void StopMotion()
    {
        _motion?.Stop();
        _motion = null;
    }

    void StopScaling()
    {
        _scaling?.Stop();
        _scaling = null;
    }

    void StopLift()
    {
        _lift?.Stop();
        _lift = null;
    }

    void StopRoutine()
    {
        _routine?.Stop();
        _routine = null;
        StopMotion();
    }

    static void Relayout(PointState? square, float duration) => (square?.View as Point)?.UpdatePosition(false, duration);

    Point? PathPoint(int index) => index >= 0 && index < _movePoints.Count ? _movePoints[index] : null;

    static Vector3 World(Point p)
    {
        var w = p.Position;
        return new Vector3(w.X, w.Y, 0f);
    }
}
