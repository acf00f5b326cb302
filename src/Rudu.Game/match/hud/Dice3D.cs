using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The rolling die of a seat panel. The desktop build has no 3D pipeline, so the cube is drawn as a tumbling face
/// sequence: every spin step turns the holder by a random rotation while the face on top is squashed away along the
/// turning axis and the next face stretches in (the silhouette of a cube rolling over an edge), and the last step
/// settles on the rolled face. Step timing and count follow the die's rules: <c>rollingCountLimit</c> + 1 spins of
/// 0.1 s, the first growing the holder from 1 to 1.2 over 0.3 s, then 0.1 s back to scale 1 on the target face.
/// </summary>
public sealed class Dice3D : Component
{
    public const float StepSeconds = 0.1f;
    public const float GrowSeconds = 0.3f;
    public const float SettleSeconds = 0.1f;

    public int diceNumber = 1;
    /// <summary>The rotating transform (the face image's holder).</summary>
    public RectTransform? holder;
    /// <summary>The face being shown.</summary>
    public Image? face;
    public int rollingCount;
    public int rollingCountLimit = 5;
    /// <summary>Entry n - 1 shows face n on top: here the in-plane turn the face settles at.</summary>
    public Vector3[] rotations =
    {
        new(0, 0, 0), new(0, 0, 90), new(0, 0, 0), new(0, 0, 270), new(0, 0, 180), new(0, 0, 0),
    };
    public Action? OnComplete;

    /// <summary>Face sprites, entry n - 1 for n.</summary>
    public Sprite?[] faces = new Sprite?[6];

    enum Phase { Idle, Spin, Settle }
    Phase _phase;
    float _t;
    float _growT;
    int _fromFace, _toFace;
    float _fromZ, _toZ;
    int _spinsDone;

    /// <summary>The number of spin steps the current roll has run (for tests and the report).</summary>
    public int SpinsDone => _spinsDone;
    public bool IsRolling => _phase != Phase.Idle;
    /// <summary>The face on top now (1 to 6).</summary>
    public int VisibleFace { get; private set; } = 1;

    protected override bool WantsUpdate => true;

    /// <summary>Spins <paramref name="limit"/> + 1 times and settles on <paramref name="number"/>, then runs <paramref name="onComplete"/>.</summary>
    public void DiceRolling(int number, int limit, Action? onComplete)
    {
        diceNumber = Math.Clamp(number, 1, 6);
        rollingCountLimit = Math.Max(0, limit);
        OnComplete = onComplete;
        rollingCount = 0;
        _spinsDone = 0;
        _growT = 0f;
        if (holder != null) holder.localScale = Vector3.One;
        _fromFace = VisibleFace;
        _fromZ = holder?.localEulerAngles.Z ?? 0f;
        NextStep();
    }

    /// <summary>An inspection aid: a roll of a random face with limit 3.</summary>
    public void DiceRollingTest() => DiceRolling(GameRandom.Range(1, 7), 3, null);

    void NextStep()
    {
        int entry = rollingCount == rollingCountLimit ? diceNumber - 1 : GameRandom.Range(0, rotations.Length);
        _toFace = entry + 1;
        // A random added turn on top of the face's own rotation: full quarter turns and a little wobble.
        _toZ = _fromZ + 90f * GameRandom.Range(1, 4) + GameRandom.Range(-20f, 20f);
        _t = 0f;
        _phase = Phase.Spin;
    }

    protected override void Update()
    {
        if (_phase == Phase.Idle) return;
        float dt = Time.deltaTime;
        _t += dt;
        if (rollingCount == 0 || _growT < GrowSeconds)
        {
            _growT = MathF.Min(GrowSeconds, _growT + dt);
            if (_phase == Phase.Spin && holder != null)
            {
                float s = 1f + 0.2f * (_growT / GrowSeconds);
                holder.localScale = new Vector3(s, s, 1f);
            }
        }
        if (_phase == Phase.Spin)
        {
            float k = MathF.Min(1f, _t / StepSeconds);
            // Rolling over an edge: the old face narrows to nothing, the new one widens from it.
            float squash = MathF.Abs(MathF.Cos(k * MathF.PI));
            ShowFace(k < 0.5f ? _fromFace : _toFace, squash, _fromZ + (_toZ - _fromZ) * k);
            if (_t < StepSeconds) return;
            _spinsDone++;
            rollingCount++;
            _fromFace = _toFace;
            _fromZ = _toZ;
            if (rollingCount <= rollingCountLimit)
            {
                NextStep();
                return;
            }
            rollingCount = 0;
            _phase = Phase.Settle;
            _t = 0f;
            _toZ = rotations[diceNumber - 1].Z;
            return;
        }
        // Settle: back to scale 1 and onto the target face's rotation.
        float u = MathF.Min(1f, _t / SettleSeconds);
        float sc = holder == null ? 1f : holder.localScale.X + (1f - holder.localScale.X) * u;
        if (holder != null) holder.localScale = new Vector3(sc, sc, 1f);
        float z = _fromZ + (_toZ + 360f * MathF.Ceiling((_fromZ - _toZ) / 360f) - _fromZ) * u;
        ShowFace(diceNumber, 1f, z);
        if (_t < SettleSeconds) return;
        if (holder != null)
        {
            holder.localScale = Vector3.One;
            holder.localEulerAngles = rotations[diceNumber - 1];
        }
        _phase = Phase.Idle;
        var done = OnComplete;
        OnComplete = null;
        done?.Invoke();
    }

    void ShowFace(int n, float squash, float z)
    {
        VisibleFace = Math.Clamp(n, 1, 6);
        if (face != null)
        {
            face.sprite = faces[VisibleFace - 1] ?? face.sprite;
            face.transform.localScale = new Vector3(MathF.Max(0.05f, squash), 1f + 0.12f * (1f - squash), 1f);
        }
        if (holder != null) holder.localEulerAngles = new Vector3(0, 0, z);
    }

    /// <summary>Stops a roll without completing it.</summary>
    public void Stop()
    {
        _phase = Phase.Idle;
        OnComplete = null;
    }
}
