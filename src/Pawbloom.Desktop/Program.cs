using Pawbloom.Desktop;
using Pawbloom.Platform;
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
var resources = new ResourceStore(ResourceStore.DefaultAssetsRoot());
using var audio = RaylibAudioOutput.Open(log, options.mute);
using var http = new HttpClientPort(log);
using var mic = new MicrophoneSetup(options.micWav, log);
var runtime = new Runtime(new RuntimeServices
{
    clock = new SystemClock(),
    random = new SeededRandom(options.seed ?? Random.Shared.Next()),
    log = log,
    store = store,
    resources = resources,
    systemInfo = new SystemInfo { language = options.ResolveLanguage(env) },
    config = AppConfig.Load(Path.Combine(resources.assetsRoot, "config.json"), log),
    audio = audio,
    http = http,
    ads = new HouseAds(),
    urlOpener = new DesktopUrlOpener(log),
    microphone = mic.microphone,
    screenCapture = new RaylibScreenCapture(log),
    clipboard = new RaylibClipboard(log),
    picturesFolder = new XdgPicturesFolder(log, env),
    dataFolder = dataDir,
    installation = installation,
    notifications = reminders,
    autostart = new AutostartEntry(AutostartEntry.ConfigHome(env)),
});
GrowScenes.register(runtime);

try
{
    return new DesktopHost(runtime, options, log) { stopRequested = () => signals.requested }.Run(options.scene == null ? GrowScenes.FIRST_SCENE : GrowSceneChanger.resolve(options.scene));
}
catch (Exception e)
{
    // Whatever went wrong, the puppy's state that is in memory still goes to disk.
    log.Write(LogLevel.Error, $"Pawbloom stopped on an unexpected error: {e}");
    store.Close();
    return 1;
}
finally
{
    store.Close();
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
