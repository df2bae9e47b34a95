using Pawbloom.Platform.UI;
using Pawbloom.Rendering;
using Raylib_cs;

namespace Pawbloom.Tests;

/// <summary>
/// A filled image's moving edge lands on a whole pixel: it covers exactly the pixels the exact edge covers, and a bar
/// that drains by a hair draws the same rectangle until a pixel really changes (so the kept interface stays kept).
/// </summary>
public sealed class FilledImageEdgeTests
{
    // Pixels (by their centres) that a span from a to b covers.
    private static (int first, int end) Covered(float a, float b) => ((int)MathF.Ceiling(a - 0.5f), (int)MathF.Ceiling(b - 0.5f));

    [Theory]
    // left or top, length, fill
    [InlineData(372f, 120f, 0.80f)]
    [InlineData(372.4f, 120f, 0.3333f)]
    [InlineData(13.7f, 57.3f, 0.61f)]
    [InlineData(0f, 8f, 0.02f)]
    [InlineData(100.25f, 240.5f, 0.999f)]
    public void The_shown_part_covers_the_same_pixels_as_the_exact_fill(float start, float length, float fill)
    {
        (Rectangle h, float hf) = CanvasRenderer.FilledPart(new Rectangle(start, 20f, length, 8f), fill, FillMethod.Horizontal);
        Assert.Equal(Covered(start, start + length * fill), Covered(h.X, h.X + h.Width));
        Assert.Equal(start, h.X);
        Assert.Equal(h.Width / length, hf, 5);

        // Vertical fills grow from the bottom: the top edge moves.
        (Rectangle v, float vf) = CanvasRenderer.FilledPart(new Rectangle(20f, start, 8f, length), fill, FillMethod.Vertical);
        Assert.Equal(Covered(start + length * (1f - fill), start + length), Covered(v.Y, v.Y + v.Height));
        Assert.Equal(start + length, v.Y + v.Height, 4);
        Assert.Equal(v.Height / length, vf, 5);
    }

    [Fact]
    public void A_bar_draining_by_a_hair_keeps_its_rectangle_until_its_edge_crosses_a_pixel()
    {
        var bar = new Rectangle(372f, 160f, 120f, 8f);
        // The fullness falls by a quarter a day: about 0.0003 % a second, a hundredth of a pixel of this bar in a minute.
        Rectangle first = CanvasRenderer.FilledPart(bar, 0.80f, FillMethod.Horizontal).shown;
        for (int second = 1; second <= 60; second++)
            Assert.Equal(first, CanvasRenderer.FilledPart(bar, 0.80f - second * 0.000003f, FillMethod.Horizontal).shown);
        // A whole pixel less is a new rectangle.
        Assert.NotEqual(first, CanvasRenderer.FilledPart(bar, 0.80f - 1f / 120f, FillMethod.Horizontal).shown);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void A_fill_under_half_a_pixel_shows_nothing(float fill)
    {
        (Rectangle shown, float f) = CanvasRenderer.FilledPart(new Rectangle(372f, 160f, 120f, 8f), fill, FillMethod.Horizontal);
        Assert.Equal(0f, shown.Width);
        Assert.Equal(0f, f);
    }
}
