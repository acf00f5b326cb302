/*
 * Checks which link the manager opens for a type and which addresses it refuses. The constructor
 * points the static log sink and the static opener at recorders, then puts one UrlManager in a
 * fresh headless host. Most tests fill its list through Links, call the static UrlManager.Open and
 * read what the recorders hold. The last two leave that path: one parses the authored links, the
 * other inspects the process start data.
 */
using Rudu.Engine;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.LobbyPopups;

/// <summary>The link manager: which address of a type opens, and which addresses never leave the game.</summary>
public sealed class UrlManagerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 1 });
    readonly RecordingLinkOpener _links = new();
    readonly List<string> _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// swap and Dispose can put it back.
    /// </summary>
    readonly Action<string, string>? _oldSink = Log.Sink;
    readonly UrlManager _manager;

    public UrlManagerTests()
    {
        Log.Sink = (level, msg) => _log.Add(level + ": " + msg);
        UrlManager.Opener = _links;
        _manager = new GameObject("Links").AddComponent<UrlManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.Sink = _oldSink;
    }

    /// <summary>
    /// Replaces the whole list, so a type left out of the call has no link at all.
    /// </summary>
    void Links(params (UrlType type, string url)[] links) =>
        _manager.OpenUrlDatas = links.Select(l => new UrlData { type = l.type, url = l.url }).ToList();

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:window.close()")]
    [InlineData("/store/rudu")]
    [InlineData("store/rudu")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://rudu.example/rudu")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("https://")]
    public void Addresses_other_than_absolute_http_or_https_are_refused_with_a_log_line(string url)
    {
        Links((UrlType.RATE_US, url));
        UrlManager.Open(UrlType.RATE_US);
        Assert.Empty(_links.Opened);
        Assert.Contains(_log, l => l.StartsWith("warn: link RATE_US: refused", StringComparison.Ordinal) && l.Contains(url, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://rudu.example/store/rudu", "https://rudu.example/store/rudu")]
    [InlineData("http://rudu.example/feedback?from=game", "http://rudu.example/feedback?from=game")]
    [InlineData("  https://rudu.example/a b  ", "https://rudu.example/a%20b")]
    public void Web_addresses_open_as_one_escaped_address(string url, string opened)
    {
        Links((UrlType.RATE_US_FEEDBACK, url));
        UrlManager.Open(UrlType.RATE_US_FEEDBACK);
        // In the third case the outer blanks are trimmed and the inner one becomes %20, while the
        // query in the second case comes through unchanged.
        Assert.Equal(new[] { opened }, _links.Opened);
    }

    [Fact]
    public void The_first_link_of_a_type_counts_and_a_type_without_an_address_does_nothing()
    {
        Links((UrlType.RATE_US, "https://rudu.example/first"), (UrlType.RATE_US, "https://rudu.example/second"), (UrlType.ABOUT_US, ""));
        UrlManager.Open(UrlType.RATE_US);
        UrlManager.Open(UrlType.ABOUT_US);
        UrlManager.Open(UrlType.TERMS_OF_SERVICE);
        Assert.Equal(new[] { "https://rudu.example/first" }, _links.Opened);
    }

    [Fact]
    public void The_authored_links_cover_every_type_with_a_web_address()
    {
        var links = UrlManager.LoadLinks();
        foreach (var type in Enum.GetValues<UrlType>().Where(t => t != UrlType.NONE))
        {
            // First throws when a type has no entry, so a new UrlType without an authored link
            // fails here.
            var link = links.First(l => l.type == type);
            Assert.NotNull(LinkAddress.Parse(link.url, out _));
        }
    }

    [Fact]
    public void The_system_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var start = SystemLinkOpener.StartInfo(new Uri("https://rudu.example/x?a=1&b=$(id)"))!;
        Assert.False(start.UseShellExecute);
        Assert.Equal("https://rudu.example/x?a=1&b=$(id)", start.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal(("xdg-open", 1), (start.FileName, start.ArgumentList.Count));
        // ProcessStartInfo takes either ArgumentList or Arguments, not both, so the string form
        // must stay empty.
        Assert.Empty(start.Arguments);
    }
}
