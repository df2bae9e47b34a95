using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>Scene-wide lighting values.</summary>
public sealed class RenderSettings
{
    public Vector4 ambientLight { get; set; } = new(0.55f, 0.5f, 0.5f, 1f);

    /// <summary>Height of the floor that blob shadows lie on.</summary>
    public float shadowFloorY { get; set; }
}
