using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pawbloom.Platform;

/// <summary>
/// The runtime's physics (Jitter2): static colliders, rigid bodies and ray casts. The frame steps it before
/// the updates in fixed steps of <see cref="FIXED_STEP"/>, at most <see cref="MAX_STEPS_PER_FRAME"/> a frame
/// (a slow frame slows the simulation down instead of making the next frame slower still). Scene changes
/// reach it lazily: before each step and each ray cast, moved transforms move their bodies and changed or
/// re-parented colliders are rebuilt.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FIXED_STEP = 1f / 60f;
    public const int MAX_STEPS_PER_FRAME = 5;

    // A kinematic body moved farther than this in one frame (put into a mouth) is put there, not swept there.
    private const float KINEMATIC_SWEEP_DISTANCE = 0.5f;

    // A child collider's place in its rigid body is recomputed from transforms; float noise below this is no move.
    private const float POSE_TOLERANCE = 1e-5f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPre _guardPre;
    private RigidBody? _guardBody;
    private float _accumulator;

    public PhysicsWorld()
    {
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        _world.BroadPhaseFilter = new SolidPairs(this);
        _rayPre = proxy => proxy is RigidBodyShape s && _owners.TryGetValue(s, out Collider? c) && c.isActiveAndEnabled;
        // A ray that starts inside a shape does not hit it (the camera inside a large trigger still sees the floor).
        _rayPost = result => result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;
        _guardPre = proxy => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static } s && s.RigidBody != _guardBody
                             && _owners.TryGetValue(s, out Collider? c) && !c.isTrigger;
    }

    public Vector3 gravity
    {
        get => JitterMath.ToV(_world.Gravity);
        set => _world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>Fixed steps simulated since the runtime was made.</summary>
    public long stepCount { get; private set; }

    /// <summary>Bodies in the world once it is up to date: one per static collider and one per rigid body.</summary>
    public int bodyCount
    {
        get
        {
            SyncTransforms();
            int n = 0;
            foreach (RigidBody b in _world.RigidBodies)
                if (b != _world.NullBody) n++;
            return n;
        }
    }

    /// <summary>Enabled colliders of active objects.</summary>
    internal IReadOnlyList<Collider> colliders => _colliders;

    /// <summary>Advances by the frame's game time in fixed steps, then writes dynamic bodies back to their transforms.</summary>
    internal void Step(float deltaTime)
    {
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= FIXED_STEP && steps < MAX_STEPS_PER_FRAME)
        {
            _accumulator -= FIXED_STEP;
            steps++;
        }
        // Time beyond the steps allowed is dropped, not carried into the next frame.
        if (_accumulator >= FIXED_STEP) _accumulator %= FIXED_STEP;
        if (steps == 0) return;

        Sync(steps * FIXED_STEP);
        // With every body asleep (or none at all) and no body added or taken away, a step changes nothing: the
        // solver only moves awake bodies, and only they, or a change to the world (a removed table wakes what lay on
        // it), wake others. Skipped, since even an empty world costs the solver tens of microseconds.
        if (!_worldChanged && !AnyAwake())
        {
            stepCount += steps;
            return;
        }
        for (int i = 0; i < steps; i++)
        {
            foreach (Rigidbody rb in _rigidbodies) rb._before = JitterMath.ToV(rb._body!.Position);
            _world.Step(FIXED_STEP, false);
            foreach (Rigidbody rb in _rigidbodies)
                if (!rb.isKinematic && !rb.continuousCollision) KeepOutOfSolids(rb, rb._before);
        }
        _worldChanged = false;
        stepCount += steps;
        WriteBack();
    }

    // A body was made or removed since the last step the solver ran.
    private bool _worldChanged;

    private bool AnyAwake()
    {
        foreach (Rigidbody rb in _rigidbodies)
            if (rb._body!.IsActive) return true;
        return false;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>, triggers included.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float length = ray.direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f)) return false;
        Vector3 direction = ray.direction / length;
        SyncTransforms();
        bool found = _world.DynamicTree.RayCast(JitterMath.ToJ(ray.origin), JitterMath.ToJ(direction), maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape || !_owners.TryGetValue(shape, out Collider? collider)) return false;
        hit = new RaycastHit(collider, ray.origin + direction * lambda, JitterMath.ToV(normal), lambda);
        return true;
    }

    /// <summary>Brings the world up to date with the scene: moved transforms, changed and re-homed colliders, masses.</summary>
    public void SyncTransforms() => Sync(0f);

    /// <summary>
    /// <see cref="SyncTransforms"/>; with a coming <paramref name="span"/> of steps, a kinematic body moved a short
    /// way gets the velocity that carries it there over those steps, so it pushes what it meets instead of jumping into it.
    /// </summary>
    private void Sync(float span)
    {
        foreach (Rigidbody rb in _rigidbodies)
        {
            Vector3 p = rb.transform.position;
            Quaternion q = rb.transform.rotation;
            if (p == rb._syncedPosition && q == rb._syncedRotation) continue;
            RigidBody body = rb._body!;
            Vector3 from = JitterMath.ToV(body.Position);
            if (rb.isKinematic && span > 0f && Vector3.Distance(from, p) <= KINEMATIC_SWEEP_DISTANCE)
            {
                body.Velocity = JitterMath.ToJ((p - from) / span);
                body.AngularVelocity = JitterMath.ToJ(AngularVelocity(JitterMath.ToQ(body.Orientation), q, span));
                rb._arriving = true;
            }
            else
            {
                body.Position = JitterMath.ToJ(p);
                body.Orientation = JitterMath.ToJ(q);
            }
            rb._syncedPosition = p;
            rb._syncedRotation = q;
        }
        foreach (Collider c in _colliders) Sync(c);
        foreach (Rigidbody rb in _rigidbodies)
        {
            if (!rb._massDirty) continue;
            rb._massDirty = false;
            rb._body!.SetMassInertia(rb.mass);
            rb._thickness = Thickness(rb._body);
        }
    }

    // --- Registration (from the components' enable and disable) ---

    internal void Add(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        Detach(c);
        _colliders.Remove(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb._body != null) return;
        rb.CreateBody(_world);
        _rigidbodies.Add(rb);
        _worldChanged = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb._body == null) return;
        // Its colliders become static (or join a rigid body further up) at the next sync.
        foreach (Collider c in _colliders)
            if (c._owner == rb) Detach(c);
        RigidBody body = rb._body;
        rb.ForgetBody();
        _world.Remove(body);
        _rigidbodies.Remove(rb);
        _worldChanged = true;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it; none for a static collider.</summary>
    internal static Rigidbody? OwnerOf(Collider c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            // By index: every collider asks this every frame, and a foreach over the list's interface boxes its enumerator.
            IReadOnlyList<Component> components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { _body: not null } rb) return rb;
        }
        return null;
    }

    // --- Internals ---

    private void Sync(Collider c)
    {
        Rigidbody? owner = OwnerOf(c);
        Transform t = c.transform;
        Vector3 scale = t.lossyScale;
        Vector3 offset = Vector3.Zero;
        Quaternion turn = Quaternion.Identity;
        if (owner != null && owner.gameObject != c.gameObject)
        {
            Quaternion inverse = Quaternion.Inverse(owner.transform.rotation);
            offset = Vector3.Transform(t.position - owner.transform.position, inverse);
            turn = Quaternion.Normalize(inverse * t.rotation);
        }
        bool rebuild = c._shape == null || c._owner != owner || c._builtVersion != c._version || c._builtScale != scale
                       || !Near(offset, c._builtOffset) || !Near(turn, c._builtTurn);
        if (rebuild)
        {
            Detach(c);
            Build(c, owner, scale, offset, turn);
            return;
        }
        if (owner != null) return;
        Vector3 p = t.position;
        Quaternion q = t.rotation;
        if (p == c._syncedPosition && q == c._syncedRotation) return;
        c._staticBody!.Position = JitterMath.ToJ(p);
        c._staticBody.Orientation = JitterMath.ToJ(q);
        c._syncedPosition = p;
        c._syncedRotation = q;
    }

    private void Build(Collider c, Rigidbody? owner, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        _worldChanged = true;
        RigidBodyShape shape = c.CreateShape(scale, offset, turn);
        if (owner != null)
        {
            owner._body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner._massDirty = true;
        }
        else
        {
            RigidBody body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.AddShape(shape);
            c._syncedPosition = c.transform.position;
            c._syncedRotation = c.transform.rotation;
            body.Position = JitterMath.ToJ(c._syncedPosition);
            body.Orientation = JitterMath.ToJ(c._syncedRotation);
            c._staticBody = body;
        }
        _owners[shape] = c;
        c._shape = shape;
        c._owner = owner;
        c._builtVersion = c._version;
        c._builtScale = scale;
        c._builtOffset = offset;
        c._builtTurn = turn;
    }

    private void Detach(Collider c)
    {
        if (c._shape == null) return;
        _worldChanged = true;
        _owners.Remove(c._shape);
        if (c._owner?._body != null)
        {
            c._owner._body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            c._owner._massDirty = true;
        }
        if (c._staticBody != null) _world.Remove(c._staticBody);
        c._staticBody = null;
        c._owner = null;
        c._shape = null;
        c._builtVersion = -1;
    }

    private void WriteBack()
    {
        foreach (Rigidbody rb in _rigidbodies)
        {
            if (rb._arriving)
            {
                // Arrived where the transform is; it rests until the game moves it again.
                RigidBody body = rb._body!;
                rb._arriving = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (Vector3.DistanceSquared(JitterMath.ToV(body.Position), rb._syncedPosition) > POSE_TOLERANCE * POSE_TOLERANCE)
                    body.Position = JitterMath.ToJ(rb._syncedPosition);
                if (!Near(JitterMath.ToQ(body.Orientation), rb._syncedRotation)) body.Orientation = JitterMath.ToJ(rb._syncedRotation);
            }
            if (rb.isKinematic) continue;
            Transform t = rb.transform;
            t.position = JitterMath.ToV(rb._body!.Position);
            t.rotation = JitterMath.ToQ(rb._body.Orientation);
            // Read back what the transform holds, so only a real move by the game teleports the body.
            rb._syncedPosition = t.position;
            rb._syncedRotation = t.rotation;
        }
    }

    /// <summary>
    /// Jitter2 finds contacts once a step, so a fast body can move so deep into a thin wall that the contact
    /// pushes it out on the far side. Its origin never enters a solid otherwise: if it passed into one during the
    /// step, it is put back where it met the surface and bounces off it (restitution as the contact would use).
    /// Swept collision would stop it as well, but Jitter2 resolves swept impacts without any bounce.
    /// </summary>
    private void KeepOutOfSolids(Rigidbody rb, Vector3 before)
    {
        RigidBody body = rb._body!;
        Vector3 after = JitterMath.ToV(body.Position);
        Vector3 path = after - before;
        float length = path.Length();
        if (length < 1e-6f) return;
        Vector3 direction = path / length;
        _guardBody = body;
        bool crossed = _world.DynamicTree.RayCast(JitterMath.ToJ(before), JitterMath.ToJ(direction), length, _guardPre, _rayPost,
            out _, out JVector n, out float lambda);
        _guardBody = null;
        if (!crossed) return;
        Vector3 normal = JitterMath.ToV(n);
        // Back along the path to the surface, then a body's half thickness off it.
        Vector3 surface = before + direction * lambda;
        body.Position = JitterMath.ToJ(surface + normal * MathF.Min(rb._thickness * 0.5f, lambda + 0.001f));
        Vector3 velocity = JitterMath.ToV(body.Velocity);
        float into = Vector3.Dot(velocity, normal);
        if (into < 0f) body.Velocity = JitterMath.ToJ(velocity - (1f + rb.restitution) * into * normal);
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="span"/> seconds.</summary>
    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float span)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / span);
    }

    /// <summary>The smallest extent of the body's shapes (their boxes, at the body's present pose).</summary>
    private static float Thickness(RigidBody body)
    {
        float thickness = float.MaxValue;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            Vector3 e = JitterMath.ToV(shape.WorldBoundingBox.Max) - JitterMath.ToV(shape.WorldBoundingBox.Min);
            thickness = MathF.Min(thickness, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        }
        return thickness == float.MaxValue ? 0f : thickness;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= POSE_TOLERANCE * POSE_TOLERANCE;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - POSE_TOLERANCE;

    private bool IsTrigger(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && _owners.TryGetValue(s, out Collider? c) && c.isTrigger;

    /// <summary>Keeps triggers out of collisions; they stay in the tree for ray casts.</summary>
    private sealed class SolidPairs(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !physics.IsTrigger(proxyA) && !physics.IsTrigger(proxyB);
    }
}
