/*
 * Runs the real HTTP port against loopback servers, and the recording fake beside it, to pin down
 * what a request's result holds and when it arrives. HttpPoller issues a request from a coroutine,
 * and Poll steps a headless host until that coroutine has copied the result. Other tests await the
 * request's completion directly, without frames. The memory log is checked along with the result,
 * since a failed or refused request must leave one line and an answered one none.
 */
using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Issues one request from a routine and waits for it frame by frame, the way game services use the port.</summary>
public sealed class HttpPoller : Component
{
    /// <summary>
    /// Start reaches this through Run, so it must be set after AddComponent and before the host's
    /// next step.
    /// </summary>
    internal Func<IHttpPort, HttpRequest> issue = null!;
    internal HttpRequest? request;
    /// <summary>
    /// Stays null until the coroutine finds the request done; Poll uses that as its sign to stop.
    /// </summary>
    internal HttpResult? seen;
    internal int seenOnThread;
    internal long framesWaited;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        request = issue(runtime.http);
        while (!request.isDone)
        {
            // Counted before the yield, so a request that is already done when issued leaves this
            // at 0.
            framesWaited++;
            yield return null;
        }
        seen = request.result;
        seenOnThread = Environment.CurrentManagedThreadId;
    }
}

public sealed class HttpPortTests
{
    /// <summary>
    /// Upper limit for a wait on the network, so that a request that never ends fails the test and
    /// does not hang it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Steps frames on the calling thread until the poller has its result. Idle gives the network
    /// threads up to a millisecond between frames, and wakes early when the server notes a
    /// connection or a request.
    /// </summary>
    private static HttpPoller Poll(HeadlessHost host, LoopbackServer server, Func<IHttpPort, HttpRequest> issue)
    {
        HttpPoller poller = new GameObject("Poller").AddComponent<HttpPoller>();
        poller.issue = issue;
        DateTime until = DateTime.UtcNow + Bound;
        while (poller.seen == null && DateTime.UtcNow < until)
        {
            host.Step();
            server.Idle(TimeSpan.FromMilliseconds(1));
        }
        // The loop also ends when the time is up; this turns that case into a failure here, before
        // a caller reads a null result.
        Assert.NotNull(poller.seen);
        return poller;
    }

    [Fact]
    public void Get_and_form_post_reach_the_server_and_their_answers_are_seen_on_the_frame_thread()
    {
        using var server = new LoopbackServer(r => r.method == "GET" ? (200, "{\"id\":\"7\",\"message\":\"こんにちは\"}") : (404, "no such page"));
        var log = new MemoryLog();
        using HttpClientPort port = HttpKit.RealPort(log, timeoutSeconds: 5);
        var host = new HeadlessHost(http: port);
        host.runtime.rethrowExceptions = true;
        int frameThread = Environment.CurrentManagedThreadId;

        HttpPoller get = Poll(host, server, http => http.Get(server.Url("/json/pawbloom_admob.json?app_id=pawbloom")));
        // The values hold a space, the form's own separators and Japanese text, and the name "a"
        // comes twice, so encoding, order and duplicates are all tested when Form() decodes the
        // body.
        KeyValuePair<string, string>[] fields =
        {
            new("a", "1 2"),
            new("b", "x&y=z"),
            new("name", "ころもち"),
            new("a", "again"),
        };
        HttpPoller post = Poll(host, server, http => http.PostForm(server.Url("/collect"), fields));

        Assert.True(get.seen!.answered);
        Assert.Equal(200, get.seen.status);
        Assert.Equal("{\"id\":\"7\",\"message\":\"こんにちは\"}", get.seen.text);
        // An error page is still an answer: the status is handed over, not turned into a failure.
        Assert.True(post.seen!.answered);
        Assert.Equal(404, post.seen.status);
        Assert.Equal("no such page", post.seen.text);
        // The steps run on this thread, so equal ids show that the result was picked up inside a
        // frame and not on a network thread.
        Assert.Equal(frameThread, get.seenOnThread);
        Assert.Equal(frameThread, post.seenOnThread);

        IReadOnlyList<WireRequest> wire = server.requests;
        Assert.Equal(2, wire.Count);
        Assert.Equal(("GET", "/json/pawbloom_admob.json?app_id=pawbloom", ""), (wire[0].method, wire[0].path, wire[0].body));
        Assert.Equal(("POST", "/collect"), (wire[1].method, wire[1].path));
        Assert.Equal(fields, wire[1].Form());
        Assert.Empty(log.Messages);
    }

    public enum Fault
    {
        Refused,
        Hanging,
    }

    [Theory]
    [InlineData(Fault.Refused, "Connection refused")]
    [InlineData(Fault.Hanging, "no answer within 0.5 s")]
    public async Task A_server_that_refuses_or_never_answers_ends_the_request_once_with_one_log_line(Fault fault, string reason)
    {
        // A null answer makes the server hold the connection open in silence, which is the hanging
        // case. The refused case uses a closed port instead, so this server should then see no
        // connection.
        using var server = new LoopbackServer(_ => null);
        var log = new MemoryLog();
        using HttpClientPort port = HttpKit.RealPort(log, timeoutSeconds: 0.5);
        string url = fault == Fault.Refused ? $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/collect" : server.Url();

        HttpRequest request = port.PostForm(url, new KeyValuePair<string, string>[] { new("v", "1") });

        await request.completion.WaitAsync(Bound);
        Assert.True(request.isDone);
        Assert.False(request.result!.answered);
        // Status 0 goes with a request that got no answer; the reason is in the error text.
        Assert.Equal(0, request.result.status);
        Assert.Contains(reason, request.result.error, StringComparison.OrdinalIgnoreCase);
        // Another stretch as long as the time-out: a retry would show as a second connection or line.
        Assert.False(server.WaitUntil(s => s.connections > (fault == Fault.Hanging ? 1 : 0), TimeSpan.FromSeconds(0.6)));
        Assert.Equal(fault == Fault.Hanging ? 1 : 0, server.requests.Count);
        string line = Assert.Single(log.Messages);
        Assert.StartsWith($"HTTP: POST {url} failed:", line);
        Assert.Contains(reason, line, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("GET", 301, true)]
    [InlineData("GET", 302, true)]
    [InlineData("GET", 303, false)]
    [InlineData("GET", 307, true)]
    [InlineData("GET", 308, false)]
    [InlineData("POST", 302, true)]
    [InlineData("POST", 307, true)]
    [InlineData("POST", 308, false)]
    public async Task A_redirect_is_handed_back_as_it_came_and_its_target_is_never_asked(string method, int status, bool elsewhere)
    {
        using var other = new LoopbackServer((_, stream, stop) => NoticeKit.Answer(stream, "{\"moved\":true}", stop), System.Net.IPAddress.Parse("127.0.0.2"));
        string target = elsewhere ? other.Url("/moved") : "/moved";
        // For a relative target this server answers "/moved" itself. Following it would give the
        // moved body and a second request, and the checks below rule out both.
        using var server = new LoopbackServer((r, stream, stop) => r.path == "/moved"
            ? NoticeKit.Answer(stream, "{\"moved\":true}", stop)
            : NoticeKit.Answer(stream, "{}"u8.ToArray(), stop, status, headers: $"Location: {target}\r\n"));
        var log = new MemoryLog();
        using HttpClientPort port = HttpKit.RealPort(log, timeoutSeconds: 5);

        HttpRequest request = method == "GET"
            ? port.Get(server.Url("/json/pawbloom_admob.json"))
            : port.PostForm(server.Url("/collect"), new KeyValuePair<string, string>[] { new("v", "1") });
        HttpResult result = await request.completion.WaitAsync(Bound);

        Assert.True(result.answered);
        Assert.Equal(status, result.status);
        Assert.Equal(target, result.location);
        Assert.Equal("{}", result.text);
        Assert.Single(server.requests);
        Assert.Equal(0, other.connections);
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// The expected type is in lower case and cut at the semicolon, a suffix such as "+json" stays,
    /// and a null header gives a null type.
    /// </summary>
    [Theory]
    [InlineData("application/json", "application/json")]
    [InlineData("Application/JSON; charset=UTF-8", "application/json")]
    [InlineData("application/problem+json", "application/problem+json")]
    [InlineData("text/html; charset=utf-8", "text/html")]
    [InlineData(null, null)]
    public async Task The_answer_says_its_media_type_without_parameters(string? header, string? expected)
    {
        using var server = new LoopbackServer((_, stream, stop) => NoticeKit.Answer(stream, "{}"u8.ToArray(), stop, contentType: header));
        using HttpClientPort port = HttpKit.RealPort(new MemoryLog(), timeoutSeconds: 5);

        HttpResult result = await port.Get(server.Url("/json/pawbloom_admob.json")).completion.WaitAsync(Bound);

        Assert.Equal(200, result.status);
        Assert.Equal(expected, result.contentType);
        Assert.Null(result.location);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/collect", true)]
    [InlineData("HTTPS://example.com/a?b=c", true)]
    [InlineData("ftp://127.0.0.1/collect", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("127.0.0.1:80/collect", false)]
    [InlineData("/collect", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Only_absolute_http_and_https_addresses_are_fetched(string url, bool allowed)
    {
        Assert.Equal(allowed, HttpAddress.IsAllowed(url, out _));
        // Allowed addresses stop here, so the test sends nothing to them.
        if (allowed) return;

        // Both ports refuse at the call, before anything is sent, with one line each.
        var realLog = new MemoryLog();
        using HttpClientPort real = HttpKit.RealPort(realLog);
        var fakeLog = new MemoryLog();
        int answered = 0;
        // The responder counts its calls, so the zero at the end shows the fake refused the
        // address before asking for an answer.
        var fake = new RecordingHttpPort(fakeLog, _ =>
        {
            answered++;
            return HttpResult.Answer(200, "");
        });

        // One port is tried through Get and the other through PostForm, so the refusal is seen on
        // both kinds of request.
        foreach ((HttpRequest request, MemoryLog log) in new[] { (real.Get(url), realLog), (fake.PostForm(url, Array.Empty<KeyValuePair<string, string>>()), fakeLog) })
        {
            Assert.True(request.isDone);
            Assert.False(request.result!.answered);
            Assert.StartsWith("refused", request.result.error);
            string line = Assert.Single(log.Messages);
            Assert.Contains("only http and https", line);
        }
        Assert.Equal(0, answered);
    }

    [Fact]
    public void A_fake_request_stays_in_flight_until_answered_and_keeps_its_first_result()
    {
        // Without a responder the fake leaves a request open until the test answers it.
        var port = new RecordingHttpPort();
        HeadlessHost host = new(http: port);
        HttpPoller poller = new GameObject("Poller").AddComponent<HttpPoller>();
        poller.issue = http => http.Get("https://notice.example/json/pawbloom_admob.json?app_id=pawbloom");

        for (int i = 0; i < 30; i++) host.Step();
        HttpRequest request = Assert.Single(port.requests);
        Assert.Null(poller.seen);
        // Thirty steps give at least 29 waits, which leaves room for one step spent on starting
        // the routine.
        Assert.True(poller.framesWaited >= 29, $"waited {poller.framesWaited} frames");

        // The first call settles the request and returns true. The later Fail returns false and
        // must not replace the text "first".
        Assert.True(port.Answer(request, 200, "first"));
        Assert.False(port.Fail(request, "late"));
        // The coroutine looks at isDone only when it is resumed, so the answer needs one more step
        // to reach the poller.
        host.Step();

        Assert.Equal("first", poller.seen!.text);
        Assert.Equal("first", request.result!.text);
    }
}
