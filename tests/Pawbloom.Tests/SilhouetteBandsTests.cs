/*
 * Checks SilhouetteBands, which turns an RGBA buffer into a list of rectangles covering its opaque
 * pixels. Picture draws small images from rows of text, R shortens the expected rectangles, and
 * Cases pairs drawings with outlines for the theory. The facts after it cover what a drawing alone
 * does not show: the colour bytes, a list used again, the width the buffer is read at, and a
 * buffer that is too short. Rectangles are compared as sequences, so the right ones in the wrong
 * order fail too.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The figure's outline as the rectangles its window is cut to: runs per row, equal rows merged into bands, in y-then-x order.</summary>
public sealed class SilhouetteBandsTests
{
    // '#' opaque, '.' transparent, '+' alpha 127 (just not enough), '*' alpha 128 (just enough).
    private static (byte[] rgba, int width, int height) Picture(params string[] rows)
    {
        // The first row sets the width: a shorter row below it would throw at its missing
        // characters, a longer one would be cut.
        int width = rows[0].Length, height = rows.Length;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes a pixel, row after row: in a picture 4 wide, x 2 of row 1 starts at
                // byte (1 * 4 + 2) * 4 = 24.
                int i = (y * width + x) * 4;
                rgba[i] = 200; rgba[i + 1] = 150; rgba[i + 2] = 100;
                rgba[i + 3] = rows[y][x] switch { '#' => 255, '*' => 128, '+' => 127, _ => 0 };
            }
        }
        return (rgba, width, height);
    }

    private static ScreenRect R(int x, int y, int w, int h) => new(x, y, w, h);

    /// <summary>
    /// In the ring, rows 1 and 2 have the same runs, at x 0 and x 4, so each run becomes one
    /// rectangle two rows high; row 3 has another run and starts a new band.
    /// </summary>
    public static TheoryData<string, string[], ScreenRect[]> Cases() => new()
    {
        { "nothing drawn", new[] { "....", "....", "...." }, Array.Empty<ScreenRect>() },
        { "the whole frame", new[] { "###", "###" }, new[] { R(0, 0, 3, 2) } },
        {
            "a ring: the hole splits the middle band", new[] { "#####", "#...#", "#...#", "#####" },
            new[] { R(0, 0, 5, 1), R(0, 1, 1, 2), R(4, 1, 1, 2), R(0, 3, 5, 1) }
        },
        {
            "equal rows apart stay separate bands", new[] { ".##.", "#..#", ".##." },
            new[] { R(1, 0, 2, 1), R(0, 1, 1, 1), R(3, 1, 1, 1), R(1, 2, 2, 1) }
        },
        {
            "empty rows end a band and start none", new[] { ".....", ".##..", ".##..", ".....", ".....", "...#." },
            new[] { R(1, 1, 2, 2), R(3, 5, 1, 1) }
        },
        {
            "runs touching the left and right edges, odd width", new[] { "##.##.#", "##.##.#", "#######" },
            new[] { R(0, 0, 2, 2), R(3, 0, 2, 2), R(6, 0, 1, 2), R(0, 2, 7, 1) }
        },
        { "a single pixel in an odd frame", new[] { "...", ".#.", "..." }, new[] { R(1, 1, 1, 1) } },
        { "the threshold: 127 is out, 128 is in", new[] { "+*+", "***" }, new[] { R(1, 0, 1, 1), R(0, 1, 3, 1) } },
        { "one column", new[] { "#", "#", ".", "#" }, new[] { R(0, 0, 1, 2), R(0, 3, 1, 1) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_silhouette_comes_as_banded_rectangles(string what, string[] rows, ScreenRect[] expected)
    {
        (byte[] rgba, int width, int height) = Picture(rows);
        Assert.True(expected.SequenceEqual(SilhouetteBands.Of(rgba, width, height)),
            $"{what}: {string.Join(" ", SilhouetteBands.Of(rgba, width, height))}");
    }

    [Fact]
    public void Only_the_alpha_counts_and_a_reused_list_is_filled_anew()
    {
        // Black opaque pixels are the figure; bright transparent ones are not.
        (byte[] rgba, int width, int height) = Picture("#..", "...");
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // The alpha bytes stay as drawn and only the colours are set against them, so code
            // going by brightness would find the reverse of the figure.
            byte v = rgba[i + 3] == 255 ? (byte)0 : (byte)255;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
        }
        // A leftover entry: it must be gone afterwards, which shows that Fill clears the list
        // before adding to it.
        var bands = new List<ScreenRect> { R(9, 9, 9, 9) };
        SilhouetteBands.Fill(rgba, width, height, bands);
        Assert.Equal(new[] { R(0, 0, 1, 1) }, bands);
    }

    [Fact]
    public void The_rows_are_read_top_first_at_the_given_width()
    {
        // The same pixels read as 2x3 or 3x2 give different outlines: rows are width pixels, row 0 is the top.
        (byte[] rgba, _, _) = Picture("##....");
        Assert.Equal(new[] { R(0, 0, 2, 1) }, SilhouetteBands.Of(rgba, 2, 3));
        Assert.Equal(new[] { R(0, 0, 2, 1) }, SilhouetteBands.Of(rgba, 3, 2));
        (byte[] low, _, _) = Picture("....##");
        // The drawn pixels are numbers 4 and 5: at width 2 they are the whole of row 2, at width 3
        // they are x 1 and 2 of row 1.
        Assert.Equal(new[] { R(0, 2, 2, 1) }, SilhouetteBands.Of(low, 2, 3));
        Assert.Equal(new[] { R(1, 1, 2, 1) }, SilhouetteBands.Of(low, 3, 2));
    }

    [Fact]
    public void A_buffer_too_small_for_its_size_is_refused()
    {
        // 63 bytes, one short of the 64 that 4x4 pixels take.
        var rgba = new byte[4 * 4 * 4 - 1];
        var e = Assert.Throws<ArgumentException>(() => SilhouetteBands.Of(rgba, 4, 4));
        Assert.Contains("4x4", e.Message);
        // A size of zero needs no bytes, so the empty buffer is accepted and gives no rectangles.
        Assert.Empty(SilhouetteBands.Of(Array.Empty<byte>(), 0, 0));
    }
}
