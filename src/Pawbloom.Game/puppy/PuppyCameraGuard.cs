using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Keeps a camera's picture out of the puppy and above the floor. The cameras ease toward where their mode wants
/// them, and a puppy running at the camera (bringing a toy to the player, begging in close-up, fetching the ball in
/// the park) would otherwise fill the picture with the inside of its fur, its hat or the floor seen from below.
/// After the camera has moved, <see cref="keepOut"/> pushes it back just far enough: away from the box round the
/// puppy as drawn (<see cref="PuppyBounds"/>) by the reach of the near plane plus the room asked for, and never
/// lower than that reach above the floor. Where the camera is clear, it does nothing, so the modes and their easing
/// stay as they are.
/// </summary>
public static class PuppyCameraGuard
{
    /// <summary>Room kept beyond the near plane's reach, against the pose changing between two checks.</summary>
    public const float MARGIN = 0.01f;

    /// <summary>
    /// Moves the camera the least way out of the puppy, to at least <paramref name="room"/> (world units) beyond the
    /// near plane's reach, and up off the floor at <paramref name="floorY"/>.
    /// </summary>
    public static void keepOut(Camera camera, GameObject puppy, float floorY, float room = 0f)
    {
        Transform eye = camera.transform;
        float reach = NearPlane.Of(camera).reach + MARGIN;
        Vector3 p = eye.position;
        p.Y = MathF.Max(p.Y, floorY + reach);

        float scale = puppy.transform.lossyScale.X;
        float keep = reach + MathF.Max(0f, room), near = PuppyBounds.REACH * scale + keep;
        // A camera following from its usual distance is far clear of any part: the parts need not be looked at.
        if (scale > 1e-4f && Vector3.DistanceSquared(p, puppy.transform.position) < near * near && PuppyBounds.localBox(puppy, out Vector3 min, out Vector3 max))
        {
            Vector3 local = puppy.transform.InverseTransformPoint(p);
            Vector3 moved = _outOfBox(local, min, max, keep / scale);
            if (moved != local) p = puppy.transform.TransformPoint(moved);
            p.Y = MathF.Max(p.Y, floorY + reach);
        }
        if (p != eye.position) eye.position = p;
    }

    // A point at least r from the box (puppy space, +Y up). Above it, straight out; beside it, out and up by as much
    // again, so a camera that its mode pulls toward the puppy's far side climbs over the puppy instead of pressing
    // against its back, and one next to the feet backs away over the floor rather than through it.
    private static Vector3 _outOfBox(Vector3 e, Vector3 min, Vector3 max, float r)
    {
        Vector3 c = Vector3.Clamp(e, min, max);
        Vector3 away = e - c;
        if (away.Y > 0f)
        {
            float d = away.Length();
            return d >= r ? e : c + away / d * r;
        }
        away.Y = 0f;
        float side = away.Length();
        if (side >= r) return e;
        if (side > 1e-6f)
        {
            float depth = r - side;
            return e + away / side * depth + new Vector3(0f, depth, 0f);
        }
        // Inside (or under) the box: out through the nearest side or the top.
        (float gap, Vector3 to)[] exits =
        {
            (e.X - min.X, e with { X = min.X - r }),
            (max.X - e.X, e with { X = max.X + r }),
            (e.Z - min.Z, e with { Z = min.Z - r }),
            (max.Z - e.Z, e with { Z = max.Z + r }),
            (max.Y - e.Y, e with { Y = max.Y + r }),
        };
        (float gap, Vector3 to) best = exits[0];
        foreach ((float gap, Vector3 to) x in exits)
            if (x.gap < best.gap) best = x;
        return best.to;
    }

    /// <summary>
    /// How far the near plane keeps from the nearest drawn part of the puppy (zero or less: it cuts into it) and
    /// how high its lowest corner is above the floor (below zero: the floor is seen from below).
    /// </summary>
    public static (float puppy, float floor) clearance(Camera camera, GameObject puppy, float floorY, List<Matrix4x4>? scratch = null)
    {
        NearPlane near = NearPlane.Of(camera);
        List<Matrix4x4> parts = scratch ?? new List<Matrix4x4>();
        parts.Clear();
        PuppyBounds.parts(puppy, parts);
        float gap = float.PositiveInfinity;
        foreach (Matrix4x4 m in parts) gap = MathF.Min(gap, near.Separation(m));
        return (gap, near.lowest - floorY);
    }
}
