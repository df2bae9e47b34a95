/*
 * Runs the notice model and the network service against a loopback HTTP server, so a document
 * crosses a real socket and a real port before a listener in a headless scene hears it. Each test
 * scripts the server's answer, builds the port and the scene, sends a request, waits for the
 * answer and then steps frames by hand before it asserts. The socket runs in real time while a
 * session's time advances with the frames, so tests about timing hold the answer back with a task
 * source. The service and the model are reached through static instances, and those are asked for
 * only after the scene has been built.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Notify;

namespace Pawbloom.Tests;

/// <summary>The notice document fetched over a real socket from a server on 127.0.0.1 and read by the notice model.</summary>
public sealed class NoticeServerTests
{
    /// <summary>
    /// The two platform entries carry different numbers, so reading the wrong one shows up in an
    /// assertion. EN_MESSAGE is a marker that the language test replaces, with an empty text or a
    /// real one; the Japanese message stays fixed.
    /// </summary>
    private const string Doc =
        "{\"id\":\"n1\",\"url\":\"https://pawbloom.example/store\",\"show_count\":2," +
        "\"platform\":{\"ios\":{\"admob_start\":7,\"admob_interval\":8},\"android\":{\"admob_start\":-1,\"admob_interval\":30}}," +
        "\"ja\":{\"title\":\"お知らせ\",\"message\":\"新しい帽子が届きました\"},\"en\":{\"title\":\"News\",\"message\":\"EN_MESSAGE\"}}";

    /// <summary>
    /// Serves the body to one request and returns what the listener heard, which is an empty list
    /// when the model finds no notice in it. It also asserts that one request went out, for the
    /// document path, and that no session is left open.
    /// </summary>
    private static List<GrowServerNotifyModel.Response> Fetch(string body, SystemLanguage language, MemoryLog? portLog = null)
    {
        using var server = new LoopbackServer((_, stream, stop) => NoticeKit.Answer(stream, body, stop));
        using var port = new KeepingPort(portLog ?? new MemoryLog());
        (HeadlessHost host, NoticeListener listener) = NoticeKit.ModelScene(port, language);
        GrowServerNotifyModel.Instance.request(NoticeKit.Request(server.Url("")));
        NoticeKit.AwaitAnswers(host);
        // The frames after the wait let the answer travel from the service to the listener; the
        // session count and the heard list are only meaningful after them.
        host.Step();
        host.Step();
        Assert.Empty(NetworkService.Instance.sessions);
        Assert.Equal(NoticeKit.DOC_PATH, Assert.Single(server.requests).path);
        return listener.heard;
    }

    /// <summary>
    /// Japanese reads the "ja" entry and every other language here reads "en". There is no falling
    /// back between them: for Other with an empty text the document still holds a Japanese message,
    /// yet the expected value is null.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "", "新しい帽子が届きました")]
    [InlineData(SystemLanguage.English, "", null)]
    [InlineData(SystemLanguage.Other, "", null)]
    [InlineData(SystemLanguage.Japanese, "A new hat", "新しい帽子が届きました")]
    [InlineData(SystemLanguage.English, "A new hat", "A new hat")]
    [InlineData(SystemLanguage.Other, "A new hat", "A new hat")]
    public void The_notice_is_read_in_the_device_language_and_an_empty_message_is_no_notice(SystemLanguage language, string en, string? expected)
    {
        List<GrowServerNotifyModel.Response> heard = Fetch(Doc.Replace("EN_MESSAGE", en), language);

        if (expected == null)
        {
            // No notice means the listener is not called at all, rather than being called with an
            // empty message.
            Assert.Empty(heard);
            return;
        }
        GrowServerNotifyModel.Response res = Assert.Single(heard);
        Assert.Equal(expected, res.message);
        Assert.Equal(language == SystemLanguage.Japanese ? "お知らせ" : "News", res.title);
        Assert.Equal(("n1", "https://pawbloom.example/store", 2), (res.id, res.url, res.show_count));
        // The desktop reads the Android entry.
        Assert.Equal((-1, 30), (res.admob_start, res.admob_interval));
    }

    /// <summary>
    /// Numbers are converted leniently: 2.9 is cut to 2, -4 is kept, and 1e12, which is beyond the
    /// int range, reads as 0. The third row has only an iOS entry, so its 5 is not picked up and
    /// the start value stays 0.
    /// </summary>
    [Theory]
    [InlineData("{\"ja\":{\"message\":\"おしらせ\"}}", "", 0, 0, 0)]
    [InlineData("{\"id\":\"a\",\"show_count\":3,\"ja\":{\"message\":\"おしらせ\"}}", "a", 3, 0, 0)]
    [InlineData("{\"id\":\"a\",\"platform\":{\"ios\":{\"admob_start\":5}},\"ja\":{\"message\":\"おしらせ\"}}", "a", 0, 0, 0)]
    [InlineData("{\"id\":\"a\",\"show_count\":2.9,\"platform\":{\"android\":{\"admob_start\":1e12,\"admob_interval\":-4}},\"ja\":{\"message\":\"おしらせ\"}}", "a", 2, 0, -4)]
    public void Missing_keys_read_as_empty_and_zero(string body, string id, int showCount, int admobStart, int admobInterval)
    {
        GrowServerNotifyModel.Response res = Assert.Single(Fetch(body, SystemLanguage.Japanese));

        // No row has a url or a title, so both are expected as empty texts and not as null.
        Assert.Equal((id, "", "", showCount, admobStart, admobInterval), (res.id, res.url, res.title, res.show_count, res.admob_start, res.admob_interval));
    }

    /// <summary>
    /// The two rows sit on either side of the time-out: a session that has waited 9.9 s is still
    /// open, and at 10 s it is closed with one "timeout" line in the log.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void An_answer_after_9_9_s_of_frames_arrives_and_one_after_10_s_is_dropped(float answerAt, bool arrives)
    {
        // Continuations run asynchronously so that SetResult returns at once, instead of running
        // the waiting server code on the test's own thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async (_, stream, stop) =>
        {
            await release.Task.WaitAsync(stop);
            await NoticeKit.Answer(stream, "{\"id\":\"late\",\"show_count\":1,\"ja\":{\"message\":\"おそい\"}}", stop);
            // Signals that the answer has been written, so the test does not judge the outcome
            // before there was anything to receive.
            written.TrySetResult();
        });
        using var port = new KeepingPort(new MemoryLog());
        (HeadlessHost host, NoticeListener listener) = NoticeKit.ModelScene(port);
        GrowServerNotifyModel.Instance.request(NoticeKit.Request(server.Url("")));
        // The server must already hold the request before frames are run, since they could
        // otherwise use up the whole 10 s before the request had reached it.
        Assert.True(server.WaitUntil(s => s.requests.Count == 1, TimeSpan.FromSeconds(10)));

        // Game time only: the frames run far faster than real time, and the time-out counts frames.
        NetworkService.Session? session = NetworkService.Instance.sessions.Single();
        // Up to 9.9 s waited; or until the wait has ended, which it does at 10 s.
        while (NetworkService.Instance.sessions.Count > 0 && (!arrives || session.time < answerAt)) host.Step();
        Assert.Equal(arrives, NetworkService.Instance.sessions.Count > 0);
        // The answer is let go only now, in both cases, so the late one comes back for a session
        // that no longer exists.
        release.SetResult();
        Assert.True(NoticeKit.Block(written.Task));
        // Waits until the port itself has finished the request. Without this, an empty list in the
        // dropped case could simply mean that the answer had not come in yet.
        Assert.True(NoticeKit.Block(port.requests.Single().completion));
        if (arrives) NoticeKit.AwaitAnswers(host);
        host.Step();
        host.Step();

        if (arrives)
        {
            // The session was taken from the list before the loop, so its time can still be read
            // after the service has let it go.
            Assert.True(session.time < NetworkService.TIMEOUT, $"waited {session.time} s");
            Assert.Equal("おそい", Assert.Single(listener.heard).message);
            Assert.Equal(0, HttpKit.Lines(host.log, "timeout"));
        }
        else
        {
            Assert.Empty(listener.heard);
            Assert.Equal(1, host.log.Messages.Count(m => m == "timeout"));
        }
        Assert.Empty(NetworkService.Instance.sessions);
    }

    [Fact]
    public void The_service_survives_a_scene_load_and_an_answer_for_a_room_that_has_gone_is_dropped()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async (_, stream, stop) =>
        {
            await release.Task.WaitAsync(stop);
            await NoticeKit.Answer(stream, "{\"ja\":{\"message\":\"まえのへや\"}}", stop);
        });
        using var port = new KeepingPort(new MemoryLog());
        (HeadlessHost host, NoticeListener first) = NoticeKit.ModelScene(port);
        // Kept from before the scene load, to prove afterwards that the same instance lives on and
        // was not replaced by a new one.
        NetworkService service = NetworkService.Instance;
        GrowServerNotifyModel.Instance.request(NoticeKit.Request(server.Url("")));
        NoticeListener? second = null;
        FrameKit.Load(host, "next", () => second = new GameObject("Listener").AddComponent<NoticeListener>());
        host.Step();
        // Released only after the next scene is up, so the answer arrives when the room that asked
        // for it has gone.
        release.SetResult();
        NoticeKit.AwaitAnswers(host);
        host.Step();
        host.Step();

        Assert.Same(service, NetworkService.Instance);
        Assert.False(service.isDestroyed);
        Assert.Empty(first.heard);
        // The new room has a listener of its own, and it must not be handed the old room's answer
        // either.
        Assert.Empty(second!.heard);
    }

    [Fact]
    public void A_picture_is_fetched_and_kept_as_a_sprite_and_a_body_that_is_not_one_gives_none()
    {
        // Width and height differ, so a picture read with the two swapped would fail the size
        // check.
        byte[] png = PngWriter.Solid(3, 2, 200, 100, 50);
        using var server = new LoopbackServer(async (r, stream, stop) =>
        {
            // Both paths are answered with status 200, so the second can only be refused for its
            // bytes, not for its status.
            byte[] body = r.path == "/hat.png" ? png : "<html>not found</html>"u8.ToArray();
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop);
            await stream.WriteAsync(body, stop);
        });
        using var port = new KeepingPort(new MemoryLog());
        (HeadlessHost host, _) = NoticeKit.ModelScene(port);
        // The url is stored with each sprite because two fetches are open together and the checks
        // should not depend on which one ends first.
        var got = new List<(string url, Sprite? sprite)>();

        foreach (string path in new[] { "/hat.png", "/missing.png" })
        {
            string url = server.Url(path);
            NetworkService.Instance.getTexture(url, s => got.Add((url, s)));
        }
        NoticeKit.AwaitAnswers(host);
        host.Step();
        host.Step();

        Assert.Equal(2, got.Count);
        // The sprite refers to a file, so the picture is read back from disk, and the checks below
        // also require that file to lie under the data folder.
        Sprite sprite = got.Single(g => g.url.EndsWith("/hat.png")).sprite!;
        TestPng picture = TestPng.Load(sprite.file);
        Assert.Equal((3, 2), (picture.width, picture.height));
        // Pixel (2, 1) is the last column of the last row in a 3 by 2 picture, so the colour is
        // checked at its far corner.
        Assert.Equal((200, 100, 50, 255), ((int)picture[2, 1].r, (int)picture[2, 1].g, (int)picture[2, 1].b, (int)picture[2, 1].a));
        Assert.StartsWith(host.runtime.dataFolder, sprite.file);
        Assert.Null(got.Single(g => g.url.EndsWith("/missing.png")).sprite);
        Assert.Single(host.log.Messages, m => m.Contains("/missing.png") && m.Contains("not a PNG or JPEG"));
    }
}
