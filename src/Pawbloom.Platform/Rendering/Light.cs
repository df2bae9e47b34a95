using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>The scene's light: it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Vector4 color { get; set; } = Vector4.One;

    public float intensity { get; set; } = 1f;

    /// <summary>
    /// The direction a light travelling along <paramref name="direction"/> falls on <paramref name="renderer"/> seen
    /// from a camera turned by <paramref name="view"/>: unchanged, or for a renderer lit from the view, turned about
    /// the vertical by the camera's heading. It then falls on the view as the scene's light falls on a view along +Z
    /// (the way the scenes' cameras look into them), from the same height whichever way the camera faces.
    /// </summary>
    public static Vector3 DirectionFor(Vector3 direction, MeshRenderer renderer, Quaternion view)
    {
        if (!renderer.litFromView) return direction;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, view);
        // Looking straight down or up there is no heading to turn by.
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f) return direction;
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z)));
    }
}
