using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// A meal: the puppy notices the bowl, runs to it and sits while it fills in three steps, eats it empty in
/// three bites (each adding to its fullness, the last filling it up), sits with hearts, stands, barks its
/// thanks and runs back to the middle of the room; then the bowl goes. Holding a finger on the puppy while it
/// eats makes it stop and sit; held long, it barks about every 5.8 s. Busy from start to end.
/// </summary>
public sealed class Eat : PrimaryState
{
    public enum Faze
    {
        REACTION = 0,
        FOLLOWING = 1,
        FOOD_WAIT = 2,
        EAT_READY = 3,
        EAT_READY02 = 4,
        EAT_START = 5,
        EATING = 6,
        EAT_INTERCEPT = 7,
        EAT_INTERCEPT_CRY = 8,
        CRY_START = 9,
        CRYING = 10,
        BACK_READY = 11,
        THANKS = 12,
        BACK_START = 13,
        BACKING = 14,
        FINISH = 15,
    }

    public const float REACTION_TIME = 0.5f;
    public const float FILL_INTERVAL = 2f;
    public const float READY_TIME = 1f;
    public const float BITE_TIME = 2f;
    public const float BITE_FULLNESS = 30f;
    public const float INTERCEPT_CALM_TIME = 1f;
    public const float INTERCEPT_CRY_TIME = 5f;
    public const float CRY_TIME = 0.8f;
    public const float HEART_DELAY = 0.5f;
    public const float SIT_TIME = 2f;
    public const float STANDUP_TIME = 1.2f;
    public const float THANKS_TIME = 1f;

    public Faze _faze;
    public GameObject? _food;
    public PuppyRoomController? _rc;

    public override void enter(PuppyController c)
    {
        _rc = c as PuppyRoomController;
        _food = _rc?.getFoodManager()?.getFood();
        _notice(c);
        _setFaze(Faze.REACTION);
    }

    public override IState? update(PuppyController c)
    {
        switch (_faze)
        {
            case Faze.FOLLOWING:
            case Faze.FOOD_WAIT:
                if (_bowlGone()) return _abandon(c);
                _runStep(c);
                break;
            case Faze.EAT_READY:
                _eatReady(c);
                break;
            case Faze.EAT_START:
                c.setTrigger("Eat");
                _setFaze(Faze.EATING);
                break;
            case Faze.EATING:
                // The finger is looked at after the bite's timer has moved and before the bite is taken.
                bool bitten = _runStep(c);
                if (c.hasOnMouse())
                {
                    // The bite's time so far carries over: the interruption's bounds count from the bite's start.
                    c.setTrigger("Sit");
                    c.reaction(true);
                    _keepTimeFaze(Faze.EAT_INTERCEPT);
                }
                else if (bitten)
                {
                    _bite(c);
                }
                break;
            case Faze.EAT_INTERCEPT:
                // Two bounds on one timer, so counted here rather than by a single wait.
                _time += Time.deltaTime;
                if (_time > INTERCEPT_CALM_TIME)
                {
                    c.reaction(false);
                    if (!c.hasOnMouse())
                    {
                        // The interrupted bite is lost: eating starts over with a full bite.
                        _setFaze(Faze.EAT_START);
                        break;
                    }
                }
                if (_time > INTERCEPT_CRY_TIME)
                {
                    c.setTrigger("BCry");
                    _setFaze(Faze.EAT_INTERCEPT_CRY);
                }
                break;
            case Faze.EAT_INTERCEPT_CRY:
                _runStep(c);
                // Letting go during the bark resumes at once.
                if (!c.hasOnMouse()) _setFaze(Faze.EAT_START);
                break;
            case Faze.CRY_START:
                c.setTrigger("Sit");
                _setFaze(Faze.CRYING);
                break;
            case Faze.CRYING:
                bool stood = _runStep(c);
                if (_time > HEART_DELAY) c.heart(true);
                if (stood)
                {
                    c.setTrigger("Standup");
                    _setFaze(Faze.BACK_READY);
                }
                break;
            case Faze.BACK_START:
                _turnBack(c);
                _keepTimeFaze(Faze.BACKING);
                break;
            case Faze.FINISH:
                return _finish(c);
            default:
                _runStep(c);
                break;
        }
        return null;
    }

    private PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.REACTION => WaitStep.notice(REACTION_TIME, orMore: true, _ => _setFaze(Faze.FOLLOWING)),
        Faze.FOLLOWING => new RunToStep(c => c.convertTargetPositionFromCenter(_food!.transform.position), c =>
        {
            c.getCamera()?.setState(PuppyCamera.State.SHORT);
            c.setTrigger("Sit");
            _setFaze(Faze.FOOD_WAIT);
        }),
        Faze.FOOD_WAIT => WaitStep.atLeast(FILL_INTERVAL, _fill),
        Faze.EAT_READY02 => WaitStep.atLeast(READY_TIME, _ => _setFaze(Faze.EAT_START)),
        // Its rows look at the finger between the timer and the bound, so they go on by themselves.
        Faze.EATING => WaitStep.atLeast(BITE_TIME),
        Faze.CRYING => WaitStep.moreThan(SIT_TIME),
        Faze.EAT_INTERCEPT_CRY => WaitStep.moreThan(CRY_TIME, c =>
        {
            c.setTrigger("BIdle");
            _setFaze(Faze.EAT_INTERCEPT);
        }),
        Faze.BACK_READY => WaitStep.moreThan(STANDUP_TIME, c =>
        {
            c.setTrigger("ACry");
            _setFaze(Faze.THANKS);
        }),
        Faze.THANKS => WaitStep.moreThan(THANKS_TIME, c =>
        {
            c.finishEat();
            _setFaze(Faze.BACK_START);
        }),
        Faze.BACKING => RunToStep.back(_ => _keepTimeFaze(Faze.FINISH)),
        _ => null,
    };

    /// <summary>One filling step; the next counts from now, and a full bowl is ready to be eaten.</summary>
    private void _fill(PuppyController c)
    {
        PuppyFood? bowl = _bowl();
        bowl?.attach();
        _setFaze(Faze.FOOD_WAIT);
        if (bowl == null || bowl.getState() == PuppyFood.State.FULL)
        {
            _setFaze(Faze.EAT_READY);
            _eatReady(c);
        }
    }

    /// <summary>One bite; the next counts from now, and the last one fills the puppy up.</summary>
    private void _bite(PuppyController c)
    {
        PuppyFood? bowl = _bowl();
        bowl?.detach();
        c.getGrowModel()?.attachFullness(BITE_FULLNESS);
        _setFaze(Faze.EATING);
        if (bowl == null || bowl.getState() == PuppyFood.State.NOTHING)
        {
            c.eatFood();
            _setFaze(Faze.CRY_START);
        }
    }

    /// <summary>The bowl has just become full: a finger already on the puppy holds the meal back.</summary>
    private void _eatReady(PuppyController c)
    {
        if (c.hasOnMouse())
        {
            c.reaction(true);
            _setFaze(Faze.EAT_INTERCEPT);
        }
        else
        {
            _setFaze(Faze.EAT_READY02);
        }
    }

    private IState _finish(PuppyController c)
    {
        c.heart(false);
        c.reaction(false);
        _rc?.getFoodManager()?.removeFood();
        c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
        return new global::Puppy.Room.Drift();
    }

    // The bowl is only ever taken away by this state; should it vanish anyway, the meal is called off.
    private IState _abandon(PuppyController c)
    {
        Debug.LogWarning("Eat: the bowl is gone; the meal is called off");
        return _finish(c);
    }

    private bool _bowlGone() => _food == null || _food.isDestroyed;

    private PuppyFood? _bowl() => _bowlGone() ? null : _food!.GetComponent<PuppyFood>();

    public void _setFaze(Faze f)
    {
        _faze = f;
        _begin(_stepOf(f));
    }

    private void _keepTimeFaze(Faze f)
    {
        _faze = f;
        _begin(_stepOf(f), resetTimer: false);
    }
}
