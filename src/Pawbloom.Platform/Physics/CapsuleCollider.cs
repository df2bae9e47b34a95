using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pawbloom.Platform;

/// <summary>
/// An upright capsule along the object's local Y: <see cref="height"/> from end to end (round ends included),
/// <see cref="radius"/> scaled by the larger of the X and Z scales, the height by the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkDirty();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            MarkDirty();
        }
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            (float r, float straight) = Dimensions(transform.lossyScale);
            Vector3 c = transform.TransformPoint(center);
            Vector3 axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, transform.rotation)) * (straight * 0.5f);
            Vector3 half = axis + new Vector3(r);
            return (c - half, c + half);
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        (float r, float straight) = Dimensions(scale);
        return new CapsuleShape(r, straight);
    }

    // The radius and the length of the straight part between the two round ends.
    private (float radius, float straight) Dimensions(Vector3 scale)
    {
        float r = Extent(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float straight = MathF.Max(0f, MathF.Abs(_height * scale.Y) - 2f * r);
        return (r, straight);
    }
}
