namespace Rudu.Engine.Tweens;

/// <summary>
/// Plays the tweens of one runtime: once a frame, after the timed routines, each live tween advances by the frame's
/// game time (or real time for tweens set to unscaled update). Tweens whose target was destroyed are killed silently
/// first. Tweens created during the pass (in callbacks) start moving on the next frame; killed ones are dropped
/// after the pass, so callbacks may create and kill freely.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    readonly List<Tween> _tweens = new(256);
    int _removed;

    public int Order => 0;

    /// <summary>The manager of the current runtime (added on first use).</summary>
    public static TweenManager Current => Runtime.Current.GetOrAddSystem<TweenManager>();

    internal void Add(Tween tween)
    {
        tween.manager = this;
        _tweens.Add(tween);
    }

    internal void MarkRemoved() => _removed++;

    public void Tick(Runtime runtime)
    {
        float dt = runtime.Clock.DeltaTime;
        float unscaledDt = runtime.Clock.UnscaledDeltaTime;
        int n = _tweens.Count; // tweens added while playing wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.killed || t.parent != null) continue;
            if (t.HasDeadTarget)
            {
                t.KillInternal(fireOnKill: false);
                continue;
            }
            if (!t.playing || t.complete) continue;
            try { t.Advance(t.unscaled ? unscaledDt : dt); }
            catch (Exception e)
            {
                Log.Error($"{t} failed and was killed: {e}");
                t.KillInternal(fireOnKill: false);
            }
        }
        if (_removed > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.killed || t.parent != null) continue;
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _removed = 0;
    }

    static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.target, targetOrId) || (t.id != null && (ReferenceEquals(t.id, targetOrId) || t.id.Equals(targetOrId)));

    bool Live(int i, out Tween t)
    {
        t = _tweens[i];
        return !t.killed && t.parent == null;
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/> (also those still in their delay).</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            if (!Live(i, out var t) || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Kills every tween; OnKill fires, completions do not unless <paramref name="complete"/> is set.</summary>
    public int KillAll(bool complete = false)
    {
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            if (!Live(i, out var t)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Kills the tweens for which <paramref name="match"/> holds (also those still in their delay); with
    /// <paramref name="complete"/> each finite one completes first. Lets a caller stop one part of the game's
    /// animations (say, one scene's) and leave the rest playing.
    /// </summary>
    public int KillWhere(Func<Tween, bool> match, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(match);
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            if (!Live(i, out var t) || !match(t)) continue;
            t.Kill(complete && t.loops >= 0);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Completes every finite tween that exists now, each completion firing once; endless tweens keep playing.
    /// Tweens started by those completions are left to play.
    /// </summary>
    public int CompleteAll()
    {
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            if (!Live(i, out var t) || t.complete || t.loops < 0) continue;
            t.Complete();
            count++;
        }
        return count;
    }

    /// <summary>Completes the finite tweens of a target or id.</summary>
    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            if (!Live(i, out var t) || t.complete || t.loops < 0 || !Matches(t, targetOrId)) continue;
            t.Complete();
            count++;
        }
        return count;
    }

    public int Pause(object targetOrId)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (Live(i, out var t) && t.playing && Matches(t, targetOrId)) { t.SetPlaying(false); count++; }
        return count;
    }

    public int Play(object targetOrId)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (Live(i, out var t) && !t.playing && Matches(t, targetOrId)) { t.SetPlaying(true); count++; }
        return count;
    }

    /// <summary>Whether a live tween has this target or id (and, if asked, is playing).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (Live(i, out var t) && Matches(t, targetOrId) && (!alsoCheckIfPlaying || t.IsPlaying())) return true;
        return false;
    }

    /// <summary>Live tweens that are neither paused nor complete (nested tweens count with their sequence).</summary>
    public int TotalPlaying
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (Live(i, out var t) && t.IsPlaying()) count++;
            return count;
        }
    }

    /// <summary>Live tweens, paused and completed ones included.</summary>
    public int TotalActive
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (Live(i, out _)) count++;
            return count;
        }
    }

    /// <summary>The live tweens of a target or id (a new list).</summary>
    public List<Tween> TweensOf(object targetOrId)
    {
        var list = new List<Tween>();
        for (int i = 0; i < _tweens.Count; i++)
            if (Live(i, out var t) && Matches(t, targetOrId)) list.Add(t);
        return list;
    }
}
