using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>Keeps the scene's audio listener switched on whenever the settings change.</summary>
public sealed class GrowAudioListenerControl : Component
{
    // The field's name is spelled this way throughout the game.
    public AudioListener? auidoListener;

    protected override void Awake()
    {
        auidoListener = GetComponent<AudioListener>();
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowSetting);
    }

    [Observes(GrowEventName.onChangeGrowSetting)]
    public void onChangeGrowSetting()
    {
        auidoListener = GetComponent<AudioListener>();
        if (auidoListener != null) auidoListener.enabled = true;
    }
}
