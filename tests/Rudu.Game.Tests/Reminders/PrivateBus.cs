/*
 * Gives the reminder tests a real D-Bus to talk to without touching the desktop's own.
 * PrivateBus.Start runs a daemon and hands out its address;
 * RecordingNotificationsService.StartAsync connects to that address and takes the notifications
 * name. Calls from the game then arrive in HandleMethodAsync, which stores and answers them, while
 * the test polls the record through WaitFor. The service is to be disposed before the bus it is
 * connected to.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Rudu.Game.Tests.Reminders;

/// <summary>A dbus-daemon of the test's own, on a socket in a temporary folder, ended with the test.</summary>
public sealed class PrivateBus : IDisposable
{
    readonly Process _daemon;
    readonly string _dir;

    /// <summary>
    /// Private because an instance makes sense only once the daemon runs and has printed its
    /// address, which Start sees to.
    /// </summary>
    PrivateBus(Process daemon, string address, string dir)
    {
        _daemon = daemon;
        Address = address;
        _dir = dir;
    }

    public string Address { get; }

    public const string DaemonPath = "/usr/bin/dbus-daemon";

    public static bool Installed => File.Exists(DaemonPath);

    public static PrivateBus Start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rudu-bus-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var config = Path.Combine(dir, "bus.conf");
        // The socket lies in the test's own folder. The policy lets a client own any name, which
        // the recording service needs in order to claim the notifications name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={dir}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo(DaemonPath) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With --nofork the started process is the daemon itself, so killing it in Dispose ends
        // the bus. The last option sends the address to standard output, where it is read below.
        foreach (var a in new[] { "--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // The error output is read and dropped; left unread, a full pipe could block the daemon.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        // A daemon that exits early closes its output and gives a null line, which is handled like
        // a timeout. The result is looked at only after the wait succeeds, so it cannot block past
        // ten seconds.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("dbus-daemon did not print its address");
        }
        return new PrivateBus(p, line.Result.Trim(), dir);
    }

    public void Dispose()
    {
        // The process is ended and waited for before its folder, which holds the socket, is
        // deleted.
        try { if (!_daemon.HasExited) _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A Notifications service on the private bus that records what it is asked and answers with fresh ids.</summary>
public sealed class RecordingNotificationsService : IPathMethodHandler, IDisposable
{
    readonly DBusConnection _connection;
    /// <summary>
    /// Guards the id counter and the list, since calls are recorded from the connection while the
    /// test thread reads them.
    /// </summary>
    readonly object _lock = new();
    uint _next = 100;

    public sealed record Call(string Member, uint Id, string AppName, string Icon, string Title, string Body, int Timeout);

    readonly List<Call> _calls = new();

    RecordingNotificationsService(DBusConnection c) => _connection = c;

    public static async Task<RecordingNotificationsService> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var s = new RecordingNotificationsService(c);
        // The handler is added before the name is requested, so a call sent as soon as the name
        // appears finds it ready.
        c.AddMethodHandler(s);
        await c.RequestNameAsync("org.freedesktop.Notifications");
        return s;
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Returns a copy made under the lock, so a caller can go through it while new calls arrive.
    /// </summary>
    public IReadOnlyList<Call> Calls { get { lock (_lock) return _calls.ToList(); } }

    public IReadOnlyList<Call> Shown => Calls.Where(c => c.Member == "Notify").ToList();
    public IReadOnlyList<uint> Closed => Calls.Where(c => c.Member == "CloseNotification").Select(c => c.Id).ToList();

    /// <summary>Waits (in real time, with a bound) until the recorded calls satisfy <paramref name="done"/>.</summary>
    public bool WaitFor(Func<RecordingNotificationsService, bool> done, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done(this) && sw.Elapsed.TotalSeconds < seconds) Thread.Sleep(20);
        // Asks once more, so a condition met during the last sleep still counts.
        return done(this);
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications") return default;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The body is read in the order of its fields, so unused values must be read too,
                // or the following ones would come from the wrong position.
                var r = request.GetBodyReader();
                var app = r.ReadString();
                r.ReadUInt32();
                var icon = r.ReadString();
                var title = r.ReadString();
                var body = r.ReadString();
                r.ReadArrayOfString();
                r.ReadDictionaryOfStringToVariantValue();
                var timeout = r.ReadInt32();
                uint id;
                lock (_lock)
                {
                    // Raised before use, so the first id is 101. Id and entry are made under one
                    // lock, which keeps the list in id order.
                    id = ++_next;
                    _calls.Add(new Call("Notify", id, app, icon, title, body, timeout));
                }
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                var id = request.GetBodyReader().ReadUInt32();
                lock (_lock) _calls.Add(new Call("CloseNotification", id, "", "", "", "", 0));
                // A null signature makes an empty reply, which still tells the caller that the
                // close was handled.
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                break;
            }
        }
        return default;
    }

    public void Dispose() => _connection.Dispose();
}
