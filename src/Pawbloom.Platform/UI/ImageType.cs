namespace Pawbloom.Platform.UI;

public enum ImageType
{
    Simple,
    /// <summary>Only the part given by <see cref="Image.fillAmount"/> is drawn.</summary>
    Filled,
}
