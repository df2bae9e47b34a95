using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    /// <summary>Full size in world units (before the pop-in at birth).</summary>
    public float size;
    public Vector4 color;
    /// <summary>Tilt in the picture plane, degrees.</summary>
    public float rotation;
    /// <summary>Phase of the sideways sway, so particles do not sway in step.</summary>
    public float swayPhase;

    public readonly float normalizedAge => lifetime > 0f ? MathF.Min(1f, age / lifetime) : 1f;

    /// <summary>Size as drawn: it pops up over the first tenth of its life.</summary>
    public readonly float currentSize
    {
        get
        {
            float t = MathF.Min(1f, normalizedAge / 0.1f);
            // A small overshoot makes the pop read as springy.
            float pop = t < 1f ? t * (1.2f - 0.2f * t) : 1f;
            return size * pop;
        }
    }

    /// <summary>Colour as drawn: it fades out over the last third of its life.</summary>
    public readonly Vector4 currentColor
    {
        get
        {
            float fade = MathF.Min(1f, (1f - normalizedAge) / 0.33f);
            return color with { W = color.W * fade };
        }
    }
}
