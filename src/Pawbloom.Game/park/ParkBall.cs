using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Game.Park;

/// <summary>
/// The park's ball, registered by resource path like the room's toys: a yellow tennis ball, marked as the park's
/// ball so the fetch finds it. The ball button tosses it a short way ahead of the puppy.
/// </summary>
public static class ParkBall
{
    public const string TENNIS_BALL = "PlayItems/ParkBall";

    public const float BALL_RADIUS = 0.05f;

    /// <summary>Where the toss starts, ahead of and above the puppy, in puppy-scale units.</summary>
    public static readonly Vector3 TOSS_FROM = new(0f, 0.35f, 0.3f);

    /// <summary>The toss: forward and up speeds, units per second (it lands about a unit ahead).</summary>
    public const float TOSS_FORWARD_SPEED = 1.6f;
    public const float TOSS_UP_SPEED = 1.2f;

    public static void register(Runtime runtime) => runtime.resources.RegisterTemplate(TENNIS_BALL, build);

    public static GameObject build()
    {
        // Grass slows a rolling ball quickly.
        GameObject ball = PlayItemTemplates.buildBall("ParkBall", BALL_RADIUS, Graphic.Rgb(222, 236, 92), "Seam", 0.12f, Graphic.Rgb(250, 250, 240),
            mass: 0.06f, restitution: 0.45f, friction: 0.6f, linearDamping: 1.5f, angularDamping: 1.5f);
        ball.AddComponent<PuppyPlayItem>();
        return ball;
    }

    /// <summary>The scene's ball, made from the template if there is none.</summary>
    public static GameObject? find(Runtime runtime) =>
        GameObject.FindObjectOfType<PuppyPlayItem>()?.gameObject ?? runtime.resources.LoadTemplate(TENNIS_BALL)?.Instantiate();

    /// <summary>Takes the ball (out of the mouth, if need be) and tosses it a short way ahead of the puppy.</summary>
    public static void throwAhead(PuppyController puppy)
    {
        GameObject? ball = find(puppy.runtime);
        if (ball == null) return;
        if (ball.transform.parent != null) puppy.releaseObject(ball);
        Transform t = puppy.transform;
        float s = t.localScale.X;
        Vector3 forward = t.forward with { Y = 0f };
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        ball.transform.position = t.position + (forward * TOSS_FROM.Z + Vector3.UnitY * TOSS_FROM.Y) * s;
        Rigidbody? rb = ball.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.isKinematic = false;
        rb.velocity = forward * TOSS_FORWARD_SPEED + Vector3.UnitY * TOSS_UP_SPEED;
        rb.angularVelocity = Vector3.Zero;
    }
}
