using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>The record of remote key "local_notification": the reminders shown while the game is away.</summary>
[Serializable]
public sealed class LocalNotificationData
{
    public List<LocalNotificationInfo> notifications = new();
}

[Serializable]
public sealed class LocalNotificationInfo
{
    public string title = "";
    public string message = "";
    /// <summary>Delay after the game leaves the foreground, in hours; fractions allowed.</summary>
    public double hours;
}

/// <summary>
/// Reminders: when the game is minimised every configured reminder is scheduled <c>hours</c> from now (UTC) and a
/// timer in the process shows each one when it falls due; returning withdraws them all, shown or not. On quit the
/// schedule goes to a file in the data folder and a small detached helper (this program with the delivery option)
/// shows them when due. The next start removes that file and withdraws what the helper showed.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string key = "local_notification";
    public const string ChannelPrefix = "channel_";
    public const string ChannelName = "Per 8 Hours";
    public const string ChannelDescription = "Generic notifications";
    public const string IconName = "icon_0";

    public static NotificationManager? Instance;

    static IDesktopNotifier? _notifier;
    static IReminderHelperLauncher? _launcher;

    static NotificationManager() => StaticReset.Register(() => { _notifier = null; _launcher = null; });

    /// <summary>
    /// Where reminders go. The window sets the desktop's Notifications service here before it boots; a headless run
    /// keeps them to itself unless a test puts a notifier here.
    /// </summary>
    public static IDesktopNotifier Notifier
    {
        get => _notifier ??= new RecordingDesktopNotifier { Available = false };
        set => _notifier = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Starts the delivery helper on quit: a process of its own in the window, only recorded headless.</summary>
    public static IReminderHelperLauncher HelperLauncher
    {
        get => _launcher ??= new RecordingReminderHelperLauncher();
        set => _launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The reminders: the scene's default until the remote record is loaded.</summary>
    public LocalNotificationData notificationData = new();

    ReminderScheduler? _scheduler;
    bool _loaded;

    public ReminderScheduler Scheduler => _scheduler ??= new ReminderScheduler(Notifier);

    /// <summary>The helper's schedule file in this run's data folder.</summary>
    public static string ScheduleFile => ReminderScheduleFile.PathIn(DataFolder.Path);

    /// <summary>The icon every reminder carries: the app's icon as a file the desktop can read.</summary>
    public static string IconPath => AssetPaths.Resolve("art/ui/" + IconName + ".png");

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => LoadRecord();

    async void LoadRecord()
    {
        try
        {
            var record = await RemoteManager.LoadAsync(key, notificationData);
            if (record != null) OnLoadRemoteData(record);
        }
        catch (Exception e)
        {
            Log.Error($"reminders: the '{key}' record could not be loaded: {e.Message}");
        }
        _loaded = true;
        if (!IsAlive) return;
        CancelAll();
        // What the helper showed after the last run is withdrawn, and its schedule removed.
        var notifier = Notifier;
        var file = ScheduleFile;
        if (File.Exists(file) || File.Exists(AtomicFile.BackupPath(file)))
            _ = Task.Run(() => ReminderDelivery.ClearAsync(file, notifier));
    }

    public void OnLoadRemoteData(LocalNotificationData data)
    {
        data.notifications = (data.notifications ?? new()).Where(n => n != null).ToList();
        notificationData = data;
    }

    protected override void Update() => _scheduler?.Tick(DateClock.UtcNow);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) InitializeNotification();
        else CancelAll();
    }

    protected override void OnApplicationQuit()
    {
        InitializeNotification();
        var schedule = Scheduler.ToFile();
        var path = ScheduleFile;
        if (schedule.reminders.Count == 0)
        {
            ReminderScheduleFile.Delete(path);
            return;
        }
        bool bus = false;
        try
        {
            var probe = Notifier.IsAvailableAsync();
            bus = probe.Wait(TimeSpan.FromSeconds(3)) && probe.Result;
        }
        catch (AggregateException e) { Log.Warn($"reminders: the message bus check failed: {e.GetBaseException().Message}"); }
        if (!bus)
        {
            Log.Info("reminders: no message bus; nothing is left to deliver after quit");
            return;
        }
        try
        {
            schedule.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"reminders: the schedule could not be written: {e.Message}");
            return;
        }
        Log.Info($"reminders: {schedule.reminders.Count} left for the delivery helper in {path}");
        HelperLauncher.Launch(path, (Notifier as DBusDesktopNotifier)?.Address);
    }

    /// <summary>Withdraws everything, then schedules one reminder per configured entry, counted from now in UTC.</summary>
    public void InitializeNotification()
    {
        CancelAll();
        if (!_loaded) Log.Info("reminders: the remote record has not arrived; the scene's reminders are used");
        var now = DateClock.UtcNow;
        var list = notificationData?.notifications ?? new();
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            Scheduler.Schedule(n.title, n.message, n.hours, ChannelPrefix + i, IconPath, now);
        }
    }

    /// <summary>No reminder of the game is left waiting or on screen.</summary>
    public void CancelAll() => _scheduler?.CancelAll();
}

/// <summary>
/// The review prompt: when the game reports that the player chose to give a review, the store's rating page opens
/// (the desktop has no in-app review sheet).
/// </summary>
public sealed class StoreReviewManager : Component
{
    public static StoreReviewManager? Instance;

    AnalyticsManager? _hub;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _hub = AnalyticsManager.Instance;
        if (_hub != null) _hub.OnGivenReview += OnGivenReview;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.OnGivenReview -= OnGivenReview;
        if (Instance == this) Instance = null;
    }

    public void OnGivenReview() => GiveReview();

    public void GiveReview() => Lobby.UrlManager.Open(Lobby.UrlType.RATE_US);
}

/// <summary>The store update check: a desktop build is updated by its package, so the check only says so.</summary>
public sealed class StoreUpdateManager : Component
{
    public float delayTime = 1f;
    public bool checkAtStartUp = true;
    public int count;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (!checkAtStartUp || count > 0) return;
        CheckUpdate();
    }

    public void CheckUpdate()
    {
        count++;
        Log.Info("update check: the desktop build is updated by its package; nothing to check in the game");
    }
}
