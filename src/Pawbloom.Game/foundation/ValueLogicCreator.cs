namespace Pawbloom.Game.Foundation;

/// <summary>
/// A piecewise-linear curve over days: <see cref="default_value"/> at day 0 and before, straight lines between
/// the given points, the last point's value after it. Point days must be greater than 0 and than each other.
/// </summary>
public sealed class ValueLogicCreator
{
    public SortedDictionary<int, float> tableList { get; } = new();

    public float default_value { get; private set; }

    public static ValueLogicCreator create() => new();

    public ValueLogicCreator setDefault(float def)
    {
        default_value = def;
        return this;
    }

    /// <summary>Adds a point; a day already present is an error.</summary>
    public ValueLogicCreator addTable(int day, float value)
    {
        if (!tableList.TryAdd(day, value))
            throw new ArgumentException($"Day {day} is already in the table.", nameof(day));
        return this;
    }

    public float makeValue(float day)
    {
        float result = default_value;
        float previousValue = default_value;
        int previousDay = 0;
        foreach (KeyValuePair<int, float> point in tableList)
        {
            result += _makeAttachValue(day, previousDay, point.Key, point.Value - previousValue);
            previousValue = point.Value;
            previousDay = point.Key;
        }
        return result;
    }

    private static float _makeAttachValue(float day, int min_day, int max_day, float max_attach_value)
    {
        if (day < min_day) return 0f;
        return max_attach_value / (max_day - min_day) * (Math.Min(day, max_day) - min_day);
    }
}
