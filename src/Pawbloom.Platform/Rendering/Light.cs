using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>The scene's light: it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Vector4 color { get; set; } = Vector4.One;

    public float intensity { get; set; } = 1f;

    /// <summary>
    /// How far the scenes' own views look down into them (degrees). A camera looking along +Z and down by this much
    /// sees what is lit from the view under the scene's light as it is.
    /// </summary>
    public const float VIEW_PITCH = 20f;

    /// <summary>How far (degrees) the light turns with a camera that looks higher or lower than the scenes' views.</summary>
    public const float PITCH_FOLLOWED = 15f;

    /// <summary>
    /// The direction a light travelling along <paramref name="direction"/> falls on <paramref name="renderer"/> seen
    /// from a camera turned by <paramref name="view"/>: unchanged, or for a renderer lit from the view, turned with the
    /// camera from the scene's own view (along +Z, <see cref="VIEW_PITCH"/> down): about the vertical by its heading,
    /// and up or down as it looks lower or higher, by up to <see cref="PITCH_FOLLOWED"/>. What faces the camera then
    /// takes the light it takes in the scene's view from whichever side the camera sees it, and from a camera level
    /// with the face (at a meal, with a toy brought back) or above it as well. Further than that the light stays: the
    /// close-up looking up at a begging face keeps it lit from above rather than flat from the camera's height.
    /// </summary>
    public static Vector3 DirectionFor(Vector3 direction, MeshRenderer renderer, Quaternion view)
    {
        if (!renderer.litFromView) return direction;
        Vector3 forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, view));
        float level = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        // Looking straight down or up there is no heading to turn by.
        float heading = level < 1e-3f ? 0f : MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Atan2(-forward.Y, level) * MathUtil.Rad2Deg;
        float turn = Math.Clamp(pitch - VIEW_PITCH, -PITCH_FOLLOWED, PITCH_FOLLOWED);
        return Vector3.Transform(direction, MathUtil.Euler(turn, heading, 0f));
    }
}
