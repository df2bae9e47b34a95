using System.Numerics;

namespace Pawbloom.Tests;

/// <summary>
/// The puppy's face found in a picture by its two dark eyes side by side, how far below them its dark nose shows (in
/// eye distances; none where it is hidden), and the colour of its forehead.
/// </summary>
internal sealed record PuppyFace(string file, Vector2 left, Vector2 right, int eyeArea, float? noseBelow, (int r, int g, int b) colour)
{
    public float eyeDistance => Vector2.Distance(left, right);

    /// <summary>
    /// The face is turned to the camera, its eyes open. Face on, each eye shows about 0.105 of the square of the
    /// distance between them, and the nose lies about a third of that distance below them. A head bent down pushes the
    /// nose further below the eyes (to about 0.42 at some 25 degrees) and foreshortens the eyes (their share falls
    /// about as the cosine of the angle: below 0.08 the head is bent by some 40 degrees, to the bowl or the toy on the
    /// floor); its nose goes into the bowl or behind the toy. A head turned aside brings the eyes together (the share
    /// grows about as one over the cosine: above 0.12 it looks some 30 degrees away). Blinking, or behind the bowl's
    /// rim, the eyes show less too. In such photos the "forehead" is the crown or the side of the head, which takes
    /// the light from above differently from the face.
    /// </summary>
    public bool facesCamera
    {
        get
        {
            float d2 = eyeDistance * eyeDistance;
            return noseBelow <= 0.42f && eyeArea >= 0.08f * d2 && eyeArea <= 0.12f * d2;
        }
    }

    /// <summary>How light the colour looks (relative luminance of the sRGB values, 0…255).</summary>
    public float lightness => 0.2126f * colour.r + 0.7152f * colour.g + 0.0722f * colour.b;

    /// <summary>As light as <paramref name="other"/> within <paramref name="share"/> of its lightness.</summary>
    public bool Near(PuppyFace other, float share) => MathF.Abs(lightness - other.lightness) <= share * other.lightness;

    public override string ToString() =>
        $"{Path.GetFileName(file)}: eyes at {left} and {right} ({eyeArea} px the smaller), {(noseBelow is float n ? $"nose {n:F2} below them" : "no nose below them")}, forehead {colour.r},{colour.g},{colour.b} (lightness {lightness:F0})";

    // Below the status card and the small buttons, above the ticker: where the room shows the puppy close up.
    private const int TOP = 290, BOTTOM = 650;

    public static PuppyFace? Find(TestPng png, string file)
    {
        int w = png.width;
        int h = Math.Min(BOTTOM, png.height);
        bool Dark(int x, int y)
        {
            var (r, g, b, _) = png[x, y];
            return Math.Max(r, Math.Max(g, b)) < 85 && r >= b;
        }

        // Dark patches, each as its size and centre.
        var seen = new bool[w * h];
        var blobs = new List<(int area, Vector2 centre)>();
        var stack = new Stack<(int x, int y)>();
        for (int y0 = TOP; y0 < h; y0++)
        {
            for (int x0 = 0; x0 < w; x0++)
            {
                if (seen[y0 * w + x0] || !Dark(x0, y0)) continue;
                int area = 0;
                var sum = Vector2.Zero;
                stack.Push((x0, y0));
                seen[y0 * w + x0] = true;
                while (stack.Count > 0)
                {
                    (int x, int y) = stack.Pop();
                    area++;
                    sum += new Vector2(x, y);
                    foreach ((int nx, int ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        if (nx < 0 || nx >= w || ny < TOP || ny >= h || seen[ny * w + nx] || !Dark(nx, ny)) continue;
                        seen[ny * w + nx] = true;
                        stack.Push((nx, ny));
                    }
                }
                if (area >= 30) blobs.Add((area, sum / area));
            }
        }

        // The eyes: the largest two patches of about one size, side by side.
        (int area, int smaller, Vector2 l, Vector2 r)? best = null;
        for (int i = 0; i < blobs.Count; i++)
        {
            for (int j = i + 1; j < blobs.Count; j++)
            {
                var (a, ca) = blobs[i];
                var (b, cb) = blobs[j];
                float dx = MathF.Abs(ca.X - cb.X), dy = MathF.Abs(ca.Y - cb.Y);
                if (Math.Max(a, b) > 2 * Math.Min(a, b) || dx < 30 || dx > 360 || dy > 0.35f * dx) continue;
                if (best == null || a + b > best.Value.area) best = (a + b, Math.Min(a, b), ca.X < cb.X ? ca : cb, ca.X < cb.X ? cb : ca);
            }
        }
        if (best is not { } eyes) return null;

        // Across the face and up it, in eye distances from the middle of the eyes (the head may be tilted).
        Vector2 across = eyes.r - eyes.l;
        float apart = across.Length();
        Vector2 up = new Vector2(across.Y, -across.X) / apart;
        Vector2 between = (eyes.l + eyes.r) / 2f;
        // The nose: the largest dark patch under the middle of the eyes, within their reach.
        float? nose = null;
        int noseArea = 0;
        foreach ((int area, Vector2 centre) in blobs)
        {
            Vector2 o = centre - between;
            float side = Vector2.Dot(o, across) / (apart * apart), down = -Vector2.Dot(o, up) / apart;
            if (MathF.Abs(side) >= 0.3f || down <= 0.05f || down >= 1f || area <= noseArea) continue;
            nose = down;
            noseArea = area;
        }

        // The forehead: the fur above the middle of the eyes (close up the nose lies between them), the median of a
        // small square.
        Vector2 mid = between + up * (apart * 0.3f);
        int half = Math.Max(2, (int)(apart * 0.05f));
        var rs = new List<int>();
        var gs = new List<int>();
        var bs = new List<int>();
        for (int y = (int)mid.Y - half; y <= (int)mid.Y + half; y++)
        {
            for (int x = (int)mid.X - half; x <= (int)mid.X + half; x++)
            {
                var (r, g, b, _) = png[x, y];
                rs.Add(r);
                gs.Add(g);
                bs.Add(b);
            }
        }
        static int Median(List<int> v)
        {
            v.Sort();
            return v[v.Count / 2];
        }
        return new PuppyFace(file, eyes.l, eyes.r, eyes.smaller, nose, (Median(rs), Median(gs), Median(bs)));
    }
}
