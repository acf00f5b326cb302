using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Rudu.Engine;

namespace Rudu.Game;

/// <summary>Compact amount texts: 1500 reads "1.5K", 1234567 reads "1.23M".</summary>
public static class KMBFormat
{
    // Amounts read the same on every machine: a comma-decimal language would otherwise
    // turn "1.5K" into "1,5K" and the trailing-zero trim would leave "1,00K".
    static readonly CultureInfo Format = CultureInfo.InvariantCulture;

    public static string ToKMBString(int num)
    {
        string text;
        if (num < 1000) text = num.ToString("#0", Format);
        else if (num < 10000) text = ((num / 10) / 100f).ToString("#.00'K'", Format);
        else if (num < 1000000) text = ((num / 100) / 10f).ToString("#.0'K'", Format);
        else if (num < 10000000) text = ((num / 10000) / 100f).ToString("#.00'M'", Format);
        else text = ((num / 100000) / 10f).ToString("#,0.0'M'", Format);

        if (text.Length > 1 && text.Contains('.')) text = RemoveTrailingZeros(text);
        return text;
    }

    /// <summary>Drops the zeros that end the decimals ("1.50K" -> "1.5K", "1.00K" -> "1K").</summary>
    public static string RemoveTrailingZeros(string KMBString)
    {
        if (string.IsNullOrEmpty(KMBString)) return KMBString ?? "";
        int point = KMBString.IndexOf('.');
        if (point < 0) return KMBString;
        int end = point + 1;
        while (end < KMBString.Length && char.IsAsciiDigit(KMBString[end])) end++;
        int keep = end;
        while (keep > point + 1 && KMBString[keep - 1] == '0') keep--;
        var sb = new StringBuilder(KMBString.Length);
        sb.Append(KMBString, 0, keep == point + 1 ? point : keep);
        sb.Append(KMBString, end, KMBString.Length - end);
        return sb.ToString();
    }
}

/// <summary>Ordinal and team labels.</summary>
public static class StringUtility
{
    public static string GetText(int position) => position switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => position.ToString(CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>Team label of a seat; the first two end with a blank.</summary>
    public static string GetGroupText(PlayerGroup playerGroup) => playerGroup switch
    {
        PlayerGroup.TEAM_A => "Team (A) ",
        PlayerGroup.TEAM_B => "Team (B) ",
        _ => "Team (C)",
    };
}

/// <summary>In-place shuffle over the one shared random generator.</summary>
public static class ShuffleList
{
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

/// <summary>Timed-routine helpers.</summary>
public static class SimpleCoroutine
{
    /// <summary>Runs <paramref name="routine"/> to its end, nested, then the completion.</summary>
    public static IEnumerator CoroutineEnumerator(IEnumerator routine, Action? onComplete)
    {
        yield return routine;
        onComplete?.Invoke();
    }

    /// <summary>Moves a value from start to end at <paramref name="speed"/> units per game second, reporting it each frame.</summary>
    public static IEnumerator MoveTowardsEnumerator(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed)
    {
        if (MathF.Abs(end - start) < float.Epsilon)
        {
            onFinished?.Invoke();
            yield break;
        }
        if (!(speed > 0f))
        {
            // A speed of 0 (or less, or NaN) would never arrive: land at once.
            onCallOnFrame?.Invoke(end);
            onFinished?.Invoke();
            yield break;
        }
        float current = start;
        while (true)
        {
            current = Mathf.MoveTowards(current, end, speed * Time.deltaTime);
            if (current == end) break;
            onCallOnFrame?.Invoke(current);
            yield return null;
        }
        onCallOnFrame?.Invoke(end);
        onFinished?.Invoke();
    }
}

public static class VectorExtensions
{
    public static Vector3 WithY(this Vector3 vec, float y) => new(vec.X, y, vec.Z);
}

/// <summary>
/// A component that stays the only instance for the whole run: the first becomes <see cref="Instance"/>
/// and survives scene loads; any later one destroys itself.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static Singleton() => StaticReset.Register(() => Instance = null);

    public static T? Instance { get; protected set; }

    protected override void Awake()
    {
        if (Instance == null || !Instance.IsAlive)
        {
            Instance = (T)this;
            GameObject.DontDestroyOnLoad(gameObject);
            OnInit();
        }
        else
        {
            GameObject.Destroy(gameObject);
        }
    }

    protected virtual void OnInit() { }
}
