using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Game.Desktop;

/// <summary>
/// The desktop as the scene assumes it when its host reports none (the scene opened by hand): one plain screen,
/// no other windows, no pointer, and placements kept but moving nothing.
/// </summary>
public sealed class StandInDesktopScreen : IDesktopScreen
{
    private static readonly ScreenRect[] _areas = { DesktopGround.FALLBACK_AREA };

    public IReadOnlyList<ScreenRect> workAreas => _areas;

    public IReadOnlyList<DesktopWindow> windows => Array.Empty<DesktopWindow>();

    public Vector2? pointer => null;

    public ScreenRect figureWindow { get; private set; }

    public void placeFigure(ScreenRect rect) => figureWindow = rect;
}
