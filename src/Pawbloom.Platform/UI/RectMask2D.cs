using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Clips the graphics of its object and everything below it to its rectangle: they are drawn only inside it,
/// and the pointer cannot press them outside it. Masks inside masks clip to the overlap of all of them.
/// </summary>
public sealed class RectMask2D : Component
{
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    /// <summary>
    /// The rectangle in canvas space a graphic is clipped to (the overlap of every active mask on it and above it),
    /// or null when no mask clips it. Masks that do not overlap leave max below min on some axis, which contains no
    /// point. The renderer and the pointer cast both go by this, so what is hidden cannot be pressed.
    /// </summary>
    public static (Vector2 min, Vector2 max)? ClipRect(Graphic graphic)
    {
        (Vector2 min, Vector2 max)? clip = null;
        for (Transform? t = graphic.transform; t != null; t = t.parent)
        {
            RectMask2D? mask = t.gameObject.GetComponent<RectMask2D>();
            if (mask == null || !mask.enabled) continue;
            (Vector2 min, Vector2 max) r = mask.rectTransform.canvasRect;
            clip = clip is { } c ? (Vector2.Max(c.min, r.min), Vector2.Min(c.max, r.max)) : r;
        }
        return clip;
    }

    /// <summary>Whether a canvas point is inside the graphic's clip rectangle (always, when nothing clips it).</summary>
    public static bool IsUnclipped(Graphic graphic, Vector2 canvasPoint)
    {
        if (ClipRect(graphic) is not { } c) return true;
        return canvasPoint.X >= c.min.X && canvasPoint.X <= c.max.X && canvasPoint.Y >= c.min.Y && canvasPoint.Y <= c.max.Y;
    }
}
