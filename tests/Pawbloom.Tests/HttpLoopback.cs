using System.Net;
using System.Net.Sockets;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>One request as the loopback server read it off the wire.</summary>
internal sealed record WireRequest(int connection, string method, string path, string body)
{
    /// <summary>The URL-encoded form body as ordered pairs, decoded.</summary>
    public List<KeyValuePair<string, string>> Form() =>
        body.Length == 0
            ? new()
            : body.Split('&').Select(pair =>
            {
                string[] kv = pair.Split('=', 2);
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : ""));
            }).ToList();
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for talking to the real HTTP port. It answers each request
/// with <see cref="respond"/>, or when that gives none it holds the connection open without a word (a hanging
/// server). It stops by itself after a minute at the latest. It listens on 127.0.0.1 unless given another loopback
/// address (127.0.0.2 is another host to a client, on the same machine).
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly object _gate = new();
    private readonly List<WireRequest> _requests = new();
    private readonly List<TcpClient> _clients = new();
    private int _connections;

    public LoopbackServer(Func<WireRequest, (int status, string body)?>? respond = null, IPAddress? address = null)
    {
        this.respond = respond ?? (_ => (200, ""));
        this.address = address ?? IPAddress.Loopback;
        _listener = new TcpListener(this.address, 0);
        _listener.Start();
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// A server that writes each whole answer itself, head included, outside the server's lock: for answers that
    /// wait on the test, drip, or are too big to build in memory.
    /// </summary>
    public LoopbackServer(Func<WireRequest, Stream, CancellationToken, Task> write, IPAddress? address = null)
        : this(_ => (200, ""), address)
    {
        _write = write;
    }

    private readonly Func<WireRequest, Stream, CancellationToken, Task>? _write;

    public Func<WireRequest, (int status, string body)?> respond { get; }

    public int port { get; }

    public IPAddress address { get; }

    public string Url(string path = "/collect") => $"http://{address}:{port}{path}";

    public int connections
    {
        get { lock (_gate) return _connections; }
    }

    public IReadOnlyList<WireRequest> requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>A loopback port with nothing listening on it: connecting is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    /// <summary>Waits (bounded) until <paramref name="condition"/> holds; false if it never did.</summary>
    public bool WaitUntil(Func<LoopbackServer, bool> condition, TimeSpan within)
    {
        DateTime until = DateTime.UtcNow + within;
        lock (_gate)
        {
            while (!condition(this))
            {
                TimeSpan left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Waits up to <paramref name="wait"/> for something to happen on the server (a pause between frames).</summary>
    public void Idle(TimeSpan wait)
    {
        lock (_gate) Monitor.Wait(_gate, wait);
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                int id;
                lock (_gate)
                {
                    id = ++_connections;
                    _clients.Add(client);
                    Monitor.PulseAll(_gate);
                }
                _ = Task.Run(() => Serve(client, id));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client, int id)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            while (!_stop.IsCancellationRequested)
            {
                WireRequest? request = await ReadRequest(stream, buffer, chunk, id);
                if (request == null) return;
                (int status, string body)? answer;
                lock (_gate)
                {
                    _requests.Add(request);
                    Monitor.PulseAll(_gate);
                    answer = _write == null ? respond(request) : null;
                }
                if (_write != null)
                {
                    await _write(request, stream, _stop.Token);
                    return;
                }
                if (answer == null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                byte[] payload = Encoding.UTF8.GetBytes(answer.Value.body);
                string head = $"HTTP/1.1 {answer.Value.status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {payload.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task<WireRequest?> ReadRequest(NetworkStream stream, List<byte> buffer, byte[] chunk, int id)
    {
        int headerEnd;
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        string[] lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        string[] start = lines[0].Split(' ');
        int length = 0;
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line[(colon + 1)..].Trim());
        }
        int bodyStart = headerEnd + 4;
        while (buffer.Count < bodyStart + length)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        string body = Encoding.UTF8.GetString(buffer.GetRange(bodyStart, length).ToArray());
        buffer.RemoveRange(0, bodyStart + length);
        return new WireRequest(id, start[0], start[1], body);
    }

    private static int IndexOfBlankLine(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_gate)
        {
            foreach (TcpClient c in _clients) c.Dispose();
            Monitor.PulseAll(_gate);
        }
    }
}

internal static class HttpKit
{
    /// <summary>A real port that talks straight to loopback (no system proxy), with a short time-out.</summary>
    public static HttpClientPort RealPort(ILog log, double timeoutSeconds = 1.0) =>
        new(log, TimeSpan.FromSeconds(timeoutSeconds), TimeSpan.FromSeconds(timeoutSeconds), useSystemProxy: false);

    public static int Lines(MemoryLog log, string fragment) =>
        log.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));
}
