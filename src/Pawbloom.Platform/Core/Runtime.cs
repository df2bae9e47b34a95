using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;

namespace Pawbloom.Platform;

/// <summary>
/// Owns the frame: time, input, the running scene and its components, routines and the settings store's
/// write-behind. The host calls <see cref="Step"/> once a frame; tests call it with a fixed step.
/// All game code runs inside it, on one thread.
/// </summary>
public sealed class Runtime
{
    /// <summary>An engine's maximum step: a long stall (a minimised window, a debugger) counts as this much game time.</summary>
    public const float MAXIMUM_DELTA_TIME = 1f / 3f;

    /// <summary>The game's logic step: everything it does is tuned for 60 frames a second.</summary>
    public const float FIXED_DELTA_TIME = 1f / 60f;

    /// <summary>Logic steps one drawn frame may catch up on; time beyond them is dropped, so a stall slows the game instead of spiralling.</summary>
    public const int MAXIMUM_STEPS_PER_FRAME = 20;

    private double _stepDebt;

    private double _time;
    private double _realtime;
    private bool _paused;
    private bool _quit;

    public Runtime(RuntimeServices services)
    {
        clock = Given(services.clock, nameof(services.clock));
        random = Given(services.random, nameof(services.random));
        log = Given(services.log, nameof(services.log));
        store = Given(services.store, nameof(services.store));
        resources = Given(services.resources, nameof(services.resources));
        systemInfo = Given(services.systemInfo, nameof(services.systemInfo));
        config = Given(services.config, nameof(services.config));
        urlOpener = Given(services.urlOpener, nameof(services.urlOpener));
        notifications = Given(services.notifications, nameof(services.notifications));
        audio = Given(services.audio, nameof(services.audio));
        microphone = Given(services.microphone, nameof(services.microphone));
        screenCapture = Given(services.screenCapture, nameof(services.screenCapture));
        clipboard = Given(services.clipboard, nameof(services.clipboard));
        dataFolder = Path.GetFullPath(Given(services.dataFolder, nameof(services.dataFolder)));
        picturesFolder = Given(services.picturesFolder, nameof(services.picturesFolder));
        documentsFolder = Given(services.documentsFolder, nameof(services.documentsFolder));
        installation = Given(services.installation, nameof(services.installation));
        autostart = Given(services.autostart, nameof(services.autostart));
        http = Given(services.http, nameof(services.http));
        ads = Given(services.ads, nameof(services.ads));
        desktopScreen = services.desktopScreen;
        phrases = UI.PhraseBreaks.InAssets(resources.assetsRoot, log);
        texts = UI.TextCatalog.InAssets(resources.assetsRoot, log);
        components = new ComponentRegistry(this);
        destroyQueue = new DestroyQueue(components);
        scenes = new SceneManager(this);
        routines = new RoutineScheduler(this);
        tweens = new TweenRunner(this);
        input = new Input();
        ui = new UI.UISystem(this);
        debugCommands = new DebugCommands(this);
        t_current = this;
        // The first runtime of the process is the only one until a second is made; from then on, only threads tell.
        s_only = Interlocked.Increment(ref s_made) == 1 ? this : null;
    }

    // A host that passes null for a device is stopped here, before anything runs, rather than meeting the null later.
    private static T Given<T>(T? device, string name) where T : class =>
        device ?? throw new ArgumentException($"The runtime was given no {name} (RuntimeServices.{name}): a host passes every device.", name);

    // The runtime of this thread: each runtime runs on the thread that made it (its frame thread), so several
    // can run side by side in one process (parallel tests) without seeing each other.
    [ThreadStatic] private static Runtime? t_current;

    // A process that has only ever made one runtime (the game, a bench) reads it without the thread-local lookup,
    // which costs a few nanoseconds on every Time.deltaTime; the second runtime made switches this off for good.
    // (Not volatile: a thread that makes a runtime sees its own clearing of it, and the first runtime's own
    // thread is right to go on seeing the first runtime.)
    private static Runtime? s_only;
    private static int s_made;

    /// <summary>The runtime that game code on this thread runs in. Set when a runtime is made, and at the start of each frame.</summary>
    public static Runtime? Current => s_only ?? t_current;

    /// <summary>The thread that made this runtime: its frames, store, events and interface belong to it.</summary>
    public int frameThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Throws when called from any thread but the frame thread (a store write from a worker, say).</summary>
    public void AssertFrameThread(string what)
    {
        if (Environment.CurrentManagedThreadId != frameThreadId)
            throw new InvalidOperationException($"{what} was called from thread {Environment.CurrentManagedThreadId}; it belongs to the frame thread {frameThreadId}.");
    }

    // Changes that may move a layout (see UI.LayoutVersion).
    internal long layoutVersion;

    internal NotificationCenter? defaultCenter;

    /// <summary>
    /// Told of every look-up of an object by name, path, tag or type (what was asked, e.g. "Find Canvas"), so a
    /// test can hold the frame to no look-ups at all; none by default.
    /// </summary>
    public Action<string>? lookupProbe { get; set; }

    internal void ProbeLookup(string kind, string what)
    {
        if (lookupProbe is { } probe) probe(kind + " " + what);
    }

    private readonly Dictionary<Type, object> _locals = new();

    /// <summary>
    /// State the game keeps per runtime behind names that are static (singleton instances, caches, ad accounts):
    /// one instance of <typeparamref name="T"/> per runtime, made on first use.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        if (!_locals.TryGetValue(typeof(T), out object? o))
        {
            o = new T();
            _locals[typeof(T)] = o;
        }
        return (T)o;
    }

    public static Runtime Require() => Current ?? throw new InvalidOperationException("No runtime is running.");

    public IClock clock { get; }

    public IRandomSource random { get; }

    public ILog log { get; }

    public ISettingsStore store { get; }

    public ResourceStore resources { get; }

    public SystemInfo systemInfo { get; }

    public AppConfig config { get; }

    public IAudioOutput audio { get; }

    public IHttpPort http { get; }

    public IMobileAds ads { get; }

    public IUrlOpener urlOpener { get; }

    public ILocalNotifications notifications { get; }

    public IMicrophone microphone { get; }

    public IScreenCapture screenCapture { get; }

    public IClipboard clipboard { get; }

    public IPicturesFolder picturesFolder { get; }

    public IDocumentsFolder documentsFolder { get; }

    /// <summary>Where Japanese lines may break, for the host's text layout and the game's estimates of it alike.</summary>
    public UI.PhraseBreaks phrases { get; }

    /// <summary>The full path of the folder the game keeps its files in; it may not exist yet.</summary>
    public string dataFolder { get; }

    public IInstallation installation { get; }

    public AutostartEntry autostart { get; }

    public SceneManager scenes { get; }

    internal ComponentRegistry components { get; }

    /// <summary>What is to be destroyed at the end of this frame.</summary>
    internal DestroyQueue destroyQueue { get; }

    public RoutineScheduler routines { get; }

    public Input input { get; }

    public TweenRunner tweens { get; }

    /// <summary>Rigid bodies, static colliders and ray casts; stepped before the updates.</summary>
    public PhysicsWorld physics { get; } = new();

    public RenderSettings renderSettings { get; } = new();

    /// <summary>The interface: pointer ray cast, presses, focus and layout of every canvas.</summary>
    public UI.UISystem ui { get; }

    /// <summary>Frames a second the host aims for (0: as fast as it can); the game sets it, the host applies it.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// Frames a second the host draws while its window is visible but not focused (capped at
    /// <see cref="targetFrameRate"/>); the game sets it from the player's setting, the host applies it.
    /// </summary>
    public int unfocusedFrameRate { get; set; } = DrawRate.DEFAULT_UNFOCUSED;

    /// <summary>
    /// The picture the host opens its window with (multisampling is fixed when the window is made); the game sets
    /// it from the player's stored choice before the window opens, and a later choice takes effect at the next start.
    /// </summary>
    public RenderQuality renderQuality { get; set; } = RenderQuality.Auto;

    /// <summary>The game's texts in the player's language.</summary>
    public UI.TextCatalog texts { get; }

    /// <summary>Set by the game, read and cleared by the host after the frame's steps (<see cref="HostRequest"/>).</summary>
    public HostRequest hostRequest { get; set; } = HostRequest.None;

    /// <summary>The desktop around the puppy's figure while it plays outside its room (the host may give it once it knows the mode); null in the room's window.</summary>
    public Ports.IDesktopScreen? desktopScreen { get; set; }

    /// <summary>What the game offers a host to bind to its debug keys.</summary>
    public DebugCommands debugCommands { get; }

    /// <summary>Vertical blanks to wait per frame (0: none).</summary>
    public int vSyncCount { get; set; }

    /// <summary>The window's drawable size in pixels, set by the host (the headless default is a 9:16 portrait).</summary>
    public int screenWidth { get; set; } = 540;

    public int screenHeight { get; set; } = 960;

    /// <summary>When true, an exception thrown by a component stops the frame (tests); otherwise it is logged and only that call ends.</summary>
    public bool rethrowExceptions { get; set; }

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float time => (float)_time;

    internal double timeExact => _time;

    /// <summary>Seconds of real frame time since the runtime was made (uncapped).</summary>
    public double realtimeSinceStartup => _realtime;

    public long frameCount { get; private set; }

    public bool inFrame { get; private set; }

    public int componentCount => components.count;

    /// <summary>Makes this the runtime that game code sees (several may exist in one test process).</summary>
    public void MakeCurrent()
    {
        AssertFrameThread("MakeCurrent");
        t_current = this;
    }

    /// <summary>
    /// The host's frame: runs as many fixed logic steps as <paramref name="elapsedSeconds"/> of wall time hold
    /// (with what earlier frames left over), at most <see cref="MAXIMUM_STEPS_PER_FRAME"/>. <paramref name="beforeFirstStep"/>
    /// runs only when a step will, so input gathered over frames without a step is delivered to the first step of
    /// the batch. Returns the number of steps run (0 when the frame came sooner than a step).
    /// </summary>
    public int Advance(double elapsedSeconds, Action? beforeFirstStep = null)
    {
        if (inFrame) throw new InvalidOperationException("Advance called from inside a frame.");
        if (double.IsFinite(elapsedSeconds) && elapsedSeconds > 0) _stepDebt += elapsedSeconds;
        // A hair of tolerance: frames timed at exactly 1/60 s must not drift into skipping one.
        int steps = (int)Math.Floor(_stepDebt / FIXED_DELTA_TIME + 1e-6);
        if (steps <= 0) return 0;
        if (steps > MAXIMUM_STEPS_PER_FRAME)
        {
            steps = MAXIMUM_STEPS_PER_FRAME;
            _stepDebt = 0;
        }
        else
        {
            _stepDebt = Math.Max(0, _stepDebt - steps * (double)FIXED_DELTA_TIME);
        }
        beforeFirstStep?.Invoke();
        for (int i = 0; i < steps; i++)
        {
            Step(FIXED_DELTA_TIME);
            // A scene load or quit asked for in a step must not be run over by the rest of the batch's time.
            if (_quit) break;
        }
        return steps;
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (capped at <see cref="MAXIMUM_DELTA_TIME"/> for game time).</summary>
    public void Step(float frameSeconds)
    {
        if (inFrame) throw new InvalidOperationException("Step called from inside a frame.");
        AssertFrameThread("Step");
        t_current = this;
        inFrame = true;
        try
        {
            float raw = Math.Max(0f, frameSeconds);
            unscaledDeltaTime = raw;
            deltaTime = Math.Min(raw, MAXIMUM_DELTA_TIME);
            _time += deltaTime;
            _realtime += raw;
            frameCount++;

            components.RunPendingStarts();
            physics.Step(deltaTime);
            ui.ProcessPointer();

            List<Component> updaters = components.updaters;
            int n = updaters.Count;
            for (int i = 0; i < n; i++)
            {
                Component c = updaters[i];
                if (!c._started || !c.enabled || c.isDestroyed || !c.gameObject._activeInHierarchy) continue;
                try
                {
                    c.CallUpdate();
                }
                catch (Exception e) when (!rethrowExceptions)
                {
                    ReportException(e, c);
                }
            }

            tweens.Step(deltaTime);
            // Ad events reach the game here, on the frame thread, before the routines they may start.
            ads.Update(deltaTime);
            routines.Tick(endOfFrame: false);

            List<Component> lateUpdaters = components.lateUpdaters;
            n = lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                Component c = lateUpdaters[i];
                if (!c._started || !c.enabled || c.isDestroyed || !c.gameObject._activeInHierarchy) continue;
                try
                {
                    c.CallLateUpdate();
                }
                catch (Exception e) when (!rethrowExceptions)
                {
                    ReportException(e, c);
                }
            }

            ui.Layout();
            routines.Tick(endOfFrame: true);
            input.EndFrame();
            destroyQueue.Process();
            scenes.RunPendingLoad();
        }
        finally
        {
            inFrame = false;
        }
        store.Tick(_realtime);
    }

    private readonly List<Component> _guiDrawers = new();

    /// <summary>Lets every active component that draws a debug panel draw it (the host calls this after drawing).</summary>
    public void RunGui(IImmediateGui gui)
    {
        t_current = this;
        DebugGui.current = gui;
        try
        {
            // A snapshot, as a panel may add or remove drawers; kept from frame to frame, since this runs every drawn frame.
            _guiDrawers.AddRange(components.guiDrawers);
            foreach (Component c in _guiDrawers)
            {
                if (!c._started || !c.enabled || c.isDestroyed || !c.gameObject._activeInHierarchy) continue;
                Invoke(c, static (x, _) => x.CallOnGUI(), false);
            }
        }
        finally
        {
            _guiDrawers.Clear();
            DebugGui.current = null;
        }
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        // Time spent in the background is not game time to catch up on.
        _stepDebt = 0;
        t_current = this;
        foreach (Component c in components.all.ToArray())
        {
            if (!c._awoken || c.isDestroyed || !c.gameObject.activeInHierarchy) continue;
            Invoke(c, static (x, p) => x.CallOnApplicationPause(p), paused);
        }
        if (paused) store.Save();
    }

    /// <summary>The host is closing: the pause work runs, then the store is written and the last write awaited.</summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        t_current = this;
        SetApplicationPaused(true);
        foreach (Component c in components.all.ToArray())
        {
            if (!c._awoken || c.isDestroyed) continue;
            Invoke(c, static (x, _) => x.CallOnApplicationQuit(), false);
        }
        store.Close();
    }

    // --- Scene queries (kept here for the tests that look objects up through a runtime) ---

    internal GameObject? FindObject(string name) => scenes.FindObject(name);

    // --- Errors ---

    internal void Invoke<TArg>(Component c, Action<Component, TArg> call, TArg arg)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception e) when (!rethrowExceptions)
        {
            ReportException(e, c);
        }
    }

    internal bool Guard(Func<bool> condition, Component owner)
    {
        try
        {
            return condition();
        }
        catch (Exception e) when (!rethrowExceptions)
        {
            ReportException(e, owner);
            return true;
        }
    }

    /// <summary>An error raised inside a component ends only that call; it is written to the log.</summary>
    internal void ReportException(Exception e, Component? where)
    {
        if (rethrowExceptions) throw new InvalidOperationException($"Unhandled exception in {where}", e);
        // A fault that repeats every frame would fill the log (and rotate its first, telling trace away): the
        // trace is written once per place and kind of error, then only a count, at 10, 100, 1000 … repeats.
        var key = (where, e.GetType(), e.TargetSite?.ToString() ?? e.Message);
        int seen = _reported.TryGetValue(key, out int n) ? n + 1 : 1;
        _reported[key] = seen;
        if (seen == 1)
        {
            log.Write(LogLevel.Error, $"Exception in {where}: {e}");
            return;
        }
        if (IsPowerOfTen(seen))
            log.Write(LogLevel.Error, $"Exception in {where}: {e.GetType().Name}: {e.Message} (the same error {seen} times; its trace is logged above)");
    }

    private readonly Dictionary<(Component?, Type, string), int> _reported = new();

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
