using System.Buffers.Binary;
using System.Collections;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Notify;

/// <summary>
/// HTTP GETs with a 10 s time-out, handing back a parsed JSON document or a picture. The HTTP work, the parse and
/// the picture check run off the frame thread; a routine on the service polls them once a frame, counts the
/// frame time toward the time-out and calls back on the frame thread, in a later frame than the call. Survives
/// scene loads. A server is not trusted: only a 200 answer is used (a redirect is not followed), a document only
/// when it says it is JSON and is valid UTF-8, and every text in it is decoded before the frame thread sees it,
/// so nothing a server sends can throw there.
/// </summary>
public sealed class NetworkService : SingletonComponent<NetworkService>
{
    public const float TIMEOUT = 10f;

    /// <summary>Nesting allowed in a document; deeper ones are refused before they are built.</summary>
    public const int MAX_DEPTH = 64;

    /// <summary>Folder under the data folder where fetched pictures are kept for the renderer.</summary>
    public const string PICTURE_FOLDER = "downloads";

    /// <summary>One request's wait.</summary>
    public sealed class Session
    {
        /// <summary>Seconds of frame time waited so far.</summary>
        public float time;

        /// <summary>True once the answer has been fetched and read, whether or not anyone still waits for it.</summary>
        public bool isReady => _work.IsCompleted;

        internal Session(Task work) => _work = work;

        private readonly Task _work;
    }

    // What the worker made of an answer: a value, or why there is none (logged on the frame thread).
    private readonly record struct Outcome<T>(T? value, string? problem) where T : class;

    private readonly List<Session> _sessions = new();

    /// <summary>The waits under way, oldest first.</summary>
    public IReadOnlyList<Session> sessions => _sessions;

    /// <summary>Fetches <paramref name="url"/> and hands its JSON object to <paramref name="callback"/>; nothing on a time-out or a body that is not a JSON object.</summary>
    public void getJson(string url, Action<JsonNode> callback)
    {
        HttpRequest request = runtime.http.Get(url);
        Task<Outcome<JsonNode>> work = _offFrame(request, url, r => _readJson(url, r));
        StartCoroutine(_call(work, outcome =>
        {
            if (outcome is not { } o) return;
            if (o.problem != null) Debug.LogWarning(o.problem);
            if (o.value != null) callback(o.value);
        }));
    }

    /// <summary>Fetches a PNG or JPEG picture and hands it over as a sprite; none on a time-out or a body that is not such a picture.</summary>
    public void getTexture(string url, Action<Sprite?> callback)
    {
        HttpRequest request = runtime.http.Get(url);
        string folder = Path.Combine(runtime.dataFolder, PICTURE_FOLDER);
        Task<Outcome<Sprite>> work = _offFrame(request, url, r => _readPicture(url, folder, r));
        StartCoroutine(_call(work, outcome =>
        {
            if (outcome is { problem: { } problem }) Debug.LogWarning(problem);
            callback(outcome?.value);
        }));
    }

    /// <summary>Waits for <paramref name="work"/> frame by frame; none to <paramref name="callback"/> once the time-out has passed.</summary>
    private IEnumerator _call<T>(Task<T> work, Action<T?> callback) where T : struct
    {
        var session = new Session(work);
        _sessions.Add(session);
        try
        {
            bool first = true;
            while (true)
            {
                session.time += Time.deltaTime;
                // Not in the frame of the call: a caller subscribes for the answer right after asking for it.
                if (!first && work.IsCompleted)
                {
                    callback(work.Result);
                    yield break;
                }
                first = false;
                if (session.time >= TIMEOUT)
                {
                    // The request is left to end on its own; what it brings is ignored.
                    Debug.Log("timeout");
                    callback(null);
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            _sessions.Remove(session);
        }
    }

    /// <summary>Reads the answer on the thread pool once it is in; a fault of the reader becomes a problem, never an error on the frame thread.</summary>
    private static Task<Outcome<T>> _offFrame<T>(HttpRequest request, string url, Func<HttpResult, Outcome<T>> read) where T : class =>
        request.completion.ContinueWith(t =>
        {
            try
            {
                return read(t.Result);
            }
            catch (Exception e)
            {
                return new Outcome<T>(null, $"NetworkService: the answer from {url} could not be read ({e.GetType().Name}: {e.Message}).");
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Why an answer with this status is not used, or none for 200.</summary>
    private static string? _refusedStatus(string url, HttpResult result)
    {
        if (result.status == 200) return null;
        if (result.status is >= 300 and < 400)
            return $"NetworkService: the answer from {url} is a redirect (status {result.status}) to \"{_shorten(result.location ?? "", 200)}\"; redirects are not followed.";
        return $"NetworkService: the answer from {url} has status {result.status}; only 200 is used.";
    }

    /// <summary>application/json, or a type of its family such as application/problem+json. Plain text is not JSON, whatever it holds.</summary>
    public static bool isJsonType(string? mediaType) =>
        mediaType != null && (mediaType == "application/json" || mediaType.StartsWith("application/", StringComparison.Ordinal) && mediaType.EndsWith("+json", StringComparison.Ordinal));

    private static Outcome<JsonNode> _readJson(string url, HttpResult result)
    {
        // A failed request has been logged by the port already.
        if (!result.answered) return new(null, null);
        if (_refusedStatus(url, result) is { } refused) return new(null, refused);
        if (result.contentType == null) return new(null, $"NetworkService: the answer from {url} has no content type; only JSON is read.");
        if (!isJsonType(result.contentType)) return new(null, $"NetworkService: the answer from {url} is \"{result.contentType}\", not JSON; it is not read.");
        ReadOnlySpan<byte> body = result.body;
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) body = body[3..];
        if (body.IsEmpty) return new(null, $"NetworkService: the answer from {url} is empty.");
        // The parser leaves texts undecoded until they are read, which would be on the frame thread.
        if (!Utf8.IsValid(body)) return new(null, $"NetworkService: the answer from {url} is not UTF-8 text; it is not read.");
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = MAX_DEPTH });
        }
        catch (JsonException e)
        {
            return new(null, $"NetworkService: the answer from {url} is not JSON ({e.Message}).");
        }
        if (node is not JsonObject) return new(null, $"NetworkService: the answer from {url} is not a JSON object.");
        // Built and decoded here in full: the frame thread then only reads what has already been read once.
        try
        {
            _build(node);
        }
        catch (InvalidOperationException e)
        {
            // An escape that names half a character ("\ud800" alone) is valid JSON but no text.
            return new(null, $"NetworkService: the answer from {url} holds text that cannot be read ({e.Message}).");
        }
        return new(node, null);
    }

    private static void _build(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (KeyValuePair<string, JsonNode?> p in o) _build(p.Value);
                break;
            case JsonArray a:
                foreach (JsonNode? n in a) _build(n);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                break;
        }
    }

    private static string _shorten(string s, int length) => s.Length <= length ? s : s[..length] + "…";

    private static Outcome<Sprite> _readPicture(string url, string folder, HttpResult result)
    {
        if (!result.answered) return new(null, null);
        if (_refusedStatus(url, result) is { } refused) return new(null, refused);
        byte[] body = result.body;
        string? extension = _pictureKind(body);
        if (extension == null) return new(null, $"NetworkService: the answer from {url} is not a PNG or JPEG picture.");
        try
        {
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(body)) + extension);
            if (!File.Exists(file))
            {
                string partial = file + ".part";
                File.WriteAllBytes(partial, body);
                File.Move(partial, file, overwrite: true);
            }
            return new(new Sprite(url, file), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, $"NetworkService: the picture from {url} could not be kept ({e.Message}).");
        }
    }

    /// <summary>".png" or ".jpg" when the body is a picture with a sane size in its header; otherwise none.</summary>
    internal static string? _pictureKind(ReadOnlySpan<byte> b)
    {
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 33 && b.StartsWith(png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
            int h = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
            return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? ".png" : null;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            // Walk the segments to the frame header, which holds the size.
            int i = 2;
            while (i + 9 < b.Length && b[i] == 0xFF)
            {
                byte marker = b[i + 1];
                int length = (b[i + 2] << 8) | b[i + 3];
                if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                {
                    int h = (b[i + 5] << 8) | b[i + 6];
                    int w = (b[i + 7] << 8) | b[i + 8];
                    return w > 0 && h > 0 ? ".jpg" : null;
                }
                if (length < 2) return null;
                i += 2 + length;
            }
        }
        return null;
    }
}
