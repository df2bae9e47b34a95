using System.Diagnostics;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

/// <summary>
/// The desktop's documents folder, found as the XDG user-dirs set-up names it: what <c>xdg-user-dir DOCUMENTS</c>
/// answers (run with an argument list, never a shell); when that tool is missing, fails or says nothing, the
/// XDG_DOCUMENTS_DIR line of $XDG_CONFIG_HOME/user-dirs.dirs (else ~/.config/user-dirs.dirs); else ~/Documents.
/// An answer of the home folder itself is what the tool gives when no documents folder is set up: it too means
/// ~/Documents, so an export never litters the home folder. Asked once; the answer is kept.
/// </summary>
public sealed class XdgDocumentsFolder : IDocumentsFolder
{
    public const string KIND = "DOCUMENTS";
    public const string FALLBACK_NAME = "Documents";
    public const string TOOL = "xdg-user-dir";

    private readonly ILog _log;
    private readonly Func<string, string?> _env;
    private readonly Func<string, string?> _ask;
    private readonly object _gate = new();
    private string? _resolved;

    /// <param name="ask">Runs the tool for a folder kind and gives its standard output, or null when it could not
    /// be run or failed; the real <c>xdg-user-dir</c> unless a test gives another.</param>
    public XdgDocumentsFolder(ILog log, Func<string, string?> env, Func<string, string?>? ask = null)
    {
        _log = log;
        _env = env;
        _ask = ask ?? (kind => RunTool(TOOL, kind, log));
    }

    public string Resolve()
    {
        lock (_gate) return _resolved ??= Find();
    }

    private string Find()
    {
        string home = _env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? named = Usable(_ask(KIND)?.Trim(), home);
        if (named != null)
        {
            _log.Write(LogLevel.Info, $"Documents folder: {named}.");
            return named;
        }
        string config = _env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        string? written = Usable(ReadUserDirs(Path.Combine(config, "user-dirs.dirs"), home), home);
        if (written != null)
        {
            _log.Write(LogLevel.Info, $"Documents folder: {written} (from user-dirs.dirs).");
            return written;
        }
        string fallback = Path.Combine(home, FALLBACK_NAME);
        _log.Write(LogLevel.Info, $"Documents folder: {fallback} (none set up).");
        return fallback;
    }

    private static string? Usable(string? path, string home) =>
        string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) || Same(path, home) ? null : path;

    /// <summary>The XDG_DOCUMENTS_DIR value of a user-dirs.dirs file ("$HOME/…" or an absolute path, in quotes), or null.</summary>
    public static string? ReadUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_" + KIND + "_DIR=", StringComparison.Ordinal)) continue;
            string value = line[(line.IndexOf('=') + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            // The last line that sets it wins, as when the file is sourced by a shell.
            found = value;
        }
        return found;
    }

    /// <summary>Runs <paramref name="program"/> with the kind as its one argument; its standard output, or null when it could not be run, failed or hung.</summary>
    public static string? RunTool(string program, string kind, ILog log)
    {
        try
        {
            var start = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(kind);
            using Process? p = Process.Start(start);
            if (p == null) return null;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Info, $"{program} {kind} could not be run ({e.Message}).");
            return null;
        }
    }

    /// <summary>Whether two paths name the same folder (a trailing separator aside); false when either is no path.</summary>
    public static bool Same(string a, string b)
    {
        try
        {
            return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
