using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// Puts the puppy's bowl into the room when the food button asks for it, sized with the puppy, and announces
/// it with "onCreateFood"; the eating state takes it from here and has it removed when the meal is over.
/// </summary>
public sealed class GrowFoodManager : Component
{
    /// <summary>Bowl templates; the first is used.</summary>
    public Prefab[] foodPrefabs = Array.Empty<Prefab>();

    public GameObject? food;

    public GrowModel? growModel;

    protected override void Awake() => growModel = SceneLookup.require<GrowModel>(this);

    /// <summary>A new bowl where its template places it; <paramref name="target"/> is who it is for and is not used.</summary>
    public void createFood(GameObject? target)
    {
        GameObject made = foodPrefabs[0].Instantiate();
        float s = growModel?.param.scale ?? GrowDefine.SCALE_MIN;
        made.transform.localScale = new Vector3(s, s, s);
        // An older bowl still in the room stays there; only the newest one is tracked.
        food = made;
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onCreateFood);
    }

    public void removeFood()
    {
        if (food != null) GameObject.Destroy(food);
    }

    public GameObject? getFood() => food;
}
