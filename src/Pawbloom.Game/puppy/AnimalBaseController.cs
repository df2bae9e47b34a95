using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>The lowest layer of the puppy's movement, on top of the character controller of its object.</summary>
public abstract class AnimalBaseController : Component
{
    /// <summary>Squared length up to which a requested direction counts as none.</summary>
    public const float MIN_MAGNITUDE = 0.01f;

    /// <summary>Angle in degrees up to which the facing counts as already turned.</summary>
    private const float MIN_TURN_ANGLE = 3f;

    public CharacterController? characterController;

    protected override void Awake() => characterController = GetComponent<CharacterController>();

    /// <summary>Moves along the current facing; the direction only says whether to move at all.</summary>
    protected bool _moveBase(Vector3 direction, float speed)
    {
        if (direction.LengthSquared() <= MIN_MAGNITUDE) return false;
        _move(transform.forward * speed * Time.deltaTime);
        return true;
    }

    /// <summary>Moves along the direction itself, whatever the facing.</summary>
    protected bool _moveBaseForce(Vector3 direction, float speed)
    {
        if (direction.LengthSquared() <= MIN_MAGNITUDE) return false;
        _move(direction * speed * Time.deltaTime);
        return true;
    }

    /// <summary>Turns the facing toward the direction at about <paramref name="speed"/> degrees per second.</summary>
    protected bool _lookAtBase(Vector3 direction, float speed)
    {
        if (direction.LengthSquared() <= MIN_MAGNITUDE) return false;
        Vector3 facing = transform.forward;
        float angle = AngleDegrees(facing, direction);
        if (angle <= MIN_TURN_ANGLE) return false;
        Vector3 turned = Slerp(facing, direction, speed * Time.deltaTime / angle);
        transform.LookAt(transform.position + turned);
        return true;
    }

    private void _move(Vector3 motion)
    {
        if (characterController != null && !characterController.isDestroyed) characterController.Move(motion);
        else transform.position += motion;
    }

    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    /// <summary>Spherical interpolation of two directions (unit result); the fraction is clamped to 0..1.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(cos);
        if (theta < 1e-5f) return b;
        float sin = MathF.Sin(theta);
        if (sin < 1e-4f)
        {
            // Opposite directions: any axis at right angles will do; turn about the vertical when there is one.
            Vector3 axis = Vector3.UnitY - a * Vector3.Dot(a, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(a, Vector3.UnitX);
            return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t));
        }
        return Vector3.Normalize(a * (MathF.Sin((1f - t) * theta) / sin) + b * (MathF.Sin(t * theta) / sin));
    }
}
