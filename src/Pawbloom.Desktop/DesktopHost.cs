using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Rendering;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// The window and the frame loop: input in, one runtime step, the canvas drawn. Minimising the window is the
/// app going to the background and restoring it coming back; closing runs the pause work, then writes the store.
/// Visible but not focused, it draws at the player's lighter rate; the window's size and place are kept for the
/// next run in the data folder, and F11 switches to fullscreen and back.
/// </summary>
public sealed class DesktopHost
{
    public const string WINDOW_TITLE = "Pawbloom";
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int MIN_WIDTH = 270;
    public const int MIN_HEIGHT = 480;
    public const int FOREGROUND_FPS = 60;
    public const int BACKGROUND_FPS = 4;

    /// <summary>The game's debug command that <c>--showcase</c> runs once the first scene is up.</summary>
    public const string SHOWCASE_COMMAND = "showcase";

    /// <summary>Logged once the first frame of the first scene is on screen.</summary>
    public const string READY_LINE = "The first frame is on screen.";

    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    private readonly ILog _log;
    // The devices of the runtime that the window itself drives: made by this host, so known as what they are.
    private readonly SystemClock _clock;
    private readonly RaylibScreenCapture _capture;
    private X11ClickWatcher? _clicks;
    private int _appliedFps = FOREGROUND_FPS;
    private DateTime? _lastFrameUtc;

    /// <summary>A move or resize is written once the window has kept still this long (a drag reports every pixel).</summary>
    public const double WINDOW_SAVE_DELAY_SECONDS = 1.0;

    // The windowed size and place last seen, and whether they still have to go to disk.
    private WindowState? _windowed;
    private bool _windowDirty;
    private double _windowChangedAt;
    private WindowState? _beforeFullscreen;

    /// <summary>A gap between two frames longer than this was a stay in the background.</summary>
    public const double GAP_AS_BACKGROUND_SECONDS = 5;

    /// <summary>What the game asked for on the way out: <see cref="HostRequest.Desktop"/> brings the puppy out onto the desktop next.</summary>
    public HostRequest next { get; private set; } = HostRequest.Quit;

    /// <summary>The window's last place, for the figure to start where the room stood.</summary>
    public ScreenRect? lastWindow => _windowed?.rect;

    /// <summary>Asked once a frame: true ends the loop as closing the window does (a quit signal).</summary>
    public Func<bool> stopRequested { get; init; } = static () => false;

    /// <summary>The game to run in <paramref name="runtime"/>, built on the <paramref name="clock"/> and <paramref name="capture"/> given here.</summary>
    public DesktopHost(Runtime runtime, SystemClock clock, RaylibScreenCapture capture, DesktopOptions options, ILog log)
    {
        if (!ReferenceEquals(runtime.clock, clock)) throw new ArgumentException("The runtime must run on the host's own clock.", nameof(clock));
        if (!ReferenceEquals(runtime.screenCapture, capture)) throw new ArgumentException("The runtime must read the screen through the host's own capture.", nameof(capture));
        _runtime = runtime;
        _clock = clock;
        _capture = capture;
        _options = options;
        _log = log;
    }

    private readonly SceneStarter _starter = new();

    /// <summary>Runs until the window closes, a stop is asked, or the asked number of frames has run; returns the exit code.</summary>
    public int Run(string firstScene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow())
        {
            _log.Write(LogLevel.Error, "No display could be opened: Pawbloom needs a desktop session (or run it under xvfb-run). The save was not touched.");
            return 3;
        }
        DesktopIcon.Apply(_runtime.resources.assetsRoot, _log);
        Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        PlaceWindow();
        // Placed while still hidden, so it appears where it belongs.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(FOREGROUND_FPS);
        Raylib.SetExitKey(KeyboardKey.Null);
        _clicks = X11ClickWatcher.TryOpen(_log);
        var input = new DesktopInput(_runtime, _clicks, _log);
        DesktopInput.DescribeDebugKeys(_runtime, _log);

        string fonts = Path.Combine(_runtime.resources.assetsRoot, "fonts");
        (FontCache regular, FontCache bold) = FontCache.ForGame(fonts, _runtime.texts.knownTexts());
        // The interface is kept in a layer only without multisampling: the layer has none, its edges would not match.
        bool layerLost = false, sceneLayerLost = false;
        var canvas = new CanvasRenderer(regular, bold) { recordLayout = _options.layoutReport != null, layered = _samples <= 1 };
        LayoutReport? report = _options.layoutReport is { } reportFile ? new LayoutReport(reportFile, _log) : null;
        // Likewise the still part of the 3D scene.
        var scene = new SceneRenderer { layered = _samples <= 1 };
        var gui = new RaylibGui(regular);

        using CameraClearanceLog? clearance = _options.cameraLog is { } file ? CameraClearanceLog.Open(file, _log) : null;
        _runtime.scenes.LoadScene(firstScene);

        long frame = 0;
        bool paused = false;
        while (!Raylib.WindowShouldClose() && !stopRequested())
        {
            // Asked for on the command line (a start at login): after the first frame, so the window exists to minimise.
            if (frame == 1 && _options.minimised && !_minimiseDone)
            {
                _minimiseDone = true;
                Raylib.MinimizeWindow();
                _minimiseAskedAt = Raylib.GetTime();
            }
            bool minimised = Raylib.IsWindowMinimized();
            if (_minimiseAskedAt is { } asked)
            {
                // The window manager minimises a moment later: until then the game already counts as in the background.
                if (minimised || Raylib.GetTime() - asked > MINIMISE_WAIT_SECONDS) _minimiseAskedAt = null;
                else minimised = true;
            }
            if (minimised != paused)
            {
                paused = minimised;
                _log.Write(LogLevel.Info, paused ? "Window minimised: the game is in the background." : "Window restored: the game is back.");
                _runtime.SetApplicationPaused(paused);
                _lastFrameUtc = null; // the pause was seen; no gap to make up for
                // In the background only the window's events are polled, a few times a second.
                _appliedFps = paused ? BACKGROUND_FPS : _runtime.targetFrameRate;
                Raylib.SetTargetFPS(_appliedFps);
            }
            int wanted = DrawRate.Target(Raylib.IsWindowFocused(), _runtime.targetFrameRate, _runtime.unfocusedFrameRate);
            if (!paused && wanted != _appliedFps)
            {
                _appliedFps = wanted;
                Raylib.SetTargetFPS(_appliedFps);
                _log.Write(LogLevel.Info, $"Drawing {_appliedFps} frames a second ({(Raylib.IsWindowFocused() ? "focused" : "not focused")}).");
            }
            if (input.fullscreenAsked)
            {
                input.fullscreenAsked = false;
                ToggleFullscreen();
            }
            if (!paused) WatchWindow();
            if (paused)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }
            if (!paused)
            {
                CatchUpAfterGap();
                _runtime.screenWidth = Math.Max(1, Raylib.GetScreenWidth());
                _runtime.screenHeight = Math.Max(1, Raylib.GetScreenHeight());
                input.Gather();
                // Logic runs in fixed 1/60 s steps, as many as this frame's time holds; input goes to the first.
                _runtime.Advance(Raylib.GetFrameTime(), input.deliver);
                _starter.Step(_runtime);
                _lastFrameUtc = _runtime.clock.UtcNow;
                HostRequest request = _runtime.hostRequest;
                _runtime.hostRequest = HostRequest.None;
                if (request is HostRequest.Quit or HostRequest.Desktop)
                {
                    next = request;
                    _log.Write(LogLevel.Info, request == HostRequest.Desktop ? "The puppy steps out onto the desktop." : "The game ends as the player asked.");
                    break;
                }
            }
            DesktopAudio.Frame(_runtime);

            Raylib.BeginDrawing();
            int w = Raylib.GetScreenWidth();
            int h = Raylib.GetScreenHeight();
            if (_capture.hasPending)
            {
                // Photos asked for in this frame's steps show the frame, interface and all, but not the ad views
                // (a phone's capture never holds them): that picture is drawn and read first, then the window's over it.
                DrawFrame(scene, canvas, w, h, forCapture: true);
                _capture.Fulfil();
            }
            DrawFrame(scene, canvas, w, h, forCapture: false);
            if (canvas.layered && !canvas.layerAvailable && !layerLost)
            {
                layerLost = true;
                _log.Write(LogLevel.Warning, "The interface could not be kept in a layer (no render target): it is drawn anew every frame.");
            }
            if (scene.layered && !scene.layer.available && !sceneLayerLost)
            {
                sceneLayerLost = true;
                _log.Write(LogLevel.Warning, $"The still scene could not be kept in a layer ({scene.layer.failure}): it is drawn in full every frame.");
            }
            _runtime.RunGui(gui);
            report?.Observe(_runtime, canvas, w, h);
            _capture.Fulfil();

            frame++;
            clearance?.Frame(_runtime, frame);
            if (_options.showcase && frame == 2) _runtime.debugCommands.Run(SHOWCASE_COMMAND);
            bool last = _options.frames is { } n && frame >= n;
            if (last && _options.screenshot != null) SaveScreenshot(_options.screenshot, canvas);
            Raylib.EndDrawing();
            // Scripts that drive the window (the smoke tests) wait for this line instead of a fixed time.
            if (frame == 1) _log.Write(LogLevel.Info, READY_LINE);
            if (last) break;
        }

        if (canvas.layered)
            _log.Write(LogLevel.Info, $"Layers: the interface drawn {canvas.layerRedraws} times in {canvas.layerFrames} frames; the still scene drawn {scene.layer.redraws} times, laid down in {scene.layer.frames} frames, the scene drawn in full in {scene.layer.straightFrames}. The interface drawn again for {LayerCauses(canvas)}.");
        _runtime.Quit();
        // The reminders the closing pause just asked for are handed to the system before the process goes.
        _runtime.notifications.Flush(TimeSpan.FromSeconds(REMINDER_FLUSH_SECONDS));
        SaveWindow();
        // GPU resources go before the context does.
        scene.Dispose();
        canvas.Dispose();
        regular.Dispose();
        bold.Dispose();
        _clicks?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Opens the window (hidden, with the multisampling chosen for its renderer) and says what it got.</summary>
    private bool OpenWindow()
    {
        RenderQuality quality = _runtime.renderQuality;
        OpenedWindow w = WindowSettings.Open(DEFAULT_WIDTH, DEFAULT_HEIGHT, WINDOW_TITLE, quality);
        if (!w.ready) return false;
        _samples = w.samples;
        string kind = AntiAliasing.IsSoftware(w.renderer) ? "software" : "hardware";
        _log.Write(LogLevel.Info, $"GL renderer \"{w.renderer}\" ({kind}); picture {quality.ToString().ToLowerInvariant()}: {(w.samples > 1 ? $"{w.samples}x multisampling" : "no multisampling")}.");
        if (w.wanted > 0 && w.samples <= 1)
            _log.Write(LogLevel.Warning, "This display offers no multisampling: the game is drawn without anti-aliasing.");
        return true;
    }

    // The parts of the interface whose change drew its layer again, most first.
    private static string LayerCauses(CanvasRenderer canvas) =>
        canvas.layerRedrawsByCanvas.Count == 0 ? "nothing"
            : string.Join(", ", canvas.layerRedrawsByCanvas.OrderByDescending(p => p.Value).Take(4).Select(p => $"{(p.Key.Length == 0 ? "the window, a picture or an atlas" : p.Key)} {p.Value}"));

    // Samples per pixel of the window as opened.
    private int _samples;

    /// <summary>How long the quit waits for the reminders to be scheduled.</summary>
    public const double REMINDER_FLUSH_SECONDS = 4;

    private bool _minimiseDone;
    private double? _minimiseAskedAt;

    /// <summary>How long an asked minimise may take to happen; without a window manager it never does.</summary>
    public const double MINIMISE_WAIT_SECONDS = 2.0;

    private bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static WindowState CurrentWindow()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new WindowState((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    // F11: a borderless window over the whole monitor, and back to the size and place it had before.
    private void ToggleFullscreen()
    {
        if (!isFullscreen)
        {
            _beforeFullscreen = CurrentWindow();
            Raylib.ToggleBorderlessWindowed();
            _log.Write(LogLevel.Info, "Fullscreen on.");
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        if (_beforeFullscreen is { } back)
        {
            Raylib.SetWindowSize(back.width, back.height);
            Raylib.SetWindowPosition(back.x, back.y);
        }
        _log.Write(LogLevel.Info, "Fullscreen off.");
    }

    // Notes the windowed size and place; a change is written once it has settled. Fullscreen is not remembered.
    private void WatchWindow()
    {
        if (isFullscreen) return;
        WindowState now = CurrentWindow();
        double t = Raylib.GetTime();
        if (now != _windowed)
        {
            _windowed = now;
            _windowDirty = true;
            _windowChangedAt = t;
        }
        else if (_windowDirty && t - _windowChangedAt >= WINDOW_SAVE_DELAY_SECONDS)
        {
            _windowDirty = false;
            _windowed.Save(_runtime.dataFolder, _log);
        }
    }

    // At closing always, so a damaged file is replaced by a good one.
    private void SaveWindow()
    {
        WindowState? last = isFullscreen ? _beforeFullscreen ?? _windowed : _windowed;
        last?.Save(_runtime.dataFolder, _log);
    }

    // Opened at the default size (raylib knows the monitors only once a window is up), then put where the player
    // left it last time when that still fits today's monitors, else fitted to the screen.
    private void PlaceWindow()
    {
        WindowState? stored = WindowState.Load(_runtime.dataFolder, _log);
        WindowState? remembered = WindowState.Choose(stored, Monitors(), MIN_WIDTH, MIN_HEIGHT);
        if (stored != null && remembered == null)
            _log.Write(LogLevel.Info, $"The remembered window {stored.width}x{stored.height} at {stored.x},{stored.y} does not fit today's screens; it opens to fit the screen.");
        if (remembered != null)
        {
            Raylib.SetWindowSize(remembered.width, remembered.height);
            Raylib.SetWindowPosition(remembered.x, remembered.y);
            _windowed = remembered;
            _log.Write(LogLevel.Info, $"Window {remembered.width}x{remembered.height} at {remembered.x},{remembered.y}, as it was left.");
            return;
        }
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        WorkArea area = WindowPlacement.ForMonitor((int)at.X, (int)at.Y, mw, mh, _log);
        (int w, int h) = WindowPlacement.Fit(area.width, area.height);
        (int x, int y) = WindowPlacement.Centre(area, w, h);
        if (w != DEFAULT_WIDTH || h != DEFAULT_HEIGHT) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
        _log.Write(LogLevel.Info, $"Window {w}x{h} at {x},{y} in a work area of {area.width}x{area.height}.");
    }

    // Some systems stop the loop outright while the window is hidden or the machine sleeps, so no minimise is
    // ever reported. A long gap between frames is then taken as a stay in the background: the pause work runs
    // as of the last frame, and the return as of now.
    private void CatchUpAfterGap()
    {
        if (_lastFrameUtc is not { } last) return;
        double gap = (_clock.UtcNow - last).TotalSeconds;
        if (gap < GAP_AS_BACKGROUND_SECONDS) return;
        _log.Write(LogLevel.Info, $"No frame for {gap:F0} s: treated as a stay in the background.");
        _clock.HoldAt(last);
        try
        {
            _runtime.SetApplicationPaused(true);
        }
        finally
        {
            _clock.Release();
        }
        _runtime.SetApplicationPaused(false);
    }

    private void DrawFrame(SceneRenderer scene, CanvasRenderer canvas, int w, int h, bool forCapture)
    {
        Raylib.ClearBackground(new Color(40, 30, 26, 255));
        // A 3D view clears and fills the canvas itself; only a scene without one shows the warm backdrop.
        if (Pawbloom.Platform.Camera.main == null) DrawBackdrop(w, h);
        scene.Draw(_runtime, w, h);
        canvas.Draw(_runtime, w, h, forCapture);
    }

    // The canvas's backdrop behind scenes that have no 3D view.
    private static void DrawBackdrop(int w, int h)
    {
        (float scale, Vector2 offset) = Canvas.Fit(w, h, new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT));
        int x0 = (int)MathF.Floor(offset.X), y0 = (int)MathF.Floor(offset.Y);
        int x1 = (int)MathF.Ceiling(offset.X + Canvas.REFERENCE_WIDTH * scale), y1 = (int)MathF.Ceiling(offset.Y + Canvas.REFERENCE_HEIGHT * scale);
        Raylib.DrawRectangleGradientV(x0, y0, x1 - x0, y1 - y0, new Color(255, 240, 222, 255), new Color(250, 214, 190, 255));
    }

    private void SaveScreenshot(string file, CanvasRenderer canvas)
    {
        string full = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // draws are batched until the end of the frame
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        _log.Write(ok ? LogLevel.Info : LogLevel.Error, ok
            ? $"Screenshot saved to {full}; texts on screen: {string.Join(" | ", canvas.lastTexts).Replace("\n", "\\n")}"
            : $"Screenshot could not be saved to {full}.");
    }
}
