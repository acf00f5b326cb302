using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>
/// The dialog the resource guard shows. The shell's confirmation dialog implements it; until it is wired, the
/// default writes the warning to the log.
/// </summary>
public interface IWarningDialog
{
    /// <summary>Raised with true when a confirmation dialog is shown and with false when one is hidden.</summary>
    event Action<bool>? OnMenuShowEvent;

    /// <summary>Shows a dialog with one button, no cancel button, and an active backdrop (a tap on it closes the dialog too).</summary>
    void ShowMessage(string title, string message, string buttonLabel, Action onButton);

    void HideMessage();
}

/// <summary>The stand-in until the confirmation dialog is wired: the warning goes to the log and the "dialog" closes at once.</summary>
public sealed class LogWarningDialog : IWarningDialog
{
    public event Action<bool>? OnMenuShowEvent;

    public void ShowMessage(string title, string message, string buttonLabel, Action onButton)
    {
        Log.Warn($"{title}: {message}");
        OnMenuShowEvent?.Invoke(true);
        HideMessage();
    }

    public void HideMessage() => OnMenuShowEvent?.Invoke(false);
}

/// <summary>
/// The device resource guard: asked before every save-game write and image download whether free storage and free
/// memory are above their thresholds; when not, it tells the player once while the dialog is open.
/// </summary>
public sealed class StorageChecker : Component
{
    public const string CloseLabel = "Close";

    static IWarningDialog _dialog = new LogWarningDialog();

    static StorageChecker() => StaticReset.Register(() => Dialog = new LogWarningDialog());

    public static StorageChecker? Instance { get; private set; }

    /// <summary>Where the low-resource message is shown. Setting it moves the live guard's subscription.</summary>
    public static IWarningDialog Dialog
    {
        get => _dialog;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _dialog)) return;
            var live = Instance;
            if (live != null && live._subscribed) _dialog.OnMenuShowEvent -= live.OnMenuShowEvent;
            _dialog = value;
            if (live != null && live._subscribed) _dialog.OnMenuShowEvent += live.OnMenuShowEvent;
        }
    }

    /// <summary>Dialog title; {0} is the resource label.</summary>
    public string titleMessage = "Low Memory !";

    /// <summary>Dialog body; {0} is the resource label, {1} the threshold.</summary>
    public string bodyMessage = "Your device storage is almost full ! We're unable to save your  game progress.";

    /// <summary>Title of the dialog shown when the data folder refuses a write.</summary>
    public const string SaveFailedTitle = "Progress Not Saved";

    /// <summary>Body of that dialog.</summary>
    public const string SaveFailedMessage = "Your game progress cannot be saved: the game's data folder cannot be written to. You can keep playing, but what you do now may be lost when the game closes.";

    /// <summary>The "cannot be saved" dialog has been shown in this run (it is shown once).</summary>
    public bool saveFailureShown;

    bool _saveFailurePending, _waitingForOverlay;

    System.Collections.IEnumerator ShowAfterLoading()
    {
        while (LoadingMenu.isActive) yield return null;
        _waitingForOverlay = false;
        ShowSaveFailure();
    }
    MainThreadContext? _mainThread;

    /// <summary>Least free storage in MB; 0 or less turns the storage test off.</summary>
    public int miniStorageSize = 50;

    /// <summary>Least free memory in MB; 0 or less turns the memory test off.</summary>
    public int miniRAMSize = 64;

    /// <summary>The low-resource dialog is open.</summary>
    public bool isMessageShow;

    bool _subscribed;

    /// <summary>True when a save or download may go ahead. With no guard in the scene nothing is refused.</summary>
    public static bool IsFree => Check(showMessage: true);

    /// <summary>As <see cref="IsFree"/>, with the warning shown only when <paramref name="showMessage"/> is true.</summary>
    public static bool Check(bool showMessage)
    {
        var guard = Instance ?? (Runtime.HasCurrent ? Runtime.Current.Scenes.FindObjectOfType<StorageChecker>() : null);
        return guard == null || guard.IsMemoryFree(showMessage);
    }

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _dialog.OnMenuShowEvent += OnMenuShowEvent;
        _subscribed = true;
        _mainThread = Runtime.HasCurrent ? Runtime.Current.MainThread : null;
        StorageHealth.WriteFailed += OnWriteFailed;
        // A write refused before the guard existed (early in the boot) is told as well.
        if (StorageHealth.FailedWrites > 0) ShowSaveFailure();
        _ = ReadRemoteThresholdsAsync();
    }

    protected override void OnDestroy()
    {
        StorageHealth.WriteFailed -= OnWriteFailed;
        if (_subscribed) _dialog.OnMenuShowEvent -= OnMenuShowEvent;
        _subscribed = false;
        if (Instance == this) Instance = null;
    }

    /// <summary>The thresholds of the remote "gameplay_helper" record, when they are 0 or more.</summary>
    async Task ReadRemoteThresholdsAsync()
    {
        var record = await RemoteManager.LoadAsync<ResourceThresholds>("gameplay_helper");
        if (record != null && IsAlive) ApplyThresholds(record.miniStorageSize, record.miniRAMSize);
    }

    /// <summary>Takes each threshold that is 0 or more; a negative one leaves the current threshold as it is.</summary>
    public void ApplyThresholds(int storageMb, int ramMb)
    {
        if (storageMb >= 0) miniStorageSize = storageMb;
        if (ramMb >= 0) miniRAMSize = ramMb;
    }

    public bool IsMemoryFree(bool isMessage)
    {
        bool storageLow = !IsInternalStorageFree();
        bool ramLow = !IsRAMFree();
        if (!storageLow && !ramLow) return true;
        if (isMessage) ShowMessage(ramLow);
        return false;
    }

    /// <summary>The storage test alone: true when off, when the reading failed, or when the free space reaches the threshold.</summary>
    public bool IsInternalStorageFree()
    {
        if (miniStorageSize <= 0) return true;
        long free = MemoryCheck.GetInternalStorageFree();
        return free < 0 || free >= (long)miniStorageSize;
    }

    /// <summary>The memory test alone: true when off, when the reading failed, or when the free memory reaches the threshold.</summary>
    public bool IsRAMFree()
    {
        if (miniRAMSize <= 0) return true;
        int free = MemoryCheck.GetFreeRamSize();
        return free < 0 || (float)free >= (float)miniRAMSize;
    }

    /// <summary>Shows the low-resource dialog unless it is already open.</summary>
    /// <summary>Low-resource warnings shown since the start (a match shows at most one of its own: see the match save).</summary>
    public int messagesShown;

    public void ShowMessage(bool isRAM)
    {
        if (isMessageShow) return;
        isMessageShow = true;
        messagesShown++;
        string label = isRAM ? "RAM" : "Storage";
        string threshold = (isRAM ? miniRAMSize : miniStorageSize).ToString(CultureInfo.InvariantCulture);
        var dialog = _dialog;
        try
        {
            dialog.ShowMessage(Format(titleMessage, label, threshold), Format(bodyMessage, label, threshold), CloseLabel, dialog.HideMessage);
        }
        catch (Exception e)
        {
            isMessageShow = false;
            Log.Error($"the low-resource dialog could not be shown: {e.Message}");
        }
    }

    /// <summary>Any confirmation dialog hidden: the next refusal shows the message again.</summary>
    public void OnMenuShowEvent(bool isShow)
    {
        if (isShow) return;
        isMessageShow = false;
        if (_saveFailurePending) ShowSaveFailure();
    }

    /// <summary>A write was refused: the player is told once per run, on the main thread, and play goes on.</summary>
    void OnWriteFailed(string path, string reason)
    {
        if (saveFailureShown) return;
        var main = _mainThread;
        if (main == null || main.IsMainThread) ShowSaveFailure();
        else main.Post(_ => ShowSaveFailure(), null);
    }

    /// <summary>Shows the "progress cannot be saved" dialog, unless it was shown already; waits for an open low-resource dialog to close.</summary>
    public void ShowSaveFailure()
    {
        if (saveFailureShown || !IsAlive) return;
        if (isMessageShow)
        {
            _saveFailurePending = true;
            return;
        }
        // Behind the loading overlay the dialog would be open but unseen: it waits for the overlay to go.
        if (LoadingMenu.isActive)
        {
            if (!_waitingForOverlay)
            {
                _waitingForOverlay = true;
                StartCoroutine(ShowAfterLoading());
            }
            return;
        }
        _saveFailurePending = false;
        saveFailureShown = true;
        Log.Warn("storage: the data folder refuses writes; the player is told that progress cannot be saved");
        var dialog = _dialog;
        try { dialog.ShowMessage(SaveFailedTitle, SaveFailedMessage, CloseLabel, dialog.HideMessage); }
        catch (Exception e) { Log.Error($"the cannot-save dialog could not be shown: {e.Message}"); }
    }

    static string Format(string format, string label, string threshold)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format ?? "", label, threshold); }
        catch (FormatException)
        {
            // A stray brace in design data must not cost the player the warning.
            return format ?? "";
        }
    }

    /// <summary>The two fields of the match-tuning record that the guard takes; absent reads as "leave as it is".</summary>
    public sealed class ResourceThresholds
    {
        public int miniStorageSize = -1;
        public int miniRAMSize = -1;
    }
}

/// <summary>Device queries of the resource guard and the ad policy.</summary>
public static class MemoryCheck
{
    const long BytesPerMb = 1048576;

    /// <summary>Free space of the data folder's drive in MB (rounded down); -1 when it cannot be read.</summary>
    public static long GetInternalStorageFree()
    {
        long bytes = PlatformServices.Device.FreeStorageBytes;
        return bytes < 0 ? -1 : bytes / BytesPerMb;
    }

    /// <summary>Available memory in MB (single precision, rounded half to even); -1 when it cannot be read.</summary>
    public static int GetFreeRamSize()
    {
        long bytes = PlatformServices.Device.AvailableMemoryBytes;
        if (bytes < 0) return -1;
        float mb = bytes * (1f / BytesPerMb);
        return (int)MathF.Round(mb, MidpointRounding.ToEven);
    }

    /// <summary>Total memory in MB; -1 when unknown.</summary>
    public static int GetTotalRam()
    {
        long bytes = PlatformServices.Device.TotalMemoryBytes;
        return bytes < 0 ? -1 : (int)(bytes / BytesPerMb);
    }

    public static int GetSDKInt() => PlatformServices.Device.OsApiLevel;
}
