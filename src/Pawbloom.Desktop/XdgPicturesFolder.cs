using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>
/// The desktop's pictures folder as <c>xdg-user-dir PICTURES</c> names it (run with an argument list, never a
/// shell), else ~/Pictures: when the tool is missing, fails, says nothing, or names the home folder itself
/// (what it answers when no pictures folder is set up). Asked once; the answer is kept.
/// </summary>
public sealed class XdgPicturesFolder : IPicturesFolder
{
    private readonly ILog _log;
    private readonly Func<string, string?> _env;
    private readonly object _gate = new();
    private string? _resolved;

    public XdgPicturesFolder(ILog log, Func<string, string?> env)
    {
        _log = log;
        _env = env;
    }

    public string Resolve()
    {
        lock (_gate) return _resolved ??= Find();
    }

    private string Find()
    {
        string home = _env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string fallback = Path.Combine(home, "Pictures");
        string? named = Ask();
        if (named == null || !Path.IsPathRooted(named) || Same(named, home))
        {
            _log.Write(LogLevel.Info, $"Pictures folder: {fallback} (xdg-user-dir named none).");
            return fallback;
        }
        _log.Write(LogLevel.Info, $"Pictures folder: {named}.");
        return named;
    }

    private string? Ask()
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("PICTURES");
            using Process? p = Process.Start(start);
            if (p == null) return null;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            if (p.ExitCode != 0) return null;
            string line = output.Result.Trim();
            return line.Length == 0 ? null : line;
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Info, $"Pictures folder: xdg-user-dir could not be run ({e.Message}).");
            return null;
        }
    }

    private static bool Same(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
