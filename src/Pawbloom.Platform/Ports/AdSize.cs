namespace Pawbloom.Platform.Ports;

/// <summary>Banner sizes: the standard 320×50 strip, or one as wide as the screen.</summary>
public enum AdSize
{
    Banner,
    SmartBanner,
}
