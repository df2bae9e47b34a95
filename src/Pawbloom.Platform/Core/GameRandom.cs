namespace Pawbloom.Platform;

/// <summary>Random draws from the running runtime's injected source.</summary>
public static class GameRandom
{
    /// <summary>Uniform over [min, max), the upper bound excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Require().random.Range(minInclusive, maxExclusive);

    /// <summary>Uniform over [min, max], both bounds included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => Runtime.Require().random.Range(minInclusive, maxInclusive);

    public static float value => Runtime.Require().random.Value;
}
