using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// The services a runtime is built on. Every device is the host's to give: none has a default, so a host that
/// forgets one does not build, and one that passes null is stopped at start by a message naming it — a real
/// player's game never runs on a stand-in that records and does nothing. Tests and benches take the fakes in
/// one line from <c>Pawbloom.Platform.Testing.FakeDevices</c>.
/// </summary>
public sealed record RuntimeServices
{
    public required IClock clock { get; init; }

    public required IRandomSource random { get; init; }

    public required ILog log { get; init; }

    public required ISettingsStore store { get; init; }

    /// <summary>The assets folder to load from; the one beside the program unless another is given.</summary>
    public ResourceStore resources { get; init; } = new(ResourceStore.DefaultAssetsRoot());

    public SystemInfo systemInfo { get; init; } = new();

    public AppConfig config { get; init; } = AppConfig.Empty;

    /// <summary>Speakers.</summary>
    public required IAudioOutput audio { get; init; }

    /// <summary>Outgoing HTTP.</summary>
    public required IHttpPort http { get; init; }

    /// <summary>The mobile ads SDK (on the desktop, the house adverts).</summary>
    public required IMobileAds ads { get; init; }

    /// <summary>Opens addresses in the system's browser.</summary>
    public required IUrlOpener urlOpener { get; init; }

    /// <summary>The capture device.</summary>
    public required IMicrophone microphone { get; init; }

    /// <summary>Reads the screen as PNG.</summary>
    public required IScreenCapture screenCapture { get; init; }

    /// <summary>The system clipboard.</summary>
    public required IClipboard clipboard { get; init; }

    /// <summary>The player's pictures folder.</summary>
    public required IPicturesFolder picturesFolder { get; init; }

    /// <summary>The player's documents folder.</summary>
    public required IDocumentsFolder documentsFolder { get; init; }

    /// <summary>The folder the game keeps its files in (screenshots, the store, the window's place).</summary>
    public required string dataFolder { get; init; }

    /// <summary>Whether the game runs from an install.</summary>
    public required IInstallation installation { get; init; }

    /// <summary>System notifications and reminders.</summary>
    public required ILocalNotifications notifications { get; init; }

    /// <summary>The start-at-login entry.</summary>
    public required AutostartEntry autostart { get; init; }

    /// <summary>The desktop around the puppy's figure, when the host runs the game outside the room's window.</summary>
    public IDesktopScreen? desktopScreen { get; init; }
}
