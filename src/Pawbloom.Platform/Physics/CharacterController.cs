using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>
/// Moves its object without passing through static solid colliders: an upright box of <see cref="radius"/> and
/// <see cref="height"/> around <see cref="center"/> that slides along what it meets, one axis at a time. Each
/// collider counts as its world box (<see cref="Collider.bounds"/>). Triggers, rigid bodies (toys, also one
/// carried in the mouth) and the character's own colliders and those below it never stop it.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>Gap kept between the character and what it touches, so it never starts inside a box.</summary>
    public const float SKIN = 0.001f;

    public float radius { get; set; } = 0.15f;

    public float height { get; set; } = 0.3f;

    /// <summary>The middle of the character, in the object's local space (scaled with it).</summary>
    public Vector3 center { get; set; } = new(0f, 0.15f, 0f);

    /// <summary>True when the last move was stopped from below.</summary>
    public bool isGrounded { get; private set; }

    private (Vector3 min, Vector3 max) Bounds(Vector3 position)
    {
        Vector3 s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float h = height * MathF.Abs(s.Y);
        Vector3 c = position + center * s;
        var half = new Vector3(r, h * 0.5f, r);
        return (c - half, c + half);
    }

    /// <summary>Moves by <paramref name="motion"/> as far as the solid boxes allow; returns the distance really moved.</summary>
    public Vector3 Move(Vector3 motion)
    {
        Vector3 start = transform.position;
        Vector3 p = start;
        isGrounded = false;
        List<Collider> solids = Solids();
        for (int axis = 0; axis < 3; axis++)
        {
            float d = BoxCollider.Component(motion, axis);
            if (d == 0f) continue;
            (Vector3 min, Vector3 max) = Bounds(p);
            float allowed = d;
            foreach (Collider box in solids)
            {
                (Vector3 bMin, Vector3 bMax) = box.bounds;
                if (!OverlapsOnOtherAxes(min, max, bMin, bMax, axis)) continue;
                float lo = BoxCollider.Component(min, axis), hi = BoxCollider.Component(max, axis);
                float bLo = BoxCollider.Component(bMin, axis), bHi = BoxCollider.Component(bMax, axis);
                if (d > 0f && hi <= bLo + SKIN) allowed = MathF.Min(allowed, MathF.Max(0f, bLo - hi - SKIN));
                else if (d < 0f && lo >= bHi - SKIN) allowed = MathF.Max(allowed, MathF.Min(0f, bHi - lo + SKIN));
            }
            if (axis == 1 && d < 0f && allowed > d) isGrounded = true;
            p = axis == 0 ? p with { X = p.X + allowed } : axis == 1 ? p with { Y = p.Y + allowed } : p with { Z = p.Z + allowed };
        }
        solids.Clear();
        transform.position = p;
        return p - start;
    }

    // Kept between moves: the puppy moves every frame.
    private readonly List<Collider> _solids = new();

    private List<Collider> Solids()
    {
        List<Collider> list = _solids;
        list.Clear();
        IReadOnlyList<Collider> colliders = runtime.physics.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.isTrigger || !c.isActiveAndEnabled || IsOwnPart(c.transform) || PhysicsWorld.OwnerOf(c) != null) continue;
            list.Add(c);
        }
        return list;
    }

    private bool IsOwnPart(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (p == transform) return true;
        return false;
    }

    private static bool OverlapsOnOtherAxes(Vector3 min, Vector3 max, Vector3 bMin, Vector3 bMax, int axis)
    {
        for (int a = 0; a < 3; a++)
        {
            if (a == axis) continue;
            if (BoxCollider.Component(max, a) <= BoxCollider.Component(bMin, a) || BoxCollider.Component(min, a) >= BoxCollider.Component(bMax, a)) return false;
        }
        return true;
    }
}
