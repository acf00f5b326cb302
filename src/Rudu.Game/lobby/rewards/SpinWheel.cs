using System.Globalization;
using System.Numerics;
using System.Text;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.Lobby;

/// <summary>
/// A countdown that survives restarts: its deadline is a UTC instant kept in the save store under
/// <see cref="timerKey"/>; it ticks once a second of game time, shows its text (01h 05m 09s), and announces every tick
/// and its end. A clock moved back never stretches the wait beyond the countdown's length.
/// </summary>
public sealed class CountdownTimer : Component
{
    public const string CompleteText = "Complete";

    /// <summary>Hours (x), minutes (y) and seconds (z) from the start of the countdown to its deadline.</summary>
    public Vector3 targetTime = new(4, 0, 0);
    public string timerKey = "spring_wheel_timer";
    /// <summary>The deadline in UTC (the earliest date until one is loaded or set).</summary>
    public DateTime countDownDate = DateTime.MinValue;
    public string timeDistanceString = "";
    public bool isTimerRunning;

    public event Action? OnCountdownCompleteEvent;
    public event Action<TimeSpan>? OnCountdownUpdateEvent;
    public event Action<string>? OnCountdownStringUpdateEvent;

    bool _hasEntry, _initialised;
    float _tick;

    protected override bool WantsUpdate => true;

    public TimeSpan Length => TimeSpan.FromHours(targetTime.X) + TimeSpan.FromMinutes(targetTime.Y) + TimeSpan.FromSeconds(targetTime.Z);

    protected override void Start() => EnsureInit();

    /// <summary>Runs <see cref="Init"/> once (the owner may need it before this component's own start).</summary>
    public void EnsureInit()
    {
        if (_initialised) return;
        _initialised = true;
        Init();
    }

    public void Init()
    {
        LoadData();
        isTimerRunning = !IsComplete();
        TimeCounter();
    }

    protected override void Update()
    {
        _tick += Time.deltaTime;
        if (_tick < 1f) return;
        _tick -= MathF.Floor(_tick);
        if (isTimerRunning) TimeCounter();
    }

    /// <summary>Reads the deadline when the entry exists; an unreadable one is deleted with a log line.</summary>
    public void LoadData()
    {
        _hasEntry = false;
        if (RewardMemory.TryLoad<string>(timerKey, out var text) && DateClock.TryParseInstant(text, out var deadline))
        {
            countDownDate = deadline;
            _hasEntry = true;
            return;
        }
        if (RewardMemory.Exists(timerKey))
        {
            Log.Warn($"countdown '{timerKey}': the stored deadline is unreadable; deleted");
            RewardMemory.Delete(timerKey);
        }
    }

    /// <summary>Time left, never more than the countdown's length; zero without a deadline.</summary>
    public TimeSpan Remaining => _hasEntry ? DateClock.Remaining(countDownDate, Length) : TimeSpan.Zero;

    /// <summary>Seconds rounded to the nearest whole second, halves to even (0.5 is 0, 1.5 is 2).</summary>
    public static int RoundedSeconds(TimeSpan span) => (int)MathF.Round((float)span.TotalSeconds, MidpointRounding.ToEven);

    public bool IsComplete() => !_hasEntry || RoundedSeconds(Remaining) <= 0;

    public void TimeCounter()
    {
        if (_hasEntry && countDownDate - DateClock.UtcNow > Length)
        {
            // The clock went back: the wait starts again from its full length, not from the far deadline.
            countDownDate = DateClock.DeadlineIn(Length);
            RewardMemory.Save(timerKey, DateClock.FormatInstant(countDownDate));
            Log.Info($"countdown '{timerKey}': the clock went back; the deadline is now {DateClock.FormatInstant(countDownDate)}");
        }
        var remaining = Remaining;
        if (RoundedSeconds(remaining) <= 0)
        {
            isTimerRunning = false;
            timeDistanceString = CompleteText;
            if (_hasEntry)
            {
                _hasEntry = false;
                RewardMemory.Delete(timerKey);
            }
            OnCountdownCompleteEvent?.Invoke();
            return;
        }
        timeDistanceString = GetTimeString(remaining);
        OnCountdownUpdateEvent?.Invoke(remaining);
        OnCountdownStringUpdateEvent?.Invoke(timeDistanceString);
    }

    /// <summary>Starts the countdown again from now.</summary>
    public void SetupTime()
    {
        countDownDate = DateClock.DeadlineIn(Length);
        _hasEntry = true;
        RewardMemory.Save(timerKey, DateClock.FormatInstant(countDownDate));
        isTimerRunning = !IsComplete();
        // Ticks half a second after the start and then every second: each tick shows a whole second of the
        // wait (03h 59m 59s first), and the last one lands on 0.5 s left, which rounds to the end.
        _tick = 0.5f;
        TimeCounter();
    }

    /// <summary>Days, hours and minutes when above zero, then always seconds: 01h 05m 09s, 05m 00s, 02d 03m 00s.</summary>
    public static string GetTimeString(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        if (span.Days > 0) sb.Append(span.Days.ToString("00", inv)).Append("d ");
        if (span.Hours > 0) sb.Append(span.Hours.ToString("00", inv)).Append("h ");
        if (span.Minutes > 0) sb.Append(span.Minutes.ToString("00", inv)).Append("m ");
        sb.Append(span.Seconds.ToString("00", inv)).Append('s');
        return sb.ToString();
    }
}

/// <summary>One prize of the wheel.</summary>
public sealed class WheelPieceInfo
{
    public int index;
    public Color backgroundColor = Color.White;
    /// <summary>Degrees from the wheel's zero direction, clockwise on screen.</summary>
    public float angle;
    /// <summary>Relative weight.</summary>
    public float chance;
    public CurrencyType currencyType;
    public int amount;
    public Sprite? icon;
    /// <summary>Sum of the chances up to and including this piece.</summary>
    public double _weight;
}

/// <summary>The wheel's prizes in wheel order, with the weights of the pick.</summary>
public sealed class WheelPieceData
{
    public const int PiecesMin = 2, PiecesMax = 12;

    public List<WheelPieceInfo> wheelPieceInfos = new();
    public List<int> nonZeroChancesIndices = new();
    public float accumulatedWeight;

    public int Count => wheelPieceInfos.Count;
    /// <summary>360 divided by the piece count (whole degrees).</summary>
    public int PieceAngle => Count == 0 ? 360 : 360 / Count;

    public void CalculateWeightsAndIndices()
    {
        nonZeroChancesIndices.Clear();
        accumulatedWeight = 0f;
        for (int i = 0; i < wheelPieceInfos.Count; i++)
        {
            var p = wheelPieceInfos[i];
            accumulatedWeight += p.chance;
            p._weight = accumulatedWeight;
            p.index = i;
            p.angle = i * PieceAngle;
            if (p.chance > 0) nonZeroChancesIndices.Add(i);
        }
    }

    /// <summary>Whether the wheel can be spun: 2 to 12 pieces, every chance 0 or more and their sum positive; else why not.</summary>
    public bool Validate(out string problem)
    {
        problem = "";
        if (Count is < PiecesMin or > PiecesMax) problem = $"{Count} pieces (a wheel needs {PiecesMin} to {PiecesMax})";
        else if (wheelPieceInfos.Any(p => p == null)) problem = "a piece is missing";
        else if (wheelPieceInfos.Any(p => !float.IsFinite(p.chance) || p.chance < 0)) problem = "a chance is negative or not a number";
        else if (!(wheelPieceInfos.Sum(p => (double)p.chance) > 0)) problem = "the chances add up to nothing";
        else if (wheelPieceInfos.Any(p => p.amount <= 0 || p.currencyType is not (CurrencyType.COIN or CurrencyType.GEMS))) problem = "a prize is not coins or gems";
        return problem.Length == 0;
    }

    /// <summary>A weighted pick from the shared seeded random.</summary>
    public WheelPieceInfo GetRandomPieceInfo() => Pick(GameRandom.NextDouble());

    /// <summary>The first piece with r x total &lt;= its cumulative weight (r in [0, 1)); a uniform piece when none qualifies.</summary>
    public WheelPieceInfo Pick(double r)
    {
        double x = r * accumulatedWeight;
        foreach (var p in wheelPieceInfos)
            if (x <= p._weight) return p;
        return wheelPieceInfos[GameRandom.Range(0, wheelPieceInfos.Count)];
    }

    /// <summary>The piece at <paramref name="index"/>, or a blank record.</summary>
    public WheelPieceInfo GetPieceInfo(int index) => index >= 0 && index < Count ? wheelPieceInfos[index] : new WheelPieceInfo();

    /// <summary>The wheel of the authored pieces (icons from the art kit).</summary>
    public static WheelPieceData From(IEnumerable<WheelPieceAuthoring> pieces)
    {
        var d = new WheelPieceData();
        foreach (var a in pieces)
        {
            if (a == null) { d.wheelPieceInfos.Add(null!); continue; }
            d.wheelPieceInfos.Add(new WheelPieceInfo
            {
                chance = a.chance,
                currencyType = a.Currency,
                amount = a.amount,
                backgroundColor = RewardsData.ParseColor(a.color, UiColors.Royal),
                icon = UiSprites.Load(a.Currency == CurrencyType.GEMS ? "gem" : "coin"),
            });
        }
        d.wheelPieceInfos.RemoveAll(p => p == null);
        d.CalculateWeightsAndIndices();
        return d;
    }
}

/// <summary>The view of one piece: a coloured slice turned to its angle with the prize's icon and amount.</summary>
public sealed class WheelPieceUI : Component
{
    public RectTransform? holder;
    public Image? background;
    public Image? icon;
    public Label? amountText;
    public GameObject? activeEffect;
    /// <summary>The slice's share of a turn (1 / piece count).</summary>
    public float sweep = 0.125f;
    /// <summary>Called with <see cref="sweep"/> at every set-up, for the parts that follow the slice.</summary>
    public Action<float>? OnSetup;

    protected override bool WantsUpdate => false;

    public void Setup(WheelPieceInfo info)
    {
        OnSetup?.Invoke(sweep);
        if (background != null)
        {
            background.color = info.backgroundColor;
            background.fillAmount = sweep;
            // The slice runs clockwise from the top; turn it back by half so it is centred on its direction.
            background.transform.localEulerAngles = new Vector3(0, 0, sweep * 180f);
        }
        if (icon != null && info.icon != null) icon.sprite = info.icon;
        if (amountText != null) amountText.text = KMBFormat.ToKMBString(info.amount);
        Unselected();
    }

    public void Selected() => activeEffect?.SetActive(true);

    public void Unselected() => activeEffect?.SetActive(false);
}

/// <summary>
/// The wheel: it picks a prize by the configured chances, turns for <see cref="spinDuration"/> seconds and comes to rest
/// with the prize's centre within 75% of its half width of the pointer; the pointer kicks once per piece passed.
/// </summary>
public sealed class SpringWheelSystem : Component
{
    public Ease rotationEase = Ease.OutCirc;
    public Ease spinIndicatorEase = Ease.OutCirc;
    /// <summary>The pointer's kick pose.</summary>
    public Vector3 spinIndicatorRotation = new(0, 0, -28);
    public RectTransform? spinIndicator;
    public RectTransform? wheelCircle;
    /// <summary>Builds one piece view under the given parent.</summary>
    public Func<GameObject, WheelPieceUI>? wheelPiecePrefab;
    public RectTransform? wheelPiecesParent;
    public int spinDuration = 10;
    public int piecesMin = WheelPieceData.PiecesMin, piecesMax = WheelPieceData.PiecesMax;
    public float halfPieceAngle, halfPieceAngleWithPaddings;
    public WheelPieceData? pieceData;
    public List<WheelPieceUI> wheelPieces = new();

    public event Action? OnSpinStartEvent;
    public event Action<WheelPieceInfo>? OnSpinEndEvent;
    public event Action? OnIndicatorHitEvent;

    bool _isSpinning;
    float _z, _mark;
    int _counter;
    bool _toggle;
    int _toggles;

    public bool IsSpinning => _isSpinning;
    /// <summary>The wheel's turn in degrees (counter-clockwise on screen), as far as it has turned.</summary>
    public float WheelAngle => _z;
    /// <summary>Pointer kicks of the current or last spin.</summary>
    public int IndicatorHits { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (wheelPieces.Count == 0) Generate();
    }

    public void Generate()
    {
        foreach (var old in wheelPieces) if (old != null) GameObject.Destroy(old.gameObject);
        wheelPieces.Clear();
        if (pieceData == null || wheelPiecePrefab == null || wheelPiecesParent == null) return;
        halfPieceAngle = pieceData.PieceAngle * 0.5f;
        halfPieceAngleWithPaddings = 0.75f * halfPieceAngle;
        foreach (var info in pieceData.wheelPieceInfos)
        {
            var view = wheelPiecePrefab(wheelPiecesParent.gameObject);
            view.sweep = pieceData.Count > 0 ? 1f / pieceData.Count : 1f;
            view.Setup(info);
            // Turned about the wheel's centre by the piece's angle, clockwise on screen.
            (view.holder ?? (RectTransform)view.transform).localEulerAngles = new Vector3(0, 0, -info.angle);
            wheelPieces.Add(view);
        }
        for (int i = 0; i < wheelPieces.Count; i++) wheelPieces[i].Setup(pieceData.wheelPieceInfos[i]);
    }

    public WheelPieceUI? GetWheelPieceUI(int index) => index >= 0 && index < wheelPieces.Count ? wheelPieces[index] : null;

    public void ResetWheelPieces()
    {
        foreach (var p in wheelPieces) p?.Unselected();
    }

    public void DrawPiece(WheelPieceInfo info) => GetWheelPieceUI(info.index)?.Setup(info);

    /// <summary>
    /// Spins to a prize picked now; <paramref name="action"/> runs at the end with it. Ignored (null) while spinning
    /// or without pieces; otherwise the prize is returned at once, so its owner can keep it safe during the spin.
    /// </summary>
    public WheelPieceInfo? Spin(Action<WheelPieceInfo>? action)
    {
        if (_isSpinning || pieceData == null || pieceData.Count == 0) return null;
        _isSpinning = true;
        ResetWheelPieces();
        OnSpinStartEvent?.Invoke();
        if (halfPieceAngle <= 0)
        {
            halfPieceAngle = pieceData.PieceAngle * 0.5f;
            halfPieceAngleWithPaddings = 0.75f * halfPieceAngle;
        }

        var prize = pieceData.GetRandomPieceInfo();
        float a = prize.angle, p = halfPieceAngleWithPaddings;
        // Where inside the prize's slice it stops only shows, so it comes from the look-only stream.
        float range = CosmeticRandom.Range((p - a) % 360f, (-a - p) % 360f) + spinDuration * 720f;
        float c = ((_z % 360f) + 360f) % 360f;
        _z = c;
        _mark = c;
        _counter = 0;
        _toggle = false;
        _toggles = 0;
        IndicatorHits = 0;
        float end = 360f - range;
        Tweens.To(() => _z, v => { _z = v; ApplyAngle(); }, end, spinDuration)
            .SetEase(rotationEase)
            .OnUpdate(OnTurn)
            .OnComplete(() =>
            {
                _isSpinning = false;
                Log.Info($"wheel: came to rest on piece {prize.index} ({prize.amount} {prize.currencyType})");
                OnSpinEndEvent?.Invoke(prize);
                action?.Invoke(prize);
            })
            .SetTarget(this);
        return prize;
    }

    public void ForceSpin() => Spin(null);

    void ApplyAngle()
    {
        if (wheelCircle != null) wheelCircle.localEulerAngles = new Vector3(0, 0, _z);
    }

    void OnTurn()
    {
        _counter++;
        if (MathF.Abs(_z - _mark) < halfPieceAngle) return;
        _mark = _z;
        _toggle = !_toggle;
        if (++_toggles % 2 != 0) return;
        IndicatorHits++;
        OnIndicatorHitEvent?.Invoke();
        OnSpinIndicatorRotation(_counter);
    }

    /// <summary>The pointer kicks over counter / 1000 seconds and springs back in 0.1 s.</summary>
    public void OnSpinIndicatorRotation(int counter)
    {
        if (spinIndicator == null) return;
        var t = spinIndicator.transform;
        t.DOKill();
        t.DOLocalRotate(spinIndicatorRotation, counter / 1000f).OnComplete(() =>
        {
            if (t.IsAlive) t.DOLocalRotate(Vector3.Zero, 0.1f);
        });
    }
}
