using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The room camera that keeps the puppy in view: following from a distance (higher as the puppy goes deeper
/// into the room), close in front of it, watching from where it stands, or very close on the mouth.
/// </summary>
public sealed class PuppyCamera : Component
{
    public enum State
    {
        FOllOWING = 0,
        SHORT = 1,
        WATCHING = 2,
        VERYSHORT = 3,
    }

    /// <summary>Offset of the following position in puppy-scale units (only x and z are used).</summary>
    public Vector3 position = new(0f, 0f, -2.4f);

    /// <summary>Lower bound of the following position's z; 0: none.</summary>
    public float minZ;

    /// <summary>
    /// How far (in puppy-scale units) the picture keeps from the puppy besides its near plane in every mode but the
    /// close-up on the mouth, so that a puppy running at the camera pushes it back rather than filling the picture.
    /// Less than the close mode's own distance from the face, which it therefore never moves.
    /// </summary>
    public const float FRAMING_ROOM = 0.4f;

    public GrowAreaManager? areaManager;

    public GameObject? followTarget;

    private State _state = State.FOllOWING;

    private Camera? _camera;

    public State state => _state;

    protected override void Awake()
    {
        areaManager = GrowAreaManager.Instance;
        followTarget ??= SceneLookup.requireObject(this, "Puppy");
        _camera = GetComponent<Camera>();
    }

    public void setState(State s) => _state = s;

    private GameObject? _anchorTarget;
    private IMouthAnchor? _anchor;

    // The close-up runs every frame: the target's mouth anchor is taken once for each target, and kept.
    private Transform? _mouthOf(GameObject target)
    {
        if (!ReferenceEquals(target, _anchorTarget))
        {
            _anchorTarget = target;
            _anchor = target.GetComponent<IMouthAnchor>();
        }
        return _anchor?.mousePosition;
    }

    protected override void LateUpdate()
    {
        if (followTarget == null || followTarget.isDestroyed) return;
        switch (_state)
        {
            case State.FOllOWING:
                _move(_makeTargetPosition(), 2f);
                _lookAt(followTarget, 5f);
                break;
            case State.SHORT:
                _move(_makeTargetPositionShort(), 2f);
                _lookAtNear(followTarget, 10f);
                break;
            case State.WATCHING:
                _lookAt(followTarget, 5f);
                break;
            case State.VERYSHORT:
                _move(_makeTargetPositionVeryShort(), 5f);
                Transform? mouth = _mouthOf(followTarget);
                _lookAtBeta(mouth?.gameObject ?? followTarget, 10f);
                break;
        }
        // Wherever the mode eased it, a puppy that ran at the camera pushes it back: the picture never cuts into
        // its fur or what it wears, and never dips under the floor it stands on. Only the close-up on the mouth
        // may come right up to it; the other modes keep some room besides.
        float room = _state == State.VERYSHORT ? 0f : FRAMING_ROOM * _scale;
        if (_camera != null) PuppyCameraGuard.keepOut(_camera, followTarget, _area.getAreaMin().Y, room);
    }

    // Easing alone never arrives: it creeps the last fractions of a millimetre for seconds, a step no pixel shows that
    // still moves the whole picture, so the still room can never be kept. Within these it arrives.
    public const float ARRIVE_DISTANCE = 0.0005f;
    public const float ARRIVE_ANGLE = 0.0002f; // radians: half a millimetre at two and a half metres

    private void _move(Vector3 targetPosition, float speed)
    {
        Vector3 left = targetPosition - transform.position;
        transform.position = left.LengthSquared() < ARRIVE_DISTANCE * ARRIVE_DISTANCE ? targetPosition : transform.position + left * speed * Time.deltaTime;
    }

    private void _lookAt(GameObject targetObject, float speed) =>
        _turn(targetObject.transform.position - transform.position + new Vector3(0f, 0.1f, 0f), speed);

    private void _lookAtNear(GameObject targetObject, float speed) => _lookAt(targetObject, speed);

    // The nudge is added after normalising: a fixed tilt however near the target is.
    private void _lookAtBeta(GameObject targetObject, float speed)
    {
        Vector3 to = targetObject.transform.position - transform.position;
        if (to.LengthSquared() < 1e-12f) return;
        _turn(Vector3.Normalize(to) + new Vector3(0f, 0.1f, 0f), speed);
    }

    private void _turn(Vector3 aim, float speed)
    {
        if (aim.LengthSquared() < 1e-12f) return;
        Quaternion look = MathUtil.LookRotation(aim, Vector3.UnitY);
        Quaternion now = transform.rotation;
        // The turn still to make, as a rotation: its vector part is sin(angle / 2) along the axis (exact when small).
        Quaternion left = Quaternion.Conjugate(Quaternion.Normalize(now)) * look;
        float half = new Vector3(left.X, left.Y, left.Z).Length();
        transform.rotation = half < ARRIVE_ANGLE * 0.5f ? look : Quaternion.Slerp(now, look, Math.Clamp(speed * Time.deltaTime, 0f, 1f));
    }

    private float _scale => followTarget!.transform.localScale.X;

    private GrowAreaManager _area => areaManager != null && !areaManager.isDestroyed ? areaManager : GrowAreaManager.Instance;

    private Vector3 _makeTargetPosition()
    {
        float s = _scale;
        Vector3 p = followTarget!.transform.position;
        GrowAreaManager area = _area;
        Vector3 min = area.getAreaMin(), max = area.getAreaMax();
        float depth = max.Z - min.Z;
        // A flat (or missing) area has no depth to climb along: keep the middle height.
        // Beyond the area's edges (a toy fetched from before the camera) it stays within the same range.
        float h = depth > 1e-5f ? Math.Clamp(1.2f - (max.Z - p.Z) / depth, 0.2f, 1.2f) : 0.7f;
        Vector3 t = p + new Vector3(position.X, h, position.Z) * s;
        if (minZ != 0f) t.Z = MathF.Max(t.Z, minZ);
        return t;
    }

    private Vector3 _makeTargetPositionShort()
    {
        float s = _scale;
        Vector3 f = followTarget!.transform.forward;
        return followTarget.transform.position + (f + new Vector3(0f, 0.23f, 0f)) * s;
    }

    private Vector3 _makeTargetPositionVeryShort()
    {
        float s = MathF.Max(1f, _scale);
        Vector3 f = followTarget!.transform.forward;
        return followTarget.transform.position + new Vector3(f.X * 0.3f, 0.2f, f.Z * 0.3f) * s;
    }
}
