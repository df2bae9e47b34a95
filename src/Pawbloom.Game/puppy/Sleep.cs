using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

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
        // Advanced at the top in every phase, so the waits below only read it.
        _time += Time.deltaTime;
        switch (_faze)
        {
            case Faze.SLEEPING:
                if (c.hasTaped() || c.hasMicInput() || _time >= SLEEP_TIME) _wakeUp();
                break;
            case Faze.FINISH:
                return new global::Puppy.Room.Drift();
            default:
                _runStep(c);
                break;
        }
        return null;
    }

    private PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.WAKEUP => WaitStep.readingAtLeast(3f, c =>
        {
            c.setTrigger("Idle");
            _setFaze(Faze.STANDUP);
        }),
        Faze.STANDUP => WaitStep.readingAtLeast(1f, c =>
        {
            c.setTrigger("ACry");
            _setFaze(Faze.CRY);
        }),
        Faze.CRY => WaitStep.readingAtLeast(1f, c =>
        {
            _turnBack(c);
            _setFaze(Faze.BACKING);
        }),
        Faze.BACKING => RunToStep.back(_ => _setFaze(Faze.FINISH)),
        _ => null,
    };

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
        _begin(_stepOf(f));
    }
}
