using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// Every device of a runtime as a fake, in one line: <c>new Runtime(FakeDevices.Services())</c>, and
/// <c>FakeDevices.Services() with { microphone = mic }</c> for a test that scripts one of them. Nothing reaches the
/// machine: no sound plays, no request leaves, no link opens, the files go to a folder of the run's own.
/// </summary>
public static class FakeDevices
{
    /// <param name="dataFolder">The run's data folder; when none is given, a new temporary one. The pictures
    /// and documents folders and the start-at-login entry go inside it, never into the player's own.</param>
    public static RuntimeServices Services(IClock? clock = null, IRandomSource? random = null, ILog? log = null,
        ISettingsStore? store = null, string? dataFolder = null)
    {
        string data = Path.GetFullPath(dataFolder ?? Path.Combine(Path.GetTempPath(), "pawbloom-runtimes", Guid.NewGuid().ToString("N")));
        ILog written = log ?? new MemoryLog();
        return new RuntimeServices
        {
            clock = clock ?? new ManualClock(HeadlessHost.DefaultStartUtc),
            random = random ?? new SeededRandom(HeadlessHost.DEFAULT_SEED),
            log = written,
            store = store ?? new MemorySettingsStore(),
            audio = new RecordingAudioOutput(),
            // Requests are only recorded: nothing reaches the network.
            http = new RecordingHttpPort(written),
            // Answers no load by itself; a test plays the network.
            ads = new ScriptedMobileAds(),
            urlOpener = new RecordingUrlOpener(),
            // Lists no device until a test says so.
            microphone = new ScriptedMicrophone(),
            // Answers every read at once with a small picture.
            screenCapture = new ScriptedScreenCapture(),
            clipboard = new RecordingClipboard(),
            picturesFolder = new FixedPicturesFolder(Path.Combine(data, "Pictures")),
            documentsFolder = new FixedDocumentsFolder(Path.Combine(data, "Documents")),
            dataFolder = data,
            installation = FixedInstallation.NotInstalled,
            notifications = new RecordingLocalNotifications(),
            autostart = new AutostartEntry(Path.Combine(data, "config")),
        };
    }
}
