using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>The excited run-around while the room waits to switch to the park; the scene change ends it.</summary>
public sealed class GoOut : PrimaryState
{
    public enum Faze
    {
        PREPARE = 0,
        AROUND = 1,
        END = 2,
    }

    public Faze _faze;
    public Vector3 _centerPosition;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Run");
        _centerPosition = PuppyRoomController.BACK_POSITION;
        _faze = Faze.PREPARE;
    }

    public override IState? update(PuppyController c)
    {
        switch (_faze)
        {
            case Faze.PREPARE:
                if (!c.runTo(_centerPosition, true)) _faze = Faze.AROUND;
                break;
            case Faze.AROUND:
                // 45 degrees right of the facing: a clockwise circle.
                c.runBy((c.transform.forward + c.transform.right) * 0.5f, false);
                break;
        }
        return null;
    }
}
