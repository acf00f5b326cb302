namespace Rudu.Engine.Storage;

/// <summary>
/// Save entries written off the main thread, for records the game writes often (the match at every turn end): the
/// caller hands over the entry's content (a record of its own, which the worker turns into JSON) and goes on, so
/// neither the JSON nor a slow disk holds up a frame. One worker writes them one at a time, in the order given, each
/// atomically as <see cref="SaveDirectory.Save{T}"/> does; a newer copy of an entry that is still waiting replaces
/// the waiting one (its content is older, and is never turned into JSON; both callers hear the result of the copy
/// written). Every other use of the save folder waits for the queue first, so a read, a delete or a
/// direct write of an entry always comes after the writes asked for before it; the host waits for it when the
/// game stops, and the process does on exit.
/// </summary>
public static class BackgroundSaves
{
    sealed class Pending(string path, string name, Func<byte[]> content, Action<bool>? written)
    {
        public readonly string Path = path;
        public readonly string Name = name;
        public Func<byte[]> Content = content;
        public Action<bool>? Written = written;
    }

    static readonly object Lock = new();
    static readonly List<Pending> Queue = new();
    static bool _running;
    static bool _exitHooked;
    [ThreadStatic] static bool _onWorker;

    /// <summary>Writes waiting or under way.</summary>
    public static int Waiting
    {
        get { lock (Lock) return Queue.Count + (_running ? 1 : 0); }
    }

    /// <summary>
    /// Queues the bytes <paramref name="content"/> gives (called once, on the worker) for the entry file
    /// <paramref name="path"/> (entry <paramref name="name"/>, for log lines). <paramref name="written"/> is called on
    /// the worker with true once the entry holds them (or a newer copy), false when they could not be made or the
    /// disk refused (logged, and the entry stays as it was).
    /// </summary>
    internal static void Add(string path, string name, Func<byte[]> content, Action<bool>? written)
    {
        lock (Lock)
        {
            if (!_exitHooked)
            {
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
            }
            foreach (var p in Queue)
            {
                if (p.Path != path) continue;
                p.Content = content;
                p.Written += written;
                return;
            }
            Queue.Add(new Pending(path, name, content, written));
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Waits until every write asked for so far is done (at once on the worker itself, which never waits for itself).</summary>
    public static void Flush()
    {
        if (_onWorker) return;
        lock (Lock)
        {
            while (_running) Monitor.Wait(Lock);
        }
    }

    static void Drain()
    {
        _onWorker = true;
        try { DrainQueue(); }
        finally { _onWorker = false; }
    }

    static void DrainQueue()
    {
        while (true)
        {
            Pending next;
            lock (Lock)
            {
                if (Queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(Lock);
                    return;
                }
                next = Queue[0];
                Queue.RemoveAt(0);
            }
            bool ok = Make(next, out var bytes) && SaveDirectory.WriteNow(next.Path, next.Name, bytes);
            try { next.Written?.Invoke(ok); }
            catch (Exception e) { Log.Error($"after saving '{next.Name}': {e}"); }
        }
    }

    static bool Make(Pending p, out byte[] bytes)
    {
        try
        {
            bytes = p.Content();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save '{p.Name}': its content could not be written as JSON: {e.Message}");
            bytes = Array.Empty<byte>();
            return false;
        }
    }
}
