using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// A runtime without a window: a manual clock that moves with the frames, a memory log, a seeded random
/// source and (unless one is given) an in-memory store. Tests and benches drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public static readonly DateTime DefaultStartUtc = new(2026, 4, 1, 9, 0, 0, DateTimeKind.Utc);

    public const int DEFAULT_SEED = 12345;

    public HeadlessHost(ISettingsStore? store = null, DateTime? startUtc = null, int seed = DEFAULT_SEED, TimeZoneInfo? zone = null,
        SystemLanguage language = SystemLanguage.Japanese, AppConfig? config = null, ResourceStore? resources = null,
        IHttpPort? http = null, IMobileAds? ads = null, IMicrophone? microphone = null, bool android = false,
        string? dataFolder = null, IInstallation? installation = null, AutostartEntry? autostart = null,
        ILocalNotifications? notifications = null, IDesktopScreen? desktopScreen = null)
    {
        clock = new ManualClock(startUtc ?? DefaultStartUtc, zone);
        log = new MemoryLog();
        this.store = store ?? new MemorySettingsStore();
        RuntimeServices fakes = FakeDevices.Services(clock, new SeededRandom(seed), log, this.store, dataFolder);
        runtime = new Runtime(fakes with
        {
            systemInfo = new SystemInfo { language = language, isAndroid = android },
            config = config ?? AppConfig.Empty,
            resources = resources ?? new ResourceStore(ResourceStore.DefaultAssetsRoot()),
            http = http ?? fakes.http,
            ads = ads ?? fakes.ads,
            microphone = microphone ?? fakes.microphone,
            installation = installation ?? fakes.installation,
            autostart = autostart ?? fakes.autostart,
            notifications = notifications ?? fakes.notifications,
            desktopScreen = desktopScreen,
        });
    }

    public ManualClock clock { get; }

    public MemoryLog log { get; }

    public ISettingsStore store { get; }

    public Runtime runtime { get; }

    /// <summary>One frame: the wall clock moves by the same amount.</summary>
    public void Step(float seconds = 1f / 60f)
    {
        clock.AdvanceSeconds(seconds);
        runtime.Step(seconds);
    }

    /// <summary>
    /// One drawn frame of <paramref name="seconds"/>, as the desktop host runs it: the wall clock moves, and the
    /// runtime takes as many fixed logic steps as the frame's time holds; <paramref name="beforeFirstStep"/> delivers
    /// the input. Returns the number of steps run.
    /// </summary>
    public int Draw(float seconds, Action? beforeFirstStep = null)
    {
        clock.AdvanceSeconds(seconds);
        return runtime.Advance(seconds, beforeFirstStep);
    }

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, float frame = 1f / 60f)
    {
        long frames = (long)Math.Round(seconds / frame);
        for (long i = 0; i < frames; i++) Step(frame);
    }

    /// <summary>The screen pixel (origin bottom-left) of a canvas point, for scripted presses.</summary>
    public System.Numerics.Vector2 CanvasToScreen(System.Numerics.Vector2 canvasPoint)
    {
        System.Numerics.Vector2 reference = runtime.ui.referenceSize;
        System.Numerics.Vector2 topLeft = UI.Canvas.CanvasToScreen(canvasPoint, runtime.screenWidth, runtime.screenHeight, reference);
        return new System.Numerics.Vector2(topLeft.X, runtime.screenHeight - topLeft.Y);
    }

    /// <summary>Holds the pointer down at a canvas point for one frame, then releases it in the next.</summary>
    public void ClickCanvas(System.Numerics.Vector2 canvasPoint, float frame = 1f / 60f)
    {
        System.Numerics.Vector2 at = CanvasToScreen(canvasPoint);
        runtime.input.SetPointer(true, at);
        Step(frame);
        runtime.input.SetPointer(false, at);
        Step(frame);
    }

    /// <summary>Moves only the wall clock, as when the game was closed or in the background.</summary>
    public void PassWallTime(TimeSpan span) => clock.Advance(span);
}
