using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Rendering;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// The puppy out on the desktop: a small frameless window above the others that holds only the puppy and what it
/// shows, moved where the game asks. Its background is see-through; clicks reach the puppy only where it is drawn
/// (the window's input shape follows the silhouette), and without a compositor the window itself is cut to it.
/// A frame whose calls equal the last drawn one is not drawn at all, so a napping puppy costs almost nothing.
/// </summary>
public sealed class DesktopFigureHost
{
    public const string WINDOW_TITLE = "Pawbloom";

    /// <summary>The most frames a second the figure is drawn: it is small and moves slowly.</summary>
    public const int FIGURE_FPS = 30;

    /// <summary>The window's size before the game first asks for one.</summary>
    public const int START_SIZE = 240;

    /// <summary>Frames drawn even if unchanged after start or a move, so the shape and the picture settle together.</summary>
    public const int SETTLE_FRAMES = 2;

    /// <summary>A step of more than this (a suspended machine, a stalled X server) is not played out: game time waits.</summary>
    public const double MAX_STEP_SECONDS = 0.25;

    /// <summary>Logged once the first frame of the figure is on the desktop.</summary>
    public const string READY_LINE = "The puppy is on the desktop.";

    private readonly Runtime _runtime;
    private readonly RaylibScreenCapture _capture;
    private readonly DesktopOptions _options;
    private readonly ILog _log;
    private readonly X11DesktopScreen _screen;
    private readonly DrawList _lastScene = new(), _lastCanvas = new();
    private readonly FrameAlpha _alpha = new();
    private long _lastStamp = -1;
    private int _lastWidth, _lastHeight;
    private readonly SceneStarter _starter = new();
    private ulong? _windowId;
    private X11ClickWatcher? _clicks;

    public DesktopFigureHost(Runtime runtime, RaylibScreenCapture capture, DesktopOptions options, ILog log, X11DesktopScreen screen)
    {
        if (!ReferenceEquals(runtime.screenCapture, capture)) throw new ArgumentException("The runtime must read the screen through the host's own capture.", nameof(capture));
        if (!ReferenceEquals(runtime.desktopScreen, screen)) throw new ArgumentException("The runtime must see the desktop through the host's own screen.", nameof(screen));
        _runtime = runtime;
        _capture = capture;
        _options = options;
        _log = log;
        _screen = screen;
    }

    /// <summary>Asked once a frame: true ends the run as the quit choice does (a quit signal, a logout).</summary>
    public Func<bool> stopRequested { get; init; } = static () => false;

    /// <summary>What the player chose on the way out: <see cref="HostRequest.Room"/> opens the room's window next.</summary>
    public HostRequest next { get; private set; } = HostRequest.Quit;

    /// <summary>Frames run, and of them those actually drawn (the rest were equal to the last one drawn).</summary>
    public long frames { get; private set; }

    public long drawnFrames { get; private set; }

    /// <summary>The longest time, in seconds, the figure went without a new frame because nothing in it changed.</summary>
    public double longestStill { get; private set; }

    private double _stillSince;

    /// <summary>Where the figure stood when the run ended, in screen pixels.</summary>
    public ScreenRect lastPlace { get; private set; }

    /// <summary>Runs the figure until the player sends it home or quits, a stop is asked, or the asked frames have run.</summary>
    public int Run(string sceneName, ScreenRect? startNear)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenedWindow w = WindowSettings.OpenFigure(START_SIZE, START_SIZE, WINDOW_TITLE);
        if (!w.ready)
        {
            _log.Write(LogLevel.Error, "No window could be opened for the puppy on the desktop. The save was not touched.");
            return 3;
        }
        _log.Write(LogLevel.Info, $"GL renderer \"{w.renderer}\"; the puppy's desktop window, {(_screen.compositing ? "see-through (a compositor runs)" : "cut to the puppy's shape (no compositor)")}.");
        DesktopIcon.Apply(_runtime.resources.assetsRoot, _log);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, not by raylib: a frame that is not drawn never reaches raylib's wait.
        Raylib.SetTargetFPS(0);
        // raylib's window handle is GLFW's record, not the X window: the window is found by this process and title.
        _windowId = _screen.FindOwnWindow(WINDOW_TITLE);
        if (_windowId is { } id) _screen.Attach(id);
        else _log.Write(LogLevel.Warning, "The puppy's desktop window could not be found on the X server: it is not kept above other windows, and clicks on its empty parts do not pass through.");
        // Where the game finds its figure on its first step: where the room's window stood, else the screen's middle.
        _screen.Refresh();
        ScreenRect first = StartPlace(startNear);
        Raylib.SetWindowPosition(first.x, first.y);
        _screen.Refresh();

        // Clicks shorter than a frame are caught from the X server's raw events, and kept only where the puppy is drawn.
        _clicks = X11ClickWatcher.TryOpen(_log);
        var input = new DesktopInput(_runtime, _clicks, _log, m => _alpha.Drawn((int)m.X, (int)m.Y), PointerInWindow);
        string fonts = Path.Combine(_runtime.resources.assetsRoot, "fonts");
        // The figure shows a few short texts: its atlas stays small.
        (FontCache regular, FontCache bold) = FontCache.ForGame(fonts, Array.Empty<string>());
        var canvas = new CanvasRenderer(regular, bold);
        var scene = new SceneRenderer();
        _runtime.screenWidth = Raylib.GetScreenWidth();
        _runtime.screenHeight = Raylib.GetScreenHeight();
        _runtime.scenes.LoadScene(sceneName);
        _starter.Step(_runtime);
        ApplyPlacement();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Mapped now: the window manager learns the states it could not be told before.
        if (_windowId is { } shown) _screen.Attach(shown);

        double frameSeconds = 1.0 / FIGURE_FPS;
        double last = Raylib.GetTime();
        int settle = SETTLE_FRAMES;
        while (!Raylib.WindowShouldClose() && !stopRequested())
        {
            double start = Raylib.GetTime();
            double step = Math.Min(start - last, MAX_STEP_SECONDS);
            last = start;
            _screen.Refresh();
            _runtime.screenWidth = Math.Max(1, Raylib.GetScreenWidth());
            _runtime.screenHeight = Math.Max(1, Raylib.GetScreenHeight());
            input.Gather();
            _runtime.Advance((float)step, input.deliver);
            _starter.Step(_runtime);
            HostRequest asked = _runtime.hostRequest;
            _runtime.hostRequest = HostRequest.None;
            if (asked is HostRequest.Quit or HostRequest.Room)
            {
                next = asked;
                _log.Write(LogLevel.Info, asked == HostRequest.Room ? "The puppy goes back to its room." : "The puppy says good night: the game ends.");
                break;
            }
            if (ApplyPlacement()) settle = SETTLE_FRAMES;
            DesktopAudio.Frame(_runtime);

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            scene.Build(_runtime, width, height);
            canvas.Build(_runtime, width, height);
            bool lastFrame = _options.frames is { } n && frames + 1 >= n;
            bool changed = settle > 0 || lastFrame || _capture.hasPending || width != _lastWidth || height != _lastHeight
                || canvas.contentStamp != _lastStamp
                || LayerCheck.FirstDifference(scene.drawList.commands, _lastScene.commands) >= 0
                || LayerCheck.FirstDifference(canvas.drawList.commands, _lastCanvas.commands) >= 0;
            frames++;
            if (changed)
            {
                if (settle > 0) settle--;
                Draw(scene, canvas, width, height, lastFrame);
                if (drawnFrames == 0) _log.Write(LogLevel.Info, READY_LINE);
                drawnFrames++;
                _stillSince = start;
            }
            else
            {
                // Nothing new to show: only the window's events are read, so clicks and moves are still seen.
                Raylib.PollInputEvents();
                longestStill = Math.Max(longestStill, start - _stillSince);
            }
            if (lastFrame) break;
            double left = frameSeconds - (Raylib.GetTime() - start);
            if (left > 0) Raylib.WaitTime(left);
        }

        lastPlace = _screen.figureWindow;
        _log.Write(LogLevel.Info, $"Desktop figure: drawn {drawnFrames} of {frames} frames; the longest stretch without a new frame {longestStill:F1} s.");
        _runtime.Quit();
        _runtime.notifications.Flush(TimeSpan.FromSeconds(DesktopHost.REMINDER_FLUSH_SECONDS));
        scene.Dispose();
        canvas.Dispose();
        regular.Dispose();
        bold.Dispose();
        _clicks?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // The X server's pointer over the figure's window: the window moves under a still pointer, which raylib never hears of.
    private Vector2? PointerInWindow()
    {
        if (_screen.pointer is not { } p) return null;
        ScreenRect at = _screen.figureWindow;
        return new Vector2(p.X - at.x, p.Y - at.y);
    }

    // Moves and sizes the window as the game asked; true when it changed.
    private bool ApplyPlacement()
    {
        if (_screen.TakePlacement() is not { } r || r.width <= 0 || r.height <= 0) return false;
        bool changed = false;
        if (r.width != Raylib.GetScreenWidth() || r.height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(r.width, r.height);
            changed = true;
        }
        Vector2 at = Raylib.GetWindowPosition();
        if ((int)at.X != r.x || (int)at.Y != r.y)
        {
            Raylib.SetWindowPosition(r.x, r.y);
            changed = true;
        }
        return changed;
    }

    // The figure's first place: centred on where the room's window stood when that is on a monitor, else mid-screen.
    private ScreenRect StartPlace(ScreenRect? near)
    {
        IReadOnlyList<ScreenRect> areas = _screen.workAreas;
        ScreenRect area = areas.Count > 0 ? areas[0] : new ScreenRect(0, 0, START_SIZE, START_SIZE);
        if (near is { } n)
        {
            foreach (ScreenRect a in areas)
            {
                (int ow, int oh) = a.Overlap(n);
                if (ow > 0 && oh > 0)
                {
                    area = a;
                    break;
                }
            }
            int cx = Math.Clamp(n.x + n.width / 2 - START_SIZE / 2, area.x, Math.Max(area.x, area.x + area.width - START_SIZE));
            int cy = Math.Clamp(n.y + n.height / 2 - START_SIZE / 2, area.y, Math.Max(area.y, area.y + area.height - START_SIZE));
            return new ScreenRect(cx, cy, START_SIZE, START_SIZE);
        }
        return new ScreenRect(area.x + Math.Max(0, (area.width - START_SIZE) / 2), area.y + Math.Max(0, (area.height - START_SIZE) / 2), START_SIZE, START_SIZE);
    }

    private void Draw(SceneRenderer scene, CanvasRenderer canvas, int width, int height, bool lastFrame)
    {
        Raylib.BeginDrawing();
        // Fully see-through where nothing is drawn: the desktop shows between the puppy's legs.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        scene.drawList.Submit();
        canvas.drawList.Submit();
        Rlgl.DrawRenderBatchActive();
        if (_capture.hasPending) _capture.Fulfil();
        // The silhouette the window's shape is cut to: the pixels just drawn, alpha and all.
        ReadOnlySpan<byte> pixels = _alpha.Read(width, height);
        _screen.ApplyShape(pixels, width, height);
        if (lastFrame && _options.screenshot is { } file) SaveScreenshot(pixels, width, height, file);
        Raylib.EndDrawing();
        _lastScene.Clear();
        _lastScene.AddRange(scene.drawList);
        _lastCanvas.Clear();
        _lastCanvas.AddRange(canvas.drawList);
        _lastStamp = canvas.contentStamp;
        _lastWidth = width;
        _lastHeight = height;
    }

    // The window's own picture with its see-through background, as a PNG with alpha.
    private unsafe void SaveScreenshot(ReadOnlySpan<byte> rgba, int width, int height, string file)
    {
        string full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        bool ok;
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            ok = Raylib.ExportImage(image, full);
        }
        _log.Write(ok ? LogLevel.Info : LogLevel.Error, ok ? $"Screenshot saved to {full}." : $"Screenshot could not be saved to {full}.");
    }
}
