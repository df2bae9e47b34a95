using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>
/// The puppy walks along the edge it stands on for a few seconds, turning at the work area's sides and stepping off
/// a window's ends, then stops for a rest of some kind; a pointer coming near makes it look.
/// </summary>
public sealed class Stroll : PuppyState
{
    public const float MIN_TIME = 4f;
    public const float MAX_TIME = 10f;

    private float _length;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Walk");
        _length = GameRandom.Range(MIN_TIME, MAX_TIME);
    }

    public override IState? update(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        if (!d.onSurface) return new Fall();
        if (d.isPointerNear()) return new Watch();
        _time += Time.deltaTime;
        if (!d.walk()) return new Fall();
        return _time >= _length ? rest(d) : null;
    }

    /// <summary>What follows a stroll: sitting, sniffing, a nap, or walking back the other way; a hungry puppy sits more.</summary>
    public static IState rest(PuppyDesktopController d)
    {
        int roll = GameRandom.Range(0, 100);
        (int sit, int sniff, int nap) = d.isHungry ? (60, 15, 15) : (30, 25, 20);
        if (roll < sit) return new Sit(d.isHungry ? Sit.HUNGRY_TIME : Sit.TIME);
        if (roll < sit + sniff) return new Sniff();
        if (roll < sit + sniff + nap) return new Nap();
        d.facing = -d.facing;
        return new Stroll();
    }
}
