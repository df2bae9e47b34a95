/*
 * Holds four edge insets as a value type whose typed equality meets the constraint of
 * LayoutSetting.Set, which skips equal writes.
 */
namespace Pawbloom.Platform.UI;

public struct Padding : IEquatable<Padding>
{
    public float left, right, top, bottom;

    public Padding(float all) => left = right = top = bottom = all;

    public Padding(float horizontal, float vertical)
    {
        left = right = horizontal;
        top = bottom = vertical;
    }

    /// <summary>
    /// A NaN side makes a padding unequal even to itself.
    /// </summary>
    public readonly bool Equals(Padding o) => left == o.left && right == o.right && top == o.top && bottom == o.bottom;

    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);
}
