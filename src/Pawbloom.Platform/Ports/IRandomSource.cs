namespace Pawbloom.Platform.Ports;

/// <summary>The random source. Integer draws exclude the upper bound; float draws include both bounds.</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);

    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }
}
