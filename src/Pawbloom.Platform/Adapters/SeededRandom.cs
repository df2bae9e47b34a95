/*
 * Draws whole and fractional numbers from one seeded generator, so the same calls in the same
 * order repeat the same values.
 */
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    /// <summary>
    /// Equal or reversed bounds return minInclusive without a draw, leaving the sequence where it
    /// was; Range(3, 3) gives 3.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble never returns 1; scaling by (1 + ulp) and clamping lets the upper bound be drawn.
        double t = _random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(maxInclusive, minInclusive + (maxInclusive - minInclusive) * t);
    }

    public float Value => Range(0f, 1f);
}
