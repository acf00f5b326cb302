namespace Rudu.Engine.Storage;

/// <summary>
/// Tells the game when the data folder refuses a write (read-only, a directory in place of a file, full), so the
/// player can be told once that progress cannot be saved. Every atomic write and byte-file write reports here.
/// </summary>
public static class StorageHealth
{
    static int _failures;

    static StorageHealth() => StaticReset.Register(() =>
    {
        ResetCount();
        WriteFailed = null;
    });

    /// <summary>Raised (on the writing thread) with the file and the reason whenever a write fails.</summary>
    public static event Action<string, string>? WriteFailed;

    /// <summary>Writes refused since the start (or the last <see cref="ResetCount"/>).</summary>
    public static int FailedWrites => Volatile.Read(ref _failures);

    public static void ResetCount() => Interlocked.Exchange(ref _failures, 0);

    /// <summary>Reports a refused write; a faulty listener is logged, never passed to the writer.</summary>
    public static void ReportWriteFailure(string path, string reason)
    {
        Interlocked.Increment(ref _failures);
        var listeners = WriteFailed;
        if (listeners == null) return;
        foreach (Action<string, string> listener in listeners.GetInvocationList())
        {
            try { listener(path, reason); }
            catch (Exception e) { Log.Error($"a listener of failed writes threw: {e.Message}"); }
        }
    }
}
