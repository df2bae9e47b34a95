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
