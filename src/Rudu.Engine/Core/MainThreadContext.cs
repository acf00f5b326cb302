using System.Collections.Concurrent;

namespace Rudu.Engine;

/// <summary>
/// The main thread's synchronisation context. Continuations of awaited tasks are queued here and run
/// once per frame by the runtime, so game code resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();
    readonly int _threadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void Pump()
    {
        int n = _queue.Count;
        var prev = Current;
        SetSynchronizationContext(this);
        try
        {
            while (n-- > 0 && _queue.TryDequeue(out var item))
            {
                try { item.cb(item.state); }
                catch (Exception e) { Log.Error($"main-thread task failed: {e}"); }
            }
        }
        finally { SetSynchronizationContext(prev); }
    }
}
