using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>Scratch folders for photo tests: a data folder and a pictures folder, removed afterwards.</summary>
internal sealed class ShareFolders : IDisposable
{
    private readonly RefusingFolders _refusing = new();

    public ShareFolders()
    {
        root = Path.Combine(Path.GetTempPath(), "pawbloom-share-tests", Guid.NewGuid().ToString("N"));
        data = Path.Combine(root, "data");
        pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(data);
    }

    public string root { get; }

    public string data { get; }

    public string pictures { get; }

    public string album => Path.Combine(pictures, "Pawbloom");

    public string normal => Path.Combine(data, "screenShotNormal.png");

    public string rect => Path.Combine(data, "screenShotRect.png");

    /// <summary>A headless host whose data folder is <see cref="data"/> and whose pictures folder is <see cref="pictures"/>.</summary>
    public HeadlessHost Host()
    {
        var host = new HeadlessHost(dataFolder: data);
        host.runtime.rethrowExceptions = true;
        ((FixedPicturesFolder)host.runtime.picturesFolder).path = pictures;
        return host;
    }

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of game time. Before each frame, files being written off the
    /// frame thread are waited for in real time, so that a write takes no game time, however busy the machine.
    /// </summary>
    public static void Run(HeadlessHost host, double seconds, float frame = 1f / 60f)
    {
        for (double t = 0; t < seconds - 1e-9; t += frame)
        {
            Settle();
            host.Step(frame);
        }
        Settle();
    }

    /// <summary>Waits (up to a few seconds of real time) until no photo or copy is being written.</summary>
    public static void Settle()
    {
        var watch = Stopwatch.StartNew();
        while (Busy() && watch.Elapsed < TimeSpan.FromSeconds(10)) Task.Delay(1).Wait();
    }

    private static bool Busy() =>
        (Quob.ScreenShotService.HasInstance && Quob.ScreenShotService.Instance.writesInFlight > 0)
        || (GameObject.FindObjectOfType<GrowShareView>() is { isSaving: true } v && !v.saveFinished);

    /// <summary>Makes <paramref name="dir"/> refuse new files.</summary>
    public void Lock(string dir) => _refusing.Lock(dir);

    public void Dispose()
    {
        _refusing.Dispose();
        try
        {
            foreach (string dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
