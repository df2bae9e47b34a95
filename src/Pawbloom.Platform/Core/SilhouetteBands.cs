using System.Buffers;

namespace Pawbloom.Platform;

/// <summary>
/// The figure's silhouette as the X SHAPE extension takes it: the pixels whose alpha is above a threshold, as
/// one rectangle per run of such pixels in a row, consecutive rows with the same runs merged into one band.
/// The rectangles come sorted by y, then x, every rectangle of a band with the band's y and height ("YX-banded"),
/// so the server can take them without sorting.
/// </summary>
public static class SilhouetteBands
{
    /// <summary>A pixel counts as the figure when more than half covered; the soft edge beyond stays outside.</summary>
    public const byte ALPHA_THRESHOLD = 127;

    /// <summary>
    /// Fills <paramref name="bands"/> (cleared first) with the silhouette of <paramref name="rgba"/>: 8-bit RGBA,
    /// <paramref name="width"/> × <paramref name="height"/> pixels, top row first, rows packed without padding.
    /// </summary>
    public static void Fill(ReadOnlySpan<byte> rgba, int width, int height, List<ScreenRect> bands, byte threshold = ALPHA_THRESHOLD)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} pixels");
        if (rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        bands.Clear();
        if (width == 0 || height == 0) return;

        // Runs as pairs of (start, end): the band being grown and the row just read. A row has at most width / 2 + 1 runs.
        int[] band = ArrayPool<int>.Shared.Rent(width + 2);
        int[] row = ArrayPool<int>.Shared.Rent(width + 2);
        try
        {
            int bandLength = 0, bandTop = 0;
            for (int y = 0; y < height; y++)
            {
                int rowLength = Runs(rgba.Slice(y * width * 4, width * 4), threshold, row);
                if (y > 0 && row.AsSpan(0, rowLength).SequenceEqual(band.AsSpan(0, bandLength))) continue;
                Emit(band, bandLength, bandTop, y - bandTop, bands);
                (band, row) = (row, band);
                bandLength = rowLength;
                bandTop = y;
            }
            Emit(band, bandLength, bandTop, height - bandTop, bands);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(band);
            ArrayPool<int>.Shared.Return(row);
        }
    }

    /// <summary>The silhouette as a new list (see <see cref="Fill"/>).</summary>
    public static List<ScreenRect> Of(ReadOnlySpan<byte> rgba, int width, int height, byte threshold = ALPHA_THRESHOLD)
    {
        var bands = new List<ScreenRect>();
        Fill(rgba, width, height, bands, threshold);
        return bands;
    }

    private static int Runs(ReadOnlySpan<byte> line, byte threshold, int[] runs)
    {
        int n = 0, start = -1, width = line.Length / 4;
        for (int x = 0; x < width; x++)
        {
            bool inside = line[x * 4 + 3] > threshold;
            if (inside && start < 0)
            {
                start = x;
            }
            else if (!inside && start >= 0)
            {
                runs[n++] = start;
                runs[n++] = x;
                start = -1;
            }
        }
        if (start >= 0)
        {
            runs[n++] = start;
            runs[n++] = width;
        }
        return n;
    }

    private static void Emit(int[] runs, int length, int top, int height, List<ScreenRect> bands)
    {
        for (int i = 0; i < length; i += 2) bands.Add(new ScreenRect(runs[i], top, runs[i + 1] - runs[i], height));
    }
}
