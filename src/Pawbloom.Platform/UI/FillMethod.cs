/*
 * Picks the axis for Image.fillMethod, which starts out as Horizontal.
 */
namespace Pawbloom.Platform.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
