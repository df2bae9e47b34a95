namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy asleep when the room opens: it wakes when tapped, called aloud or after a minute, barks and runs
/// back to the middle of the room. Busy, so the room's own tap handling stays off meanwhile.
/// </summary>
public sealed class Sleep : PhasedState<Sleep.Faze>, PrimaryState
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

    public PuppyController? _c;
    public PuppyRoomController? _r;

    public override void enter(PuppyController c)
    {
        _c = c;
        _r = c as PuppyRoomController;
        c.setTrigger("Sleep");
        c.getCamera()?.setState(PuppyCamera.State.SHORT);
        _setFaze(Faze.SLEEPING);
    }

    // Advanced at the top in every phase, so the waits below only read it.
    protected override IState? _everyFrame(PuppyController c)
    {
        _advance();
        return null;
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.SLEEPING => _row(c =>
        {
            if (c.hasTaped() || c.hasMicInput() || _time >= SLEEP_TIME) _wakeUp();
            return null;
        }),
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
        Faze.FINISH => _row(_ => new global::Puppy.Room.Drift()),
        _ => null,
    };

    /// <summary>Called when the sleep is left: the camera follows again.</summary>
    public void forceFinish() => _c?.getCamera()?.setState(PuppyCamera.State.FOllOWING);

    public void _wakeUp()
    {
        _c?.setTrigger("CIdle");
        _setFaze(Faze.WAKEUP);
    }
}
