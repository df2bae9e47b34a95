using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>
/// The rectangle at which a camera starts its picture: what lies between it and the eye is cut away, so a thing
/// the rectangle reaches into is seen from inside. Its corners are counter-clockwise from the bottom left as
/// the picture shows them.
/// </summary>
public readonly struct NearPlane
{
    public readonly Vector3 eye;
    public readonly Vector3 bottomLeft, bottomRight, topRight, topLeft;

    public NearPlane(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float near)
    {
        this.eye = eye;
        float halfHeight = near * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float halfWidth = halfHeight * aspect;
        Vector3 centre = eye + Vector3.Transform(Vector3.UnitZ, rotation) * near;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation) * halfWidth;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation) * halfHeight;
        bottomLeft = centre - right - up;
        bottomRight = centre + right - up;
        topRight = centre + right + up;
        topLeft = centre - right + up;
    }

    /// <summary>The camera's near plane as it is now.</summary>
    public static NearPlane Of(Camera camera) =>
        new(camera.transform.position, camera.transform.rotation, camera.fieldOfView, camera.aspect, camera.nearClipPlane);

    /// <summary>
    /// The radius of the ball round the eye that holds the rectangle and all that lies between it and the eye:
    /// while that ball stays clear of a thing, the picture never cuts into it.
    /// </summary>
    public float reach => Vector3.Distance(eye, bottomLeft);

    /// <summary>The height of the rectangle's lowest corner.</summary>
    public float lowest => MathF.Min(MathF.Min(bottomLeft.Y, bottomRight.Y), MathF.Min(topRight.Y, topLeft.Y));

    /// <summary>
    /// How far the rectangle keeps from the box that <paramref name="box"/> makes of the unit cube (centred on
    /// the origin, side 1; a parallelepiped when the matrix shears): the widest gap along the axes that can part two
    /// convex shapes, so never more than the true distance. Zero or less: the rectangle cuts into the box.
    /// </summary>
    public float Separation(Matrix4x4 box)
    {
        Span<Vector3> b = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            b[i] = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), box);
        Span<Vector3> r = stackalloc Vector3[] { bottomLeft, bottomRight, topRight, topLeft };
        Vector3 ex = new(box.M11, box.M12, box.M13), ey = new(box.M21, box.M22, box.M23), ez = new(box.M31, box.M32, box.M33);
        Vector3 u = bottomRight - bottomLeft, v = topLeft - bottomLeft, n = Vector3.Cross(u, v);
        // The faces of both (the rectangle's sides included: it is a box of no depth), and every edge of one across
        // every edge of the other.
        Span<Vector3> axes = stackalloc Vector3[]
        {
            n, Vector3.Cross(n, u), Vector3.Cross(n, v), Vector3.Cross(ey, ez), Vector3.Cross(ez, ex), Vector3.Cross(ex, ey),
            Vector3.Cross(ex, u), Vector3.Cross(ey, u), Vector3.Cross(ez, u),
            Vector3.Cross(ex, v), Vector3.Cross(ey, v), Vector3.Cross(ez, v),
        };
        float widest = float.NegativeInfinity;
        foreach (Vector3 axis in axes)
        {
            float length = axis.Length();
            if (length < 1e-9f) continue;
            Vector3 a = axis / length;
            (float bMin, float bMax) = Extent(b, a);
            (float rMin, float rMax) = Extent(r, a);
            widest = MathF.Max(widest, MathF.Max(bMin - rMax, rMin - bMax));
        }
        return widest;
    }

    private static (float min, float max) Extent(ReadOnlySpan<Vector3> points, Vector3 axis)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (Vector3 p in points)
        {
            float d = Vector3.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}
