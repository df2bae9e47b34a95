using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Bench;

/// <summary>
/// The room fetching a 1 MiB notice document over a real socket from a server on 127.0.0.1, read end to end (HTTP,
/// parse, reading the notice, the dialog): frames are paced at 60 a second, and the longest one from the boot's
/// request until a second after the dialog came up is measured, beside the same room with no notice server. The
/// target is a longest frame of at most 20 ms.
/// </summary>
internal static class NoticeHarness
{
    private const int Runs = 5;
    private const double TargetMs = 20;

    public static int Run()
    {
        byte[] document = Document();
        using var server = new TinyServer(document);
        Console.WriteLine($"notice: a {document.Length / 1024.0 / 1024.0:F2} MiB document from {server.baseUrl}");

        // A throwaway run first, so the measured ones are not timing the JIT.
        Measure(server.baseUrl);
        Measure(null);

        var with = new List<double>();
        var without = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            with.Add(Measure(server.baseUrl));
            without.Add(Measure(null));
        }
        with.Sort();
        without.Sort();
        Console.WriteLine($"notice: longest frame with the notice    {with[Runs / 2]:F2} ms (median of {Runs}; worst {with[^1]:F2} ms)");
        Console.WriteLine($"notice: longest frame without a server   {without[Runs / 2]:F2} ms (median of {Runs}; worst {without[^1]:F2} ms)");
        // What the frame would pay if the parse ran on it: the work kept off the frame thread.
        var parse = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var w = Stopwatch.StartNew();
            var node = System.Text.Json.Nodes.JsonNode.Parse(document)!.AsObject();
            foreach (System.Text.Json.Nodes.JsonNode? e in node["pad"]!.AsArray()) _ = e!.AsObject().Count;
            parse.Add(w.Elapsed.TotalMilliseconds);
        }
        parse.Sort();
        Console.WriteLine($"notice: parsing and building the document alone {parse[Runs / 2]:F2} ms (median of {Runs}), off the frame thread");
        bool ok = with[^1] <= TargetMs;
        Console.WriteLine($"notice: target {TargetMs} ms {(ok ? "met" : "MISSED")}");
        return ok ? 0 : 1;
    }

    /// <summary>A notice with a short message, padded past 1 MiB with an array of small objects, as a chatty feed might be.</summary>
    private static byte[] Document()
    {
        var sb = new StringBuilder("{\"id\":\"bench\",\"url\":\"https://pawbloom.example/\",\"show_count\":1000000,");
        sb.Append("\"platform\":{\"android\":{\"admob_start\":1,\"admob_interval\":60}},");
        sb.Append("\"ja\":{\"title\":\"お知らせ\",\"message\":\"新しい帽子が届きました\"},\"pad\":[");
        int i = 0;
        while (Encoding.UTF8.GetByteCount(sb.ToString()) < 1024 * 1024)
        {
            for (int k = 0; k < 500; k++, i++) sb.Append(i == 0 ? "" : ",").Append("{\"n\":").Append(i).Append(",\"s\":\"おしらせのこまかいデータ\"}");
        }
        sb.Append("]}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static double Measure(string? baseUrl)
    {
        var values = new Dictionary<string, string> { ["notice_server_base"] = baseUrl ?? "" };
        using var port = new HttpClientPort(new MemoryLog(), useSystemProxy: false);
        var host = new HeadlessHost(http: port, config: new AppConfig(values, _ => null));
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        host.Step();

        double longest = 0;
        int after = -1;
        var frame = new Stopwatch();
        var pace = Stopwatch.StartNew();
        for (int n = 1; n < 60 * 15 && after < 60; n++)
        {
            frame.Restart();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            if (after >= 0 || (baseUrl == null ? n >= 120 : GrowDialogManager.Instance.current != null)) after++;
            // Real time passes between frames as in the game, so the answer lands while the room runs.
            while (pace.Elapsed.TotalMilliseconds < n * 1000.0 / 60) Thread.SpinWait(200);
        }
        if (after < 0) throw new InvalidOperationException("the notice never came up");
        return longest;
    }

    /// <summary>Answers every GET with the document.</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[] _document;

        public TinyServer(byte[] document)
        {
            _document = document;
            _listener.Start();
            baseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
            _ = Task.Run(Loop);
        }

        public string baseUrl { get; }

        private async Task Loop()
        {
            try
            {
                while (true)
                {
                    TcpClient client = await _listener.AcceptTcpClientAsync();
                    _ = Task.Run(() => Serve(client));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }

        private async Task Serve(TcpClient client)
        {
            using (client)
            {
                NetworkStream s = client.GetStream();
                var seen = new List<byte>();
                var buf = new byte[4096];
                while (!Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n"))
                {
                    int n = await s.ReadAsync(buf);
                    if (n == 0) return;
                    seen.AddRange(buf.AsSpan(0, n).ToArray());
                }
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {_document.Length}\r\nConnection: close\r\n\r\n"));
                await s.WriteAsync(_document);
            }
        }

        public void Dispose() => _listener.Stop();
    }
}
