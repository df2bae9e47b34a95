/*
 * Names the screen edge a banner is created for.
 */
namespace Pawbloom.Platform;

public enum AdPosition
{
    Top,
    Bottom,
}
