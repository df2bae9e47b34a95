using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy sits in front of the player with the heart meter open: every stroke (or loud sound) fills a
/// quarter and gets a bark or a paw; a full meter sends it to the camera, an idle player lets the meter drain
/// until the puppy gives up and runs back.
/// </summary>
public sealed class CallIdle : PhasedState<CallIdle.Faze>, PrimaryState
{
    public enum Faze
    {
        IDLE = 0,
        TAPED = 1,
        MICED = 2,
        ACTIONED_IDLE = 3,
        BACK_READY = 4,
        BACK_START = 5,
        BACKING = 6,
        FINISH = 7,
    }

    public const string NADE_TICKER_ID = "CALL_IDLE_NADE";
    public const string HEART_TICKER_ID = "CALL_IDLE_HEART";
    public const string NADE_MESSAGE = "たくさんなでなでしてあげましょう！";
    public const string HEART_MESSAGE = "ハートがいっぱいになるまでなでなでしてね！";

    /// <summary>Seconds in IDLE without a stroke before the meter starts to drain.</summary>
    public const float WAIT_TIME = 5f;
    /// <summary>How long a touch takes to count as a stroke.</summary>
    public const float STROKE_TIME = 1f;
    public const float ACTION_TIME = 2f;
    public const float BACK_READY_TIME = 1.2f;

    public float _no_tap_time;
    public PuppyRoomController? _r;
    public PuppyReactionUIManager? _reactionManager;

    public override void enter(PuppyController c)
    {
        _r = c as PuppyRoomController;
        _reactionManager = _r?.getReactionManager();
        _reactionManager?.show();
        GrowTickerManager.simpleMessage(NADE_MESSAGE, NADE_TICKER_ID);
        GrowTickerManager.simpleMessage(HEART_MESSAGE, HEART_TICKER_ID);
        _setFaze(Faze.IDLE);
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.IDLE => _row(c =>
        {
            c.heart(false);
            // Not a wait: the timer keeps running while the meter drains.
            _advance();
            if (c.hasMicInput())
            {
                _setFaze(Faze.MICED);
            }
            else if (c.hasOnMouse())
            {
                _setFaze(Faze.TAPED);
            }
            else if (_time >= WAIT_TIME)
            {
                _reactionManager?.detach();
                if (_meterValue() <= 0f)
                {
                    c.setTrigger("Standup");
                    _setFaze(Faze.BACK_READY);
                }
            }
            return null;
        }),
        // A touch counts as a stroke once it is this old, whether the finger stayed or not.
        Faze.TAPED => _row(WaitStep.atLeast(STROKE_TIME), (c, stroke) =>
        {
            c.heart(true);
            if (_run(stroke, c)) return _stroke(c);
            if (!c.hasOnMouse())
            {
                c.heart(false);
                _no_tap_time += Time.deltaTime;
                if (_no_tap_time >= STROKE_TIME) _setFaze(Faze.IDLE);
            }
            return null;
        }),
        Faze.MICED => _row(c =>
        {
            c.heart(true);
            return _stroke(c);
        }),
        Faze.ACTIONED_IDLE => _row(WaitStep.atLeast(ACTION_TIME, c =>
        {
            c.setTrigger("BIdle");
            _setFaze(Faze.IDLE);
        }), (c, pause) =>
        {
            c.heart(true);
            _run(pause, c);
            return null;
        }),
        Faze.BACK_READY => WaitStep.atLeast(BACK_READY_TIME, _ => _setFaze(Faze.BACK_START)),
        Faze.BACK_START => _row(c =>
        {
            _reactionManager?.hide();
            _turnBack(c);
            _setFaze(Faze.BACKING);
            return null;
        }),
        Faze.BACKING => RunToStep.back(_ => _setFaze(Faze.FINISH)),
        Faze.FINISH => _row(c => _finishPlay(c, _end)),
        _ => null,
    };

    /// <summary>A stroke fills a quarter; the one that fills the meter sends the puppy to the camera without a bark.</summary>
    private IState? _stroke(PuppyController c)
    {
        _reactionManager?.attach();
        if (_meterValue() >= 1f)
        {
            DiaryRecord.noteToday(DiaryCount.FullHeart);
            return new CallNear();
        }
        c.setTrigger(GameRandom.Range(0, 2) == 1 ? "BCry" : "BPaw");
        _setFaze(Faze.ACTIONED_IDLE);
        return null;
    }

    private float _meterValue() => _reactionManager?.getParam().value ?? 0f;

    /// <summary>Going to a phase also starts the count of time without a touch afresh.</summary>
    protected override void _onSetFaze() => _no_tap_time = 0f;

    public void _end()
    {
        GrowTickerManager.cancel(NADE_TICKER_ID);
        GrowTickerManager.cancel(HEART_TICKER_ID);
    }

    public bool _hasInput() => _r != null && (_r.hasOnMouse() || _r.hasMicInput());
}
