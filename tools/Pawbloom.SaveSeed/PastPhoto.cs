using Pawbloom.Platform.Adapters;

namespace Pawbloom.SaveSeed;

/// <summary>
/// A stand-in photo for the album of a seeded past: a soft two-colour sky over a floor and the puppy's round face,
/// bigger the heavier it was. Drawn by hand into pixels (no window needed); the same seed gives the same picture.
/// </summary>
internal static class PastPhoto
{
    public const int WIDTH = 180;
    public const int HEIGHT = 320;

    private static readonly (byte r, byte g, byte b)[] s_skies =
    {
        (250, 228, 214), (220, 236, 246), (236, 244, 222), (246, 232, 246), (252, 242, 208),
    };

    public static byte[] png(int seed, float weight)
    {
        var rng = new Random(seed);
        (byte r, byte g, byte b) top = s_skies[rng.Next(s_skies.Length)];
        (byte r, byte g, byte b) bottom = s_skies[rng.Next(s_skies.Length)];
        var rgb = new byte[WIDTH * HEIGHT * 3];
        float grown = Math.Clamp((weight - 1000f) / 2000f, 0f, 1f);
        float radius = 34f + 22f * grown;
        float cx = WIDTH / 2f + rng.Next(-24, 25), cy = HEIGHT * 0.56f + rng.Next(-20, 21);
        for (int y = 0; y < HEIGHT; y++)
        {
            float t = y / (float)(HEIGHT - 1);
            for (int x = 0; x < WIDTH; x++)
            {
                (float r, float g, float b) c = y > HEIGHT * 0.72f
                    ? (214f, 188f, 160f)
                    : (top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t);
                float dx = x - cx, dy = y - cy;
                // Floppy ears hanging at the sides of the head.
                bool ear = Inside(dx + radius * 0.92f, dy - radius * 0.12f, radius * 0.3f, radius * 0.62f)
                    || Inside(dx - radius * 0.92f, dy - radius * 0.12f, radius * 0.3f, radius * 0.62f);
                if (ear) c = (150f, 104f, 72f);
                if (dx * dx + dy * dy <= radius * radius) c = (226f, 176f, 122f);
                if (Inside(dx, dy - radius * 0.35f, radius * 0.45f, radius * 0.32f)) c = (246f, 226f, 200f);
                bool dark = Inside(dx + radius * 0.35f, dy + radius * 0.15f, radius * 0.09f, radius * 0.11f)
                    || Inside(dx - radius * 0.35f, dy + radius * 0.15f, radius * 0.09f, radius * 0.11f)
                    || Inside(dx, dy - radius * 0.22f, radius * 0.12f, radius * 0.08f);
                if (dark) c = (52f, 40f, 36f);
                int i = (y * WIDTH + x) * 3;
                rgb[i] = (byte)c.r;
                rgb[i + 1] = (byte)c.g;
                rgb[i + 2] = (byte)c.b;
            }
        }
        return PngWriter.Encode(WIDTH, HEIGHT, rgb);
    }

    private static bool Inside(float dx, float dy, float rx, float ry) => dx * dx / (rx * rx) + dy * dy / (ry * ry) <= 1f;
}
