namespace Pawbloom.Platform;

/// <summary>How one run of an outside program ended.</summary>
public sealed record ProcessOutcome(ProcessEnd end, int exitCode, string stderr)
{
    public bool succeeded => end == ProcessEnd.Exited && exitCode == 0;

    /// <summary>A short account for a log line.</summary>
    public string Describe(string program) => end switch
    {
        ProcessEnd.NotFound => $"{program} is not installed (not found on PATH)",
        ProcessEnd.TimedOut => $"{program} did not answer in time and was stopped",
        ProcessEnd.FailedToStart => $"{program} could not be started ({stderr})",
        _ => $"{program} exited with {exitCode}" + (stderr.Length > 0 ? $": {stderr}" : ""),
    };
}
