using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Growth;

/// <summary>Places the room's one decorative item once the scene has started.</summary>
public sealed class GrowItemManager : Component
{
    public Prefab? itemCircle;

    public GameObject? item;

    protected override void Start()
    {
        if (itemCircle == null) return;
        item = itemCircle.Instantiate();
        Vector3 p = item.transform.position;
        item.transform.position = new Vector3(10f, p.Y, 10f);
    }
}
