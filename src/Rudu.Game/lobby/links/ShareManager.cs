using Rudu.Engine;

namespace Rudu.Game.Lobby;

/// <summary>Puts text on the system clipboard: the window's clipboard in the game, a recorder headless.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Keeps what was copied (headless runs and tests).</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}

/// <summary>What the share button hands on: a subject, a message and the game's address.</summary>
[Serializable]
public sealed class ShareData
{
    public string subject = "";
    public string message = "";
    public string url = "";
}

/// <summary>
/// Share: the desktop has no share sheet, so the subject, the message and the address go to the clipboard as one
/// text and a toast says "Link copied". Only an absolute http(s) address is put in the text.
/// </summary>
public sealed class ShareManager : Component
{
    public const string FileName = "share.json";
    public const string ToastCopied = "Link copied";

    public static ShareManager? Instance;

    static IClipboard? _clipboard;

    static ShareManager() => StaticReset.Register(() => _clipboard = null);

    /// <summary>The window puts its clipboard here before it boots.</summary>
    public static IClipboard Clipboard
    {
        get => _clipboard ??= new RecordingClipboard();
        set => _clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ShareData shareData = new();

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The shared text: subject, message and address, one per line, the empty ones left out.</summary>
    public string ShareText()
    {
        var lines = new List<string>();
        if (!string.IsNullOrWhiteSpace(shareData.subject)) lines.Add(shareData.subject.Trim());
        if (!string.IsNullOrWhiteSpace(shareData.message)) lines.Add(shareData.message.Trim());
        var address = LinkAddress.Parse(shareData.url, out var reason);
        if (address != null) lines.Add(address.AbsoluteUri);
        else if (!string.IsNullOrWhiteSpace(shareData.url)) Log.Warn($"share: the address '{shareData.url}' is left out: {reason}");
        return string.Join("\n", lines);
    }

    /// <summary>Copies the share text; <paramref name="callback"/> hears the result and the target ("clipboard").</summary>
    public void GameShare(Action<string, string>? callback = null)
    {
        var text = ShareText();
        if (text.Length == 0)
        {
            Log.Warn("share: nothing to share");
            callback?.Invoke("failed", "");
            return;
        }
        try
        {
            Clipboard.SetText(text);
        }
        catch (Exception e)
        {
            Log.Warn($"share: the clipboard refused the text: {e.Message}");
            ToastMessage.Show("The link could not be copied", ToastMessage.Refusal, 2f);
            callback?.Invoke("failed", "clipboard");
            return;
        }
        Log.Info($"share: copied {text.Length} characters to the clipboard");
        ToastMessage.Show(ToastCopied, ToastMessage.Success, 2f);
        callback?.Invoke("copied", "clipboard");
    }

    /// <summary>The shell's share service with the authored share text (a missing file leaves it empty, logged).</summary>
    public static ShareManager Build(GameObject? parent = null)
    {
        var m = new GameObject("ShareManager", parent).AddComponent<ShareManager>();
        m.shareData = PlayerServices.ReadAsset<ShareData>(FileName) ?? new ShareData();
        if (string.IsNullOrEmpty(m.shareData.url)) Log.Warn($"share: {FileName} gives no address");
        return m;
    }
}
