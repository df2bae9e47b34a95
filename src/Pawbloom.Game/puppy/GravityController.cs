/*
 * Moves the object's CharacterController straight down each frame, using the component looked up
 * in Awake.
 */
using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>Keeps a character pressed onto the ground at a constant fall speed.</summary>
public sealed class GravityController : Component
{
    public float GRAVITY = -9.81f;

    public CharacterController? characterController;

    public bool has_gravity;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        has_gravity = true;
    }

    protected override void Update()
    {
        // No speed builds up between frames: at the default GRAVITY, a 0.02 s frame moves about
        // 0.196 down.
        if (has_gravity && characterController != null) characterController.Move(new Vector3(0f, GRAVITY, 0f) * Time.deltaTime);
    }
}
