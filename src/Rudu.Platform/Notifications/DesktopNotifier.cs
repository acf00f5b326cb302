using System.Text;
using Rudu.Engine;
using Tmds.DBus.Protocol;

namespace Rudu.Platform;

/// <summary>Shows and withdraws desktop notifications. Calls never block the caller for long and never throw.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification; the task gives its id, or 0 when it could not be shown (logged).</summary>
    Task<uint> NotifyAsync(string title, string message, string icon);

    /// <summary>Withdraws a shown notification; an unknown id is harmless.</summary>
    Task CloseAsync(uint id);

    /// <summary>Whether a message bus could be reached (a connection is attempted when unknown).</summary>
    Task<bool> IsAvailableAsync();
}

/// <summary>
/// The freedesktop Notifications service on the desktop's D-Bus message bus. The title and the message travel as
/// message arguments, never through a shell or a command line; the message is markup for many servers, so its
/// markup characters are escaped first. Without a bus every call logs once and gives 0.
/// </summary>
public sealed class DBusDesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    public const string AppName = "Rudu";

    string? _address;
    bool _addressKnown;
    readonly SemaphoreSlim _gate = new(1, 1);
    DBusConnection? _connection;
    bool _failed, _warned;

    /// <param name="address">A bus address; null takes the session bus of this desktop (looked up on first use, so the
    /// message bus library is loaded only when a notification is shown or asked about).</param>
    public DBusDesktopNotifier(string? address = null)
    {
        _address = address;
        _addressKnown = address != null;
    }

    public string? Address
    {
        get
        {
            if (!_addressKnown) { _address = SessionAddress(); _addressKnown = true; }
            return _address;
        }
    }

    static string? SessionAddress() => DBusAddress.Session;

    /// <summary>How long one call may take before it counts as failed.</summary>
    public TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public async Task<bool> IsAvailableAsync() => await ConnectAsync().ConfigureAwait(false) != null;

    async Task<DBusConnection?> ConnectAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection != null) return _connection;
            if (_failed) return null;
            var address = Address;
            if (string.IsNullOrEmpty(address))
            {
                Fail("no D-Bus session bus address on this desktop");
                return null;
            }
            var c = new DBusConnection(address);
            try
            {
                await c.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
                _connection = c;
                return c;
            }
            catch (Exception e)
            {
                c.Dispose();
                Fail($"the D-Bus message bus could not be reached ({e.GetBaseException().Message})");
                return null;
            }
        }
        finally { _gate.Release(); }
    }

    void Fail(string why)
    {
        _failed = true;
        if (_warned) return;
        _warned = true;
        Log.Warn($"reminders: {why}; desktop notifications are off");
    }

    public async Task<uint> NotifyAsync(string title, string message, string icon)
    {
        var c = await ConnectAsync().ConfigureAwait(false);
        if (c == null) return 0;
        try
        {
            MessageBuffer buffer;
            using (var w = c.GetMessageWriter())
            {
                w.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
                w.WriteString(AppName);
                w.WriteUInt32(0);
                w.WriteString(icon ?? "");
                w.WriteString(title ?? "");
                w.WriteString(NotificationText.EscapeMarkup(message ?? ""));
                w.WriteArray(Array.Empty<string>());
                var dict = w.WriteDictionaryStart();
                w.WriteDictionaryEnd(dict);
                w.WriteInt32(-1);
                buffer = w.CreateMessage();
            }
            var id = await c.CallMethodAsync(buffer, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(CallTimeout).ConfigureAwait(false);
            Log.Info($"reminders: shown \"{title}\" as notification {id}");
            return id;
        }
        catch (Exception e)
        {
            Log.Warn($"reminders: \"{title}\" could not be shown: {e.GetBaseException().Message}");
            return 0;
        }
    }

    public async Task CloseAsync(uint id)
    {
        if (id == 0) return;
        var c = await ConnectAsync().ConfigureAwait(false);
        if (c == null) return;
        try
        {
            MessageBuffer buffer;
            using (var w = c.GetMessageWriter())
            {
                w.WriteMethodCallHeader(Service, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
                w.WriteUInt32(id);
                buffer = w.CreateMessage();
            }
            await c.CallMethodAsync(buffer).WaitAsync(CallTimeout).ConfigureAwait(false);
            Log.Info($"reminders: withdrew notification {id}");
        }
        catch (Exception e)
        {
            Log.Warn($"reminders: notification {id} could not be withdrawn: {e.GetBaseException().Message}");
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}

/// <summary>Keeps what it is asked instead of reaching a desktop (tests, and machines without a bus).</summary>
public sealed class RecordingDesktopNotifier : IDesktopNotifier
{
    readonly object _lock = new();
    uint _next;

    public readonly List<(uint id, string title, string message, string icon)> Shown = new();
    public readonly List<uint> Closed = new();
    public bool Available = true;

    public Task<uint> NotifyAsync(string title, string message, string icon)
    {
        lock (_lock)
        {
            if (!Available) return Task.FromResult(0u);
            var id = ++_next;
            Shown.Add((id, title, message, icon));
            return Task.FromResult(id);
        }
    }

    public Task CloseAsync(uint id)
    {
        lock (_lock) Closed.Add(id);
        return Task.CompletedTask;
    }

    public Task<bool> IsAvailableAsync() => Task.FromResult(Available);
}

public static class NotificationText
{
    /// <summary>The text with the characters that notification markup reads (&amp;, &lt;, &gt;, quotes) escaped.</summary>
    public static string EscapeMarkup(string text)
    {
        if (text.IndexOfAny(new[] { '&', '<', '>', '"', '\'' }) < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            sb.Append(ch switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                '\'' => "&apos;",
                _ => ch.ToString(),
            });
        }
        return sb.ToString();
    }
}
