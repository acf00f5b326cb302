/*
 * Runs coroutines and awaited tasks on a headless host whose frames are advanced by hand, and
 * checks on which frame each one moves on. The small iterators report through a callback or a log,
 * so a test starts a routine on an Owner component, runs a number of frames and reads the captured
 * variable. The counts rest on two things the asserts show: a routine runs to its first wait
 * inside StartCoroutine, and sixty frames make one game second.
 */
using System.Collections;
using Rudu.Engine;

namespace Rudu.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the objects or
    /// routines of another test's host.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Owner : Component { }

    /// <summary>
    /// Yields the instruction once, so done runs in the very step that ends the wait and its flag
    /// dates that step.
    /// </summary>
    static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    [Fact]
    public void Game_seconds_stand_still_at_time_scale_zero_real_seconds_do_not()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        bool game = false, real = false;
        owner.StartCoroutine(Wait(new WaitForSeconds(1f), () => game = true));
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), () => real = true));
        Time.timeScale = 0f;
        _host.RunSeconds(2f);
        Assert.True(real);
        Assert.False(game);
        // No game time passed during the two real seconds, so the whole second is still to come:
        // 59 frames are too few and the 60th ends it.
        Time.timeScale = 1f;
        _host.RunFrames(59);
        Assert.False(game);
        _host.RunFrames(1);
        Assert.True(game);
    }

    [Fact]
    public void One_game_second_ends_on_the_sixtieth_frame()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        int frames = 0;
        bool done = false;
        owner.StartCoroutine(Wait(new WaitForSeconds(1f), () => done = true));
        // The bound of 100 turns a wait that never ends into a failed count instead of an endless
        // loop.
        while (!done && frames < 100) { _host.RunFrames(1); frames++; }
        Assert.Equal(60, frames);
    }

    static IEnumerator Nested(List<string> log)
    {
        log.Add("outer-start");
        // Yielding an iterator holds the outer routine until the inner one has finished.
        yield return Inner(log);
        log.Add("outer-end");
    }

    static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        log.Add("inner-end");
    }

    [Fact]
    public void Nested_routines_condition_and_task_waits()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartCoroutine(Nested(log));
        // Both first entries are there before any frame has run; the next frame then finishes the
        // inner routine and the outer one together, without a frame lost between them.
        Assert.Equal(new[] { "outer-start", "inner" }, log);
        _host.RunFrames(1);
        Assert.Equal(new[] { "outer-start", "inner", "inner-end", "outer-end" }, log);

        bool flag = false, afterCond = false;
        owner.StartCoroutine(Wait(new WaitUntil(() => flag), () => afterCond = true));
        _host.RunFrames(3);
        Assert.False(afterCond);
        flag = true;
        _host.RunFrames(1);
        Assert.True(afterCond);

        // A plain Task serves as a wait instruction too; the routine goes on in the first frame
        // run after the task completes.
        var tcs = new TaskCompletionSource();
        bool afterTask = false;
        owner.StartCoroutine(Wait(tcs.Task, () => afterTask = true));
        _host.RunFrames(2);
        Assert.False(afterTask);
        tcs.SetResult();
        _host.RunFrames(1);
        Assert.True(afterTask);
    }

    static IEnumerator Forever(Action tick)
    {
        // Ticks before it yields, so a count is one for the start plus one for each frame stepped.
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void Routines_stop_by_handle_by_owner_and_with_their_owner()
    {
        var go = new GameObject("o");
        var owner = go.AddComponent<Owner>();
        int a = 0, b = 0, c = 0;
        var ha = owner.StartCoroutine(Forever(() => a++));
        owner.StartCoroutine(Forever(() => b++));
        _host.RunFrames(2);
        owner.StopCoroutine(ha);
        _host.RunFrames(2);
        // One at the start and two frames give 3 for a; b ran two frames more and has 5.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        owner.StopAllCoroutines();
        _host.RunFrames(2);
        Assert.Equal(5, b);

        owner.StartCoroutine(Forever(() => c++));
        GameObject.Destroy(go);
        _host.RunFrames(3);
        // The object goes at the end of the frame, so its routine steps once more in that frame.
        Assert.Equal(2, c);
        // Stopped routines must also leave the runtime's list, not merely cease to step.
        Assert.Equal(0, _host.Runtime.Routines.Count);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines()
    {
        var go = new GameObject("o");
        var owner = go.AddComponent<Owner>();
        int n = 0;
        owner.StartCoroutine(Forever(() => n++));
        go.SetActive(false);
        _host.RunFrames(3);
        // The only tick is the one from StartCoroutine, so deactivation takes effect before the
        // next frame.
        Assert.Equal(1, n);
    }

    sealed class AsyncUser : Component
    {
        public int ThreadAfterAwait = -1;
        public async Task RunAsync()
        {
            // The sleep keeps the task unfinished when it is awaited, so the rest of the method
            // has to be resumed later.
            await Task.Run(() => Thread.Sleep(5));
            ThreadAfterAwait = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Awaited_tasks_resume_on_the_main_thread_during_a_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        var u = new GameObject("u").AddComponent<AsyncUser>();
        var t = u.RunAsync();
        // The awaited work runs on the thread pool: give it real time, one frame per millisecond.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!t.IsCompleted && DateTime.UtcNow < deadline)
        {
            // Frames are run on the test thread, which gives the continuation its chance to resume
            // there.
            _host.RunFrames(1);
            Thread.Sleep(1);
        }
        Assert.True(t.IsCompleted, "the awaited task did not finish");
        Assert.Equal(main, u.ThreadAfterAwait);
    }

    [Fact]
    public void Run_until_fails_when_its_bound_is_reached()
    {
        Assert.Throws<HostTimeoutException>(() => _host.RunUntil(() => false, 0.5f, "never"));
    }
}
