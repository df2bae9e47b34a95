using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>What the analytics sender handed to a recording HTTP port.</summary>
internal static class AnalyticsHits
{
    /// <summary>The event hits' categories, in the order they were sent.</summary>
    public static List<string> Categories(Runtime runtime) =>
        ((RecordingHttpPort)runtime.http).requests
            .Select(r => r.form?.FirstOrDefault(p => p.Key == "ec").Value)
            .Where(v => v != null)
            .Select(v => v!)
            .ToList();
}
