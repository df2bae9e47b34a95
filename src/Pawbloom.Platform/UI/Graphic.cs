using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>Something drawn on a canvas: an image or a text. Colours are RGBA in [0, 1].</summary>
public abstract class Graphic : Component
{
    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>Whether a press on it is caught by the interface (and kept from the 3D scene).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    /// <summary>The colour with every canvas group's alpha above it applied.</summary>
    public Vector4 effectiveColor
    {
        get
        {
            Vector4 c = color;
            for (Transform? t = transform; t != null; t = t.parent)
            {
                CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
                if (g != null) c.W *= g.alpha;
            }
            return c;
        }
    }

    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
