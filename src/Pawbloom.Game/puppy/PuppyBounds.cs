using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The space the puppy takes as it is drawn this frame: every shown part of its model in its current pose, what it
/// wears and what it carries in its mouth, each part as the box its shape fills (every primitive fits its unit
/// cube), at the growth scale the puppy has.
/// </summary>
public static class PuppyBounds
{
    /// <summary>
    /// No drawn part lies further than this from the puppy's feet, in puppy-scale units, whatever its pose, what it
    /// wears and what it carries (about twice the furthest any reaches): what is further off needs no closer look.
    /// </summary>
    public const float REACH = 1f;

    /// <summary>
    /// The box round every drawn part in the puppy's own space (before its growth scale); false when nothing of it
    /// is drawn.
    /// </summary>
    public static bool localBox(GameObject puppy, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        _grow(puppy.transform, Matrix4x4.Identity, ref min, ref max);
        return min.X <= max.X;
    }

    /// <summary>Adds, for each drawn part, the matrix that makes its box of the unit cube in the world.</summary>
    public static void parts(GameObject puppy, List<Matrix4x4> into) => _collect(puppy.transform, puppy.transform.localToWorldMatrix, into);

    private static bool _drawn(Transform t) =>
        t.gameObject.GetComponent<MeshRenderer>() is { enabled: true, isDestroyed: false };

    private static void _grow(Transform t, Matrix4x4 toPuppy, ref Vector3 min, ref Vector3 max)
    {
        foreach (Transform child in t.children)
        {
            if (!child.gameObject.activeSelf) continue;
            Matrix4x4 m = child.localMatrix * toPuppy;
            if (_drawn(child))
            {
                for (int i = 0; i < 8; i++)
                {
                    Vector3 p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            _grow(child, m, ref min, ref max);
        }
    }

    private static void _collect(Transform t, Matrix4x4 toWorld, List<Matrix4x4> into)
    {
        foreach (Transform child in t.children)
        {
            if (!child.gameObject.activeSelf) continue;
            Matrix4x4 m = child.localMatrix * toWorld;
            if (_drawn(child)) into.Add(m);
            _collect(child, m, into);
        }
    }
}
