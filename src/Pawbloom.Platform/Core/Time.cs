namespace Pawbloom.Platform;

/// <summary>Frame time of the running runtime.</summary>
public static class Time
{
    /// <summary>Seconds of game time the current frame covers (capped like an engine's maximum step).</summary>
    public static float deltaTime => Runtime.Require().deltaTime;

    public static float unscaledDeltaTime => Runtime.Require().unscaledDeltaTime;

    /// <summary>Seconds of game time since the runtime started.</summary>
    public static float time => Runtime.Require().time;

    public static long frameCount => Runtime.Require().frameCount;

    public static double realtimeSinceStartup => Runtime.Require().realtimeSinceStartup;
}

/// <summary>The debug log of the running runtime.</summary>
public static class Debug
{
    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        Runtime? rt = Runtime.Current;
        if (rt != null) rt.log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}

/// <summary>Random draws from the running runtime's injected source.</summary>
public static class GameRandom
{
    /// <summary>Uniform over [min, max), the upper bound excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Require().random.Range(minInclusive, maxExclusive);

    /// <summary>Uniform over [min, max], both bounds included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => Runtime.Require().random.Range(minInclusive, maxInclusive);

    public static float value => Runtime.Require().random.Value;
}
