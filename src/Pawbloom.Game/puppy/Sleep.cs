using Pawbloom.Platform;

/// <summary>
/// The puppy asleep when the room opens: it wakes when tapped, called aloud or after a minute, barks and runs
/// back to the middle of the room. Busy, so the room's own tap handling stays off meanwhile.
/// </summary>
public sealed class Sleep : PrimaryState
{
    public enum Faze
    {
        SLEEPING = 0,
        WAKEUP = 1,
        STANDUP = 2,
        CRY = 3,
        BACKING = 4,
        FINISH = 5,
    }

    public const float SLEEP_TIME = 60f;

    public float _time;
    public Faze _faze;
    public PuppyController? _c;
    public PuppyRoomController? _r;

    public override void enter(PuppyController c)
    {
        _c = c;
        _r = c as PuppyRoomController;
        c.setTrigger("Sleep");
        c.getCamera()?.setState(PuppyCamera.State.SHORT);
    }

    public override IState? update(PuppyController c)
    {
        _time += Time.deltaTime;
        switch (_faze)
        {
            case Faze.SLEEPING:
                if (c.hasTaped() || c.hasMicInput() || _time >= SLEEP_TIME) _wakeUp();
                break;
            case Faze.WAKEUP:
                if (_time >= 3f)
                {
                    c.setTrigger("Idle");
                    _setFaze(Faze.STANDUP);
                }
                break;
            case Faze.STANDUP:
                if (_time >= 1f)
                {
                    c.setTrigger("ACry");
                    _setFaze(Faze.CRY);
                }
                break;
            case Faze.CRY:
                if (_time >= 1f)
                {
                    c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
                    c.setTrigger("Run");
                    _setFaze(Faze.BACKING);
                }
                break;
            case Faze.BACKING:
                if (!c.runTo(PuppyRoomController.BACK_POSITION, true)) _setFaze(Faze.FINISH);
                break;
            case Faze.FINISH:
                return new Puppy.Room.Drift();
        }
        return null;
    }

    /// <summary>Called when the sleep is left: the camera follows again.</summary>
    public void forceFinish() => _c?.getCamera()?.setState(PuppyCamera.State.FOllOWING);

    public void _wakeUp()
    {
        _c?.setTrigger("CIdle");
        _setFaze(Faze.WAKEUP);
    }

    public void _setFaze(Faze f)
    {
        _faze = f;
        _time = 0f;
    }
}
