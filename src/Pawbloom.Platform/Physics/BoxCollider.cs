using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pawbloom.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            MarkDirty();
        }
    }

    /// <summary>The world-space box around the (possibly turned) box: (min corner, max corner).</summary>
    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            Vector3 c = transform.TransformPoint(center);
            Vector3 half = Vector3.Abs(size * transform.lossyScale) * 0.5f;
            Quaternion q = transform.rotation;
            if (q != Quaternion.Identity)
            {
                // Each world axis gets the absolute projections of the three box axes.
                Vector3 ax = Vector3.Abs(Vector3.Transform(Vector3.UnitX, q)) * half.X;
                Vector3 ay = Vector3.Abs(Vector3.Transform(Vector3.UnitY, q)) * half.Y;
                Vector3 az = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, q)) * half.Z;
                half = ax + ay + az;
            }
            return (c - half, c + half);
        }
    }

    /// <summary>The distance along the ray to where it enters <see cref="bounds"/>, or null when it misses.</summary>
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

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size) * scale;
        return new BoxShape(Extent(s.X), Extent(s.Y), Extent(s.Z));
    }

    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
