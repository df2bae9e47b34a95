using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>Gives its object the puppy's growth scale, so the model grows with its weight.</summary>
public sealed class GrowScaler : Component
{
    /// <summary>A fixed scale for trying things out; 0 or less follows the growth model.</summary>
    public float DEBUG_SCALE;

    public GrowModel? growModel;

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowModel);
    }

    protected override void Start() => _render();

    [Observes(GrowEventName.onChangeGrowModel)]
    public void onChangeGrowModel() => _render();

    private void _render()
    {
        if (DEBUG_SCALE <= 0f && growModel == null) return;
        float s = DEBUG_SCALE > 0f ? DEBUG_SCALE : growModel!.param.scale;
        transform.localScale = new Vector3(s, s, s);
    }
}
