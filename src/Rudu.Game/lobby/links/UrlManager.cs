using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>The links the game can open, each configured with one address.</summary>
public enum UrlType
{
    NONE = 0,
    JOIN_FACEBOOK = 1,
    RATE_US = 2,
    RATE_US_FEEDBACK = 3,
    ABOUT_US = 4,
    PRIVACY_POLICY = 5,
    TERMS_OF_SERVICE = 6,
}

/// <summary>One configured link.</summary>
[Serializable]
public sealed class UrlData
{
    public UrlType type;
    public string url = "";
}

/// <summary>The authored link file (assets/links.json).</summary>
public sealed class UrlFile
{
    public List<UrlData> links = new();
}

/// <summary>
/// Opens the configured links by type, for code and for <see cref="OpenURLButton"/>s. It lives in the shell, so it
/// is there for the lobby, the match and the popups alike. Only absolute http and https addresses leave the game;
/// anything else is refused with a log line.
/// </summary>
public sealed class UrlManager : Component
{
    public const string FileName = "links.json";

    public static UrlManager? Instance;

    static ILinkOpener? _opener;

    static UrlManager() => StaticReset.Register(() => _opener = null);

    /// <summary>Where addresses go: the system browser unless a test (or a tester option) put a recorder here.</summary>
    public static ILinkOpener Opener
    {
        get => _opener ??= new SystemLinkOpener { Failed = ShowOpenFailure };
        set => _opener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public const string OpenFailedMessage = "Could not open the browser. Link copied:\n{0}";
    public const float OpenFailedSeconds = 4f;

    /// <summary>No browser showed the address: it goes to the clipboard and a toast tells the player where it is.</summary>
    public static void ShowOpenFailure(Uri address)
    {
        string text = address.AbsoluteUri;
        try { ShareManager.Clipboard.SetText(text); }
        catch (Exception e) { Log.Warn($"link: the clipboard took no text: {e.Message}"); }
        Log.Info($"link: not opened, shown to the player and copied: {text}");
        ToastMessage.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, OpenFailedMessage, text), ToastMessage.Refusal, OpenFailedSeconds);
    }

    /// <summary>Tester option: <c>--links log</c> writes each address that would open to the log instead of opening it.</summary>
    public const string LinksOption = "links";

    public static void Configure(HostOptions options)
    {
        if (!options.Extra.TryGetValue(LinksOption, out var mode)) return;
        if (string.Equals(mode?.Trim(), "log", StringComparison.OrdinalIgnoreCase)) Opener = new LoggingLinkOpener();
        else Log.Warn($"--links '{mode}' is not 'log'; links open in the browser");
    }

    /// <summary>The links; when several share a type, the first one counts.</summary>
    public List<UrlData> OpenUrlDatas = new();

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the link of <paramref name="type"/>; a type without a link, or with an empty one, does nothing.</summary>
    public static void Open(UrlType type)
    {
        var m = Instance;
        if (m == null || !m.IsAlive)
        {
            Log.Info($"link {type}: no link manager in the scene");
            return;
        }
        m.OpenLink(type);
    }

    void OpenLink(UrlType type)
    {
        var entry = OpenUrlDatas.FirstOrDefault(d => d != null && d.type == type);
        AnalyticsManager.ButtonLogEvent(type.ToString().ToLowerInvariant());
        if (entry == null || string.IsNullOrEmpty(entry.url)) return;
        var address = LinkAddress.Parse(entry.url, out var reason);
        if (address == null)
        {
            Log.Warn($"link {type}: refused '{entry.url}': {reason}");
            return;
        }
        SettingManager.Play(AudioType.BUTTON_CLICK, 1f);
        Opener.Open(address);
    }

    /// <summary>The links of the authored file; a missing or broken file leaves none (with a log line).</summary>
    public static List<UrlData> LoadLinks(string relative = FileName)
    {
        var file = PlayerServices.ReadAsset<UrlFile>(relative);
        var list = new List<UrlData>();
        foreach (var d in file?.links ?? new List<UrlData>())
        {
            if (d == null) continue;
            if (!Enum.IsDefined(d.type) || d.type == UrlType.NONE)
            {
                Log.Warn($"links: skipped an entry of unknown type {(int)d.type}");
                continue;
            }
            if (LinkAddress.Parse(d.url, out var reason) == null) Log.Warn($"links: the {d.type} address '{d.url}' will not open: {reason}");
            list.Add(d);
        }
        return list;
    }

    /// <summary>The shell's link manager with the authored links.</summary>
    public static UrlManager Build(GameObject? parent = null)
    {
        var m = new GameObject("UrlManager", parent).AddComponent<UrlManager>();
        m.OpenUrlDatas = LoadLinks();
        return m;
    }
}

/// <summary>Put on a button: a click opens the link of <see cref="type"/>.</summary>
public sealed class OpenURLButton : Component
{
    /// <summary>The button; the one on the same object when not set.</summary>
    public Button? Button;
    public UrlType type;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        Button ??= GetComponent<Button>();
        Button?.onClick.AddListener(Clicked);
    }

    protected override void OnDestroy() => Button?.onClick.RemoveListener(Clicked);

    void Clicked() => UrlManager.Open(type);
}
