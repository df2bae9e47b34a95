namespace Pawbloom.Platform;

/// <summary>A viewport rectangle in fractions of the screen (origin bottom-left).</summary>
public readonly record struct ViewportRect(float x, float y, float width, float height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}
