using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The spinning die of a seat panel: turns its cube (<see cref="holder"/>) through <c>rollingCountLimit</c> + 1
/// tumbles of 0.1 s, each a random turn added on the world axes (about an axis picked with a random entry of
/// <see cref="rotations"/>, the rolled face's at the last step), while the cube grows from 1 to 1.2 over the first
/// 0.3 s; then it shrinks back to 1 and turns onto the rolled face's rotation over 0.1 s, and the completion runs.
/// </summary>
public sealed class Dice3D : Component
{
    public const float StepSeconds = 0.1f;
    public const float GrowSeconds = 0.3f;
    public const float SettleSeconds = 0.1f;
    public const float GrowScale = 1.2f;

    public int diceNumber = 1;
    /// <summary>The rotating cube.</summary>
    public DiceCube? holder;
    public int rollingCount;
    public int rollingCountLimit = 5;
    /// <summary>Euler angles (degrees; z, then x, then y) that turn face n towards the viewer, upright, at entry n - 1.</summary>
    public Vector3[] rotations =
    {
        new(0, 0, 0), new(0, -90, 0), new(90, 0, 0), new(-90, 0, 0), new(0, 90, 0), new(0, 180, 0),
    };
    public Action? OnComplete;

    enum Phase { Idle, Spin, Settle }
    Phase _phase;
    float _t, _growT;
    Quaternion _stepFrom, _settleFrom, _settleTo;
    Vector3 _stepAxis;
    float _stepAngle, _settleScaleFrom;
    int _spinsDone;

    /// <summary>The tumbles the current (or last) roll has run.</summary>
    public int SpinsDone => _spinsDone;
    public bool IsRolling => _phase != Phase.Idle;
    /// <summary>The face towards the viewer now (1 to 6), from the cube's rotation.</summary>
    public int VisibleFace => holder?.FrontFace ?? diceNumber;

    protected override bool WantsUpdate => true;

    /// <summary>A rotation from Euler degrees: z, then x, then y, all about the fixed axes.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    /// <summary>The rotation that shows face <paramref name="number"/> (1 to 6).</summary>
    public Quaternion FaceRotation(int number) =>
        rotations.Length >= 6 ? Euler(rotations[Math.Clamp(number, 1, 6) - 1]) : Euler(DefaultRotation(number));

    static Vector3 DefaultRotation(int number) => Math.Clamp(number, 1, 6) switch
    {
        2 => new(0, -90, 0), 3 => new(90, 0, 0), 4 => new(-90, 0, 0), 5 => new(0, 90, 0), 6 => new(0, 180, 0), _ => Vector3.Zero,
    };

    /// <summary>Spins <paramref name="limit"/> + 1 times and settles on <paramref name="number"/>, then runs <paramref name="onComplete"/>.</summary>
    public void DiceRolling(int number, int limit, Action? onComplete)
    {
        if (number is < 1 or > 6) Log.Warn($"die: asked to settle on {number}; showing {Math.Clamp(number, 1, 6)}");
        diceNumber = Math.Clamp(number, 1, 6);
        rollingCountLimit = Math.Max(0, limit);
        OnComplete = onComplete;
        rollingCount = 0;
        _spinsDone = 0;
        _growT = 0f;
        SetScale(1f);
        NextStep();
    }

    /// <summary>An inspection aid: a roll of a random face with limit 3.</summary>
    public void DiceRollingTest() => DiceRolling(CosmeticRandom.Range(1, 7), 3, null);

    /// <summary>Shows a face at once, without a roll (a resumed or idle die).</summary>
    public void ShowFace(int number)
    {
        diceNumber = Math.Clamp(number, 1, 6);
        if (holder != null) holder.rotation = FaceRotation(diceNumber);
    }

    /// <summary>The axis each picked entry tumbles the cube about: tilted across the view, so every step shows other faces.</summary>
    static readonly Vector3[] TumbleAxes =
    {
        Vector3.Normalize(new(1f, 0.35f, 0.15f)), Vector3.Normalize(new(-0.35f, 1f, -0.15f)), Vector3.Normalize(new(0.7f, 0.7f, 0.25f)),
        Vector3.Normalize(new(0.7f, -0.7f, -0.25f)), Vector3.Normalize(new(1f, -0.2f, 0.3f)), Vector3.Normalize(new(0.25f, 1f, 0.3f)),
    };

    void NextStep()
    {
        // The picked entry (the rolled face's at the last step) chooses the tumble's axis; one to three quarter turns
        // and a little wobble its size. They only look, so they come from the look-only stream.
        int entry = rollingCount == rollingCountLimit ? diceNumber - 1 : CosmeticRandom.Range(0, rotations.Length);
        int quarters = CosmeticRandom.Range(1, 4);
        float wobble = CosmeticRandom.Range(-20f, 20f);
        _stepAxis = TumbleAxes[Math.Clamp(entry, 0, TumbleAxes.Length - 1)];
        _stepAngle = (90f * quarters + 60f + wobble) * Mathf.Deg2Rad;
        _stepFrom = holder?.rotation ?? Quaternion.Identity;
        _t = 0f;
        _phase = Phase.Spin;
    }

    protected override void Update()
    {
        if (_phase == Phase.Idle) return;
        float dt = Time.deltaTime;
        _t += dt;
        if (_phase == Phase.Spin)
        {
            if (_growT < GrowSeconds)
            {
                _growT = MathF.Min(GrowSeconds, _growT + dt);
                SetScale(1f + (GrowScale - 1f) * (_growT / GrowSeconds));
            }
            float k = MathF.Min(1f, _t / StepSeconds);
            SetRotation(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_stepAxis, _stepAngle * k) * _stepFrom));
            if (_t < StepSeconds) return;
            _spinsDone++;
            rollingCount++;
            if (rollingCount <= rollingCountLimit)
            {
                NextStep();
                return;
            }
            rollingCount = 0;
            _phase = Phase.Settle;
            _t = 0f;
            _settleFrom = holder?.rotation ?? Quaternion.Identity;
            _settleTo = FaceRotation(diceNumber);
            _settleScaleFrom = holder?.transform.localScale.X ?? 1f;
            return;
        }
        // Settle: back to scale 1 and onto the rolled face.
        float u = MathF.Min(1f, _t / SettleSeconds);
        SetScale(_settleScaleFrom + (1f - _settleScaleFrom) * u);
        SetRotation(Quaternion.Slerp(_settleFrom, _settleTo, u));
        if (_t < SettleSeconds) return;
        SetScale(1f);
        SetRotation(_settleTo);
        _phase = Phase.Idle;
        var done = OnComplete;
        OnComplete = null;
        done?.Invoke();
    }

    void SetScale(float s)
    {
        if (holder != null) holder.transform.localScale = new Vector3(s, s, 1f);
    }

    void SetRotation(Quaternion q)
    {
        if (holder != null) holder.rotation = q;
    }

    /// <summary>Stops a roll without completing it.</summary>
    public void Stop()
    {
        _phase = Phase.Idle;
        OnComplete = null;
    }
}
