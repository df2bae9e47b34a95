using Pawbloom.Platform;

namespace Pawbloom.Desktop;

/// <summary>A rectangle of the desktop in screen pixels.</summary>
public readonly record struct WorkArea(int x, int y, int width, int height);
