using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>Another program's frame from its inside and the borders its window manager announces.</summary>
public sealed class FrameExtentsTests
{
    [Theory]
    [InlineData(new long[] { 2, 3, 28, 4 }, 98, 72, 505, 332)] // left, right, top (title bar), bottom
    [InlineData(new long[] { 0, 0, 0, 0 }, 100, 100, 500, 300)]
    [InlineData(new long[] { 2, 3, 28, 4, 99 }, 98, 72, 505, 332)] // extra numbers after the four are not read
    [InlineData(new long[] { 2, 3, 28 }, 100, 100, 500, 300)] // too few: no frame
    [InlineData(new long[] { 2, -3, 28, 4 }, 100, 100, 500, 300)] // a negative side: damage
    [InlineData(new long[] { 2, 3, 4294967295, 4 }, 100, 100, 500, 300)] // an absurd side: damage
    [InlineData(new long[] { 1024, 0, 0, 0 }, -924, 100, 1524, 300)] // the thickest believed
    public void The_frame_reaches_the_announced_sides_beyond_the_inside(long[] announced, int x, int y, int width, int height)
    {
        var inside = new ScreenRect(100, 100, 500, 300);
        Assert.Equal(new ScreenRect(x, y, width, height), FrameExtents.From(announced).Around(inside));
    }
}
