using System.Collections;
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// Small timed motions of the board's objects, on game time (they pause with it). Each takes at least one frame;
/// durations of 0 or less land at once.
/// </summary>
internal static class Motion
{
    /// <summary>Runs <paramref name="apply"/> with the progress 0..1 each frame for <paramref name="duration"/> seconds, ending with 1.</summary>
    public static IEnumerator Over(float duration, Action<float> apply)
    {
        if (!(duration > 0f))
        {
            apply(1f);
            yield break;
        }
        float e = 0f;
        while (e < duration)
        {
            yield return null;
            e += Time.deltaTime;
            apply(Mathf.Clamp01(e / duration));
        }
    }

    public static IEnumerator MoveTo(Transform t, Vector3 target, float duration, float delay = 0f)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var from = t.position;
        yield return Over(duration, u => t.position = Vector3.Lerp(from, target, u));
    }

    public static IEnumerator ScaleTo(Transform t, float scale, float duration)
    {
        var from = t.localScale;
        var target = new Vector3(scale, scale, 1f);
        return Over(duration, u => t.localScale = Vector3.Lerp(from, target, u));
    }

    /// <summary>One jump along a straight line with an arc of <paramref name="height"/> world units.</summary>
    public static IEnumerator JumpTo(Transform t, Vector3 target, float height, float duration)
    {
        var from = t.position;
        return Over(duration, u =>
        {
            var p = Vector3.Lerp(from, target, u);
            p.Y += height * 4f * u * (1f - u);
            t.position = p;
        });
    }

    public static IEnumerator LocalYTo(Transform t, float y, float duration)
    {
        float from = t.localPosition.Y;
        return Over(duration, u => t.localPosition = t.localPosition with { Y = Mathf.Lerp(from, y, u) });
    }

    /// <summary>0 to 1 and back, once per 2 × <paramref name="half"/> seconds.</summary>
    public static float PingPong(float time, float half)
    {
        if (!(half > 0f)) return 1f;
        float u = time / half % 2f;
        return u <= 1f ? u : 2f - u;
    }
}
