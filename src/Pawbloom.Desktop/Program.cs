using Pawbloom.Desktop;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;

DesktopOptions options = DesktopOptions.Parse(args, out string? error);
if (error != null)
{
    Console.Error.WriteLine($"Pawbloom: {error}");
    Console.Error.WriteLine(DesktopOptions.USAGE);
    return 2;
}
if (options.help)
{
    Console.Out.WriteLine(DesktopOptions.USAGE);
    return 0;
}

Func<string, string?> env = Environment.GetEnvironmentVariable;
string dataDir = options.ResolveDataDir(env);
// A reminder's timer runs this while the game may be open or no display exists: no log file, no store, no window.
if (options.notify)
{
    string icon = Path.GetFullPath(Path.Combine(ResourceStore.DefaultAssetsRoot(), "icons", "pawbloom-128.png"));
    return ReminderNotice.Show(options.title!, options.body ?? "", dataDir, icon, Console.Error);
}
using var log = new ConsoleFileLog(Path.Combine(dataDir, "pawbloom.log"), () => DateTime.Now);
log.Write(LogLevel.Info, $"Pawbloom starting; data folder {dataDir}");
// From here on a quit signal saves: it is only noted, and the frame loop ends as if the window were closed.
using var signals = new QuitSignals(log);

// Checked before the store is opened: without a display there is nothing to play, and the save stays as it was.
if (DisplayProbe.FindProblem(env) is { } noDisplay)
{
    log.Write(LogLevel.Info, $"Display: {noDisplay}.");
    log.Write(LogLevel.Error, DisplayProbe.NO_DISPLAY_MESSAGE);
    return 3;
}

IInstallation installation = DesktopInstallation.Find(AppContext.BaseDirectory, log);
using var reminders = new SystemdReminders(dataDir, LauncherWords(installation), log, new SystemClock());
var store = new FileSettingsStore(dataDir, log, GrowSaveKey.isPlausible, FolderFlush.Flush, new SystemClock());
Pawbloom.Game.Growth.DiaryRecord.flushFolder = FolderFlush.Flush;
var resources = new ResourceStore(ResourceStore.DefaultAssetsRoot());
using var audio = RaylibAudioOutput.Open(log, options.mute);
using var http = new HttpClientPort(log);
using var mic = new MicrophoneSetup(options.micWav, log);
// The clock and the screen reads are driven by the window as well as used by the game: the host keeps them.
var clock = new SystemClock();
var capture = new RaylibScreenCapture(log);
var runtime = new Runtime(new RuntimeServices
{
    clock = clock,
    random = new SeededRandom(options.seed ?? Random.Shared.Next()),
    log = log,
    store = store,
    resources = resources,
    systemInfo = new SystemInfo { language = options.ResolveLanguage(env), textLanguage = options.textLanguage },
    config = AppConfig.Load(Path.Combine(resources.assetsRoot, "config.json"), log),
    audio = audio,
    http = http,
    ads = new HouseAds(),
    urlOpener = new DesktopUrlOpener(log),
    microphone = mic.microphone,
    screenCapture = capture,
    clipboard = new RaylibClipboard(log),
    picturesFolder = new XdgPicturesFolder(log, env),
    documentsFolder = new XdgDocumentsFolder(log, env),
    dataFolder = dataDir,
    installation = installation,
    notifications = reminders,
    autostart = new AutostartEntry(AutostartEntry.ConfigHome(env)),
});
GrowScenes.register(runtime);

// The puppy opens where it was left (the room's window or the desktop) unless the command line says which.
bool onDesktop = options.desktop || (!options.room && !options.minimised && options.scene == null && GrowPlayMode.stored(runtime) == GrowPlayMode.DESKTOP);
X11DesktopScreen? screen = null;
if (onDesktop && !GrowPlayMode.canOpenDesktop(runtime))
{
    // A first start has no puppy to bring out yet, and a puppy left without food hears its story in the room.
    log.Write(LogLevel.Info, "The puppy cannot go out onto the desktop now (no puppy raised yet, or its bowl has long been empty): the room opens.");
    onDesktop = false;
}
if (onDesktop && store.startProblems != StoreProblems.None)
{
    // The room's card says what was wrong with the save; the puppy's small window has no room for it.
    log.Write(LogLevel.Info, $"The save needed care at start ({store.startProblems}): the room opens so that its notice can be read.");
    onDesktop = false;
}
if (onDesktop && (screen = X11DesktopScreen.TryOpen(log)) == null)
{
    log.Write(LogLevel.Warning, "This desktop offers no X display to stand the puppy on: the room opens instead.");
    onDesktop = false;
}

HostRequest next = HostRequest.Quit;
try
{
    if (onDesktop)
    {
        runtime.desktopScreen = screen;
        var figure = new DesktopFigureHost(runtime, capture, options, log, screen!) { stopRequested = () => signals.requested };
        int code = figure.Run(GrowScenes.DESKTOP, WindowState.Load(dataDir, log)?.rect);
        next = figure.next;
        // The room's window opens centred on where the puppy stood, at the size it had.
        if (next == HostRequest.Room) RoomWindowAt(figure.lastPlace, dataDir, log);
        return code;
    }
    var host = new DesktopHost(runtime, clock, capture, options, log) { stopRequested = () => signals.requested };
    int result = host.Run(options.scene == null ? GrowScenes.FIRST_SCENE : GrowSceneChanger.resolve(options.scene));
    next = host.next;
    return result;
}
catch (Exception e)
{
    // Whatever went wrong, the puppy's state that is in memory still goes to disk.
    log.Write(LogLevel.Error, $"Pawbloom stopped on an unexpected error: {e}");
    store.Close();
    next = HostRequest.Quit;
    return 1;
}
finally
{
    store.Close();
    screen?.Dispose();
    // The other window is a new run of the game, started once this one has let go of the save.
    if (next is HostRequest.Room or HostRequest.Desktop) Relaunch(next, installation, options, dataDir, log);
}

// Starts the game again in the other way of playing, with this run's data folder, language, sound and seed.
static void Relaunch(HostRequest mode, IInstallation installation, DesktopOptions options, string dataDir, ILog log)
{
    var start = new System.Diagnostics.ProcessStartInfo { UseShellExecute = false };
    string[] words = LauncherWords(installation);
    start.FileName = words[0];
    foreach (string w in words.Skip(1)) start.ArgumentList.Add(w);
    foreach (string a in options.Forwarded(dataDir)) start.ArgumentList.Add(a);
    start.ArgumentList.Add(mode == HostRequest.Desktop ? "--desktop" : "--room");
    try
    {
        using var child = System.Diagnostics.Process.Start(start);
        log.Write(LogLevel.Info, $"Started again {(mode == HostRequest.Desktop ? "on the desktop" : "in the room")} (process {child?.Id}).");
    }
    catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
    {
        log.Write(LogLevel.Error, $"The game could not be started again {(mode == HostRequest.Desktop ? "on the desktop" : "in the room")}: {e.Message}. Start it again to go on; the save is kept.");
    }
}

// Keeps the room window's remembered size and puts it where the puppy stood on the desktop.
static void RoomWindowAt(ScreenRect figure, string dataDir, ILog log)
{
    WindowState? stored = WindowState.Load(dataDir, log);
    int w = stored?.width ?? DesktopHost.DEFAULT_WIDTH, h = stored?.height ?? DesktopHost.DEFAULT_HEIGHT;
    int x = figure.x + figure.width / 2 - w / 2, y = figure.y + figure.height - h;
    new WindowState(x, Math.Max(0, y), w, h).Save(dataDir, log);
}

// What a reminder's timer starts: the installed launcher, else this very binary (after the dotnet host, the game's assembly).
static string[] LauncherWords(IInstallation installation)
{
    if (installation.launcher is { } launcher) return new[] { launcher };
    string? process = Environment.ProcessPath;
    string assembly = System.Reflection.Assembly.GetEntryAssembly()?.Location ?? Path.Combine(AppContext.BaseDirectory, "Pawbloom.Desktop.dll");
    if (process == null) return new[] { "/usr/bin/dotnet", assembly };
    return Path.GetFileNameWithoutExtension(process) == "dotnet" ? new[] { process, assembly } : new[] { process };
}
