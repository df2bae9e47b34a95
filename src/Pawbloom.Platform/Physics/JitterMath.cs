using System.Numerics;
using Jitter2.LinearMath;

namespace Pawbloom.Platform;

/// <summary>Conversions between the engine's vectors and Jitter2's; both use the same axes and Hamilton quaternions.</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
