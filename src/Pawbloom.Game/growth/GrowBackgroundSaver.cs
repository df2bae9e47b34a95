using Pawbloom.Platform;
using Pawbloom.Game.Notify;

namespace Pawbloom.Game.Growth;

/// <summary>
/// What going to the background (minimising, or closing the game) does wherever the puppy is — the room, the park
/// or the opening: the weight is remembered for the growth message on return, and the hunger reminders are set
/// anew from the present fullness, so the schedule left behind is never one from an earlier stay.
/// </summary>
public sealed class GrowBackgroundSaver : Component
{
    /// <summary>The scene's growth model, handed in by the scene builder beside which it is made.</summary>
    public GrowModel? growModel;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || growModel == null) return;
        growModel.saveLastSize();
        GrowPush.setGrowNotifications(growModel.param);
    }
}
