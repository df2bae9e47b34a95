using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>
/// A solid box: <see cref="size"/> around <see cref="center"/> in the object's local space, taken as an
/// axis-aligned box in the world (the room's floor, walls and furniture are not rotated).
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>A trigger is found by ray casts but does not stop movement.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The box in world space: (min corner, max corner).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            Vector3 c = transform.TransformPoint(center);
            Vector3 half = Vector3.Abs(size * transform.lossyScale) * 0.5f;
            return (c - half, c + half);
        }
    }

    /// <summary>The distance along the ray to where it enters the box, or null when it misses.</summary>
    public float? Raycast(Ray ray, float maxDistance)
    {
        (Vector3 min, Vector3 max) = bounds;
        float tMin = 0f, tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(ray.origin, axis), d = Component(ray.direction, axis);
            float lo = Component(min, axis), hi = Component(max, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }

    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
