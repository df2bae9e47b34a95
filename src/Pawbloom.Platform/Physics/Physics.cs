using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>Ray casts into the running runtime's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>: boxes, spheres, capsules and
    /// rigid bodies, triggers included; colliders of inactive or destroyed objects, and colliders the ray starts
    /// inside, are not hit. False, with a cleared <paramref name="hit"/>, when nothing is hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Runtime.Require().physics.Raycast(ray, out hit, maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Runtime.Require().physics.Raycast(new Ray(origin, direction), out hit, maxDistance);

    public static Vector3 gravity
    {
        get => Runtime.Require().physics.gravity;
        set => Runtime.Require().physics.gravity = value;
    }
}
