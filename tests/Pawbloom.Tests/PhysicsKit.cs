using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Builds small physics scenes: a walled room, balls, boxes.</summary>
internal static class PhysicsKit
{
    public const float BALL_RADIUS = 0.08f;

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        return host;
    }

    public static GameObject Box(Runtime runtime, string name, Vector3 position, Vector3 scale, bool trigger = false)
    {
        var go = new GameObject(runtime, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        return go;
    }

    /// <summary>A 4 × 4 floor with its top at y 0 and four walls 2 high and 0.1 thick around it.</summary>
    public static void Room(Runtime runtime)
    {
        Box(runtime, "Floor", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
        Box(runtime, "WallLeft", new Vector3(-2.05f, 1, 0), new Vector3(0.1f, 2, 4.2f));
        Box(runtime, "WallRight", new Vector3(2.05f, 1, 0), new Vector3(0.1f, 2, 4.2f));
        Box(runtime, "WallBack", new Vector3(0, 1, 2.05f), new Vector3(4.2f, 2, 0.1f));
        Box(runtime, "WallFront", new Vector3(0, 1, -2.05f), new Vector3(4.2f, 2, 0.1f));
    }

    /// <summary>A toy ball: a sphere collider and a dynamic rigid body that bounces.</summary>
    public static Rigidbody Ball(Runtime runtime, Vector3 position, string name = "Ball", float restitution = 0.6f)
    {
        var go = new GameObject(runtime, name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = BALL_RADIUS;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.restitution = restitution;
        return rb;
    }

    public static bool Inside(Vector3 p, float halfWidth = 2f) =>
        MathF.Abs(p.X) < halfWidth && MathF.Abs(p.Z) < halfWidth && p.Y > -0.02f && p.Y < 2f;
}
