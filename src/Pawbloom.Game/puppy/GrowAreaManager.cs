using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The floor area the puppy may roam: the box object tagged "AreaSizeSupporter", centred on its position and
/// as large as its local scale. Draws random points in it and clamps points and objects into it.
/// </summary>
public sealed class GrowAreaManager : SingletonComponent<GrowAreaManager>
{
    public const string SUPPORTER_OBJECT_NAME = "AreaSizeSupporter";

    public GameObject? area;

    protected override void Awake() => area = SceneLookup.requireTagged(this, SUPPORTER_OBJECT_NAME);

    public Vector3 getAreaMax() => _corner(+0.5f);

    public Vector3 getAreaMin() => _corner(-0.5f);

    // A missing box (logged when the manager was made) is looked for again; this call answers the origin.
    private Vector3 _corner(float side)
    {
        if (area == null || area.isDestroyed)
        {
            area = GameObject.FindWithTag(SUPPORTER_OBJECT_NAME);
            return Vector3.Zero;
        }
        return area.transform.position + area.transform.localScale * side;
    }

    public Vector3 makeRandomPosition()
    {
        Vector3 min = getAreaMin(), max = getAreaMax();
        float x = GameRandom.Range(min.X, max.X);
        float z = GameRandom.Range(min.Z, max.Z);
        return new Vector3(x, 0f, z);
    }

    /// <summary>A random point more than √0.5 away from <paramref name="fromPosition"/>, giving up after ten tries.</summary>
    public Vector3 makeRandomPositionMinMaginitude(Vector3 fromPosition)
    {
        Vector3 p = makeRandomPosition();
        for (int i = 0; i < 10; i++)
        {
            if (Vector3.DistanceSquared(p, fromPosition) > 0.5f) return p;
            p = makeRandomPosition();
        }
        return p;
    }

    public Vector3 clamp(Vector3 p)
    {
        Vector3 min = getAreaMin(), max = getAreaMax();
        return Vector3.Clamp(p, Vector3.Min(min, max), Vector3.Max(min, max));
    }

    /// <summary>Clamps the object's position into the area; writes it back only when it was outside.</summary>
    public void clampPosition(GameObject o)
    {
        Vector3 p = o.transform.position;
        Vector3 c = clamp(p);
        if (c != p) o.transform.position = c;
    }
}
