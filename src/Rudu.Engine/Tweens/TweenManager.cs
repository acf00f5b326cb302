namespace Rudu.Engine.Tweens;

/// <summary>
/// Plays the tweens of one runtime: once a frame, after the timed routines, each live tween advances by the frame's
/// game time (or real time for tweens set to unscaled update). Tweens whose target was destroyed are killed silently
/// first. Tweens created during the pass (in callbacks) start moving on the next frame; killed ones are dropped
/// after the pass, so callbacks may create and kill freely. The calls by target or id look the tweens up in an
/// index (by target, by identity; by id, by equality), so they cost in proportion to that target's own tweens.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    readonly List<Tween> _tweens = new(256);
    readonly Dictionary<object, List<Tween>> _byTarget = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, List<Tween>> _byId = new();
    long _seq;
    int _removed;

    public int Order => 0;

    /// <summary>The manager of the current runtime (added on first use).</summary>
    public static TweenManager Current => Runtime.Current.GetOrAddSystem<TweenManager>();

    internal void Add(Tween tween)
    {
        tween.manager = this;
        tween.seq = ++_seq;
        _tweens.Add(tween);
        Index(tween);
    }

    void Index(Tween t)
    {
        if (t.target != null) File(_byTarget, t.target, t);
        if (t.id != null) File(_byId, t.id, t);
        t.indexedTarget = t.target;
        t.indexedId = t.id;
    }

    void Unindex(Tween t)
    {
        if (t.indexedTarget != null) Unfile(_byTarget, t.indexedTarget, t);
        if (t.indexedId != null) Unfile(_byId, t.indexedId, t);
        t.indexedTarget = t.indexedId = null;
    }

    /// <summary>A tween's target or id changed after it was added: file it under the new keys.</summary>
    internal void Reindex(Tween t)
    {
        if (ReferenceEquals(t.indexedTarget, t.target) && Equals(t.indexedId, t.id)) return;
        Unindex(t);
        if (!t.killed) Index(t);
    }

    static void File(Dictionary<object, List<Tween>> map, object key, Tween t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Tween>(2);
        list.Add(t);
    }

    static void Unfile(Dictionary<object, List<Tween>> map, object key, Tween t)
    {
        if (!map.TryGetValue(key, out var list)) return;
        list.Remove(t);
        if (list.Count == 0) map.Remove(key);
    }

    /// <summary>The live tweens filed under <paramref name="targetOrId"/> as a target or an id, in the order they were added.</summary>
    Tween[] Find(object targetOrId)
    {
        _byTarget.TryGetValue(targetOrId, out var byTarget);
        _byId.TryGetValue(targetOrId, out var byId);
        int a = byTarget?.Count ?? 0, b = byId?.Count ?? 0;
        if (a + b == 0) return Array.Empty<Tween>();
        var found = new List<Tween>(a + b);
        if (byTarget != null) foreach (var t in byTarget) if (!t.killed && t.parent == null) found.Add(t);
        if (byId != null)
            foreach (var t in byId)
                if (!t.killed && t.parent == null && !(byTarget != null && ReferenceEquals(t.target, targetOrId))) found.Add(t);
        if (a > 0 && b > 0) found.Sort(static (x, y) => x.seq.CompareTo(y.seq));
        return found.ToArray();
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
        if (Log.Taps) NoteStill(runtime);
    }

    bool _moving;
    long _markedAt;       // the log's line count just after the last mark
    long _restingAt = -1; // the line count when the game was first seen at rest and owed a mark

    /// <summary>
    /// Under --log-taps: "tweens: still" marks that no tween with an end (endless loops aside) and no colour
    /// cross-fade of the UI plays any more after a log line or after such a tween finished, so a window test knows
    /// that the animations that came with a line it read are over. It is written one frame after the game came to
    /// rest with no line since, so the frame that shows the rest has been drawn when the test reads the mark.
    /// </summary>
    void NoteStill(Runtime runtime)
    {
        bool moving = runtime.GetService<UI.EventSystem>()?.Fading == true;
        for (int i = 0; i < _tweens.Count && !moving; i++)
            if (Live(i, out var t) && t.IsPlaying() && t.loops >= 0) moving = true;
        if (moving)
        {
            _moving = true;
            _restingAt = -1;
            return;
        }
        long lines = Log.Lines;
        if (_restingAt >= 0 && lines == _restingAt)
        {
            Log.Tap("tweens: still");
            _markedAt = Log.Lines;
            _restingAt = -1;
            _moving = false;
            return;
        }
        _restingAt = _moving || lines != _markedAt ? lines : -1;
        _moving = false;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.killed || t.parent != null)
            {
                Unindex(t);
                continue;
            }
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _removed = 0;
    }

    bool Live(int i, out Tween t)
    {
        t = _tweens[i];
        return !t.killed && t.parent == null;
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/> (also those still in their delay).</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int count = 0;
        foreach (var t in Find(targetOrId))
        {
            if (t.killed || t.parent != null) continue;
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
        int count = 0;
        foreach (var t in Find(targetOrId))
        {
            if (t.killed || t.parent != null || t.complete || t.loops < 0) continue;
            t.Complete();
            count++;
        }
        return count;
    }

    public int Pause(object targetOrId)
    {
        int count = 0;
        foreach (var t in Find(targetOrId))
            if (!t.killed && t.playing) { t.SetPlaying(false); count++; }
        return count;
    }

    public int Play(object targetOrId)
    {
        int count = 0;
        foreach (var t in Find(targetOrId))
            if (!t.killed && !t.playing) { t.SetPlaying(true); count++; }
        return count;
    }

    /// <summary>Whether a live tween has this target or id (and, if asked, is playing).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        foreach (var t in Find(targetOrId))
            if (!alsoCheckIfPlaying || t.IsPlaying()) return true;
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
        return new List<Tween>(Find(targetOrId));
    }
}
