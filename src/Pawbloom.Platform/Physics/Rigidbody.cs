using System.Numerics;
using Jitter2.Dynamics;

namespace Pawbloom.Platform;

/// <summary>
/// Makes its object a moving body made of the colliders on it and below it (down to another rigid body).
/// Dynamic: gravity, bounces and rolling move it, and its transform is written after every physics step;
/// moving the transform from game code puts the body there (velocity kept). Kinematic: it follows its
/// transform (a toy parented to a mouth), does not fall and pushes dynamic bodies it runs into.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _restitution;
    private float _friction = 0.6f;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.04f;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal RigidBody? _body;
    internal bool _massDirty;
    internal Vector3 _syncedPosition;
    internal Quaternion _syncedRotation;
    internal Vector3 _before;
    internal bool _arriving;
    internal float _thickness;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive.");
            _mass = value;
            // Right away, so an impulse in the same frame sees it; the shapes' inertia follows at the next sync.
            _body?.SetMassInertia(value);
            _massDirty = true;
        }
    }

    /// <summary>True: the body follows its transform and is not moved by gravity or collisions.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body moves at its velocity on its own; ours only follows the transform. A released one starts from rest.
            _body.Velocity = Jitter2.LinearMath.JVector.Zero;
            _body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            _velocity = _angularVelocity = Vector3.Zero;
            _body.SetActivationState(true);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) _body.AffectedByGravity = value;
        }
    }

    /// <summary>Bounciness in [0, 1]: the share of the speed into a surface that comes back out of it.</summary>
    public float restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (_body != null) _body.Restitution = _restitution;
        }
    }

    /// <summary>Friction coefficient (0: slides freely), against the surfaces the body touches.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (_body != null) _body.Friction = _friction;
        }
    }

    /// <summary>Share of the linear velocity lost in each physics step (<see cref="PhysicsWorld.FIXED_STEP"/>); without it a ball rolls for ever.</summary>
    public float linearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            if (_body != null) _body.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Share of the angular velocity lost in each physics step; it also stands for rolling resistance, so a rolling ball stops.</summary>
    public float angularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            if (_body != null) _body.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>
    /// Sweeps the body between steps (Jitter2's continuous collision). Off by default: Jitter2 resolves swept
    /// impacts without any bounce. Without it a body that ran into a static solid too fast is put back at its
    /// surface after the step instead, so a toy does not pass through a thin wall either way.
    /// </summary>
    public bool continuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (_body != null) _body.EnableCcd = value;
        }
    }

    /// <summary>World-space velocity in units per second; always zero while kinematic.</summary>
    public Vector3 velocity
    {
        get => _body != null ? JitterMath.ToV(_body.Velocity) : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (_body == null) return;
            _body.Velocity = JitterMath.ToJ(value);
            _body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second; always zero while kinematic.</summary>
    public Vector3 angularVelocity
    {
        get => _body != null ? JitterMath.ToV(_body.AngularVelocity) : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (_body == null) return;
            _body.AngularVelocity = JitterMath.ToJ(value);
            _body.SetActivationState(true);
        }
    }

    /// <summary>True when the body has come to rest and the physics world stopped simulating it.</summary>
    public bool isSleeping => _body != null && !_body.IsActive;

    /// <summary>A force in newtons, acting during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (_body == null || _isKinematic) return;
        Jitter2.LinearMath.JVector f = JitterMath.ToJ(force);
        _body.AddForce(f);
    }

    /// <summary>An instant push: the velocity changes by <paramref name="impulse"/> / <see cref="mass"/>.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        if (_body == null)
        {
            _velocity += impulse / _mass;
            return;
        }
        Jitter2.LinearMath.JVector j = JitterMath.ToJ(impulse);
        _body.ApplyImpulse(j);
    }

    protected override void OnEnable() => runtime.physics.Add(this);

    protected override void OnDisable() => runtime.physics.Remove(this);

    /// <summary>Makes the body in <paramref name="world"/> with this component's settings, where its transform is.</summary>
    internal RigidBody CreateBody(Jitter2.World world)
    {
        RigidBody body = world.CreateRigidBody();
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Restitution = _restitution;
        body.Friction = _friction;
        body.Damping = (_linearDamping, _angularDamping);
        body.EnableCcd = _continuousCollision;
        body.Tag = this;
        _syncedPosition = transform.position;
        _syncedRotation = transform.rotation;
        body.Position = JitterMath.ToJ(_syncedPosition);
        body.Orientation = JitterMath.ToJ(_syncedRotation);
        if (!_isKinematic)
        {
            body.Velocity = JitterMath.ToJ(_velocity);
            body.AngularVelocity = JitterMath.ToJ(_angularVelocity);
        }
        _body = body;
        _massDirty = true;
        return body;
    }

    /// <summary>Keeps what the body had when it leaves the world, so enabling it again carries on.</summary>
    internal void ForgetBody()
    {
        if (_body != null && !_isKinematic)
        {
            _velocity = JitterMath.ToV(_body.Velocity);
            _angularVelocity = JitterMath.ToV(_body.AngularVelocity);
        }
        _body = null;
    }
}
