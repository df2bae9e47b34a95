using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The toys thrown into the room, registered by resource path: a red rubber ball with a cream stripe that
/// bounces high and rolls far, and a mint chew bone that bounces a little and tumbles to a stop.
/// </summary>
public static class PlayItemTemplates
{
    public const string RUBBER_BALL = "PlayItems/RubberBall";
    public const string CHEW_BONE = "PlayItems/ChewBone";

    public const float BALL_RADIUS = 0.05f;

    public static readonly string[] ALL = { RUBBER_BALL, CHEW_BONE };

    public static void register(Runtime runtime)
    {
        runtime.resources.RegisterTemplate(RUBBER_BALL, buildRubberBall);
        runtime.resources.RegisterTemplate(CHEW_BONE, buildChewBone);
    }

    /// <summary>The registered toy templates, for the room's toy thrower.</summary>
    public static Prefab[] load(Runtime runtime) =>
        ALL.Select(p => runtime.resources.LoadTemplate(p) ?? throw new InvalidOperationException($"toy template '{p}' is not registered")).ToArray();

    public static GameObject buildRubberBall()
    {
        GameObject ball = buildBall("RubberBall", BALL_RADIUS, Graphic.Rgb(236, 76, 82), "Stripe", 0.18f, Graphic.Rgb(255, 236, 200),
            mass: 0.1f, restitution: 0.65f, friction: 0.5f, linearDamping: 0.02f, angularDamping: 0.1f);
        ball.AddComponent<PlayItem>();
        return ball;
    }

    /// <summary>
    /// A ball: a sphere of <paramref name="radius"/> with a band round it, a sphere collider and a rigid body; the
    /// component that makes it a room toy or the park's ball is the caller's to add.
    /// </summary>
    public static GameObject buildBall(string name, float radius, Vector4 color, string bandName, float bandHeight, Vector4 bandColor,
        float mass, float restitution, float friction, float linearDamping, float angularDamping)
    {
        var ball = new GameObject(name);
        ball.transform.localScale = new Vector3(radius * 2f);
        MeshRenderer body = ball.AddComponent<MeshRenderer>();
        body.shape = PrimitiveShape.Sphere;
        body.color = color;
        body.castShadow = true;
        GrowRoomBuilder.prop(bandName, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.02f, bandHeight, 1.02f), bandColor, ball.transform);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        Rigidbody rb = ball.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.restitution = restitution;
        rb.friction = friction;
        rb.linearDamping = linearDamping;
        rb.angularDamping = angularDamping;
        return ball;
    }

    public static GameObject buildChewBone()
    {
        var bone = new GameObject("ChewBone");
        Vector4 mint = Graphic.Rgb(150, 214, 196), knobMint = Graphic.Rgb(170, 226, 208);
        MeshRenderer shaft = GrowRoomBuilder.prop("Shaft", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.04f, 0.16f, 0.04f), mint, bone.transform, shadow: true);
        shaft.transform.localRotation = MathUtil.Euler(0f, 0f, 90f);
        BoxCollider shaftBox = shaft.gameObject.AddComponent<BoxCollider>();
        shaftBox.size = Vector3.One;
        for (int i = 0; i < 4; i++)
        {
            float x = i < 2 ? -0.085f : 0.085f, z = i % 2 == 0 ? -0.022f : 0.022f;
            MeshRenderer knob = GrowRoomBuilder.prop("Knob" + i, PrimitiveShape.Sphere, new Vector3(x, 0f, z), new Vector3(0.05f), knobMint, bone.transform, shadow: true);
            knob.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        }
        Rigidbody rb = bone.AddComponent<Rigidbody>();
        rb.mass = 0.12f;
        rb.restitution = 0.3f;
        rb.friction = 0.7f;
        rb.linearDamping = 0.01f;
        rb.angularDamping = 0.08f;
        bone.AddComponent<PlayItem>();
        return bone;
    }
}
