using System.Numerics;
using Rudu.Engine.Physics;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>
/// A pin: a bar that holds balls up. Its local +x is its pull direction; the bar runs from its origin towards −x.
/// Pulled, it slides 10 units out along +x and the balls fall.
/// </summary>
public sealed class DB_Pin : DropBallsObject
{
    public DB_Pin(DropBallsSimulation sim, Vector2 position, float zRotationDegrees, float xScale) : base(sim, DropBallsNames.Pin)
    {
        Angle = zRotationDegrees * MathF.PI / 180f;
        BarLength = xScale;
        LengthX = -xScale;
        HalfLengthY = DropBallsTemplates.PinThickness * 0.5f;
        var body = sim.World.CreateBody(BodyKind.Kinematic, position, Angle, this);
        body.AddBox(xScale * 0.5f, HalfLengthY, new Vector2(-xScale * 0.5f, 0f), friction: 0.3f);
        Body = body;
        Active = true;
        HomePosition = position;
    }

    public float Angle { get; }
    public float BarLength { get; }
    public float LengthX { get; }
    public float HalfLengthY { get; }
    public Vector2 HomePosition { get; }

    /// <summary>The local position of the last point tested with <see cref="Contains"/>.</summary>
    public Vector2 TempLocalPos { get; private set; }

    public bool isUnpinned { get; private set; }

    /// <summary>The pin's pull direction in the world.</summary>
    public Vector2 Right => new(MathF.Cos(Angle), MathF.Sin(Angle));

    float _slideStart = float.NaN;
    Vector2 _slideFrom, _slideTo;

    public bool IsSliding => isUnpinned && Sim.Time - _slideStart < SlideSeconds;
    static float SlideSeconds => DropBallsTemplates.PinTravel / DropBallsTemplates.PinMovingSpeed;

    /// <summary>A world point, in the pin's own frame.</summary>
    public Vector2 GetLocalPos(Vector2 worldPos)
    {
        var d = worldPos - Position;
        float c = MathF.Cos(Angle), s = MathF.Sin(Angle);
        return new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
    }

    /// <summary>Whether a press at this world point grips the pin: on the bar, or up to 0.45 beyond its origin.</summary>
    public bool Contains(Vector2 touchWorldPos)
    {
        if (isUnpinned) return false;
        TempLocalPos = GetLocalPos(touchWorldPos);
        return MathF.Abs(TempLocalPos.Y) <= HalfLengthY && LengthX < TempLocalPos.X && TempLocalPos.X < 0.45f;
    }

    /// <summary>Starts the pin sliding out (once).</summary>
    public void Unpin()
    {
        if (isUnpinned) return;
        isUnpinned = true;
        _slideStart = Sim.Time;
        _slideFrom = Position;
        _slideTo = _slideFrom + Right * DropBallsTemplates.PinTravel;
        Sim.NotifyPinPulled(this);
    }

    /// <summary>Before each step: the velocity that brings the pin to where its slide should be after the step.</summary>
    internal void BeforeStep(float dt)
    {
        if (!isUnpinned || Body == null || Body.IsRemoved) return;
        float t = (Sim.Time + dt - _slideStart) / SlideSeconds;
        if (t >= 1f + dt / SlideSeconds)
        {
            Body.Velocity = Vector2.Zero;
            return;
        }
        float eased = Easing.Evaluate(TweenSettings.DefaultEase, Math.Clamp(t, 0f, 1f));
        var target = _slideFrom + (_slideTo - _slideFrom) * eased;
        Body.Velocity = (target - Body.Position) / dt;
    }
}

/// <summary>The state of one finger on the screen.</summary>
public sealed class DB_TouchHandler
{
    readonly DB_PinPuller _puller;

    public DB_TouchHandler(DB_PinPuller puller, int fingerId)
    {
        _puller = puller;
        FingerID = fingerId;
    }

    public int FingerID { get; }
    public List<DB_Pin> SelectedPins { get; } = new();
    public List<Vector2> StartPositions { get; } = new();
    public bool isPinSelected { get; private set; }
    public Vector2 InputWorldPos { get; private set; }

    public void OnTouchDown(Vector2 worldPos)
    {
        InputWorldPos = worldPos;
        foreach (var pin in _puller.Pins)
        {
            if (!pin.Contains(worldPos)) continue;
            SelectedPins.Add(pin);
            StartPositions.Add(pin.TempLocalPos);
            isPinSelected = true;
        }
    }

    public void OnTouchMove(Vector2 worldPos)
    {
        if (!isPinSelected || Vector2.Distance(InputWorldPos, worldPos) <= DB_PinPuller.SwipeThreshold) return;
        isPinSelected = false;
        for (int i = 0; i < SelectedPins.Count; i++)
        {
            var pin = SelectedPins[i];
            if (!DB_PinPuller.OnSwipe(StartPositions[i], pin.GetLocalPos(worldPos), pin)) continue;
            _puller.OnSwipeByFinger(FingerID);
            SelectedPins.Clear();
            StartPositions.Clear();
            return;
        }
    }

    public void OnTouchUp()
    {
        SelectedPins.Clear();
        StartPositions.Clear();
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch reported in a frame, at a world point.</summary>
public readonly record struct TouchSample(int FingerId, TouchPhase Phase, Vector2 WorldPos);

/// <summary>
/// Reads presses and judges swipes on the level's pins. A press on one or more pins waits for the pointer to move
/// more than 0.3 units; that first move is judged once against the pins pressed, in their order, and pulls the
/// first whose direction it matches. Once the level has its result no input is read.
/// </summary>
public sealed class DB_PinPuller
{
    public const float SwipeThreshold = 0.3f;

    public List<DB_Pin> Pins { get; } = new();
    public Vector2 InputWorldPos { get; private set; }
    public Vector2 EndPos { get; private set; }
    public List<DB_Pin> SelectedPins { get; } = new();
    public List<Vector2> StartPositions { get; } = new();
    public bool isPinSelected { get; private set; }
    public Dictionary<string, DB_TouchHandler> HandlersWithID { get; } = new(StringComparer.Ordinal);
    public bool isTouchDevice { get; set; }
    public bool isTouchLocked { get; set; }
    public bool wasAnyPinPulled { get; private set; }

    public void LockTouch() => isTouchLocked = true;
    public void UnlockTouch() => isTouchLocked = false;

    /// <summary>
    /// Whether a swipe between two points of a pin's frame pulls it: it must point along the pin's +x within about
    /// 23.6 degrees. A pulled pin starts sliding out.
    /// </summary>
    public static bool OnSwipe(Vector2 from, Vector2 to, DB_Pin selectedPin)
    {
        if (!IsPullDirection(to - from)) return false;
        selectedPin.Unpin();
        return true;
    }

    public static bool IsPullDirection(Vector2 delta)
    {
        float len = delta.Length();
        var d = len <= 1e-5f ? Vector2.Zero : delta / len;
        return MathF.Abs(d.Y) <= 0.4f && MathF.Abs(d.Y) < MathF.Abs(d.X) && d.X > 0f;
    }

    /// <summary>
    /// The mouse path, once a frame. <paramref name="pressedThisFrame"/> and <paramref name="releasedThisFrame"/> are
    /// the left button's edges, <paramref name="worldPos"/> the pointer in the world; a press the interface took
    /// (<paramref name="pressTakenByUi"/>) selects no pin.
    /// </summary>
    public void HandleMouseInput(bool pressedThisFrame, bool releasedThisFrame, Vector2 worldPos, bool pressTakenByUi = false)
    {
        if (isTouchLocked) return;
        if (pressedThisFrame)
        {
            SelectedPins.Clear();
            StartPositions.Clear();
            isPinSelected = false;
            InputWorldPos = worldPos;
            if (!pressTakenByUi)
                foreach (var pin in Pins)
                {
                    if (!pin.Contains(worldPos)) continue;
                    SelectedPins.Add(pin);
                    StartPositions.Add(pin.TempLocalPos);
                    isPinSelected = true;
                }
        }
        else if (releasedThisFrame)
        {
            SelectedPins.Clear();
            StartPositions.Clear();
            isPinSelected = false;
        }
        if (!isPinSelected) return;
        EndPos = worldPos;
        if (Vector2.Distance(InputWorldPos, EndPos) <= SwipeThreshold) return;
        isPinSelected = false;
        for (int i = 0; i < SelectedPins.Count; i++)
        {
            var pin = SelectedPins[i];
            if (!OnSwipe(StartPositions[i], pin.GetLocalPos(EndPos), pin)) continue;
            wasAnyPinPulled = true;
            SelectedPins.Clear();
            StartPositions.Clear();
            return;
        }
    }

    /// <summary>The touch path, once a frame with every touch of the frame.</summary>
    public void HandleTouchInput(IReadOnlyList<TouchSample> touches)
    {
        if (isTouchLocked) return;
        if (touches.Count == 0)
        {
            HandlersWithID.Clear();
            return;
        }
        foreach (var t in touches)
        {
            string id = t.FingerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    HandlersWithID.Remove(id);
                    var h = new DB_TouchHandler(this, t.FingerId);
                    HandlersWithID[id] = h;
                    h.OnTouchDown(t.WorldPos);
                    break;
                case TouchPhase.Moved:
                    if (HandlersWithID.TryGetValue(id, out var m)) m.OnTouchMove(t.WorldPos);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (HandlersWithID.TryGetValue(id, out var u))
                    {
                        u.OnTouchUp();
                        HandlersWithID.Remove(id);
                    }
                    break;
            }
        }
    }

    public void OnSwipeByFinger(int fingerID) =>
        HandlersWithID.Remove(fingerID.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Pulls a pin at once.</summary>
    public void RightSwipe(DB_Pin selectedPin)
    {
        selectedPin.Unpin();
        wasAnyPinPulled = true;
    }
}
