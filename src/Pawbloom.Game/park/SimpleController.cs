using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Game.Park;

/// <summary>
/// A plain walker for a character object, steered by the named axes (arrow keys, WASD): it turns toward the
/// input and walks along its facing at one speed, however far the input is pushed. It plays "Walk" throughout.
/// </summary>
public sealed class SimpleController : Component
{
    public float BASE_MOVE_SPEED = 0.2f;
    public float BASE_ROTATION_SPEED = 180f;

    /// <summary>Squared input length up to which nothing happens; the slack lets an input of exactly 0.1 count as 0.1.</summary>
    public const float MIN_INPUT_SQR = 0.01f + 1e-6f;

    public CharacterController? characterController;
    public Animator? animator;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        animator = GetComponent<Animator>();
        animator?.SetTrigger("Walk");
    }

    protected override void Update() => _walk();

    private void _walk()
    {
        float moveSpeed = BASE_MOVE_SPEED * transform.localScale.X;
        float rotationSpeed = BASE_ROTATION_SPEED * transform.localScale.X;
        Vector3 inputDirection = _makeInputDirection();
        if (inputDirection.LengthSquared() <= MIN_INPUT_SQR) return;
        _lookAt(_makeLookDirection(inputDirection), rotationSpeed);
        _move(_makeMoveDirection(inputDirection), moveSpeed);
    }

    private Vector3 _makeInputDirection() =>
        new(runtime.input.GetAxis(JoystickWrapper.HORIZONTAL), 0f, runtime.input.GetAxis(JoystickWrapper.VERTICAL));

    private static Vector3 _makeLookDirection(Vector3 inputDirection) => inputDirection;

    private static Vector3 _makeMoveDirection(Vector3 inputDirection) => inputDirection;

    private void _lookAt(Vector3 direction, float rotationSpeed)
    {
        Vector3 facing = transform.forward;
        float angle = AnimalBaseController.AngleDegrees(facing, direction);
        if (angle <= 0f) return;
        Vector3 turned = AnimalBaseController.Slerp(facing, direction, rotationSpeed * Time.deltaTime / angle);
        transform.LookAt(transform.position + turned);
    }

    // Along the facing, not the input: the input only turns the walker.
    private void _move(Vector3 direction, float moveSpeed)
    {
        Vector3 motion = transform.forward * Time.deltaTime * moveSpeed;
        if (characterController != null && !characterController.isDestroyed) characterController.Move(motion);
        else transform.position += motion;
    }
}
