/*
 * Runs the download, callback, typed and post forms of WebRequest against a loopback server,
 * covering status codes, limits, refused addresses and the thread that continuations use. A test
 * registers routes, starts a request and pumps frames through Await or Pump until the answer is
 * in. The time-out and body cap are static on HttpGateway; some tests lower them and others assert
 * their defaults, so each test relies on starting from the defaults.
 */
using System.Diagnostics;
using System.Text;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

public sealed class WebRequestTests : ServiceTestBase
{
    /// <summary>
    /// Its data sits in public fields, so the JSON code has to include fields, and the expected
    /// post body follows their declared order.
    /// </summary>
    public sealed class Reply
    {
        public string word = "";
        public int n;
    }

    [Fact]
    public void A_404_gives_null_bytes_and_a_200_gives_the_body()
    {
        var server = Server();
        server.Reply("/ok.bin", 200, [1, 2, 3]);
        // No route exists for this path, so the server answers with its 404 page; that page must
        // not come back as bytes.
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/missing.png"))));
        Assert.Equal([1, 2, 3], Await(WebRequest.GetDownloadBytesAsync(server.Url("/ok.bin"))));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(302)]
    [InlineData(204)]
    public void Only_a_2xx_status_is_a_success(int status)
    {
        var server = Server();
        server.Reply("/s", status, "body");
        var bytes = Await(WebRequest.GetDownloadBytesAsync(server.Url("/s")));
        // A 204 is a success but need not carry content, so only the absence of null is checked.
        // The 302 is sent without a Location, so there is nothing to follow.
        if (status == 204) Assert.NotNull(bytes);
        else Assert.Null(bytes);
    }

    [Fact]
    public void A_slow_server_hits_the_time_out()
    {
        Assert.Equal(TimeSpan.FromSeconds(20), HttpGateway.Timeout);
        HttpGateway.Timeout = TimeSpan.FromSeconds(0.5);
        var server = Server();
        server.Slow("/slow", TimeSpan.FromSeconds(30));
        var sw = Stopwatch.StartNew();
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/slow")), realSeconds: 10));
        // The lower bound shows that the call waited for the 0.5 s limit and did not fail at once.
        // The upper one is far below the server's 30 s delay.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.4, 5);
    }

    [Fact]
    public void A_body_over_the_16_MB_cap_is_refused_and_one_at_the_cap_is_taken()
    {
        Assert.Equal(16L * 1024 * 1024, HttpGateway.MaxBodyBytes);
        var server = Server();
        var cap = (int)HttpGateway.MaxBodyBytes;
        // These replies declare their length. The cap is 16777216 bytes: that size is taken, and
        // one byte more gives null.
        server.Reply("/over", 200, new byte[cap + 1]);
        server.Reply("/at", 200, new byte[cap]);
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/over"))));
        Assert.Equal(cap, Await(WebRequest.GetDownloadBytesAsync(server.Url("/at")))!.Length);
    }

    [Fact]
    public void A_chunked_body_without_a_length_is_capped_while_it_is_read()
    {
        // With no declared length the limit can only act on bytes counted while reading, so 1001
        // is refused and 1000 passes. The small cap keeps the bodies short.
        HttpGateway.MaxBodyBytes = 1000;
        var server = Server();
        server.Reply("/over", 200, new byte[1001], chunked: true);
        server.Reply("/at", 200, new byte[1000], chunked: true);
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/over"))));
        Assert.Equal(1000, Await(WebRequest.GetDownloadBytesAsync(server.Url("/at")))!.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("images/a.png")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://")]
    [InlineData("file://../outside.png")]
    public void Addresses_that_are_not_http_or_https_or_inside_the_asset_folder_are_refused(string url)
    {
        // Puts a real file one level above the asset folder, where the ../ address points. Null
        // then means the address was refused and not that the file was missing.
        File.WriteAllBytes(Path.Combine(Root, "outside.png"), [9]);
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(url)));
        Assert.Null(Await(WebRequest.GetAsync(url)));
    }

    [Fact]
    public void The_callback_forms_answer_without_an_instance_and_report_errors_as_false()
    {
        var server = Server();
        server.Reply("/hi", 200, "hello");
        var answers = new List<(bool, string)>();
        WebRequest.GetAction(server.Url("/hi"), (ok, text) => answers.Add((ok, text)));
        // Checked without running a frame, so the callback must have been called before GetAction
        // returned.
        Assert.Equal([(false, "WebRequest Instance NULL")], answers);

        new GameObject("Web").AddComponent<WebRequest>();
        answers.Clear();
        WebRequest.GetAction(server.Url("/hi"), (ok, text) => answers.Add((ok, text)));
        WebRequest.GetAction(server.Url("/none"), (ok, text) => answers.Add((ok, text)));
        WebRequest.PostAction(server.Url("/none"), "{}", (ok, text) => answers.Add((ok, text)));
        // The three requests run side by side and may finish in any order, so the answers are
        // looked up by content and not by position.
        Pump(() => answers.Count == 3);
        Assert.Contains((true, "hello"), answers);
        // The failed get and the failed post both carry the status code in their text.
        Assert.Equal(2, answers.Count(a => !a.Item1 && a.Item2.Contains("404")));
    }

    [Fact]
    public void A_post_sends_json_and_a_content_type_header_replaces_the_default()
    {
        var server = Server();
        server.Reply("/echo", 200, """{ "word": "back", "n": 3 }""", "application/json");
        var reply = Await(WebRequest.PostAsync<Reply>(server.Url("/echo"), new Reply { word = "there", n = 2 },
            new Dictionary<string, string> { ["Content-Type"] = "text/plain; charset=utf-8", ["X-Game"] = "rudu" }));
        Assert.Equal(("back", 3), (reply!.word, reply.n));
        Assert.Equal("""{"word":"there","n":2}""", server.LastBody);
        // Headers given by the caller win over the default content type, while Accept is still
        // sent as JSON.
        Assert.StartsWith("text/plain", server.LastHeaders["Content-Type"]);
        Assert.Equal("application/json", server.LastHeaders["Accept"]);
        Assert.Equal("rudu", server.LastHeaders["X-Game"]);

        // Without extra headers the content type stays JSON. An address that is not http or https
        // yields null instead of a request.
        var request = WebRequest.NewPostRequest(server.Url("/echo"), "{}")!;
        Assert.Equal("application/json", request.Content!.Headers.ContentType!.MediaType);
        Assert.Null(WebRequest.NewPostRequest("mailto:x@y", "{}"));
    }

    [Fact]
    public void Typed_reads_parse_the_reply_and_fail_the_task_without_one()
    {
        var server = Server();
        server.Reply("/r", 200, """{ "word": "ok", "n": 1 }""", "application/json");
        Assert.Equal("ok", Await(WebRequest.GetAsync<Reply>(server.Url("/r")))!.word);
        var missing = WebRequest.GetAsync<Reply>(server.Url("/gone"));
        // Pumped directly because Await would rethrow the failure. Task.Exception is an
        // AggregateException, so the type to check is on its inner exception.
        Pump(() => missing.IsCompleted);
        Assert.IsType<WebRequestException>(missing.Exception!.InnerException);
    }

    [Fact]
    public void Awaited_downloads_resume_on_the_main_thread()
    {
        var server = Server();
        server.Reply("/t", 200, "x");
        int main = Environment.CurrentManagedThreadId;
        // No thread has the id -1, so a continuation that never ran would also fail the
        // comparison.
        int resumed = -1;
        async Task Run()
        {
            await WebRequest.GetDownloadBytesAsync(server.Url("/t"));
            resumed = Environment.CurrentManagedThreadId;
        }
        // Run starts on the test thread and returns at its first unfinished await. The rest can
        // run on this same thread only through the frames that Await pumps.
        var t = Run();
        Await(t);
        Assert.Equal(main, resumed);
    }
}
