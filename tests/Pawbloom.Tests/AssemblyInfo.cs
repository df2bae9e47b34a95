// Each runtime keeps its own services on its own thread, so test classes run in parallel; the few that
// change process-wide state (the time zone) or start the real program under a virtual X server share the
// serial collection below.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Pawbloom.Tests;

/// <summary>Tests that must not run beside others: they change the process's time zone or drive the real program.</summary>
[Xunit.CollectionDefinition(SerialCollection.NAME, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string NAME = "serial";
}
