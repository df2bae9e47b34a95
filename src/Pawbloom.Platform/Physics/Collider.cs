using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pawbloom.Platform;

/// <summary>
/// A shape in the physics world, in the object's local space and scaled with it. On an object without a
/// <see cref="Rigidbody"/> above it, it is a static body that follows its transform (moving it moves the
/// body); below a rigid body it is part of that body. A disabled collider or an inactive object is not there.
/// </summary>
public abstract class Collider : Component
{
    // The smallest extent a shape is built with: a flat prop still gets a (very thin) solid.
    internal const float MIN_EXTENT = 1e-4f;

    private Vector3 _center;
    private bool _isTrigger;

    // What the current shape was built from; a difference rebuilds it.
    internal int _version;
    internal int _builtVersion = -1;
    internal Vector3 _builtScale;
    internal Vector3 _builtOffset;
    internal Quaternion _builtTurn = Quaternion.Identity;

    internal RigidBodyShape? _shape;
    internal Jitter2.Dynamics.RigidBody? _staticBody;
    internal Rigidbody? _owner;
    internal Vector3 _syncedPosition;
    internal Quaternion _syncedRotation;

    /// <summary>The middle of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            _version++;
        }
    }

    /// <summary>A trigger is found by ray casts but does not collide with bodies or stop characters.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A fresh shape drops contacts made while it was solid.
            _version++;
        }
    }

    /// <summary>The rigid body this collider belongs to; none for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _owner;

    /// <summary>The world-space box around the shape: (min corner, max corner).</summary>
    public abstract (Vector3 min, Vector3 max) bounds { get; }

    /// <summary>The shape at the origin of the object, before <see cref="center"/> is applied, sized by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 scale);

    /// <summary>The shape placed in its body: the object's offset and turn relative to the body, then the scaled centre.</summary>
    internal RigidBodyShape CreateShape(Vector3 scale, Vector3 offset, Quaternion turn)
    {
        RigidBodyShape shape = CreateBaseShape(Vector3.Abs(scale));
        Vector3 translation = offset + Vector3.Transform(center * scale, turn);
        if (translation == Vector3.Zero && turn == Quaternion.Identity) return shape;
        return new TransformedShape(shape, JitterMath.ToJ(translation), JMatrix.CreateFromQuaternion(JitterMath.ToJ(turn)));
    }

    internal void MarkDirty() => _version++;

    protected override void OnEnable() => runtime.physics.Add(this);

    protected override void OnDisable() => runtime.physics.Remove(this);

    internal static float Extent(float v) => MathF.Max(MIN_EXTENT, v);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
