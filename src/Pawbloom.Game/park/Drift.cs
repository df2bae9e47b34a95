using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Park;

namespace Puppy.Park;

/// <summary>
/// A slow walk to a random spot of the lawn, given up after 10 s (a slow turn can circle a close target, a tree
/// can stand in the way); the stick takes it over at once.
/// </summary>
public sealed class Drift : PuppyState
{
    public const float GIVE_UP_TIME = 10f;

    public Vector3 _targetPosition;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Walk");
        // Any spot will do here, however close.
        _targetPosition = (c.getAreaManager() ?? GrowAreaManager.Instance).makeRandomPosition();
        _begin(WaitStep.moreThan(GIVE_UP_TIME));
    }

    public override IState? update(PuppyController c)
    {
        if (_runStep(c)) return new Idle();
        if (c.hasStick()) return new Free();
        return c.walkTo(_targetPosition, false) ? null : new Idle();
    }
}
