using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class DesktopOptions
{
    public string? dataDir { get; private set; }

    public SystemLanguage? language { get; private set; }

    /// <summary>The language of the texts for this run ("ja", "en"), not stored; null: the player's setting.</summary>
    public string? textLanguage { get; private set; }

    public bool mute { get; private set; }

    public string? micWav { get; private set; }

    /// <summary>Run this many frames, then exit (smoke tests).</summary>
    public int? frames { get; private set; }

    public string? screenshot { get; private set; }

    /// <summary>Write every screen the window comes to rest on, as drawn, to this file (checks of the real picture).</summary>
    public string? layoutReport { get; private set; }

    public bool help { get; private set; }

    /// <summary>The scene to start in, by its logical name ("room", "park", "opening"); none: the game's first scene.</summary>
    public string? scene { get; private set; }

    /// <summary>Queue the sample dialogs, tickers and heart meter once the room is up (what F2 does).</summary>
    public bool showcase { get; private set; }

    /// <summary>Open minimised (a start at login): the game stays in the background until the window is restored.</summary>
    public bool minimised { get; private set; }

    /// <summary>Start with the puppy on the desktop instead of in its room's window (when it has one to bring out).</summary>
    public bool desktop { get; private set; }

    /// <summary>Start in the room's window even when the puppy was last left on the desktop.</summary>
    public bool room { get; private set; }

    /// <summary>Write, for every drawn frame, how far the picture keeps from the puppy and the floor (window tests).</summary>
    public string? cameraLog { get; private set; }

    /// <summary>The seed of the game's random source, so a window test or a bug report can be played again; none: a fresh one.</summary>
    public int? seed { get; private set; }

    /// <summary>Show one notification and exit (what a reminder's timer runs); no window, log or store.</summary>
    public bool notify { get; private set; }

    public string? title { get; private set; }

    public string? body { get; private set; }

    public const string USAGE = """
        Usage: Pawbloom.Desktop [options]
          --data-dir DIR      where the save and the log live (default: $PAWBLOOM_DATA_DIR,
                              else $XDG_DATA_HOME/pawbloom, else ~/.local/share/pawbloom)
          --lang ja|en        language of the texts (default: the system's)
          --mute              no music or sound effects
          --mic-wav FILE      use a WAV file instead of the microphone
          --frames N          run N frames, then exit
          --screenshot FILE   with --frames: save a PNG of the last frame
          --layout-report FILE
                              write each screen the window comes to rest on (texts, controls, the
                              advert strip, in window pixels) to FILE, with its picture as FILE-N.png
          --scene NAME        start in room, park or opening (default: opening, seen once, then room)
          --showcase          queue sample dialogs, tickers and the heart meter (as F2 does)
          --minimised         open the window minimised (used by the start at login)
          --desktop           bring the puppy out onto the desktop: a small see-through window
                              that walks the bottom of the screen (default: where it was left)
          --room              open the room's window even if the puppy was left on the desktop
          --camera-log FILE   for tests: write each drawn frame's clearance of the camera from
                              the puppy and the floor
          --seed N            for tests: seed the game's random source (where the puppy starts
                              and strolls, which toy is thrown, ...)
          --notify --title T --body B
                              show one notification over D-Bus and exit (what a reminder runs;
                              with --data-dir, where its id is kept for clearing)
          --help              this text
        """;

    /// <summary>Parses the arguments; a mistake gives an error text instead.</summary>
    public static DesktopOptions Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir":
                    o.dataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) error = "--data-dir needs a folder";
                    break;
                case "--lang":
                    string? lang = Next();
                    if (lang == "ja") o.language = SystemLanguage.Japanese;
                    else if (lang == "en") o.language = SystemLanguage.English;
                    else error = "--lang takes ja or en";
                    if (error == null) o.textLanguage = lang;
                    break;
                case "--mute":
                    o.mute = true;
                    break;
                case "--mic-wav":
                    o.micWav = Next();
                    if (string.IsNullOrWhiteSpace(o.micWav)) error = "--mic-wav needs a file";
                    break;
                case "--frames":
                    if (int.TryParse(Next(), out int n) && n > 0) o.frames = n;
                    else error = "--frames takes a whole number above 0";
                    break;
                case "--screenshot":
                    o.screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) error = "--screenshot needs a file";
                    break;
                case "--layout-report":
                    o.layoutReport = Next();
                    if (string.IsNullOrWhiteSpace(o.layoutReport)) error = "--layout-report needs a file";
                    break;
                case "--scene":
                    string? scene = Next();
                    if (scene is "room" or "park" or "opening") o.scene = scene;
                    else error = "--scene takes room, park or opening";
                    break;
                case "--showcase":
                    o.showcase = true;
                    break;
                case "--minimised":
                case "--minimized":
                    o.minimised = true;
                    break;
                case "--desktop":
                    o.desktop = true;
                    break;
                case "--room":
                    o.room = true;
                    break;
                case "--camera-log":
                    o.cameraLog = Next();
                    if (string.IsNullOrWhiteSpace(o.cameraLog)) error = "--camera-log needs a file";
                    break;
                case "--seed":
                    if (int.TryParse(Next(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed)) o.seed = seed;
                    else error = "--seed takes a whole number";
                    break;
                case "--notify":
                    o.notify = true;
                    break;
                case "--title":
                    // Texts pass through as they are: empty is allowed, only a missing one is an error.
                    o.title = Next();
                    if (o.title == null) error = "--title needs a text";
                    break;
                case "--body":
                    o.body = Next();
                    if (o.body == null) error = "--body needs a text";
                    break;
                case "--help":
                case "-h":
                    o.help = true;
                    break;
                default:
                    error = $"unknown option {a}";
                    break;
            }
            if (error != null) return o;
        }
        if (o.notify && o.title == null) error = "--notify needs --title T";
        else if (!o.notify && (o.title != null || o.body != null)) error = "--title and --body go with --notify";
        else if (o.desktop && (o.room || o.minimised || o.scene != null)) error = "--desktop goes with none of --room, --minimised and --scene";
        else if (o.screenshot != null && o.frames == null) error = "--screenshot goes with --frames N";
        else if (o.screenshot != null) error = ScreenshotProblem(o.screenshot);
        return o;
    }

    /// <summary>
    /// Why the picture could not be saved to <paramref name="file"/>, or null. Asked at start, so that a path that
    /// cannot be written is refused at once and not found out after all the frames have run.
    /// </summary>
    public static string? ScreenshotProblem(string file)
    {
        string full;
        try
        {
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {file} is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full)) return $"--screenshot {file} is a folder, not a file";
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot saves a PNG: {file} does not end in .png";
        string? folder = Path.GetDirectoryName(full);
        try
        {
            if (folder != null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"--screenshot {file} cannot be written: its folder {folder} cannot be made ({e.Message})";
        }
        try
        {
            // An existing picture is opened without being cut short; a new one is made and removed again.
            if (File.Exists(full)) new FileStream(full, FileMode.Open, FileAccess.Write).Dispose();
            else new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"--screenshot {file} cannot be written ({e.Message})";
        }
        return null;
    }

    /// <summary>What a new run started from this one keeps: the data folder, the language, the sound, the microphone file and the seed.</summary>
    public IEnumerable<string> Forwarded(string resolvedDataDir)
    {
        yield return "--data-dir";
        yield return resolvedDataDir;
        if (language is { } l)
        {
            yield return "--lang";
            yield return l == SystemLanguage.Japanese ? "ja" : "en";
        }
        if (mute) yield return "--mute";
        if (micWav != null)
        {
            yield return "--mic-wav";
            yield return Path.GetFullPath(micWav);
        }
        if (seed is { } s)
        {
            yield return "--seed";
            yield return s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public string ResolveDataDir(Func<string, string?> env) => HostEnvironment.ResolveDataDir(dataDir, env);

    public SystemLanguage ResolveLanguage(Func<string, string?> env) =>
        HostEnvironment.ResolveLanguage(language, env, System.Globalization.CultureInfo.CurrentUICulture.Name);
}
