namespace Rudu.Engine.Tweens;

/// <summary>How a tween with more than one loop plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards, so an even number of loops ends on the start value.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended, adding the change again (sequences restart instead).</summary>
    Incremental,
}

/// <summary>How an Euler rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round on each axis (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Exactly from the current angles to the given ones: 0 to 720 spins twice.</summary>
    FastBeyond360,
    /// <summary>The given angles are added to the current ones.</summary>
    LocalAxisAdd,
}

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType { Linear, CatmullRom }

/// <summary>When a tween is updated. Every kind runs in the tween pass of the frame; only the clock choice matters here.</summary>
public enum UpdateType { Normal, Late, Fixed }

/// <summary>Project-wide defaults applied to tweens when they are created.</summary>
public static class TweenSettings
{
    /// <summary>The ease of a tween that names none. Sequences always default to <see cref="Ease.Linear"/>, so their timings stay as written.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
    public static float DefaultOvershoot { get; set; } = Easing.DefaultOvershoot;
    public static float DefaultPeriod { get; set; }
    public static bool DefaultAutoKill { get; set; } = true;
    public static LoopType DefaultLoopType { get; set; } = LoopType.Restart;

    /// <summary>Puts the defaults back (tests that change them call this).</summary>
    public static void Reset()
    {
        DefaultEase = Ease.OutQuad;
        DefaultOvershoot = Easing.DefaultOvershoot;
        DefaultPeriod = 0f;
        DefaultAutoKill = true;
        DefaultLoopType = LoopType.Restart;
    }
}

/// <summary>
/// A timed change: a <see cref="Tweener"/> (one value) or a <see cref="Sequence"/> (a timeline of tweens and callbacks).
/// Tweens start on the next frame after they are created, wait out their delay, play their loops and, unless auto-kill
/// is off, are killed when complete. Settings are chained with the extension methods of <see cref="TweenExtensions"/>.
/// </summary>
public abstract class Tween
{
    // A big jump (a Complete on thousands of loops, a stalled frame on a tiny loop) plays out only this many loop ends.
    const int MaxLoopEndsPerStep = 1000;

    // Frame steps add up with rounding error (60 steps of 1/60 s can fall just short of 1 s): a time this close
    // to a loop's end counts as the end.
    const double TimeTolerance = 1e-5;

    // ---- settings ----
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool unscaled;
    internal bool autoKill;
    internal object? id;
    internal object? target;
    internal Component? targetComponent;
    internal GameObject? targetObject;
    internal Ease ease;
    internal float overshoot;
    internal float period;
    internal Func<float, float>? customEase;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // ---- state ----
    internal double position;       // time played, excluding the delay, 0..loops x duration (double: endless tweens run for hours)
    internal int completedLoops;
    internal float delayElapsed;
    internal bool started, complete, killed, playing = true;
    internal int gotoGeneration;    // bumped by every jump; a callback that jumps or restarts the tween ends the jump in progress
    internal Sequence? parent;
    internal TweenManager? manager;
    TaskCompletionSource? _completion;

    private protected Tween(Ease defaultEase)
    {
        ease = defaultEase;
        overshoot = TweenSettings.DefaultOvershoot;
        period = TweenSettings.DefaultPeriod;
        autoKill = TweenSettings.DefaultAutoKill;
        loopType = TweenSettings.DefaultLoopType;
    }

    /// <summary>Multiplies the time this tween receives (1 = normal speed).</summary>
    public float TimeScale { get; set; } = 1f;

    public object? Id => id;
    public object? Target => target;

    /// <summary>The object the tween animates or was tied to with SetTarget (a component's object), or null.</summary>
    public GameObject? TargetObject => targetObject ?? targetComponent?.gameObject ?? target as GameObject ?? (target as Component)?.gameObject;

    /// <summary>Not killed yet (a completed tween with auto-kill off stays active).</summary>
    public bool IsActive() => !killed;

    /// <summary>Active, not paused and not complete (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying() => !killed && playing && !complete;

    public bool IsComplete() => complete;

    /// <summary>Has begun: its delay is over and it took its start values.</summary>
    public bool IsInitialized() => started;

    /// <summary>Whether it belongs to a sequence (then the sequence drives it).</summary>
    public bool IsNested => parent != null;

    /// <summary>Length of one loop, or of all loops (infinite for endless loops); the delay is not included.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * Math.Max(1, loops);

    /// <summary>Time played, of all loops or of the current loop; the delay is not included.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops) return (float)position;
        if (complete) return duration;
        return Math.Clamp((float)(position - (double)completedLoops * duration), 0f, duration);
    }

    /// <summary>Progress of the current loop in 0..1.</summary>
    public float ElapsedPercentage() => duration > 0f ? Elapsed(false) / duration : complete ? 1f : 0f;

    public int CompletedLoops() => completedLoops;
    public int Loops() => loops;
    public float Delay() => delay;
    public float ElapsedDelay() => delayElapsed;

    // ---- control ----

    // Pause, Play and TogglePause are chained extensions (TweenExtensions) so they return the tween's own type.
    internal void SetPlaying(bool value)
    {
        if (!killed) playing = value;
    }

    /// <summary>Back to the start (start values set, delay waited again unless told not to) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed || NestedWarning(nameof(Restart))) return;
        ResetToStart();
        delayElapsed = includeDelay ? 0f : delay;
        playing = true;
    }

    /// <summary>Back to the start and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (killed || NestedWarning(nameof(Rewind))) return;
        ResetToStart();
        delayElapsed = includeDelay ? 0f : delay;
        playing = false;
    }

    /// <summary>Jumps to a time (without the delay) and optionally plays from there; callbacks on the way fire.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (killed || NestedWarning(nameof(Goto))) return;
        if (float.IsNaN(to) || to < 0f) to = 0f;
        if (to < position) ResetToStart();
        delayElapsed = delay;
        GotoFull(to, silent: false);
        if (!killed) playing = andPlay && !complete;
    }

    /// <summary>
    /// Jumps to the end: callbacks fire, the completion once; with auto-kill the tween is then killed.
    /// Endless tweens have no end and are left as they are.
    /// </summary>
    public void Complete()
    {
        if (killed || complete || loops < 0 || NestedWarning(nameof(Complete))) return;
        delayElapsed = delay;
        GotoFull(Duration(), silent: false);
    }

    /// <summary>Kills the tween (OnKill fires); with <paramref name="complete"/> a finite tween completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || NestedWarning(nameof(Kill))) return;
        if (complete && loops >= 0 && !this.complete)
        {
            Complete();
            if (killed) return;
        }
        KillInternal(fireOnKill: true);
    }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween completed or was killed.</summary>
    public YieldInstruction WaitForCompletion() => new WaitUntil(() => killed || complete);

    /// <summary>Completes when the tween completes or is killed; awaiting code resumes on the main thread.</summary>
    public Task AsyncWaitForCompletion()
    {
        if (killed || complete) return Task.CompletedTask;
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    public override string ToString()
    {
        var name = GetType().IsGenericType ? GetType().Name[..GetType().Name.IndexOf('`')] : GetType().Name;
        return target != null ? $"{name} on {target}" : id != null ? $"{name} '{id}'" : name;
    }

    // ---- engine side ----

    internal void SetTargetInternal(object? value)
    {
        target = value;
        targetComponent = value as Component;
        targetObject = value as GameObject;
    }

    /// <summary>The target was a component or object that has been destroyed.</summary>
    internal bool HasDeadTarget =>
        (targetComponent != null && !targetComponent.IsAlive) || (targetObject != null && targetObject.IsDestroyed);

    /// <summary>Delay plus all loops, as placed on a sequence's timeline.</summary>
    internal float FullDuration => delay + Duration();

    bool NestedWarning(string what)
    {
        if (parent == null) return false;
        Log.Warn($"{what} ignored on {this}: it is part of a sequence, which controls it");
        return true;
    }

    /// <summary>One frame of the manager: the delay first, then the timeline.</summary>
    internal void Advance(float dt)
    {
        dt *= TimeScale;
        if (!(dt > 0f)) dt = 0f;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        GotoFull(position + dt, silent: false);
    }

    /// <summary>Takes the start values the first time the tween plays. Returns false when that killed it.</summary>
    internal abstract bool Startup();

    /// <summary>Applies the state at a time within one loop.</summary>
    internal abstract void Render(int loop, float pos, bool silent);

    /// <summary>Puts the values back to the start without callbacks.</summary>
    internal virtual void ResetToStart()
    {
        gotoGeneration++;
        position = 0.0;
        completedLoops = 0;
        complete = false;
        if (started) Render(0, 0f, silent: true);
    }

    internal float EaseAt(float t) => customEase != null ? customEase(t) : Easing.Evaluate(ease, t, overshoot, period);

    internal float EaseEndFactor => customEase != null ? 1f : Easing.EndFactor(ease, overshoot);

    /// <summary>
    /// Moves to a time of the timeline (without delay): plays the ends of the loops it passes, fires the step,
    /// update and completion callbacks and auto-kills at the end. Time is clamped to the end for finite loops,
    /// and the end is reached exactly.
    /// </summary>
    internal void GotoFull(double to, bool silent)
    {
        if (killed) return;
        int gen = ++gotoGeneration;
        if (!started)
        {
            started = true;
            if (!Startup() || killed) return;
            if (!silent)
            {
                Fire(onStart, "OnStart");
                if (Stale(gen)) return;
            }
        }

        bool endless = loops < 0;
        int n = endless ? int.MaxValue : Math.Max(1, loops);
        float d = duration;
        if (!(to > 0.0)) to = 0.0;
        bool end;
        int loop;
        float pos;
        if (d <= 0f)
        {
            // No length: it is at its end as soon as it plays.
            end = !endless;
            loop = end ? n - 1 : 0;
            pos = 0f;
            to = 0f;
        }
        else
        {
            double total = endless ? double.PositiveInfinity : (double)n * d;
            end = !endless && to >= total - TimeTolerance;
            if (end)
            {
                to = total;
                loop = n - 1;
                pos = d;
            }
            else
            {
                double q = Math.Floor(to / d);
                loop = q >= int.MaxValue - 2 ? int.MaxValue - 3 : (int)q;
                double within = to - (double)loop * d;
                if (d - within <= TimeTolerance)
                {
                    loop++;
                    within = 0.0;
                }
                pos = Math.Clamp((float)within, 0f, d);
            }
        }

        int reached = end ? n : loop;
        bool forward = to >= position;
        position = to;
        if (!end) complete = false;

        if (forward && reached > completedLoops)
        {
            if (reached - completedLoops > MaxLoopEndsPerStep) completedLoops = reached - 1;
            while (true)
            {
                Render(completedLoops, d, silent);
                if (Stale(gen)) return;
                if (end && completedLoops == n - 1) break;
                completedLoops++;
                if (!silent)
                {
                    Fire(onStepComplete, "OnStepComplete");
                    if (Stale(gen)) return;
                }
                if (completedLoops >= reached) break;
            }
            if (!end)
            {
                Render(loop, pos, silent);
                if (Stale(gen)) return;
            }
        }
        else
        {
            completedLoops = reached;
            Render(loop, pos, silent);
            if (Stale(gen)) return;
        }

        if (!silent)
        {
            Fire(onUpdate, "OnUpdate");
            if (Stale(gen)) return;
        }

        if (end && !complete)
        {
            completedLoops = n;
            complete = true;
            if (!silent)
            {
                Fire(onStepComplete, "OnStepComplete");
                if (Stale(gen)) return;
                Fire(onComplete, "OnComplete");
                if (Stale(gen)) return;
            }
            ReleaseWaiters();
            if (autoKill && parent == null && complete) KillInternal(fireOnKill: true);
        }
    }

    bool Stale(int gen) => killed || gen != gotoGeneration;

    internal virtual void KillInternal(bool fireOnKill)
    {
        if (killed) return;
        killed = true;
        playing = false;
        manager?.MarkRemoved();
        if (fireOnKill) Fire(onKill, "OnKill");
        ReleaseWaiters();
    }

    void ReleaseWaiters()
    {
        var c = _completion;
        _completion = null;
        c?.TrySetResult();
    }

    /// <summary>Runs a user callback; a throwing callback is logged and does not stop the tween or the others.</summary>
    internal void Fire(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"{what} of {this} failed: {e}"); }
    }
}
