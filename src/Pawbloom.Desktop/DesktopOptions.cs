using Pawbloom.Platform;

namespace Pawbloom.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class DesktopOptions
{
    public string? dataDir { get; private set; }

    public SystemLanguage? language { get; private set; }

    public bool mute { get; private set; }

    public string? micWav { get; private set; }

    /// <summary>Run this many frames, then exit (smoke tests).</summary>
    public int? frames { get; private set; }

    public string? screenshot { get; private set; }

    public bool help { get; private set; }

    public const string USAGE = """
        Usage: Pawbloom.Desktop [options]
          --data-dir DIR      where the save and the log live (default: $PAWBLOOM_DATA_DIR,
                              else $XDG_DATA_HOME/pawbloom, else ~/.local/share/pawbloom)
          --lang ja|en        language of the texts (default: the system's)
          --mute              no music or sound effects
          --mic-wav FILE      use a WAV file instead of the microphone
          --frames N          run N frames, then exit
          --screenshot FILE   with --frames: save a PNG of the last frame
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
        if (o.screenshot != null && o.frames == null) error = "--screenshot goes with --frames N";
        return o;
    }

    /// <summary>The data folder: --data-dir, else $PAWBLOOM_DATA_DIR, else $XDG_DATA_HOME/pawbloom, else ~/.local/share/pawbloom.</summary>
    public string ResolveDataDir(Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        string? own = env("PAWBLOOM_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pawbloom");
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "pawbloom");
    }

    /// <summary>--lang, else the first of LANGUAGE, LC_ALL, LC_MESSAGES, LANG that is set, else the UI culture.</summary>
    public SystemLanguage ResolveLanguage(Func<string, string?> env)
    {
        if (language is { } chosen) return chosen;
        foreach (string name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            string first = v.Split(':')[0];
            if (first is "C" or "POSIX" or "C.UTF-8") continue;
            return SystemInfo.FromLocale(first);
        }
        return SystemInfo.FromLocale(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }
}
