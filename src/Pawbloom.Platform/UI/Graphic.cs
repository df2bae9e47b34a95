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

public enum ImageType
{
    Simple,
    /// <summary>Only the part given by <see cref="Image.fillAmount"/> is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A picture, or a plain (optionally rounded) rectangle when it has none.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1; values outside are clamped, as a display would.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units for a picture-less image (0: square corners).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Outline width in canvas units (0: none) and its colour.</summary>
    public float outlineWidth { get; set; }

    public Vector4 outlineColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    public bool preserveAspect { get; set; }
}
