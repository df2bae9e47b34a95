using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Tests;

/// <summary>
/// What one frame of the interface puts on screen, as a player would meet it: every drawn text with its size and
/// the colour behind it, every control that takes presses, and the advert strip. Rectangles are in canvas units,
/// cut to the masks they are drawn through; <see cref="ToWindow"/> puts them in a window's pixels.
/// </summary>
internal sealed class ScreenCensus
{
    public sealed record Item(string path, string? text, (Vector2 min, Vector2 max) rect, int order, float fontUnits, Vector4 color, Vector4? behind);

    public readonly List<Item> texts = new();
    public readonly List<Item> controls = new();

    /// <summary>The advert strip and where it comes in the draw order; null while no banner is up.</summary>
    public (Vector2 min, Vector2 max)? banner;
    public int bannerOrder = int.MaxValue;

    public static readonly Vector2 Reference = new(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);

    public static ScreenCensus Take(Runtime runtime)
    {
        var census = new ScreenCensus();
        IReadOnlyList<Graphic> list = runtime.ui.CollectDrawList().ToList();
        for (int i = 0; i < list.Count; i++)
        {
            Graphic g = list[i];
            if (census.banner == null && g.gameObject.name == "Strip" && g.transform.parent?.gameObject.name == "HouseAdBanner")
            {
                census.banner = g.rectTransform.canvasRect;
                census.bannerOrder = i;
            }
        }
        var selectables = new HashSet<Graphic>();
        foreach (Selectable s in GameObject.FindObjectsOfType<Selectable>())
            if (s.isActiveAndEnabled && s.targetGraphic != null) selectables.Add(s.targetGraphic);
        for (int i = 0; i < list.Count; i++)
        {
            Graphic g = list[i];
            if (Clipped(g) is not { } rect) continue;
            if (g is Text t)
            {
                if (t.text.Length == 0 || t.effectiveColor.W <= 0.01f) continue;
                census.texts.Add(new Item(Path(g), t.text, rect, i, t.fontSize * g.rectTransform.canvasScale.Y, t.effectiveColor, Behind(list, i, rect)));
            }
            else if (selectables.Contains(g))
            {
                census.controls.Add(new Item(Path(g), null, rect, i, 0f, g.effectiveColor, null));
            }
        }
        return census;
    }

    private static (Vector2 min, Vector2 max)? Clipped(Graphic g)
    {
        (Vector2 min, Vector2 max) = g.rectTransform.canvasRect;
        if (RectMask2D.ClipRect(g) is { } mask)
        {
            min = Vector2.Max(min, mask.min);
            max = Vector2.Min(max, mask.max);
        }
        return max.X - min.X > 0.5f && max.Y - min.Y > 0.5f ? (min, max) : null;
    }

    // The colour the text is read against: the images drawn before it under its middle, blended down to the
    // first opaque plain one. Unknown (null) over the 3D view or a picture.
    private static Vector4? Behind(IReadOnlyList<Graphic> list, int index, (Vector2 min, Vector2 max) rect)
    {
        Vector2 centre = (rect.min + rect.max) / 2f;
        var layers = new List<Vector4>();
        for (int j = index - 1; j >= 0; j--)
        {
            if (list[j] is not Image image || Clipped(image) is not { } r) continue;
            if (centre.X < r.min.X || centre.X > r.max.X || centre.Y < r.min.Y || centre.Y > r.max.Y) continue;
            Vector4 c = image.effectiveColor;
            if (c.W <= 0.01f) continue;
            if (image.sprite != null) return null;
            if (image.type == ImageType.Filled && image.fillAmount < 1f) continue;
            layers.Add(c);
            if (c.W >= 0.99f) break;
        }
        if (layers.Count == 0 || layers[^1].W < 0.99f) return null;
        Vector3 rgb = new(layers[^1].X, layers[^1].Y, layers[^1].Z);
        for (int k = layers.Count - 2; k >= 0; k--)
            rgb = rgb * (1f - layers[k].W) + new Vector3(layers[k].X, layers[k].Y, layers[k].Z) * layers[k].W;
        return new Vector4(rgb, 1f);
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>A canvas rectangle in the pixels of a window of the given size (origin top-left).</summary>
    public static (Vector2 min, Vector2 max) ToWindow((Vector2 min, Vector2 max) r, int width, int height)
    {
        Vector2 a = Canvas.CanvasToScreen(new Vector2(r.min.X, r.max.Y), width, height, Reference);
        Vector2 b = Canvas.CanvasToScreen(new Vector2(r.max.X, r.min.Y), width, height, Reference);
        return (a, b);
    }

    /// <summary>The part of the window the picture fills: outside it are the letterbox bars.</summary>
    public static (Vector2 min, Vector2 max) Viewport(int width, int height) =>
        ToWindow((-Reference / 2f, Reference / 2f), width, height);

    /// <summary>The canvas's scale in a window: reference units to pixels.</summary>
    public static float Scale(int width, int height) => Canvas.Fit(width, height, Reference).scale;

    public static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b, float slack = 0.01f) =>
        a.min.X < b.max.X - slack && b.min.X < a.max.X - slack && a.min.Y < b.max.Y - slack && b.min.Y < a.max.Y - slack;

    public static bool Inside((Vector2 min, Vector2 max) inner, (Vector2 min, Vector2 max) outer, float slack = 0.5f) =>
        inner.min.X >= outer.min.X - slack && inner.min.Y >= outer.min.Y - slack && inner.max.X <= outer.max.X + slack && inner.max.Y <= outer.max.Y + slack;

    /// <summary>WCAG 2 contrast ratio of two opaque colours (channels 0 to 1).</summary>
    public static double Contrast(Vector4 a, Vector4 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>WCAG 2 relative luminance of an opaque colour (channels 0 to 1).</summary>
    public static double Luminance(Vector4 c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.X) + 0.7152 * Channel(c.Y) + 0.0722 * Channel(c.Z);
    }
}
