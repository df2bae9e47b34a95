/*
 * Follows analytics hits from the service to the collector, either over real HTTP to a loopback
 * server or through a recording port that the test answers by hand. The boot view and each event
 * go out as three hits: a session start, the content and a session end. Each test builds its host
 * before touching GoogleAnalyticsService.Instance, calls init, and then steps frames, because
 * queued hits leave on frames. The form fields, the network log and the request counts then show
 * what was sent, what was dropped and when sending stopped.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;
using Quob;

namespace Pawbloom.Tests;

public sealed class AnalyticsTests
{
    private const string TrackingId = "UA-4242-1";
    /// <summary>
    /// Upper limit for a wait; StepUntil returns as soon as its condition holds, so a passing run
    /// seldom comes near it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private static HeadlessHost Host(string endpoint, IHttpPort http, SystemLanguage language = SystemLanguage.Japanese,
        ISettingsStore? store = null)
    {
        // The second argument answers null for every outside lookup, so the settings come from
        // this dictionary alone.
        var config = new AppConfig(new Dictionary<string, string>
        {
            ["analytics_endpoint"] = endpoint,
            ["analytics_tracking_id"] = TrackingId,
            ["analytics_app_name"] = "Pawbloom",
        }, _ => null);
        var host = new HeadlessHost(store: store, language: language, config: config, http: http);
        // Lets an exception thrown inside a frame fail the test.
        host.runtime.rethrowExceptions = true;
        return host;
    }

    /// <summary>Steps frames, pausing briefly between them for the network, until <paramref name="done"/> holds (bounded).</summary>
    private static long StepUntil(HeadlessHost host, LoopbackServer server, Func<bool> done, TimeSpan? within = null)
    {
        // Measured on the real clock, not the host's, because the network runs in real time.
        // Running out of time does not throw, so callers must assert the outcome themselves. A
        // condition that is always false simply runs frames for the whole span.
        DateTime until = DateTime.UtcNow + (within ?? Bound);
        long frames = 0;
        while (!done() && DateTime.UtcNow < until)
        {
            host.Step();
            frames++;
            server.Idle(TimeSpan.FromMilliseconds(1));
        }
        return frames;
    }

    /// <summary>
    /// The eight fields that open each hit, in wire order. Forms are compared as ordered lists, so
    /// changing the order here breaks the tests, and a hit's own fields start at index 8.
    /// </summary>
    private static List<KeyValuePair<string, string>> Common(string cid, string screen, string language) => new()
    {
        new("v", "1"),
        new("tid", TrackingId),
        new("an", "Pawbloom"),
        new("av", "0.0.1"),
        new("cid", cid),
        new("sr", screen),
        new("vp", screen),
        new("ul", language),
    };

    /// <summary>
    /// Builds a new list, so one common list can serve all the expected hits.
    /// </summary>
    private static List<KeyValuePair<string, string>> With(List<KeyValuePair<string, string>> common, params (string, string)[] own) =>
        common.Concat(own.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2))).ToList();

    /// <summary>
    /// Single throws when the key is missing or repeated, so reading a field also checks that it
    /// appears once.
    /// </summary>
    private static string Field(WireRequest request, string key) => request.Form().Single(p => p.Key == key).Value;

    [Fact]
    public void Events_before_the_first_connect_are_dropped_and_boot_is_sent_once_per_run()
    {
        using var server = new LoopbackServer();
        var netLog = new MemoryLog();
        using HttpClientPort port = HttpKit.RealPort(netLog);
        HeadlessHost host = Host(server.Url(), port);
        host.runtime.scenes.Register("opening", () => new GameObject("Stage"));
        host.runtime.scenes.Register("room", () => new GameObject("Floor"));
        host.runtime.scenes.LoadScene("opening");
        host.Step();

        GoogleAnalyticsService analytics = GoogleAnalyticsService.Instance;
        // Sent before init, so it must vanish rather than wait in the queue; the check for "ec"
        // fields further down would find it if it had only been delayed.
        analytics.SendEvent("OpeningStart");
        StepUntil(host, server, () => false, TimeSpan.FromSeconds(0.3));
        Assert.Equal(0, server.connections);

        // init runs twice here and once more after the scene change, yet only one boot trio may
        // reach the server.
        analytics.init();
        analytics.init();
        host.runtime.scenes.LoadScene("room");
        host.Step();
        Assert.Same(analytics, GoogleAnalyticsService.Instance);
        GoogleAnalyticsService.Instance.init();

        StepUntil(host, server, () => server.requests.Count >= 3);
        // The wait above ends at the third hit, so this one watches another half second for a
        // fourth.
        Assert.False(server.WaitUntil(s => s.requests.Count > 3, TimeSpan.FromSeconds(0.5)));
        IReadOnlyList<WireRequest> wire = server.requests;
        Assert.Equal(3, wire.Count);
        // Index 8 is the first field after the eight common ones, which tells the start, the view
        // and the end apart.
        Assert.Equal(new[] { ("sc", "start"), ("t", "appview"), ("sc", "end") },
            wire.Select(r => r.Form()[8]).Select(p => (p.Key, p.Value)));
        Assert.Equal("/boot/", Field(wire[1], "cd"));
        Assert.DoesNotContain(wire, r => r.Form().Any(p => p.Key == "ec"));
        // The port logs its failures here, so an empty log means that no hit went wrong on the
        // way.
        Assert.Empty(netLog.Messages);
    }

    /// <summary>
    /// Other stands for a language without a code of its own here, which is reported as "en".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "ja")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Other, "en")]
    public void One_event_is_three_hits_in_order_carrying_every_field(SystemLanguage language, string ul)
    {
        using var server = new LoopbackServer();
        var netLog = new MemoryLog();
        using HttpClientPort port = HttpKit.RealPort(netLog);
        HeadlessHost host = Host(server.Url(), port, language);
        // Set before init so that the boot hits already carry 720x1280.
        host.runtime.screenWidth = 720;
        host.runtime.screenHeight = 1280;

        GoogleAnalyticsService.Instance.init();
        GoogleAnalyticsService.Instance.SendEvent("PlayGacha");
        StepUntil(host, server, () => server.requests.Count >= 6);
        Assert.False(server.WaitUntil(s => s.requests.Count > 6, TimeSpan.FromSeconds(0.3)));

        string cid = host.store.GetString(MeasurementProtocolSender.CLIENT_ID_KEY);
        Assert.StartsWith("rnd.", cid);
        // "rnd." is four characters long, so the id must have something after the prefix.
        Assert.True(cid.Length > 4);
        List<KeyValuePair<string, string>> common = Common(cid, "720x1280", ul);
        var expected = new List<List<KeyValuePair<string, string>>>
        {
            With(common, ("sc", "start")),
            With(common, ("t", "appview"), ("cd", "/boot/")),
            With(common, ("sc", "end")),
            With(common, ("sc", "start")),
            With(common, ("t", "event"), ("ec", "PlayGacha"), ("ea", "action"), ("el", "label"), ("ev", "1")),
            With(common, ("sc", "end")),
        };
        IReadOnlyList<WireRequest> wire = server.requests;
        Assert.Equal(expected.Count, wire.Count);
        for (int i = 0; i < wire.Count; i++)
        {
            Assert.Equal(("POST", "/collect"), (wire[i].method, wire[i].path));
            // Compares whole ordered lists, so an extra, missing or moved field fails as well as a
            // wrong value.
            Assert.Equal(expected[i], wire[i].Form());
        }
        Assert.Empty(netLog.Messages);
    }

    [Fact]
    public void The_client_id_is_made_once_and_kept_across_restarts_and_a_raising_restart()
    {
        using var folder = new StoreFolder();
        using var server = new LoopbackServer();
        using HttpClientPort port = HttpKit.RealPort(new MemoryLog());

        FileSettingsStore first = folder.Open();
        HeadlessHost run1 = Host(server.Url(), port, store: first);
        GoogleAnalyticsService.Instance.init();
        StepUntil(run1, server, () => server.requests.Count >= 3);
        // Closed before the folder is opened again, so the second run reads what the first one
        // left on disk.
        first.Close();

        FileSettingsStore second = folder.Open();
        HeadlessHost run2 = Host(server.Url(), port, store: second);
        // Starts the raising over before analytics connects, to show that the reset leaves the
        // client id in the store.
        GrowthWorld.NewModel().reset();
        GoogleAnalyticsService.Instance.init();
        // Both runs share one server, so its count goes on from three to six: hits 0 to 2 belong
        // to the first run and 3 to 5 to the second.
        StepUntil(run2, server, () => server.requests.Count >= 6);

        IReadOnlyList<WireRequest> wire = server.requests;
        Assert.Equal(6, wire.Count);
        string cid = Field(wire[0], "cid");
        Assert.StartsWith("rnd.", cid);
        Assert.All(wire, r => Assert.Equal(cid, Field(r, "cid")));
        Assert.Equal(cid, second.GetString(MeasurementProtocolSender.CLIENT_ID_KEY));
    }

    /// <summary>
    /// Refused aims at a port where nothing listens, Hanging reaches a server that takes the
    /// request but gives no answer, and NotHttp uses an ftp address. The enum is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Fault
    {
        Refused,
        Hanging,
        NotHttp,
    }

    [Theory]
    [InlineData(Fault.Refused, "failed")]
    [InlineData(Fault.Hanging, "no answer within 1 s")]
    [InlineData(Fault.NotHttp, "refused")]
    public void A_collector_that_fails_never_stalls_the_frame_and_is_not_tried_again(Fault fault, string reason)
    {
        using var server = new LoopbackServer(_ => null);
        var netLog = new MemoryLog();
        using HttpClientPort port = HttpKit.RealPort(netLog, timeoutSeconds: 1);
        string endpoint = fault switch
        {
            Fault.Refused => $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/collect",
            Fault.Hanging => server.Url(),
            _ => $"ftp://127.0.0.1:{server.port}/collect",
        };
        HeadlessHost host = Host(endpoint, port);

        GoogleAnalyticsService.Instance.init();
        GoogleAnalyticsService.Instance.SendEvent("PlayGacha");
        // Refused and NotHttp end this wait with a log line, Hanging with the request's arrival.
        // For the first two the next wait is therefore over at once with zero frames, which is why
        // only Hanging checks the frame count.
        StepUntil(host, server, () => netLog.Messages.Count > 0 || server.requests.Count > 0);
        // Frames stepped while the collector holds the first hit unanswered: a frame that waited on it would stop this count.
        long framesWhileFailing = StepUntil(host, server, () => netLog.Messages.Count > 0);
        if (fault == Fault.Hanging)
        {
            Assert.Single(server.requests);
            // With pauses of about a millisecond, a one-second timeout leaves room for far more
            // than 20 frames, so the limit tolerates a slow machine but not a blocked frame.
            Assert.True(framesWhileFailing >= 20, $"only {framesWhileFailing} frames ran while the collector hung");
        }

        GoogleAnalyticsService.Instance.SendEvent("TutorialStart");
        // Longer than the one-second timeout, so a second attempt that hung would have added its
        // own log line by now.
        StepUntil(host, server, () => false, TimeSpan.FromSeconds(1.2));

        string line = Assert.Single(netLog.Messages);
        Assert.Contains(reason, line);
        Assert.Contains(endpoint, line);
        // NotHttp names the live server's port, so zero connections there shows that the address
        // was turned down before anything was opened.
        Assert.Equal(fault == Fault.Hanging ? 1 : 0, server.connections);
        Assert.Equal(fault == Fault.Hanging ? 1 : 0, server.requests.Count);
        // A lost collector must not show up as an error in the game's own log.
        Assert.DoesNotContain(host.log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Hits_go_out_one_at_a_time_on_the_frames_each_when_the_one_before_is_answered()
    {
        // Has no responder, so each request stays open until the test answers or fails it.
        var port = new RecordingHttpPort();
        HeadlessHost host = Host("http://collector.test/collect", port);
        GoogleAnalyticsService.Instance.init();
        GoogleAnalyticsService.Instance.SendEvent("PlayGacha");

        // Six hits queued; only the first is asked for while it waits, however many frames run.
        host.Run(30);
        HttpRequest first = Assert.Single(port.requests);
        Assert.Contains(first.form!, p => p.Key == "sc" && p.Value == "start");
        for (int i = 1; i < 6; i++)
        {
            Assert.True(port.Answer(port.requests[^1], 200, ""));
            // The answer alone sends nothing; the next hit leaves on the following frame. With i =
            // 1, the count is still 1 after the answer and becomes 2 after the step.
            Assert.Equal(i, port.requests.Count);
            host.Step();
            Assert.Equal(i + 1, port.requests.Count);
        }
        // Takes one telling field from each hit: "sc" for starts and ends, "cd" for the boot view
        // and "ec" for the event.
        Assert.Equal(new[] { "start", "/boot/", "end", "start", "PlayGacha", "end" },
            port.requests.Select(r => r.form!.First(p => p.Key is "sc" or "cd" or "ec").Value));

        // A hit that gets no answer takes the collector as gone: nothing more is asked of it.
        port.Fail(port.requests[^1], "no answer within 10 s");
        GoogleAnalyticsService.Instance.SendEvent("TutorialStart");
        host.Run(5);
        // Still the six from before: the three hits of TutorialStart are never asked for.
        Assert.Equal(6, port.requests.Count);
    }

    [Fact]
    public void The_last_hits_go_out_when_the_game_quits()
    {
        // Answers each request at once, so no hit is held up waiting for the one before.
        var port = new RecordingHttpPort(responder: _ => HttpResult.Answer(200, Array.Empty<byte>()));
        HeadlessHost host = Host("http://collector.test/collect", port);
        GoogleAnalyticsService.Instance.init();
        host.Step();
        // The boot hits must all be out by now, or the leftovers would be counted on top of the
        // six expected below.
        int before = port.requests.Count;
        GoogleAnalyticsService.Instance.SendEvent("GoOut");
        GoogleAnalyticsService.Instance.SendEvent("Quit");

        // No frame runs between the two events and this call, so quitting itself has to empty the
        // queue: two events of three hits each.
        host.runtime.Quit();

        Assert.Equal(before + 6, port.requests.Count);
        // The last trio is start, event, end, so the event is second from the end.
        Assert.Equal("Quit", port.requests[^2].form!.Single(p => p.Key == "ec").Value);
    }

    /// <summary>
    /// An endpoint of spaces counts as unset, just like an empty one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_an_endpoint_nothing_is_sent_and_one_line_says_so(string endpoint)
    {
        var port = new RecordingHttpPort();
        HeadlessHost host = Host(endpoint, port);
        host.runtime.scenes.Register("room", () => new GameObject("Floor"));

        GoogleAnalyticsService.Instance.init();
        GoogleAnalyticsService.Instance.SendEvent("PlayGacha");
        host.runtime.scenes.LoadScene("room");
        host.Run(0.5);
        // Repeats init and an event after the scene change, to show that the notice is logged once
        // per run and not once per attempt.
        GoogleAnalyticsService.Instance.init();
        GoogleAnalyticsService.Instance.SendEvent("TutorialStart");
        host.Run(0.5);

        Assert.Empty(port.requests);
        Assert.Equal(1, HttpKit.Lines(host.log, "Analytics: no collector endpoint set"));
        // With nowhere to send, no client id is made or stored either.
        Assert.False(host.store.HasKey(MeasurementProtocolSender.CLIENT_ID_KEY));
    }
}
