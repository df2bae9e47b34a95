using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>The scene's light: it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Vector4 color { get; set; } = Vector4.One;

    public float intensity { get; set; } = 1f;
}
