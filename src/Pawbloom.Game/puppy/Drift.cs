using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Puppy.Room;

/// <summary>A slow stroll to a random spot of the area; it gives up after 10 s, as a slow turn can circle a close target.</summary>
public sealed class Drift : PuppyState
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
    public Faze _faze;

    public override void enter(PuppyController c)
    {
        GrowAreaManager area = c.getAreaManager() ?? GrowAreaManager.Instance;
        _targetPosition = area.makeRandomPositionMinMaginitude(c.transform.position);
        _faze = Faze.MOVE_START;
    }

    public override IState? update(PuppyController c)
    {
        switch (_faze)
        {
            case Faze.MOVE_START:
                c.setTrigger("Walk");
                _faze = Faze.MOVING;
                break;
            case Faze.MOVING:
                _time += Time.deltaTime;
                if (_time > GIVE_UP_TIME) _setFaze(Faze.FINISH);
                if (!c.walkTo(_targetPosition, false)) _setFaze(Faze.FINISH);
                break;
            case Faze.FINISH:
                return new Idle();
        }
        return null;
    }

    private void _setFaze(Faze f)
    {
        _faze = f;
        _begin(null);
    }
}
