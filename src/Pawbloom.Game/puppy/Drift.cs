using System.Numerics;
using Pawbloom.Game.Puppy;

namespace Puppy.Room;

/// <summary>A slow stroll to a random spot of the area; it gives up after 10 s, as a slow turn can circle a close target.</summary>
public sealed class Drift : PhasedState<Drift.Faze>
{
    public enum Faze
    {
        STANDUP = 0,
        MOVE_START = 1,
        MOVING = 2,
        FINISH = 3,
    }

    public const float GIVE_UP_TIME = 10f;

    public Vector3 _targetPosition;

    public override void enter(PuppyController c)
    {
        GrowAreaManager area = c.getAreaManager() ?? GrowAreaManager.Instance;
        _targetPosition = area.makeRandomPositionMinMaginitude(c.transform.position);
        _keepTimeFaze(Faze.MOVE_START);
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        // The walk's time counts from the state's start: the timer is not touched.
        Faze.MOVE_START => _row(c =>
        {
            c.setTrigger("Walk");
            _keepTimeFaze(Faze.MOVING);
            return null;
        }),
        Faze.MOVING => _row(c =>
        {
            _advance();
            if (_time > GIVE_UP_TIME) _setFaze(Faze.FINISH);
            // Walked on in the frame it gave up, whatever the phase now is.
            if (!c.walkTo(_targetPosition, false)) _setFaze(Faze.FINISH);
            return null;
        }),
        Faze.FINISH => _row(_ => new Idle()),
        _ => null,
    };
}
