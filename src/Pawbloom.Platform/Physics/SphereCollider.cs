using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pawbloom.Platform;

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkDirty();
        }
    }

    /// <summary>The radius in the world.</summary>
    public float worldRadius => MathF.Abs(_radius) * MaxAbs(transform.lossyScale);

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            Vector3 c = transform.TransformPoint(center);
            var r = new Vector3(worldRadius);
            return (c - r, c + r);
        }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new SphereShape(Extent(MathF.Abs(_radius) * MaxAbs(scale)));
}
