/*
 * Runs the game's room against a loopback socket server that returns broken, oversized, slow or
 * redirecting notice documents, and checks how each request ends. The enum picks the case: Server
 * writes the answers that need their own status, headers, bytes or pacing, and leaves the plain
 * texts to Body. The theory steps the room until the network sessions are gone, then checks frame
 * times, log lines, the dialog, the ad numbers and the save against a snapshot taken earlier. A
 * second loopback server is the target of some redirects and must stay unasked. The last test
 * covers a large but valid notice, which has to arrive whole.
 */
using System.Diagnostics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// Documents a misbehaving or hostile notice server could send, served over a real socket to the real room. Each
/// must end without an error, without a frame that waits on the network, and without touching the save beyond
/// the notice's own count.
/// </summary>
public sealed class NoticeHostileTests
{
    /// <summary>
    /// A new member needs a case in Server or a text in Body, which otherwise throws while the
    /// server is answering, and a data row on the theory with the log text it should cause.
    /// </summary>
    public enum Hostile
    {
        NotJson,
        EmptyBody,
        HugeDeclared,
        HugeUndeclared,
        DripsPastTimeout,
        WrongTypes,
        WrongTypesButMessage,
        DeepArrays,
        DeepObjects,
        NotAnObject,
        ScriptLink,
        LongMessage,
        ErrorPage,
        NotFoundJson,
        HtmlType,
        NoType,
        PlainType,
        MovedAway,
        FoundAway,
        MovedHere,
        FoundHere,
        InvalidUtf8,
        InvalidUtf8Name,
        LoneSurrogate,
    }

    /// <summary>A notice that would be shown, if the answer carrying it were taken.</summary>
    private const string Good =
        "{\"id\":\"good\",\"url\":\"https://pawbloom.example/\",\"show_count\":3," +
        "\"platform\":{\"android\":{\"admob_start\":9,\"admob_interval\":9}},\"ja\":{\"message\":\"おしらせ\"}}";

    /// <summary><see cref="Good"/> with one byte in its message that no UTF-8 text holds.</summary>
    private static byte[] WithBadByte()
    {
        // The '@' is a one-byte marker that occurs nowhere else in the text, so its index in the
        // encoded bytes is the exact place to spoil.
        byte[] b = Encoding.UTF8.GetBytes(Good.Replace("おしらせ", "お@しらせ"));
        b[Array.IndexOf(b, (byte)'@')] = 0xFF;
        return b;
    }

    /// <summary>
    /// 50 MiB, far above the 20 MiB that the test lets the server get out before the client must
    /// have broken off.
    /// </summary>
    private const long Huge = 50L * 1024 * 1024;

    private sealed class Served
    {
        /// <summary>
        /// Raised by the server's task and read by the test's thread, hence the Interlocked calls,
        /// which need a field to take by reference. It counts bytes in the huge cases and single
        /// one-byte writes in the dripping one.
        /// </summary>
        public long written;
    }

    private static Func<WireRequest, Stream, CancellationToken, Task> Server(Hostile kind, Served served, string elsewhere) => async (request, stream, stop) =>
    {
        // Closes the header block with the blank line, so the extra text must consist of whole
        // header lines that each end in CRLF.
        async Task Head(string extra) => await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 X\r\nContent-Type: application/json\r\n{extra}\r\n"), stop);
        switch (kind)
        {
            case Hostile.HugeDeclared:
            case Hostile.HugeUndeclared:
                // Without a declared length the body ends only when the connection closes, so a
                // client cannot refuse it up front and has to count while reading.
                await Head(kind == Hostile.HugeDeclared ? $"Content-Length: {Huge}\r\n" : "Connection: close\r\n");
                byte[] chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                // The same chunk is sent over and over, so the text is a row of arrays opened and
                // never closed, with blanks between them: 800 chunks of 64 KiB make up the 50 MiB.
                chunk[0] = (byte)'[';
                while (served.written < Huge)
                {
                    await stream.WriteAsync(chunk, stop);
                    Interlocked.Add(ref served.written, chunk.Length);
                }
                return;
            case Hostile.DripsPastTimeout:
                await Head("Content-Length: 100000\r\n");
                // At one byte every 20 ms the declared 100,000 bytes would take over half an hour.
                // Data keeps coming, so a limit on idle time would not end this; only a limit on
                // the whole exchange does.
                while (!stop.IsCancellationRequested)
                {
                    await stream.WriteAsync("{"u8.ToArray(), stop);
                    await stream.FlushAsync(stop);
                    Interlocked.Increment(ref served.written);
                    await Task.Delay(20, stop);
                }
                return;
            case Hostile.ErrorPage:
                await NoticeKit.Answer(stream, "<html><body>502 Bad Gateway</body></html>", stop, status: 502);
                return;
            case Hostile.NotFoundJson:
                // The body is a valid notice, so only the status can be the ground for refusing
                // it.
                await NoticeKit.Answer(stream, Good, stop, status: 404);
                return;
            case Hostile.HtmlType:
            case Hostile.NoType:
            case Hostile.PlainType:
                // A null type leaves the header out altogether. The body is valid in all three
                // cases, so the type alone decides.
                string? type = kind switch { Hostile.HtmlType => "text/html; charset=utf-8", Hostile.PlainType => "text/plain; charset=utf-8", _ => null };
                await NoticeKit.Answer(stream, Encoding.UTF8.GetBytes(Good), stop, contentType: type);
                return;
            case Hostile.MovedAway:
            case Hostile.FoundAway:
            case Hostile.MovedHere:
            case Hostile.FoundHere:
                // The place moved to serves a notice that would show.
                if (request.path.StartsWith("/moved/"))
                {
                    await NoticeKit.Answer(stream, Good, stop);
                    return;
                }
                // The "Away" cases name the other server in full, the "Here" cases only a path on
                // this one. Following either leaves a trace: a request or connection over there,
                // or a "/moved/" path here.
                string to = kind is Hostile.MovedAway or Hostile.FoundAway ? elsewhere + "/moved/notice.json" : "/moved/notice.json";
                // The redirect itself also carries a valid notice, so a client that ignored the
                // status and read the body would be caught too.
                await NoticeKit.Answer(stream, Encoding.UTF8.GetBytes(Good), stop, status: kind is Hostile.MovedAway or Hostile.MovedHere ? 301 : 302,
                    headers: $"Location: {to}\r\n");
                return;
            case Hostile.InvalidUtf8:
                await NoticeKit.Answer(stream, WithBadByte(), stop);
                return;
            case Hostile.InvalidUtf8Name:
                byte[] name = Encoding.UTF8.GetBytes(Good.Replace("\"url\"", "\"u@rl\""));
                // 0xC3 opens a two-byte sequence and needs a continuation byte next, but the
                // letter "r" follows. A lenient decoder would merely see an unknown property name,
                // so this shows that names are checked as well as values.
                name[Array.IndexOf(name, (byte)'@')] = 0xC3;
                await NoticeKit.Answer(stream, name, stop);
                return;
            case Hostile.LoneSurrogate:
                // The bytes are valid UTF-8 and the escape is well formed; half a surrogate pair
                // comes to light only when the string is read out. That is why the expected log
                // line differs from the two cases above.
                await NoticeKit.Answer(stream, Good.Replace("おしらせ", "お\\ud800しらせ"), stop);
                return;
            default:
                await NoticeKit.Answer(stream, Body(kind), stop);
                return;
        }
    };

    /// <summary>
    /// Texts sent with status 200 and the JSON type. NotJson lacks its two closing braces. The deep
    /// cases are balanced, 100,000 and 20,000 levels, so depth is the only ground for refusing
    /// them, and a parser recursing without a limit could exhaust the stack. The long message has
    /// exactly 10,000 characters, 6 + 9,994.
    /// </summary>
    private static string Body(Hostile kind) => kind switch
    {
        Hostile.NotJson => "{\"id\":\"x\", \"ja\": {\"message\": \"おしらせ\"",
        Hostile.EmptyBody => "",
        Hostile.WrongTypes =>
            "{\"id\":[1],\"url\":{\"a\":1},\"show_count\":\"5\",\"platform\":[1,2],\"ja\":{\"title\":7,\"message\":{\"text\":\"おしらせ\"}},\"en\":\"x\"}",
        Hostile.WrongTypesButMessage =>
            "{\"id\":true,\"url\":42,\"show_count\":\"5\",\"platform\":{\"android\":{\"admob_start\":\"-1\",\"admob_interval\":null}},\"ja\":{\"title\":[],\"message\":\"おしらせ\"}}",
        Hostile.DeepArrays => new string('[', 100_000) + new string(']', 100_000),
        Hostile.DeepObjects => string.Concat(Enumerable.Repeat("{\"a\":", 20_000)) + "1" + new string('}', 20_000),
        Hostile.NotAnObject => "[{\"id\":\"x\",\"show_count\":3,\"ja\":{\"message\":\"おしらせ\"}}]",
        Hostile.ScriptLink => "{\"id\":\"js\",\"url\":\"javascript:alert(1)\",\"show_count\":3,\"ja\":{\"message\":\"おしらせ\"}}",
        Hostile.LongMessage => "{\"id\":\"long\",\"url\":\"https://pawbloom.example/\",\"show_count\":3,\"ja\":{\"message\":\"" +
                               "長いお知らせ" + new string('あ', 9_994) + "\"}}",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The text is a piece of the one log line the answer must cause. Null skips that check, for
    /// documents that are proper JSON objects and are judged by the dialog, the ad numbers and the
    /// save instead.
    /// </summary>
    [Theory]
    [InlineData(Hostile.NotJson, "is not JSON")]
    [InlineData(Hostile.EmptyBody, "is empty")]
    [InlineData(Hostile.ErrorPage, "status 502")]
    [InlineData(Hostile.NotFoundJson, "status 404")]
    [InlineData(Hostile.HtmlType, "\"text/html\"")]
    [InlineData(Hostile.NoType, "no content type")]
    [InlineData(Hostile.PlainType, "\"text/plain\"")]
    [InlineData(Hostile.MovedAway, "status 301")]
    [InlineData(Hostile.FoundAway, "status 302")]
    [InlineData(Hostile.MovedHere, "status 301")]
    [InlineData(Hostile.FoundHere, "status 302")]
    [InlineData(Hostile.InvalidUtf8, "is not UTF-8 text")]
    [InlineData(Hostile.InvalidUtf8Name, "is not UTF-8 text")]
    [InlineData(Hostile.LoneSurrogate, "holds text that cannot be read")]
    [InlineData(Hostile.HugeDeclared, "HTTP: GET")]
    [InlineData(Hostile.HugeUndeclared, "HTTP: GET")]
    [InlineData(Hostile.DripsPastTimeout, "timeout")]
    [InlineData(Hostile.WrongTypes, null)]
    [InlineData(Hostile.WrongTypesButMessage, null)]
    [InlineData(Hostile.DeepArrays, "is not JSON")]
    [InlineData(Hostile.DeepObjects, "is not JSON")]
    [InlineData(Hostile.NotAnObject, "is not a JSON object")]
    [InlineData(Hostile.ScriptLink, null)]
    [InlineData(Hostile.LongMessage, null)]
    public void A_hostile_document_ends_quietly(Hostile kind, string? line)
    {
        var served = new Served();
        // Another host on this machine, where a redirect might point: it must never be asked.
        using var elsewhere = new LoopbackServer((_, stream, stop) => NoticeKit.Answer(stream, Good, stop), System.Net.IPAddress.Parse("127.0.0.2"));
        using var server = new LoopbackServer(Server(kind, served, elsewhere.Url("")));
        var portLog = new MemoryLog();
        using var port = new KeepingPort(portLog, timeoutSeconds: 30);
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f), http: port, baseUrl: server.Url(""));
        // An earlier value, to tell whether the document's numbers were applied.
        QuobAD.ADService.admob_start = 3;
        // Taken after the room's first step, so what the boot wrote by then stands in both
        // snapshots.
        Dictionary<string, StoreValue> before = NoticeKit.Snapshot(room.host.store);
        HttpRequest request = Assert.Single(port.requests);

        // Real pauses between frames let the answer come in; the frames themselves must never wait for it.
        TimeSpan longest = TimeSpan.Zero;
        var watch = new Stopwatch();
        float start = room.now;
        // Runs for at least one game second, then until no session is left, and gives up at
        // twelve; a session still open then fails the check after the loop.
        while (room.now - start < 12f && (NetworkService.Instance.sessions.Count > 0 || room.now - start < 1f))
        {
            watch.Restart();
            room.Step();
            // Taken before the pause, so that only the frame's own time counts.
            if (watch.Elapsed > longest) longest = watch.Elapsed;
            if (!request.isDone || NetworkService.Instance.sessions.Any(s => !s.isReady)) NoticeKit.Block(Task.Delay(1));
        }
        room.Run(1f);

        Assert.Empty(NetworkService.Instance.sessions);
        // A stall guard, not a speed target: a frame that waited on the socket or the parse would take seconds.
        Assert.True(longest < TimeSpan.FromSeconds(2), $"a frame took {longest.TotalMilliseconds} ms");

        // The port writes to its own log and the rest of the game to the host's, so both are
        // searched.
        string[] all = room.host.log.Messages.Concat(portLog.Messages).ToArray();
        if (line != null)
        {
            Assert.Single(all, m => m.Contains(line));
            // One line in all about the answer, whoever wrote it.
            Assert.Single(all, m => m.StartsWith("NetworkService:") || m.StartsWith("HTTP:") || m == "timeout");
        }
        Assert.DoesNotContain(all, m => m.Contains("Exception"));
        Assert.Empty(elsewhere.requests);
        // A connection opened without sending a request would already count as following the
        // redirect.
        Assert.Equal(0, elsewhere.connections);
        Assert.DoesNotContain(server.requests, r => r.path.StartsWith("/moved/"));
        // The room goes on: its boot message came round, and frames still run.
        Assert.NotEmpty(room.shown);

        GrowDialogManager.Dialog? dialog = room.dialogs.current;
        // Stays null unless the case's notice comes up as a dialog. When set, it excuses that key
        // and the list of ids from the save comparison, and its count must be 1 at the end.
        string? countKey = null;
        switch (kind)
        {
            case Hostile.ScriptLink:
                Assert.NotNull(dialog);
                countKey = "grow_server_notice_id_js";
                // Button 0 is the one that opens the link. The press is accepted and closes the
                // dialog even though the address is refused.
                Assert.True(room.dialogs.pressButton(0));
                room.Run(1f);
                Assert.Empty(((RecordingUrlOpener)room.host.runtime.urlOpener).opened);
                Assert.Single(room.host.log.Messages, m => m.Contains("not an http or https address"));
                Assert.Null(room.dialogs.current);
                break;
            case Hostile.LongMessage:
                Assert.NotNull(dialog);
                countKey = "grow_server_notice_id_long";
                // Cut to what the card holds, the start kept and the cut shown.
                Assert.StartsWith("長いお知らせああ", dialog!.message);
                Assert.EndsWith("…", dialog.message);
                Assert.InRange(dialog.message!.Length, 20, 200);
                break;
            case Hostile.WrongTypesButMessage:
                // Read as id "", show_count 0 and ad numbers 0: never shown, but the numbers apply.
                Assert.Null(dialog);
                Assert.Equal((0, 0), (QuobAD.ADService.admob_start, QuobAD.ADService.admob_interval));
                break;
            default:
                Assert.Null(dialog);
                Assert.Empty(room.dialogs.tasks);
                // Still the value set before the loop, so no number from the document was taken
                // over.
                Assert.Equal(3, QuobAD.ADService.admob_start);
                break;
        }
        // Buffers on the way can swallow data the client never reads, so the bound is generous,
        // yet still under half of the 50 MiB on offer.
        if (kind is Hostile.HugeDeclared or Hostile.HugeUndeclared)
            Assert.True(Interlocked.Read(ref served.written) < 20L * 1024 * 1024, $"the server got {served.written} bytes out");

        Dictionary<string, StoreValue> after = NoticeKit.Snapshot(room.host.store);
        foreach (string key in before.Keys.Union(after.Keys))
        {
            // The growth model stamps its values every recomputation, and a first start earns its first titles;
            // those move with time, not with the notice.
            // A notice shown is counted, and listed among the counted ones.
            if (key.StartsWith("grow_last_") || key.StartsWith("grow_degree") || countKey != null && key == "grow_server_notice_ids" || key == countKey) continue;
            // Going through the keys of both snapshots and requiring both lookups to succeed means
            // that an added or a removed key fails just like a changed value.
            Assert.True(before.TryGetValue(key, out StoreValue was) && after.TryGetValue(key, out StoreValue now) && was == now, $"\"{key}\" changed");
        }
        if (countKey != null) Assert.Equal(1, room.host.store.GetInt(countKey));
    }

    [Fact]
    public void A_1_MiB_notice_is_taken_in_whole()
    {
        string message = "お知らせ" + new string('い', 20);
        // The padding alone fills 1 MiB and stands before the id, the count and the message, so an
        // answer cut at that size would lose all three.
        string padding = new string('x', 1024 * 1024);
        string body = "{\"pad\":\"" + padding + "\",\"id\":\"big\",\"show_count\":1,\"ja\":{\"message\":\"" + message + "\"}}";
        using var server = new LoopbackServer((_, stream, stop) => NoticeKit.Answer(stream, body, stop));
        using var port = new KeepingPort(new MemoryLog());
        (HeadlessHost host, NoticeListener listener) = NoticeKit.ModelScene(port);
        GrowServerNotifyModel.Instance.request(NoticeKit.Request(server.Url("")));
        // Waits in real time until the answer has been read; the frames after it let the service
        // hand it over and the model post it.
        NoticeKit.AwaitAnswers(host);
        host.Step();
        host.Step();

        Assert.Equal(message, Assert.Single(listener.heard).message);
        // Guards the test's own premise, should the padding ever be made smaller.
        Assert.True(Encoding.UTF8.GetByteCount(body) > 1024 * 1024);
    }
}
