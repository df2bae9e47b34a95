/*
 * Holds an int, a float or a string with a tag saying which one counts. Each Of overload sets the
 * tag and its own field, leaving the others at zero or null.
 */
namespace Pawbloom.Platform;

public enum StoreValueKind : byte
{
    Int,
    Float,
    Text,
}

/// <summary>One typed value of the settings store.</summary>
public readonly record struct StoreValue(StoreValueKind kind, int intValue, float floatValue, string? textValue)
{
    public static StoreValue Of(int v) => new(StoreValueKind.Int, v, 0f, null);

    public static StoreValue Of(float v) => new(StoreValueKind.Float, 0, v, null);

    public static StoreValue Of(string v) => new(StoreValueKind.Text, 0, 0f, v);

    /// <summary>
    /// The invariant culture keeps the text the same on every machine: 1.5f gives "1.5" even where
    /// the decimal sign is a comma.
    /// </summary>
    public override string ToString() => kind switch
    {
        StoreValueKind.Int => intValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoreValueKind.Float => floatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => textValue ?? "",
    };
}
