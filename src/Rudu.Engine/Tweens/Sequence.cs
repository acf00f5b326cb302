namespace Rudu.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks, built before it starts (it starts on the next frame). A nested tween is driven by
/// the sequence: its delay shifts it on the timeline, its loops are part of its length (endless loops are not allowed),
/// its own clock setting and time scale are ignored, and its start values are taken when the timeline first reaches it.
/// Callbacks fire when the timeline passes their time in either direction (a yoyo loop passes them going back).
/// A sequence is linear unless given an ease, which then bends the time of the whole timeline. Incremental loops
/// restart. A nested tween whose target is destroyed is skipped; the sequence itself dies only with its own target.
/// Kill and Complete by target or id look at the sequence's own target and id, not at those of its tweens.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float At;
        public int Order;
    }

    readonly List<Item> _items = new();
    float _lastInsert;            // where the last appended or inserted tween starts: where Join puts the next one
    float _lastTime = -1f;        // sequence time last rendered in the current loop; -1 before the loop's first render
    int _partialIndex = -1;       // while a callback runs: its item, so a pass started inside it knows what already fired
    bool _partialForward;
    int _renderedLoop = -1;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CanModify() || !Adopt(tween)) return this;
        Place(tween, duration);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanModify() || !Adopt(tween)) return this;
        Shift(tween.FullDuration);
        Place(tween, 0f);
        return this;
    }

    /// <summary>Adds a tween at the same time as the last appended, joined or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!CanModify() || !Adopt(tween)) return this;
        Place(tween, _lastInsert);
        return this;
    }

    /// <summary>Adds a tween at a time of the timeline (which grows if needed).</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!CanModify() || !Adopt(tween)) return this;
        Place(tween, Clean(atPosition));
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!CanModify()) return this;
        duration += Clean(interval);
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanModify()) return this;
        Shift(Clean(interval));
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline as it is now.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback at the start.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Adds a callback at a time of the timeline (which grows if needed).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanModify()) return this;
        float at = Clean(atPosition);
        _items.Add(new Item { Callback = callback, At = at, Order = _items.Count });
        if (at > duration) duration = at;
        return this;
    }

    static float Clean(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    bool CanModify()
    {
        if (!started && !killed) return true;
        Log.Warn($"{this} cannot change once it has started or been killed");
        return false;
    }

    bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        for (Tween? p = this; p != null; p = p.parent)
            if (p == tween)
            {
                Log.Warn("a sequence cannot contain itself");
                return false;
            }
        if (tween.killed || tween.started || tween.parent != null)
        {
            Log.Warn($"{tween} cannot join a sequence: it is {(tween.killed ? "killed" : tween.started ? "already playing" : "in another sequence")}");
            return false;
        }
        if (tween.loops < 0)
        {
            Log.Warn($"{tween} had endless loops, which a sequence cannot hold: it plays once");
            tween.loops = 1;
        }
        tween.parent = this;
        tween.playing = true;
        tween.manager?.MarkRemoved();
        tween.manager = null;
        return true;
    }

    void Place(Tween tween, float at)
    {
        _items.Add(new Item { Tween = tween, At = at, Order = _items.Count });
        _lastInsert = at;
        float end = at + tween.FullDuration;
        if (end > duration) duration = end;
    }

    void Shift(float by)
    {
        if (by <= 0f) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.At += by;
            _items[i] = it;
        }
        _lastInsert += by;
        duration += by;
    }

    internal override bool Startup()
    {
        // Nested sequences may have grown after they were added: measure again.
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            float end = it.At + (it.Tween?.FullDuration ?? 0f);
            if (end > duration) duration = end;
        }
        _items.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        return true;
    }

    internal override void Render(int loop, float pos, bool silent)
    {
        float d = duration;
        float time = d > 0f ? pos : 0f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) time = d - time;
        if (d > 0f && (ease != Ease.Linear || customEase != null) && time > 0f && time < d)
            time = Math.Clamp(EaseAt(time / d) * d, 0f, d);
        if (loop != _renderedLoop)
        {
            if (_renderedLoop >= 0 && loopType != LoopType.Yoyo)
            {
                // A new restart loop begins from the start of the timeline; going back to an earlier loop lands silently.
                RewindChildren();
                if (loop < _renderedLoop) silent = true;
            }
            _renderedLoop = loop;
        }
        RenderAt(time, silent);
    }

    void RenderAt(float time, bool silent)
    {
        int gen = gotoGeneration;
        float prev = _lastTime;
        // A pass started from one of this pass's callbacks (Complete, Goto) goes on right after that callback.
        int partial = _partialIndex;
        bool partialForward = _partialForward;
        _partialIndex = -1;
        if (time >= prev)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    bool due = it.At > prev || (partial >= 0 && partialForward && it.At == prev && i > partial);
                    if (silent || !due || it.At > time) continue;
                    MarkPartial(it.At, i, forward: true);
                    Fire(it.Callback, "sequence callback");
                }
                else RenderChild(it, time, silent);
                if (killed || gen != gotoGeneration) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    bool due = it.At < prev || (partial >= 0 && !partialForward && it.At == prev && i < partial);
                    if (silent || !due || it.At < time) continue;
                    MarkPartial(it.At, i, forward: false);
                    Fire(it.Callback, "sequence callback");
                }
                else RenderChild(it, time, silent);
                if (killed || gen != gotoGeneration) return;
            }
        }
        _partialIndex = -1;
        _lastTime = time;
    }

    void MarkPartial(float at, int index, bool forward)
    {
        _lastTime = at;
        _partialIndex = index;
        _partialForward = forward;
    }

    static void RenderChild(in Item it, float time, bool silent)
    {
        var c = it.Tween!;
        if (c.killed || c.HasDeadTarget) return;
        float local = time - it.At - c.delay;
        if (local < 0f)
        {
            if (!c.started) return; // not reached yet
            local = 0f;
        }
        float total = c.Duration();
        if (local > total) local = total;
        if (c.started && c.position == (double)local) return; // already there
        c.GotoFull(local, silent);
    }

    void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var c = _items[i].Tween;
            if (c != null && !c.killed) c.ResetToStart();
        }
        _lastTime = -1f;
        _partialIndex = -1;
    }

    internal override void ResetToStart()
    {
        gotoGeneration++;
        if (started) RewindChildren();
        _lastTime = -1f;
        _partialIndex = -1;
        _renderedLoop = -1;
        position = 0.0;
        completedLoops = 0;
        complete = false;
    }

    internal override void KillInternal(bool fireOnKill)
    {
        if (killed) return;
        base.KillInternal(fireOnKill);
        foreach (var it in _items) it.Tween?.KillInternal(fireOnKill: false);
    }
}
