using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// The debug commands the game registers with its runtime. A host binds each to the key it hints at and runs it
/// by that key or by name; one name and one key run one command, so a second registration of either is refused.
/// </summary>
public sealed class DebugCommands
{
    private readonly Runtime _runtime;
    private readonly List<DebugCommand> _all = new();

    internal DebugCommands(Runtime runtime) => _runtime = runtime;

    /// <summary>Every command, in the order registered.</summary>
    public IReadOnlyList<DebugCommand> all => _all;

    public void Register(string name, string keyHint, Action action)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A debug command needs a name.", nameof(name));
        if (string.IsNullOrWhiteSpace(keyHint)) throw new ArgumentException($"The debug command \"{name}\" needs a key.", nameof(keyHint));
        ArgumentNullException.ThrowIfNull(action);
        if (Find(name) is { } sameName)
            throw new ArgumentException($"A debug command named \"{name}\" is already registered (on {sameName.keyHint}).", nameof(name));
        if (ForKey(keyHint) is { } sameKey)
            throw new ArgumentException($"The key {keyHint} already runs the debug command \"{sameKey.name}\"; \"{name}\" needs another.", nameof(keyHint));
        _all.Add(new DebugCommand(name, keyHint, action));
    }

    public DebugCommand? Find(string name) => _all.Find(c => string.Equals(c.name, name, StringComparison.OrdinalIgnoreCase));

    public DebugCommand? ForKey(string key) => _all.Find(c => string.Equals(c.keyHint, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>Runs the command named <paramref name="name"/> on the frame thread; false (and a log line) when there is none.</summary>
    public bool Run(string name)
    {
        if (Find(name) is not { } command)
        {
            _runtime.log.Write(LogLevel.Warning, $"There is no debug command named \"{name}\".");
            return false;
        }
        Run(command);
        return true;
    }

    /// <summary>Runs <paramref name="command"/> as game code: its error is logged and the game goes on (tests rethrow it).</summary>
    public void Run(DebugCommand command)
    {
        _runtime.MakeCurrent();
        try
        {
            command.action();
        }
        catch (Exception e) when (!_runtime.rethrowExceptions)
        {
            _runtime.log.Write(LogLevel.Error, $"The debug command \"{command.name}\" failed: {e}");
        }
    }
}
