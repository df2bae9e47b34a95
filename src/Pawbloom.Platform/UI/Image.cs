using System.Numerics;

namespace Pawbloom.Platform.UI;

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
