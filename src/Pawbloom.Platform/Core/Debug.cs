/*
 * Three public shorthands fix the level and share one private writer, which looks up the current
 * runtime on each call.
 */
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>The debug log of the running runtime.</summary>
public static class Debug
{
    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        Runtime? rt = Runtime.Current;
        // With no current runtime, the bare message goes to standard error and its level is
        // dropped.
        if (rt != null) rt.log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
