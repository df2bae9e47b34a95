using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>
/// The puppy lies down and naps. Once it has settled its pose is held and posed anew only a few times a second (its
/// breath), so the figure stays still and the host can leave the picture as it is; it wakes with a yawn and strolls on.
/// </summary>
public sealed class Nap : PuppyState
{
    public const float MIN_TIME = 30f;
    public const float MAX_TIME = 60f;

    /// <summary>How long lying down takes before the pose is held.</summary>
    public const float SETTLE_TIME = 2f;

    /// <summary>How often the held pose breathes, seconds.</summary>
    public const float BREATH_INTERVAL = 0.5f;

    public const float WAKE_TIME = 1.5f;

    private float _length;
    private bool _waking;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Sleep");
        _length = GameRandom.Range(MIN_TIME, MAX_TIME);
    }

    public override IState? update(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        if (!d.onSurface) return new Fall();
        _time += Time.deltaTime;
        if (_waking) return _time >= WAKE_TIME ? new Stroll() : null;
        if (_time >= SETTLE_TIME && d.motion != null) d.motion.holdInterval = BREATH_INTERVAL;
        if (_time >= _length)
        {
            _waking = true;
            _time = 0f;
            if (d.motion != null) d.motion.holdInterval = 0f;
            c.setTrigger("CIdle");
        }
        return null;
    }
}
