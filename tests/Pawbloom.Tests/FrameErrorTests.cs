/*
 * Runs two components that throw in every Update for 1000 frames and then reads the error lines of
 * the headless log. The exceptions are caught per component, so the other components and later
 * frames still run. Repeats are reported at growing counts, and each fault is tracked on its own.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>A component that fails in every frame: the log keeps its first trace and counts the rest.</summary>
public sealed class FrameErrorTests
{
    private sealed class Broken : Component
    {
        /// <summary>
        /// Raised before the throw, so it counts calls that failed as well.
        /// </summary>
        public int calls;

        protected override void Update()
        {
            calls++;
            throw new InvalidOperationException("the bowl is missing");
        }
    }

    private sealed class BrokenOtherwise : Component
    {
        protected override void Update() => throw new ArgumentException("a different fault");
    }

    [Fact]
    public void An_error_in_every_frame_is_traced_once_then_counted_and_other_components_run_on()
    {
        var host = new HeadlessHost();
        Broken broken = new GameObject(host.runtime, "Broken").AddComponent<Broken>();
        new GameObject(host.runtime, "Other").AddComponent<BrokenOtherwise>();
        // 1000 frames just reach the third report, so the limits 10, 100 and 1000 are all crossed.
        for (int i = 0; i < 1000; i++) host.Step();

        // Failing does not switch a component off; it is called again in every frame.
        Assert.Equal(1000, broken.calls);
        List<string> lines = host.log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        List<string> bowl = lines.Where(l => l.Contains("the bowl is missing", StringComparison.Ordinal)).ToList();
        // The " at " marks a stack trace, and exactly one of the lines about the bowl may have
        // one.
        Assert.Single(bowl, l => l.Contains(" at ", StringComparison.Ordinal) && l.Contains(nameof(Broken), StringComparison.Ordinal));
        // Skip(1) passes over the traced line; the rest carry the running total. A thousand
        // failures thus leave four lines: the trace and three counts.
        Assert.Equal(new[] { "10", "100", "1000" },
            bowl.Skip(1).Select(l => System.Text.RegularExpressions.Regex.Match(l, @"the same error (\d+) times").Groups[1].Value));
        // A different fault of another component has its own first trace.
        Assert.Single(lines, l => l.Contains("a different fault", StringComparison.Ordinal) && l.Contains(" at ", StringComparison.Ordinal));
    }
}
