/*
 * Tests single tweens and the calls that act on all of them: landing values, easing defaults,
 * loops, delays, kill and complete, time scale, failing callbacks, routines and tasks. A test
 * starts tweens, moves a headless host on in steps of 1/60 s, and reads the variables or
 * components that the tweens write. Counters raised in callbacks show which events fired and how
 * often. The running tweens are shared through the static Tweens class, so counts such as
 * TotalActive take in everything that the test has started. Many runs stop just before or just
 * after a known frame, so changing a duration means working out the frame counts again.
 */
using System.Collections;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Engine.Tests.Tweens;

// Inside this namespace "Tweens" would name the namespace itself.
using Tweens = Rudu.Engine.Tweens.Tweens;

public sealed class TweenTests : IDisposable
{
    readonly HeadlessHost _host = new(step: 1f / 60f);

    /// <summary>
    /// Tween settings are static and would carry over into the next test, so they are put back here
    /// along with the host.
    /// </summary>
    public void Dispose()
    {
        TweenSettings.Reset();
        _host.Dispose();
    }

    static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    // Each case starts a tween of 0.37 s with an overshooting ease and returns how to read the value and what it must end on.
    static (Func<object> read, object end) Start(string kind)
    {
        // Boxed values let one test cover floats, ints, vectors and colours. The end must have the
        // same type as what read returns, because a boxed int does not equal a boxed float.
        var tr = NewTransform();
        switch (kind)
        {
            case "float":
            {
                float v = 0.1f;
                Tweens.To(() => v, x => v = x, 0.7f, 0.37f).SetEase(Ease.OutElastic);
                return (() => v, 0.7f);
            }
            case "int":
            {
                int v = 3;
                // OutBack runs past 1001 on its way, so the landing value has to be set at the end
                // and not merely approached.
                Tweens.To(() => v, x => v = x, 1001, 0.37f).SetEase(Ease.OutBack);
                return (() => v, 1001);
            }
            case "Vector2":
            {
                var v = new Vector2(0.3f, -1.1f);
                Tweens.To(() => v, x => v = x, new Vector2(7.77f, 0.1f), 0.37f).SetEase(Ease.InOutBack);
                return (() => v, new Vector2(7.77f, 0.1f));
            }
            case "DOMove":
                tr.position = new Vector3(0.1f, 0.2f, 0.3f);
                tr.DOMove(new Vector3(1.3f, -2.7f, 0.01f), 0.37f).SetEase(Ease.OutBounce);
                return (() => tr.position, new Vector3(1.3f, -2.7f, 0.01f));
            case "DOMoveX":
                tr.DOMoveX(0.3f, 0.37f).SetEase(Ease.InOutExpo);
                return (() => tr.position.X, 0.3f);
            case "DOLocalMoveY":
            {
                var child = new GameObject("child", tr.gameObject).transform;
                // The parent's scale of 3 must not leak into the child: its local Y ends on -0.9,
                // whatever the world position is.
                tr.localScale = new Vector3(3, 3, 1);
                child.DOLocalMoveY(-0.9f, 0.37f).SetEase(Ease.OutCirc);
                return (() => child.localPosition.Y, -0.9f);
            }
            case "DOScale":
                tr.DOScale(1.1f, 0.37f).SetEase(Ease.OutBack, 3f);
                // One number scales all three axes, Z included.
                return (() => tr.localScale, new Vector3(1.1f, 1.1f, 1.1f));
            case "DOLocalRotate":
                tr.DOLocalRotate(new Vector3(0, 0, 270f), 0.37f).SetEase(Ease.InOutSine);
                return (() => tr.localEulerAngles, new Vector3(0, 0, 270f));
            case "DOJump":
                tr.DOJump(new Vector3(2.2f, 0.3f, 0), 1.5f, 3, 0.37f);
                return (() => tr.position, new Vector3(2.2f, 0.3f, 0));
            case "DOPath":
                // A path ends on its last waypoint, so that point is the expected value.
                tr.DOPath(new[] { new Vector3(1, 1, 0), new Vector3(2.3f, -0.7f, 0), new Vector3(0.1f, 0.2f, 0.3f) }, 0.37f);
                return (() => tr.position, new Vector3(0.1f, 0.2f, 0.3f));
            case "DOPunchScale":
                // A punch ends where it began, so the start scale is also the end. That it has
                // left this value in mid-flight shows that it moved at all.
                tr.localScale = new Vector3(0.9f, 0.9f, 1f);
                tr.DOPunchScale(new Vector3(0.3f, 0.3f, 0), 0.37f);
                return (() => tr.localScale, new Vector3(0.9f, 0.9f, 1f));
            case "DOShakePosition":
                // As with the punch, the shake has to bring back the exact starting position.
                tr.localPosition = new Vector3(0.4f, 0.5f, 0f);
                tr.DOShakePosition(0.37f, 0.5f);
                return (() => tr.localPosition, new Vector3(0.4f, 0.5f, 0f));
            case "SpriteRenderer.DOColor":
            {
                var r = tr.gameObject.AddComponent<SpriteRenderer>();
                r.DOColor(new Color(0.1f, 0.7f, 0.3f, 0.9f), 0.37f).SetEase(Ease.OutElastic);
                return (() => r.color, new Color(0.1f, 0.7f, 0.3f, 0.9f));
            }
            case "TextRenderer.DOFade":
            {
                var r = tr.gameObject.AddComponent<TextRenderer>();
                r.DOFade(0.3f, 0.37f);
                // The fade touches alpha alone; the ones are the white that a new text renderer
                // starts with.
                return (() => r.color, new Color(1, 1, 1, 0.3f));
            }
            // A misspelt case name in the theory data fails here and does not pass unnoticed.
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// 0.37 s is about 22.2 frames, so no frame falls exactly on the end. The last step goes beyond
    /// the duration, and the value must still be the exact end, not one worked out from a time past
    /// it.
    /// </summary>
    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("Vector2")]
    [InlineData("DOMove")]
    [InlineData("DOMoveX")]
    [InlineData("DOLocalMoveY")]
    [InlineData("DOScale")]
    [InlineData("DOLocalRotate")]
    [InlineData("DOJump")]
    [InlineData("DOPath")]
    [InlineData("DOPunchScale")]
    [InlineData("DOShakePosition")]
    [InlineData("SpriteRenderer.DOColor")]
    [InlineData("TextRenderer.DOFade")]
    public void Tweens_land_exactly_on_their_end_values(string kind)
    {
        var (read, end) = Start(kind);
        // 0.05 s of 0.37 s, early enough for every case to be away from its end.
        _host.RunFrames(3);
        Assert.NotEqual(end, read()); // it is on its way
        // Frame 23 (0.383 s) is the first one past the end.
        _host.RunFrames(20);
        Assert.Equal(end, read());
        // Finished tweens must also leave the active count, not just stop moving.
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Untimed_ease_is_the_project_default_and_relative_and_from_tweens_start_where_told()
    {
        var a = NewTransform("a");
        // No ease is set here, so this one shows the default: OutQuad gives 0.75 at half time,
        // hence 7.5 of 10.
        a.DOMoveX(10f, 1f);
        var b = NewTransform("b");
        b.position = new Vector3(3, 0, 0);
        // Relative makes the 2 an offset: from 3 to 5, so 4 at half time.
        b.DOMoveX(2f, 1f).SetRelative().SetEase(Ease.Linear);
        var c = NewTransform("c");
        // From swaps the ends: the object starts on 5 and travels back to the 0 where it stood.
        c.DOMoveX(5f, 1f).From().SetEase(Ease.Linear);
        Assert.Equal(5f, c.position.X); // a From tween jumps at once

        _host.RunFrames(30);
        Assert.Equal(7.5f, a.position.X, 3); // OutQuad at half time
        Assert.Equal(4f, b.position.X, 3);
        Assert.Equal(2.5f, c.position.X, 3);
        _host.RunFrames(30);
        Assert.Equal(10f, a.position.X);
        Assert.Equal(5f, b.position.X);
        Assert.Equal(0f, c.position.X);
    }

    /// <summary>
    /// At 1.25 s the second pass is a quarter done: Restart gives 2.5, Yoyo 10 - 2.5 = 7.5, and
    /// Incremental 10 + 2.5 = 12.5, since its passes build on one another. At the end Yoyo is back
    /// on 0 after an even count and on 10 after an odd one, while Incremental reaches 10 times the
    /// loops.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 7.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 7.5f, 10f)]
    [InlineData(LoopType.Incremental, 2, 12.5f, 20f)]
    [InlineData(LoopType.Incremental, 3, 12.5f, 30f)]
    public void Loops_play_their_kind_and_end_on_the_right_value(LoopType type, int loops, float atOneAndAQuarter, float end)
    {
        float v = 0f;
        int steps = 0, completions = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);
        _host.RunFrames(75);
        Assert.Equal(atOneAndAQuarter, v, 3);
        // The step callback fires at the end of a pass, and one pass has ended so far.
        Assert.Equal(1, steps);
        // Together with the 75 frames before, this goes 1.25 s past the last loop, so an extra
        // step or completion would show up.
        _host.RunFrames(60 * loops);
        Assert.Equal(end, v);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Endless_loops_never_complete_and_keep_their_phase()
    {
        float v = 0f;
        bool completed = false;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        _host.RunSeconds(60.25f); // 120 loops and a half
        Assert.True(t.IsPlaying());
        Assert.False(completed);
        // After an even 120 passes the yoyo is going forward again, and half a pass gives 0.5. A
        // phase lost at each turn would have added up over a minute.
        Assert.Equal(0.5f, v, 2);
        Assert.Equal(120, t.CompletedLoops());
    }

    [Fact]
    public void Kill_by_target_or_id_also_kills_tweens_still_in_their_delay()
    {
        var tr = NewTransform();
        bool completed = false, called = false;
        int killed = 0;
        var waiting = tr.DOMoveX(5f, 1f).SetDelay(2f).OnComplete(() => completed = true).OnKill(() => killed++);
        var playing = tr.DOScale(2f, 1f).OnKill(() => killed++);
        Tweens.DelayedCall(1f, () => called = true).SetId("hint");
        var other = NewTransform("other").DOMoveY(1f, 1f);
        // Half a second in, the move is still inside its 2 s delay while the scale is already
        // running.
        _host.RunFrames(30);
        Assert.True(Tweens.IsTweening(tr));
        Assert.True(Tweens.IsTweening("hint"));

        // Both transform tweens count, the waiting one as well. The tween on the other transform
        // stays.
        Assert.Equal(2, Tweens.Kill(tr));
        Assert.Equal(1, Tweens.Kill("hint"));
        // Long enough for the killed ones to have finished had they lived: the move at 2 + 1 = 3
        // s, the call at 1 s.
        _host.RunSeconds(4f);

        Assert.False(waiting.IsActive());
        Assert.False(playing.IsActive());
        Assert.Equal(2, killed);
        Assert.False(completed);
        Assert.False(called);
        // X has not moved, because the move was killed before its delay ran out.
        Assert.Equal(0f, tr.position.X);
        Assert.False(Tweens.IsTweening(tr));
        Assert.Equal(1f, other.EndValue);
        Assert.True(other.IsComplete() || !other.IsActive());
    }

    [Fact]
    public void Kill_all_fires_no_completion()
    {
        int completions = 0, kills = 0;
        var tr = NewTransform();
        tr.DOMoveX(1f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        tr.DOScale(2f, 1f).SetDelay(3f).OnComplete(() => completions++).OnKill(() => kills++);
        Tweens.Sequence().Append(tr.DOMoveY(1f, 1f)).AppendCallback(() => completions++).OnComplete(() => completions++).OnKill(() => kills++);
        Tweens.DelayedCall(0.5f, () => completions++);
        _host.RunFrames(10);

        // The sequence counts as one and its nested move is not counted apart: move, scale,
        // sequence and delayed call make 4.
        Assert.Equal(4, Tweens.KillAll());
        _host.RunSeconds(5f);

        Assert.Equal(0, completions);
        // The delayed call has no kill callback, so three are heard from four kills.
        Assert.Equal(3, kills);
        Assert.Equal(0, Tweens.TotalActive);
        // Killing leaves the value where it was: after 10 of 60 frames OutQuad gives about 0.31.
        Assert.InRange(tr.position.X, 0.01f, 0.99f);
    }

    [Fact]
    public void Kill_where_stops_only_the_picked_tweens_also_in_their_delay_and_completes_finite_ones_when_asked()
    {
        var keep = NewTransform("keep");
        // The child sits under "root" so that the filter below can pick it by its parent's name.
        var child = new GameObject("child", new GameObject("root")).transform;
        int kept = 0, completed = 0;
        keep.DOMoveX(1f, 1f).OnComplete(() => kept++);
        var idle = Tweens.DelayedCall(0.2f, () => kept++); // no target: never picked
        child.DOMoveX(5f, 1f).SetDelay(2f).OnComplete(() => completed++);
        child.DOScale(2f, 0.5f).SetLoops(-1);
        // 0.05 s: the child's move is still in its delay, and the delayed call has not fired.
        _host.RunFrames(3);

        // The null checks matter, since the filter also meets tweens without a target and objects
        // without a parent.
        int n = Tweens.KillWhere(t => t.TargetObject?.Parent?.name == "root", complete: true);

        // Both child tweens are picked, but only the move can complete; the endless scale has no
        // end to jump to and is just killed.
        Assert.Equal(2, n);
        Assert.Equal(1, completed);          // the finite one completed first, although it was still waiting
        Assert.Equal(5f, child.position.X);
        Assert.False(Tweens.IsTweening(child));
        // Past both the 1 s move and the 0.2 s call, which raise kept to 2.
        _host.RunSeconds(1.2f);
        Assert.Equal(2, kept);               // the others played on
        Assert.False(idle.IsActive());
    }

    [Fact]
    public void Complete_all_fires_each_finite_completion_once_and_skips_endless_loops()
    {
        var tr = NewTransform();
        int moveDone = 0, seqDone = 0, seqCallback = 0, loopDone = 0, endlessDone = 0, delayed = 0;
        float endless = 0f;
        tr.DOMoveX(4f, 1f).SetDelay(5f).OnComplete(() => moveDone++);
        Tweens.Sequence().Append(tr.DOScale(2f, 1f)).AppendCallback(() => seqCallback++).Append(tr.DOMoveY(3f, 1f)).OnComplete(() => seqDone++);
        var looping = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => loopDone++);
        var spinner = Tweens.To(() => endless, x => endless = x, 1f, 1f).SetLoops(-1).OnComplete(() => endlessDone++);
        Tweens.DelayedCall(2f, () => delayed++);
        Tween? followUp = null;
        // Setting the callback again replaces the first one: loopDone ends on 1, not 2. The new
        // one starts another tween while CompleteAll is at work.
        looping.OnComplete(() => { loopDone++; followUp = tr.DOMoveZ(1f, 1f); });
        _host.RunFrames(5);

        // Delayed move, sequence, looping tween and delayed call. The spinner has no end and is
        // left out, and so is the follow-up born during the call.
        Assert.Equal(4, Tweens.CompleteAll());

        Assert.Equal((1, 1, 1, 1, 0, 1), (moveDone, seqDone, seqCallback, loopDone, endlessDone, delayed));
        // Y comes from the move nested in the sequence. Z is still 0 because the follow-up has not
        // had a frame yet.
        Assert.Equal(new Vector3(4f, 3f, 0f), tr.position);
        Assert.Equal(new Vector3(2f, 2f, 2f), tr.localScale);
        Assert.True(spinner.IsPlaying());
        Assert.NotNull(followUp);
        Assert.True(followUp!.IsPlaying()); // started by a completion: left to play

        Assert.Equal(1, Tweens.CompleteAll()); // only the follow-up
        // Gives anything completed by force the time to fire again; the counts must stay the same.
        _host.RunSeconds(3f);
        Assert.Equal((1, 1, 1, 1, 0, 1), (moveDone, seqDone, seqCallback, loopDone, endlessDone, delayed));
        Assert.True(spinner.IsPlaying());
    }

    [Fact]
    public void A_tween_dies_silently_with_its_destroyed_target()
    {
        var go = new GameObject("piece");
        var spriteGo = new GameObject("sprite");
        var sprite = spriteGo.AddComponent<SpriteRenderer>();
        int callbacks = 0;
        // The kill callback raises the same counter, so the 0 expected at the end means that even
        // OnKill stays silent when the target is destroyed.
        var move = go.transform.DOMoveX(3f, 1f).SetLoops(-1).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var delayed = go.transform.DOScale(0f, 1f).SetDelay(10f).OnComplete(() => callbacks++);
        var fade = sprite.DOFade(0f, 1f).OnComplete(() => callbacks++);
        // This tween writes to no object; SetTarget alone ties its life to go.
        var custom = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(go).OnComplete(() => callbacks++);
        var survivor = NewTransform("survivor").DOMoveX(1f, 1f);
        // Taken before the destruction, to show that code waiting on an endless tween is let go
        // and does not hang.
        var released = move.AsyncWaitForCompletion();
        _host.RunFrames(10);

        GameObject.Destroy(go);
        // Destroys the component and not its object, which must be enough to end the fade.
        Component.Destroy(sprite);
        _host.RunFrames(2);

        Assert.False(move.IsActive());
        Assert.False(delayed.IsActive());
        Assert.False(fade.IsActive());
        Assert.False(custom.IsActive());
        Assert.True(survivor.IsPlaying());
        Assert.True(released.IsCompleted);
        // Outlasts the 1 s tweens, so a completion that was only put off would be counted.
        _host.RunSeconds(2f);
        Assert.Equal(0, callbacks);
    }

    /// <summary>
    /// SetUpdate(true) puts a tween on unscaled time, so 30 frames finish it at a time scale of 0
    /// while the other stands still.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero_and_game_time_tweens_wait()
    {
        var real = NewTransform("real");
        var game = NewTransform("game");
        real.DOMoveX(1f, 0.5f).SetUpdate(true);
        game.DOMoveX(1f, 0.5f);
        Time.timeScale = 0f;
        _host.RunFrames(30);
        Assert.Equal(1f, real.position.X);
        Assert.Equal(0f, game.position.X);
        Time.timeScale = 2f;
        // At double speed 15 frames give 15 x 2/60 = 0.5 s, the whole length of the waiting tween.
        _host.RunFrames(15);
        Assert.Equal(1f, game.position.X);
    }

    [Fact]
    public void Delayed_calls_run_on_unscaled_time_unless_told_otherwise()
    {
        int real = 0, game = 0;
        Tweens.DelayedCall(0.5f, () => real++);
        Tweens.DelayedCall(0.5f, () => game++, ignoreTimeScale: false);
        Time.timeScale = 0f;
        // One frame short of 0.5 s, so the next single frame must be the one that fires.
        _host.RunFrames(29);
        Assert.Equal(0, real);
        _host.RunFrames(1);
        Assert.Equal(1, real);
        // A delayed call fires once; more time does not repeat it.
        _host.RunSeconds(2f);
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        Time.timeScale = 1f;
        // No game time has passed at a scale of 0, so the second call still needs its full 30
        // frames.
        _host.RunFrames(30);
        Assert.Equal(1, game);
    }

    [Fact]
    public void A_tween_killed_in_its_own_update_stops_there_and_others_go_on()
    {
        float v = 0f;
        int updates = 0, kills = 0;
        bool completed = false;
        // Declared first so that the update callback can refer to the tween that it belongs to.
        Tweener<float>? t = null;
        t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 3) t!.Kill(); })
            .OnComplete(() => completed = true).OnKill(() => kills++);
        var other = NewTransform().DOMoveX(1f, 0.5f);
        _host.RunSeconds(2f);

        Assert.Equal(3, updates);
        Assert.Equal(1, kills);
        Assert.False(completed);
        // The value is written before OnUpdate runs, so the third step (3/60) is still there after
        // the kill.
        Assert.Equal(3f / 60f, v, 4);
        Assert.False(other.IsActive());
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Throwing_callbacks_and_setters_are_logged_and_do_not_break_other_tweens()
    {
        using var log = new LogCapture();
        float a = 0f, b = 0f;
        bool aDone = false;
        // Throws on every update, yet the tween has to reach its end and fire its completion.
        Tweens.To(() => a, x => a = x, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => aDone = true);
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f);
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("call"));
        Tweens.To(() => b, x => b = x, 1f, 0.5f);
        _host.RunSeconds(1f);

        Assert.True(aDone);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.False(broken.IsActive());
        // Looks for part of a line, since the log may put more text around the exception's
        // message.
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        Assert.Contains(log.Errors, e => e.Contains("setter"));
        Assert.Contains(log.Errors, e => e.Contains("call"));
    }

    [Fact]
    public void Tweens_created_and_killed_inside_callbacks_are_safe()
    {
        var tr = NewTransform();
        var victims = new List<Tween>();
        // The move below lasts about 15 frames and kills one victim in each, so some of the 20 are
        // left for KillAll to end in the middle of a pass.
        for (int i = 0; i < 20; i++) victims.Add(NewTransform("v" + i).DOMoveX(1f, 2f));
        Tweener<float>? chained = null;
        int spawned = 0;
        tr.DOMoveX(1f, 0.25f).OnUpdate(() =>
        {
            // Every frame: start one tween and kill another, in the middle of the pass.
            NewTransform("spawn" + spawned++).DOMoveY(1f, 0.1f);
            if (victims.Count > 0) { victims[0].Kill(); victims.RemoveAt(0); }
        }).OnComplete(() =>
        {
            chained = Tweens.To(() => 0f, _ => { }, 1f, 0.2f);
            // The tween is killed from within its own completion, which must not upset the pass
            // that called it.
            Tweens.Kill(tr);
            Tweens.KillAll();
            // Started after KillAll, so it must survive and add its 1000; the check on spawned
            // depends on this order.
            Tweens.DelayedCall(0.1f, () => spawned += 1000);
        });
        _host.RunSeconds(1f);

        Assert.NotNull(chained);
        Assert.False(chained!.IsActive()); // killed by the kill-all that followed it
        Assert.True(spawned > 1000);
        Assert.Equal(0, Tweens.TotalActive);
    }

    /// <summary>
    /// Records how far a routine has come. Inside this class Log means the list, not the engine's
    /// log.
    /// </summary>
    sealed class Waiter : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Run(Tween first, Tween second)
        {
            Log.Add("start");
            yield return first.WaitForCompletion();
            Log.Add($"first {Time.frameCount}");
            yield return second.WaitForCompletion();
            Log.Add("second");
        }
    }

    [Fact]
    public void A_routine_waits_for_completion_and_a_killed_tween_releases_it()
    {
        var waiter = new GameObject("w").AddComponent<Waiter>();
        var first = NewTransform().DOMoveX(1f, 0.5f);
        var second = NewTransform().DOMoveX(1f, 10f);
        int doneFrame = -1;
        first.OnComplete(() => doneFrame = Time.frameCount);
        waiter.StartCoroutine(waiter.Run(first, second));
        // Frame 29 is one before the first tween ends, so the routine must still be waiting.
        _host.RunFrames(29);
        Assert.Equal(new[] { "start" }, waiter.Log);
        _host.RunFrames(2);
        Assert.Equal(30, doneFrame);
        // The tween completes on frame 30 and the routine goes on one frame later, on 31.
        Assert.Equal(new[] { "start", "first 31" }, waiter.Log);
        // With nearly all of its 10 s to go, only the kill can release the routine here.
        second.Kill();
        _host.RunFrames(1);
        Assert.Equal("second", waiter.Log[^1]);
    }

    [Fact]
    public void Awaiting_completion_resumes_on_the_main_thread_in_a_later_frame()
    {
        var tr = NewTransform();
        int doneFrame = -1, resumedFrame = -1, resumedThread = -1;
        var t = tr.DOMoveX(1f, 0.25f).OnComplete(() => doneFrame = Time.frameCount);
        async Task Wait()
        {
            await t.AsyncWaitForCompletion();
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.frameCount;
        }
        // Runs up to the await and returns an open task. The test does not await it, because the
        // tween ends only if this thread goes on to run the frames.
        var waiting = Wait();
        // Steps frames until the task is done, with 2 s as the limit for a tween of 0.25 s.
        _host.RunUntil(() => waiting.IsCompleted, 2f, "the awaiting code");
        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
        Assert.Equal(15, doneFrame);
        Assert.True(resumedFrame > doneFrame, "the continuation must not run inside the tween pass");
        Assert.True(t.AsyncWaitForCompletion().IsCompleted); // a finished tween's task is done at once
    }

    [Fact]
    public void Paused_tweens_hold_and_a_kept_tween_restarts_from_its_start()
    {
        var tr = NewTransform();
        int completions = 0;
        // Without SetAutoKill(false) the tween would be gone once complete, and the restart below
        // would have nothing to act on.
        var t = tr.DOMoveX(2f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        _host.RunFrames(15);
        t.Pause();
        _host.RunFrames(30);
        // Half of the move was done before the pause, and the 30 paused frames must not add to it.
        Assert.Equal(1f, tr.position.X, 3);
        Assert.Equal(0, Tweens.TotalPlaying);
        t.Play();
        // The remaining 0.25 s: the pause has cost the tween none of its own time.
        _host.RunFrames(15);
        Assert.Equal(2f, tr.position.X);
        // A kept tween is active and complete at the same time.
        Assert.True(t.IsActive() && t.IsComplete());

        t.Restart();
        // Restart puts the start value back at once, before another frame has run.
        Assert.Equal(0f, tr.position.X);
        _host.RunFrames(30);
        Assert.Equal(2f, tr.position.X);
        // Completion fires again for the second run.
        Assert.Equal(2, completions);
        // A tween that is kept after completing stays active until it is killed by hand.
        t.Kill();
        Assert.False(t.IsActive());
    }
}
