using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// A meal: the puppy notices the bowl, runs to it and sits while it fills in three steps, eats it empty in
/// three bites (each adding to its fullness, the last filling it up), sits with hearts, stands, barks its
/// thanks and runs back to the middle of the room (or where its scene's controller says); then the bowl goes. Holding a finger on the puppy while it
/// eats makes it stop and sit; held long, it barks about every 5.8 s. Busy from start to end.
/// </summary>
public sealed class Eat : PhasedState<Eat.Faze>, PrimaryState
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

    public GameObject? _food;
    public PuppyRoomController? _rc;

    public override void enter(PuppyController c)
    {
        _rc = c as PuppyRoomController;
        _food = c.getFoodManager()?.getFood();
        _notice(c);
        _setFaze(Faze.REACTION);
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.REACTION => WaitStep.notice(REACTION_TIME, orMore: true, _ => _setFaze(Faze.FOLLOWING)),
        Faze.FOLLOWING => _whileTheBowlLasts(new RunToStep(c => c.convertTargetPositionFromCenter(_food!.transform.position), c =>
        {
            c.getCamera()?.setState(PuppyCamera.State.SHORT);
            c.setTrigger("Sit");
            _setFaze(Faze.FOOD_WAIT);
        })),
        Faze.FOOD_WAIT => _whileTheBowlLasts(WaitStep.atLeast(FILL_INTERVAL, _fill)),
        Faze.EAT_READY => _row(c =>
        {
            _eatReady(c);
            return null;
        }),
        Faze.EAT_READY02 => WaitStep.atLeast(READY_TIME, _ => _setFaze(Faze.EAT_START)),
        Faze.EAT_START => _row(c =>
        {
            c.setTrigger("Eat");
            _setFaze(Faze.EATING);
            return null;
        }),
        // The finger is looked at after the bite's timer has moved and before the bite is taken.
        Faze.EATING => _row(WaitStep.atLeast(BITE_TIME), (c, bite) =>
        {
            bool bitten = _run(bite, c);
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
            return null;
        }),
        // Two bounds on one timer, so counted here rather than by a single wait.
        Faze.EAT_INTERCEPT => _row(c =>
        {
            _advance();
            if (_time > INTERCEPT_CALM_TIME)
            {
                c.reaction(false);
                if (!c.hasOnMouse())
                {
                    // The interrupted bite is lost: eating starts over with a full bite.
                    _setFaze(Faze.EAT_START);
                    return null;
                }
            }
            if (_time > INTERCEPT_CRY_TIME)
            {
                c.setTrigger("BCry");
                _setFaze(Faze.EAT_INTERCEPT_CRY);
            }
            return null;
        }),
        Faze.EAT_INTERCEPT_CRY => _row(WaitStep.moreThan(CRY_TIME, c =>
        {
            c.setTrigger("BIdle");
            _setFaze(Faze.EAT_INTERCEPT);
        }), (c, bark) =>
        {
            _run(bark, c);
            // Letting go during the bark resumes at once.
            if (!c.hasOnMouse()) _setFaze(Faze.EAT_START);
            return null;
        }),
        Faze.CRY_START => _row(c =>
        {
            c.setTrigger("Sit");
            _setFaze(Faze.CRYING);
            return null;
        }),
        Faze.CRYING => _row(WaitStep.moreThan(SIT_TIME), (c, sit) =>
        {
            bool stood = _run(sit, c);
            if (_time > HEART_DELAY) c.heart(true);
            if (stood)
            {
                c.setTrigger("Standup");
                _setFaze(Faze.BACK_READY);
            }
            return null;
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
        Faze.BACK_START => _row(c =>
        {
            _turnBack(c);
            _keepTimeFaze(Faze.BACKING);
            return null;
        }),
        Faze.BACKING => RunToStep.back(_ => _keepTimeFaze(Faze.FINISH)),
        Faze.FINISH => _row(_finish),
        _ => null,
    };

    // The bowl is only ever taken away by this state; should it vanish anyway, the meal is called off.
    private PuppyStep _whileTheBowlLasts(PuppyStep step) => _row(step, (c, s) =>
    {
        if (_bowlGone()) return _abandon(c);
        _run(s, c);
        return null;
    });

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
        c.getFoodManager()?.removeFood();
        c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
        return c.afterMeal();
    }

    private IState _abandon(PuppyController c)
    {
        Debug.LogWarning("Eat: the bowl is gone; the meal is called off");
        return _finish(c);
    }

    private bool _bowlGone() => _food == null || _food.isDestroyed;

    private PuppyFood? _bowl() => _bowlGone() ? null : _food!.GetComponent<PuppyFood>();
}
