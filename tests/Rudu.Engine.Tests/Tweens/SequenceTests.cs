/*
 * Plays tween sequences on a headless host and checks where nested tweens and callbacks fall on
 * the timeline. A test builds a sequence, moves the host on by a number of frames, and then
 * compares values that the setters wrote, or a log that the callbacks filled. Time passes only
 * through the host, at 60 frames a second, so 15 frames stand for a quarter of a second and exact
 * frame numbers can be expected. Later tests cover loops, completion and kill, callbacks that
 * restart or complete their own sequence, and tweens that a sequence turns away or shortens.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Engine.Tests.Tweens;

// Inside this namespace "Tweens" would name the namespace itself.
using Tweens = Rudu.Engine.Tweens.Tweens;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a case gets its own host and frame numbers
    /// such as 90 count from its own start.
    /// </summary>
    readonly HeadlessHost _host = new(step: 1f / 60f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Append_join_insert_and_callbacks_follow_the_timeline()
    {
        var tr = new GameObject("t").transform;
        var fired = new List<(string what, int frame)>();
        // Keeps the frame next to the name, so the checks below cover timing as well as order.
        void Mark(string what) => fired.Add((what, Time.frameCount));
        var s = Tweens.Sequence()
            .Append(tr.DOMoveX(1f, 1f).SetEase(Ease.Linear))              // 0 .. 1
            .Join(tr.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))              // 0 .. 0.5
            .Append(tr.DOMoveX(2f, 1f).SetEase(Ease.Linear))              // 1 .. 2, starts from where the first move ended
            .Insert(0.25f, tr.DOMoveZ(1f, 0.5f).SetEase(Ease.Linear))     // 0.25 .. 0.75
            .AppendInterval(0.5f)                                         // 2 .. 2.5
            .AppendCallback(() => Mark("end"))                            // 2.5
            .InsertCallback(1.5f, () => Mark("middle"))
            .OnComplete(() => Mark("complete"));
        // Only the appended parts add length: 1 + 1 + 0.5. The joined and inserted tweens end
        // inside that span.
        Assert.Equal(2.5f, s.Duration());

        _host.RunFrames(15);
        // At 0.25 s X is a quarter through 1 s, Y is half through 0.5 s, and Z is just about to
        // start.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0f), tr.position, new Near());
        _host.RunFrames(15);
        // At 0.5 s Y has ended, and Z has run 0.25 s of its 0.5 s.
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), tr.position, new Near());
        _host.RunFrames(30);
        Assert.Equal(new Vector3(1f, 1f, 1f), tr.position, new Near());
        // Stops at frame 89, one short of the callback at 1.5 s, to show that it does not fire
        // early.
        _host.RunFrames(29);
        Assert.Empty(fired);
        _host.RunFrames(1);
        Assert.Equal(new[] { ("middle", 90) }, fired);
        Assert.Equal(1.5f, tr.position.X, 3);
        _host.RunFrames(60);
        // The last callback and the completion share frame 150 (2.5 s), with the callback first.
        Assert.Equal(new[] { ("middle", 90), ("end", 150), ("complete", 150) }, fired);
        Assert.Equal(new Vector3(2f, 1f, 1f), tr.position);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Prepend_interval_and_nested_delays_move_tweens_later()
    {
        float a = 0f, b = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 0.5f))
            .Append(Tweens.To(() => b, x => b = x, 1f, 0.5f).SetDelay(0.25f))
            .PrependInterval(0.5f);
        // 0.5 prepended + 0.5 for a + 0.25 delay + 0.5 for b. So a moves from 0.5 to 1 s, and b
        // from 1.25 to 1.75 s; the frame counts below stop at those borders.
        Assert.Equal(1.75f, s.Duration());
        _host.RunFrames(30);
        Assert.Equal(0f, a, 4);
        _host.RunFrames(30);
        Assert.Equal(1f, a);
        _host.RunFrames(15);
        Assert.Equal(0f, b, 4);
        _host.RunFrames(30);
        Assert.Equal(1f, b);
    }

    /// <summary>
    /// The sequence is 1 s long, set by its last callback. Under Restart the second pass fires all
    /// three again from the front. Under Yoyo the passes meet at the turn, so "1" is logged once
    /// there and the way back adds only ".5" and "0".
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, "0 .5 1 0 .5 1 done")]
    [InlineData(LoopType.Yoyo, "0 .5 1 .5 0 done")]
    public void Callbacks_fire_once_per_pass_of_each_loop(LoopType type, string expected)
    {
        var log = new List<string>();
        Tweens.Sequence()
            .InsertCallback(0f, () => log.Add("0"))
            .InsertCallback(0.5f, () => log.Add(".5"))
            .InsertCallback(1f, () => log.Add("1"))
            .SetLoops(2, type)
            .OnComplete(() => log.Add("done"));
        _host.RunSeconds(3f);
        Assert.Equal(expected, string.Join(' ', log));
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 0.75f, 0f)]
    public void Looping_sequences_replay_their_tweens(LoopType type, float atOneAndAQuarter, float end)
    {
        float v = 0f;
        int starts = 0;
        Tweens.Sequence().Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnStart(() => starts++)).SetLoops(2, type);
        // 1.25 s is a quarter into the second pass: 0.25 going forward again, or 1 - 0.25 = 0.75
        // on the way back.
        _host.RunFrames(75);
        Assert.Equal(atOneAndAQuarter, v, 3);
        _host.RunFrames(50);
        Assert.Equal(end, v);
        Assert.Equal(1, starts); // start values are taken once
    }

    [Fact]
    public void Completing_or_killing_a_sequence_reaches_its_nested_tweens()
    {
        var log = new List<string>();
        float v = 0f;
        var inner = Tweens.To(() => v, x => v = x, 3f, 1f).OnComplete(() => log.Add("inner"));
        var s = Tweens.Sequence().AppendCallback(() => log.Add("a")).Append(inner).AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("seq"));
        _host.RunFrames(2);
        // Completing plays out the rest of the timeline in order, so the nested tween's own
        // completion lands between the two callbacks.
        s.Complete();
        Assert.Equal("a inner b seq", string.Join(' ', log));
        Assert.Equal(3f, v);
        s.Complete();
        // A second Complete on the finished sequence adds nothing to the four entries.
        Assert.Equal(4, log.Count);
        Assert.False(inner.IsActive());

        var inner2 = Tweens.To(() => v, x => v = x, 0f, 1f);
        var s2 = Tweens.Sequence().Append(inner2).SetId("s2");
        _host.RunFrames(2);
        // The id belongs to the sequence alone; inner2 has none and dies as part of its parent.
        Tweens.Kill("s2");
        Assert.False(inner2.IsActive());
    }

    [Fact]
    public void A_callback_that_restarts_or_completes_its_own_sequence_ends_the_pass_it_was_in()
    {
        var log = new List<string>();
        // Declared before it is assigned because the callback refers to the sequence that it is
        // built into.
        Sequence? s = null;
        // Lets the restart happen once; without it the sequence would start over at 0.5 s each
        // time and not reach its end.
        bool restarted = false;
        s = Tweens.Sequence()
            .InsertCallback(0.5f, () => { log.Add("A"); if (!restarted) { restarted = true; s!.Restart(); } })
            .InsertCallback(0.5f, () => log.Add("A2"))
            .InsertCallback(1f, () => log.Add("B"))
            .OnComplete(() => log.Add("done"));
        _host.RunSeconds(3f);
        // The first pass stops at the restart, so its A2 is missing although it sits at the same
        // time as A. The second pass then runs whole.
        Assert.Equal("A A A2 B done", string.Join(' ', log));

        log.Clear();
        Sequence? kept = null;
        kept = Tweens.Sequence()
            .InsertCallback(0.5f, () => { log.Add("A"); kept!.Complete(); })
            .InsertCallback(0.5f, () => log.Add("A2"))
            .InsertCallback(1f, () => log.Add("B"))
            .SetAutoKill(false)
            .OnComplete(() => log.Add("done"));
        _host.RunSeconds(2f);
        // Complete, called from inside A, fires the rest itself; the pass it interrupted must not
        // fire A2 and B a second time.
        Assert.Equal("A A2 B done", string.Join(' ', log));

        // The same from a nested tween's completion.
        log.Clear();
        Sequence? parent = null;
        parent = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tweens.To(() => 0f, _ => { }, 1f, 0.5f).OnComplete(() => { log.Add("inner"); parent!.Complete(); }))
            .AppendCallback(() => log.Add("B"))
            .AppendInterval(1f)
            .AppendCallback(() => log.Add("C"))
            .OnComplete(() => log.Add("done"));
        // C lies at 1.5 s, beyond this 1 s run, so it can only be logged through the Complete
        // call.
        _host.RunSeconds(1f);
        Assert.Equal("start inner B C done", string.Join(' ', log));
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_hold()
    {
        using var log = new LogCapture();
        float v = 0f;
        var running = Tweens.To(() => v, x => v = x, 1f, 1f);
        // One frame is enough to make this tween a started one, which the sequence then leaves
        // out.
        _host.RunFrames(1);
        var endless = Tweens.To(() => 0f, _ => { }, 1f, 0.5f).SetLoops(-1);
        var s = Tweens.Sequence().Append(running).Append(endless);
        Assert.False(running.IsNested);
        Assert.True(endless.IsNested);
        Assert.Equal(0.5f, s.Duration()); // the endless tween plays once
        _host.RunSeconds(1f);
        Assert.Equal(1f, v); // the running tween went on by itself
        Assert.False(s.IsActive());
    }

    /// <summary>
    /// Compares positions within a thousandth of a unit, since values in mid-flight carry rounding.
    /// The hash is constant because vectors that count as equal here may differ in their bits.
    /// </summary>
    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
