/*
 * Checks the registry of debug commands that hangs off a runtime, each command having a name, a
 * key and an action. A command can be run by name, or looked up by key and then run as an object,
 * and both ways end in the same action. Bad registrations throw at once, while an unknown name or
 * a failing action ends in the log and leaves the game running.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The debug commands a game registers with its runtime, for a host to bind to keys it knows nothing else about.</summary>
public sealed class FrameDebugCommandsTests
{
    [Fact]
    public void A_command_runs_by_its_name_or_its_key_in_any_case()
    {
        var host = new HeadlessHost();
        int runs = 0;
        // The counter goes up by one per run, so the 2 expected below is one run by name and one
        // through the command found by its key.
        host.runtime.debugCommands.Register("panel", "F1", () => runs++);

        Assert.True(host.runtime.debugCommands.Run("PANEL"));
        DebugCommand command = Assert.IsType<DebugCommand>(host.runtime.debugCommands.ForKey("f1"));
        host.runtime.debugCommands.Run(command);
        Assert.Equal(2, runs);
        Assert.Null(host.runtime.debugCommands.ForKey("F2"));
    }

    [Theory]
    [InlineData("panel", "F3", "A debug command named \"panel\" is already registered (on F1).")]
    [InlineData("other", "F1", "The key F1 already runs the debug command \"panel\"; \"other\" needs another.")]
    [InlineData("", "F3", "A debug command needs a name.")]
    [InlineData("other", " ", "The debug command \"other\" needs a key.")]
    public void A_second_command_on_a_name_or_key_or_one_without_either_is_refused(string name, string key, string message)
    {
        var host = new HeadlessHost();
        host.runtime.debugCommands.Register("panel", "F1", () => { });

        // The name and key are checked on registering, so the exception reaches the caller and not
        // the log.
        var refused = Assert.Throws<ArgumentException>(() => host.runtime.debugCommands.Register(name, key, () => { }));
        // Only the start is compared, because ArgumentException can append the parameter name to
        // its Message.
        Assert.StartsWith(message, refused.Message);
        // A refused registration leaves the list as it was, with the first command still in it.
        Assert.Equal(new[] { "panel" }, host.runtime.debugCommands.all.Select(c => c.name));
    }

    [Fact]
    public void An_unknown_name_runs_nothing_and_says_so()
    {
        var host = new HeadlessHost();

        // The result tells the caller that nothing ran; no exception is thrown.
        Assert.False(host.runtime.debugCommands.Run("showcase"));
        Assert.Contains(host.log.Lines, l => l.Level == LogLevel.Warning && l.Message == "There is no debug command named \"showcase\".");
    }

    [Fact]
    public void A_command_that_fails_is_logged_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        host.runtime.debugCommands.Register("broken", "F5", () => throw new InvalidOperationException("no panel here"));

        host.runtime.debugCommands.Run("broken");
        // One whole frame after the failure brings frameCount to 1.
        host.Step();

        // The message goes on with the rest of the exception's text, so only its beginning is
        // fixed.
        Assert.Contains(host.log.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("The debug command \"broken\" failed: System.InvalidOperationException: no panel here", StringComparison.Ordinal));
        Assert.Equal(1, host.runtime.frameCount);
    }
}
