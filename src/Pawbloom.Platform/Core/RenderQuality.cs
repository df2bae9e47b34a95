namespace Pawbloom.Platform;

/// <summary>The player's choice of picture: let the graphics decide, always smooth edges, or always the light way.</summary>
public enum RenderQuality
{
    /// <summary>Smooth edges on a graphics card, none on a software renderer (where they cost two thirds of a frame).</summary>
    Auto = 0,
    /// <summary>4× multisampling whatever draws the window.</summary>
    Fine = 1,
    /// <summary>No multisampling whatever draws the window.</summary>
    Light = 2,
}
