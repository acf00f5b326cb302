using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.UI;

namespace Tomrel.Timer;

/// <summary>
/// Counts down a cooldown of <see cref="minutes"/> minutes that survives restarts: the unlock time is kept as text in
/// the preferences under <see cref="saveFileName"/> (UTC, "MM/dd/yyyy HH:mm:ss", invariant culture), the remaining
/// time runs down on unscaled time every frame and re-checks the stored unlock time whenever it reaches zero.
/// </summary>
public class PopupTimer : Component
{
    public const string DateTimeFormat = "MM/dd/yyyy HH:mm:ss";
    public const string EndSuffix = "_system_timer_end";
    public const string FinishedText = "Finished";
    /// <summary>The longest cooldown a timer accepts (one year); longer requests are clamped.</summary>
    public const int MaxMinutes = 365 * 24 * 60;

    public event Action? OnTimeFinished;
    public event Action<string>? OnSetDateTime;
    public event Action? OnForceCancel;

    public Label? timerText;
    public double timeDifference = 60;
    public bool startCountDown;
    public string saveFileName = "";
    public int minutes;

    public string SaveFileName { get => saveFileName; set => saveFileName = value ?? ""; }
    public int Minutes { get => minutes; set => minutes = Math.Clamp(value, 0, MaxMinutes); }

    /// <summary>The stored unlock time, "" when there is none.</summary>
    public string NextUnlockTime
    {
        get => HasKey ? Preferences.GetString(saveFileName, "") : "";
        set => Preferences.SetString(saveFileName, value);
    }

    bool HasKey => !string.IsNullOrEmpty(saveFileName) && Preferences.HasKey(saveFileName);

    public bool IsTimerEnded
    {
        get => !string.IsNullOrEmpty(saveFileName) && Preferences.GetInt(saveFileName + EndSuffix, 0) == 1;
        set { if (!string.IsNullOrEmpty(saveFileName)) Preferences.SetInt(saveFileName + EndSuffix, value ? 1 : 0); }
    }

    /// <summary>The text that is shown now.</summary>
    public string Text { get; private set; } = "";

    protected override void Awake()
    {
        // The timer's own handler runs before any other listener. (The time source is the device clock, which
        // cannot fail, so there is no server-error path.)
        OnTimeFinished += () =>
        {
            IsTimerEnded = true;
            if (!string.IsNullOrEmpty(saveFileName)) Preferences.DeleteKey(saveFileName);
        };
    }

    /// <summary>Resumes the stored cooldown, or starts a new one of <see cref="minutes"/> when none is stored.</summary>
    public void StartTimer()
    {
        if (string.IsNullOrEmpty(saveFileName))
        {
            Log.Warn($"timer '{gameObject.name}': no save name; not started");
            return;
        }
        if (HasKey) CheckTime();
        else SetTime(minutes);
    }

    /// <summary>A new cooldown of <paramref name="m"/> minutes from now.</summary>
    public void SetTime(int m)
    {
        m = Math.Clamp(m, 0, MaxMinutes);
        GetServerDateTime(text =>
        {
            var now = ParseStored(text) ?? Now();
            var unlock = now.AddMinutes(m);
            timeDifference = (float)(unlock - now).TotalSeconds;
            NextUnlockTime = Format(unlock);
            startCountDown = true;
            OnSetDateTime?.Invoke(NextUnlockTime);
        });
    }

    /// <summary>Compares the stored unlock time with now: finished, or counting the time that is left.</summary>
    public void CheckTime()
    {
        GetServerDateTime(nowText =>
        {
            if (IsTimerEnded && NextUnlockTime.Length == 0)
            {
                NextUnlockTime = nowText;
                IsTimerEnded = false;
            }
            var now = ParseStored(nowText) ?? Now();
            var stored = NextUnlockTime;
            var unlock = ParseStored(stored);
            if (unlock == null)
            {
                // Nothing readable is stored: no cooldown, so the offer is free again.
                Log.Warn($"timer '{saveFileName}': stored unlock time '{stored}' is unreadable; the cooldown ends");
                Finish();
                return;
            }
            if (unlock.Value <= now)
            {
                Finish();
                return;
            }
            // A clock moved back never lengthens the cooldown past its own length.
            var length = TimeSpan.FromMinutes(minutes);
            var left = unlock.Value - now;
            if (minutes > 0 && left > length)
            {
                left = length;
                NextUnlockTime = Format(now + length);
            }
            timeDifference = (float)left.TotalSeconds;
            startCountDown = true;
        });
    }

    void Finish()
    {
        SetTimerText(FinishedText);
        startCountDown = false;
        OnTimeFinished?.Invoke();
    }

    public void PauseTimer() => startCountDown = false;

    public void ForceCancelTimer()
    {
        if (!string.IsNullOrEmpty(saveFileName)) Preferences.DeleteKey(saveFileName);
        startCountDown = false;
        OnForceCancel?.Invoke();
    }

    /// <summary>The device clock's time now (UTC) as stored text, handed to <paramref name="onDone"/> at once.</summary>
    public void GetServerDateTime(Action<string> onDone)
    {
        var data = new TimeData { dateTime = Format(Now()) };
        onDone(data.dateTime);
    }

    /// <summary>How often the countdown is compared with the clock again (after a sleep or a clock change).</summary>
    public const float ResyncSeconds = 1f;

    float _sinceSync;

    protected override void Update()
    {
        if (!startCountDown) return;
        _sinceSync += Time.unscaledDeltaTime;
        if (_sinceSync >= ResyncSeconds && timeDifference > 0)
        {
            _sinceSync = 0;
            CheckTime();
            if (!startCountDown) return;
        }
        if (timeDifference > 0) timeDifference -= Time.unscaledDeltaTime;
        else
        {
            timeDifference = 0;
            startCountDown = false;
            CheckTime();
        }
        DisplayTime(timeDifference);
    }

    public virtual void SetTimerText(string text)
    {
        Text = text;
        if (timerText != null) timerText.text = text;
    }

    public virtual void DisplayTime(double seconds)
    {
        if (!startCountDown) return;
        SetTimerText(FormatRemaining(seconds));
    }

    /// <summary>Days and hours, hours minutes seconds, minutes seconds, or seconds.</summary>
    public static string FormatRemaining(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        seconds = Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2);
        var span = TimeSpan.FromSeconds(seconds);
        var c = CultureInfo.InvariantCulture;
        if (span.Days > 0) return string.Format(c, "{0}d {1:00}h", span.Days, span.Hours);
        if (span.Hours > 0) return string.Format(c, "{0:00}h {1:00}m {2:00}s", span.Hours, span.Minutes, span.Seconds);
        if (span.Minutes > 0) return string.Format(c, "{0:00}m {1:00}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0:00}s", span.Seconds);
    }

    static DateTime Now()
    {
        var n = DateClock.UtcNow;
        return new DateTime(n.Ticks - n.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    public static string Format(DateTime utc) => DateClock.AsUtc(utc).ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>A stored time as UTC, or null when it is empty or unreadable.</summary>
    public static DateTime? ParseStored(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return DateTime.TryParseExact(text.Trim(), DateTimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : null;
    }
}

/// <summary>Timers that share one save name and one length.</summary>
[Serializable]
public sealed class GroupSystemTimer
{
    public string saveFileName = "";
    public int minutes;
    public List<PopupTimer> timers = new();

    public void Init()
    {
        foreach (var t in timers)
        {
            if (t == null) continue;
            t.Minutes = minutes;
            t.SaveFileName = saveFileName;
        }
    }

    public void StartTimer()
    {
        Init();
        foreach (var t in timers) t?.StartTimer();
    }
}

/// <summary>Sets up its timer groups before the first frame.</summary>
public sealed class TimeManager : Component
{
    public List<GroupSystemTimer> systemTimers = new();

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        foreach (var g in systemTimers) g?.Init();
    }
}

[Serializable]
public sealed class TimeData
{
    public string dateTime = "";
}
