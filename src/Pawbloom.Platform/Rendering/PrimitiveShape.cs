using System.Numerics;

namespace Pawbloom.Platform;

public enum PrimitiveShape
{
    Cube,
    Sphere,
    /// <summary>Height 1 along y, diameter 1, centred on the origin.</summary>
    Cylinder,
    /// <summary>Height 1 along y, base diameter 1, base at y −0.5.</summary>
    Cone,
    /// <summary>A 1×1 square in the xz-plane facing up.</summary>
    Plane,
}
