/*
 * Loads two image files, compares them pixel by pixel and returns one line of text, whether they
 * match, differ or cannot be compared.
 */
using Raylib_cs;

namespace Pawbloom.RenderBench;

/// <summary>Pixel comparison of two pictures: how many pixels differ, and where.</summary>
public static class ImageDiff
{
    public static unsafe string Compare(string a, string b)
    {
        Image ia = Raylib.LoadImage(a), ib = Raylib.LoadImage(b);
        try
        {
            // A failed load gives an empty image, so zero width means unreadable; if both are, the
            // first is named.
            if (ia.Width == 0 || ib.Width == 0) return $"cannot read {(ia.Width == 0 ? a : b)}";
            if (ia.Width != ib.Width || ia.Height != ib.Height) return $"sizes differ: {ia.Width}x{ia.Height} and {ib.Width}x{ib.Height}";
            Color* ca = Raylib.LoadImageColors(ia), cb = Raylib.LoadImageColors(ib);
            // The bounds start inside out, so the first differing pixel sets all four edges.
            int differ = 0, maxDelta = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < ia.Height; y++)
            {
                for (int x = 0; x < ia.Width; x++)
                {
                    Color p = ca[y * ia.Width + x], q = cb[y * ia.Width + x];
                    // The largest gap in any channel, alpha included: (10, 20, 30, 255) against
                    // (12, 20, 25, 255) gives 5.
                    int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                    if (d == 0) continue;
                    differ++;
                    maxDelta = Math.Max(maxDelta, d);
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
            }
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            return differ == 0
                ? "identical"
                : $"{differ} pixels differ (largest channel difference {maxDelta}) within x {x0}–{x1}, y {y0}–{y1}";
        }
        finally
        {
            // Runs on the early returns as well.
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
