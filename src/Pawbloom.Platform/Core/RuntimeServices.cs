using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Platform;

/// <summary>The services a runtime is built on. The host fills in real ones; tests and benches use fakes.</summary>
public sealed class RuntimeServices
{
    public required IClock clock { get; init; }

    public required IRandomSource random { get; init; }

    public required ILog log { get; init; }

    public required ISettingsStore store { get; init; }

    public ResourceStore resources { get; init; } = new(ResourceStore.DefaultAssetsRoot());

    public SystemInfo systemInfo { get; init; } = new();

    public AppConfig config { get; init; } = AppConfig.Empty;

    /// <summary>Speakers; headless runs record instead of playing.</summary>
    public IAudioOutput audio { get; init; } = new RecordingAudioOutput();

    /// <summary>Outgoing HTTP; when none is given, requests are only recorded (nothing reaches the network).</summary>
    public IHttpPort? http { get; init; }

    /// <summary>The mobile ads SDK; when none is given, a scripted one that answers no load by itself.</summary>
    public IMobileAds? ads { get; init; }

    /// <summary>Opens addresses in the system's browser; headless runs only record them.</summary>
    public IUrlOpener urlOpener { get; init; } = new RecordingUrlOpener();

    /// <summary>The capture device; headless runs get a scripted one that lists no device.</summary>
    public IMicrophone microphone { get; init; } = new ScriptedMicrophone();

    /// <summary>Reads the screen as PNG; headless runs get a scripted one that answers with a small picture.</summary>
    public IScreenCapture screenCapture { get; init; } = new ScriptedScreenCapture();

    /// <summary>The system clipboard; headless runs only record what is copied.</summary>
    public IClipboard clipboard { get; init; } = new RecordingClipboard();

    /// <summary>The player's pictures folder; when none is given, one inside <see cref="dataFolder"/>'s folder.</summary>
    public IPicturesFolder? picturesFolder { get; init; }

    /// <summary>The folder the game keeps its files in (screenshots, the store); when none is given, a temporary one per runtime.</summary>
    public string? dataFolder { get; init; }

    /// <summary>Whether the game runs from an install; when none is given, it does not.</summary>
    public IInstallation installation { get; init; } = FixedInstallation.NotInstalled;

    /// <summary>System notifications and reminders; headless runs only record them.</summary>
    public ILocalNotifications notifications { get; init; } = new RecordingLocalNotifications();

    /// <summary>The start-at-login entry; when none is given, one in a folder inside <see cref="dataFolder"/> (never the user's own).</summary>
    public AutostartEntry? autostart { get; init; }
}
