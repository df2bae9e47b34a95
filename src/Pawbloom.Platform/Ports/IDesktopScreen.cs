using System.Numerics;

namespace Pawbloom.Platform.Ports;

/// <summary>
/// The desktop as the puppy's figure sees it when it stands outside its room: screen pixels, y growing down.
/// The host reads the X server each frame and moves the figure's small window where the game asks.
/// </summary>
public interface IDesktopScreen
{
    /// <summary>The usable part of each monitor (panels and docks left out); never empty: the host falls back to the whole screen.</summary>
    IReadOnlyList<ScreenRect> workAreas { get; }

    /// <summary>Other programs' visible top-level windows as their frames cover the screen, lowest first in the stacking order.</summary>
    IReadOnlyList<DesktopWindow> windows { get; }

    /// <summary>The pointer on the screen, wherever it is; null while it cannot be read.</summary>
    Vector2? pointer { get; }

    /// <summary>Where the figure's window stands now, as the window manager placed it.</summary>
    ScreenRect figureWindow { get; }

    /// <summary>Asks for the figure's window at <paramref name="rect"/>; applied by the host after the frame's steps.</summary>
    void placeFigure(ScreenRect rect);
}

/// <summary>Another program's window under or beside the figure: the X window id (stable while it lives) and its frame.</summary>
public readonly record struct DesktopWindow(ulong id, ScreenRect frame);
