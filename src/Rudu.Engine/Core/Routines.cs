using System.Collections;

namespace Rudu.Engine;

/// <summary>Base of the wait instructions a routine can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits until the predicate is true (checked once a frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) { Predicate = predicate; }
    public Func<bool> Predicate { get; }
}

/// <summary>Waits while the predicate is true (checked once a frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) { Predicate = predicate; }
    public Func<bool> Predicate { get; }
}

/// <summary>Waits for the end of the current frame's updates (after tweens and late updates).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal float remaining;
    internal RoutineRunner runner = null!;

    public Component? Owner { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool IsStopped { get; internal set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; internal set; }

    public void Stop()
    {
        if (IsDone) return;
        IsStopped = true;
        IsDone = true;
        stack.Clear();
        waiting = null;
    }
}

/// <summary>
/// Runs the timed routines of all components. The first step runs at once when a routine starts;
/// later steps run once a frame after the updates, when what the routine waits for is over.
/// Routines stop when their owner is destroyed or its object deactivated.
/// </summary>
public sealed class RoutineRunner
{
    readonly List<Coroutine> _routines = new();
    readonly List<Coroutine> _added = new();
    bool _ticking;
    readonly Clock _clock;

    internal RoutineRunner(Clock clock) { _clock = clock; }

    public int Count => _routines.Count + _added.Count;

    public Coroutine Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner, runner = this };
        co.stack.Push(routine);
        if (owner != null && !(owner.IsAlive && owner.gameObject.activeInHierarchy))
        {
            Log.Warn($"routine not started: {owner} is inactive");
            co.IsDone = true;
            return co;
        }
        Step(co, first: true);
        if (!co.IsDone)
        {
            if (_ticking) _added.Add(co);
            else _routines.Add(co);
        }
        return co;
    }

    public void StopAll(Component owner)
    {
        foreach (var c in _routines) if (c.Owner == owner) c.Stop();
        foreach (var c in _added) if (c.Owner == owner) c.Stop();
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var c in _routines) if (c.Owner?.gameObject == go) c.Stop();
        foreach (var c in _added) if (c.Owner?.gameObject == go) c.Stop();
    }

    internal void Tick(bool endOfFrame)
    {
        _ticking = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var co = _routines[i];
                if (co.IsDone) continue;
                if (co.Owner != null && !co.Owner.IsAlive) { co.Stop(); continue; }
                if (endOfFrame != co.waiting is WaitForEndOfFrame) continue;
                if (IsWaiting(co)) continue;
                Step(co, first: false);
            }
        }
        finally { _ticking = false; }
        _routines.RemoveAll(c => c.IsDone);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    bool IsWaiting(Coroutine co)
    {
        switch (co.waiting)
        {
            case null: return false;
            case WaitForSeconds:
                co.remaining -= _clock.DeltaTime;
                return co.remaining > 1e-5f;
            case WaitForSecondsRealtime:
                co.remaining -= _clock.UnscaledDeltaTime;
                return co.remaining > 1e-5f;
            case WaitUntil u: return !u.Predicate();
            case WaitWhile w: return w.Predicate();
            case WaitForEndOfFrame: return false;
            case Coroutine other: return !other.IsDone;
            case Task t: return !t.IsCompleted;
            default: return false;
        }
    }

    void Step(Coroutine co, bool first)
    {
        co.waiting = null;
        while (co.stack.Count > 0 && !co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {co.Owner?.ToString() ?? "runtime"} failed: {e}");
                co.Error = e;
                co.Stop();
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue; // nested routine's first step runs now
                case WaitForSeconds s:
                    co.waiting = s;
                    co.remaining = s.Seconds;
                    if (co.remaining <= 0f) co.waiting = null;
                    return;
                case WaitForSecondsRealtime r:
                    co.waiting = r;
                    co.remaining = r.Seconds;
                    if (co.remaining <= 0f) co.waiting = null;
                    return;
                case Coroutine other when other.IsDone:
                    continue;
                case Task t when t.IsCompleted:
                    continue;
                default:
                    co.waiting = y;
                    return;
            }
        }
        if (co.stack.Count == 0) co.IsDone = true;
        _ = first;
    }
}
