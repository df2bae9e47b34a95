using Pawbloom.Platform;
using Pawbloom.Platform.Adapters;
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
        if (named == null || !Path.IsPathRooted(named) || XdgDocumentsFolder.Same(named, home))
        {
            _log.Write(LogLevel.Info, $"Pictures folder: {fallback} (xdg-user-dir named none).");
            return fallback;
        }
        _log.Write(LogLevel.Info, $"Pictures folder: {named}.");
        return named;
    }

    private string? Ask() => XdgDocumentsFolder.RunTool(XdgDocumentsFolder.TOOL, "PICTURES", _log)?.Trim() is { Length: > 0 } line ? line : null;
}
