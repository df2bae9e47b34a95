/*
 * Picks the screen edge where an IBannerView sits.
 */
namespace Pawbloom.Platform.Ports;

public enum AdPosition
{
    /// <summary>
    /// Value 0, so an unset position means Top.
    /// </summary>
    Top,
    Bottom,
}
