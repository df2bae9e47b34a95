using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Quob;

/// <summary>
/// Captures the screen into a PNG in the data folder and reports the file's path. Each capture overwrites the
/// previous one of its kind. A photo is written to a file of its own first and then renamed over the old one,
/// so a full disk or two presses close together never leave a torn picture: the old photo stays until a whole
/// new one is there. A photo that could not be made is reported as none rather than as a path to the old one.
/// </summary>
public sealed class ScreenShotService : SingletonComponent<ScreenShotService>
{
    public string fileNameNormal = "screenShotNormal.png";
    public string fileNameRect = "screenShotRect.png";

    /// <summary>Game time between the request and the callback.</summary>
    public const float WAIT_TIME = 0.5f;

    /// <summary>A screen read still unanswered after this long (no frame is being drawn) counts as failed.</summary>
    public const float CAPTURE_TIME_OUT = 5f;

    private int _writeSerial;
    private int _writesInFlight;
    // Writes run one after another, in the order the photos were taken, so an older photo never lands last.
    private Task _writeChain = Task.CompletedTask;

    /// <summary>Photos being written off the frame thread at present.</summary>
    public int writesInFlight => Volatile.Read(ref _writesInFlight);

    /// <summary>Captures the whole screen, interface included; <paramref name="callback"/> gets the file's full path, or none when it could not be written.</summary>
    public void Take(Action<string?> callback) => StartCoroutine(_takePicture(callback));

    /// <summary>Captures the screen rectangle <paramref name="rect"/> (screen pixels from the top-left).</summary>
    public void TakeRect(GuiRect rect, Action<string?> callback) => StartCoroutine(_takeRect(rect, callback));

    public string _getNormalScreenShotPath() => Path.Combine(runtime.dataFolder, fileNameNormal);

    public string _getRectScreenShotPath() => Path.Combine(runtime.dataFolder, fileNameRect);

    private IEnumerator _takePicture(Action<string?> callback)
    {
        string path = _getNormalScreenShotPath();
        var capture = new Answer();
        runtime.screenCapture.Request(null, capture.Set);
        float waited = 0f;
        while (!capture.answered && waited < CAPTURE_TIME_OUT)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        Task<bool>? write = null;
        if (capture.png == null)
        {
            Debug.LogWarning($"ScreenShotService: the screen could not be read; the photo at {path} stays as it was.");
        }
        else
        {
            // Off the frame thread: the frame goes on while the disk works; the answer is read here, on it.
            byte[] png = capture.png;
            string temp = _tempPath(path);
            ILog log = runtime.log;
            Interlocked.Increment(ref _writesInFlight);
            write = _writeChain.ContinueWith(_ =>
            {
                try
                {
                    return writeWhole(png, path, temp, log);
                }
                finally
                {
                    Interlocked.Decrement(ref _writesInFlight);
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _writeChain = write;
        }
        yield return new WaitForSeconds(Math.Max(0f, WAIT_TIME - waited));
        if (write != null) yield return new WaitUntil(() => write.IsCompleted);
        bool written = write is { IsCompletedSuccessfully: true, Result: true };
        callback(written ? path : null);
    }

    private IEnumerator _takeRect(GuiRect rect, Action<string?> callback)
    {
        yield return new WaitForEndOfFrame();
        var capture = new Answer();
        runtime.screenCapture.Request(new GuiRect(MathF.Truncate(rect.x), MathF.Truncate(rect.y), MathF.Truncate(rect.width), MathF.Truncate(rect.height)), capture.Set);
        float waited = 0f;
        while (!capture.answered && waited < CAPTURE_TIME_OUT)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        string path = _getRectScreenShotPath();
        if (capture.png == null)
        {
            Debug.LogWarning($"ScreenShotService: the screen could not be read; the photo at {path} stays as it was.");
            yield return new WaitForSeconds(WAIT_TIME);
            Debug.Log("path:");
            callback(null);
            yield break;
        }
        _delete(path);
        while (File.Exists(path)) yield return null;
        writeWhole(capture.png, path, _tempPath(path), runtime.log);
        float timer = 0f;
        while (true)
        {
            if (File.Exists(path))
            {
                Debug.Log("path:" + path);
                callback(path);
                yield break;
            }
            timer += Time.deltaTime;
            if (timer > WAIT_TIME)
            {
                Debug.Log("path:");
                callback(null);
                yield break;
            }
            yield return null;
        }
    }

    // Each write has a file of its own, so two photos under way at once never write into one file.
    private string _tempPath(string path) => $"{path}.{++_writeSerial}.tmp";

    private static void _delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ScreenShotService: {path} could not be removed: {e.Message}");
        }
    }

    /// <summary>Writes <paramref name="png"/> whole into <paramref name="temp"/>, then renames it to <paramref name="path"/>. On failure one log line; nothing half-written is left.</summary>
    public static bool writeWhole(byte[] png, string path, string temp, ILog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(png);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Write(LogLevel.Warning, $"ScreenShotService: the photo could not be written to {path} ({e.Message}); the previous photo stays.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the temporary file was never made or cannot be reached either.
            }
            return false;
        }
    }

    // The screen's answer, which may come at once or at the end of the frame being drawn.
    private sealed class Answer
    {
        public bool answered;
        public byte[]? png;

        public void Set(byte[]? bytes)
        {
            png = bytes;
            answered = true;
        }
    }
}
