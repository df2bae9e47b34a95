using System.Numerics;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// A desktop for tests: monitors' work areas, other programs' windows and the pointer are set by the test; every
/// placement the game asks for is recorded and, as the host does after the frame's steps, becomes the figure's window.
/// </summary>
public sealed class FakeDesktopScreen : IDesktopScreen
{
    /// <summary>One 1280×1024 monitor whose bottom 40 pixels are a panel.</summary>
    public static readonly ScreenRect DefaultWorkArea = new(0, 0, 1280, 984);

    private readonly List<ScreenRect> _workAreas = new() { DefaultWorkArea };

    public IReadOnlyList<ScreenRect> workAreas => _workAreas;

    /// <summary>Replaces the monitors; at least one, as the host always reports.</summary>
    public void SetWorkAreas(params ScreenRect[] areas)
    {
        if (areas.Length == 0) throw new ArgumentException("the host always reports at least one work area", nameof(areas));
        _workAreas.Clear();
        _workAreas.AddRange(areas);
    }

    /// <summary>Other programs' windows, lowest first; the test edits the list.</summary>
    public List<DesktopWindow> windowList { get; } = new();

    public IReadOnlyList<DesktopWindow> windows => windowList;

    public Vector2? pointer { get; set; }

    public ScreenRect figureWindow { get; set; } = new(0, 0, 1, 1);

    /// <summary>Every placement asked for, oldest first.</summary>
    public List<ScreenRect> placements { get; } = new();

    public void placeFigure(ScreenRect rect)
    {
        placements.Add(rect);
        figureWindow = rect;
    }
}
