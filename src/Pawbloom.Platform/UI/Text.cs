using System.Numerics;

namespace Pawbloom.Platform.UI;

/// <summary>A text label of the interface, drawn by the host in the game's font.</summary>
public class Text : Component
{
    public string text { get; set; } = "";

    public float fontSize { get; set; } = 28f;

    /// <summary>Colour as RGBA in [0, 1].</summary>
    public Vector4 color { get; set; } = new(0.2f, 0.16f, 0.12f, 1f);

    public bool bold { get; set; }
}
