using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Desktop;

namespace Puppy.Desktop;

/// <summary>
/// Tapped: the puppy turns to the player, barks and sits with the heart meter open. Holding the pointer on it strokes
/// it as in the room: each held second fills a quarter and gets a bark or a paw; a full meter makes it beg happily
/// with big hearts. Left alone, the meter drains, and when it is empty the puppy stands and strolls on.
/// </summary>
public sealed class Called : PhasedState<Called.Faze>
{
    public enum Faze
    {
        TURN = 0,
        BARK = 1,
        IDLE = 2,
        TAPED = 3,
        ACTIONED_IDLE = 4,
        HAPPY = 5,
        BACK_READY = 6,
    }

    public const float TURN_TIME = 0.4f;
    public const float BARK_TIME = 0.8f;
    public const float HAPPY_TIME = 2.5f;

    public PuppyReactionUIManager? _reactionManager;
    private float _no_tap_time;

    public override void enter(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        _reactionManager = d.reactionManager;
        d.lookYaw = PuppyDesktopController.PLAYER_YAW;
        c.setTrigger("Idle");
        _setFaze(Faze.TURN);
    }

    protected override IState? _everyFrame(PuppyController c)
    {
        var d = (PuppyDesktopController)c;
        d.lookYaw = PuppyDesktopController.PLAYER_YAW;
        return d.onSurface ? null : new Fall();
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.TURN => WaitStep.atLeast(TURN_TIME, c =>
        {
            c.setTrigger("ACry");
            _setFaze(Faze.BARK);
        }),
        Faze.BARK => WaitStep.atLeast(BARK_TIME, c =>
        {
            c.setTrigger("Sit");
            _reactionManager?.show();
            _setFaze(Faze.IDLE);
        }),
        // As the room's stroking: the timer runs on while the meter drains.
        Faze.IDLE => _row(c =>
        {
            c.heart(false);
            _advance();
            if (c.hasOnMouse())
            {
                _setFaze(Faze.TAPED);
            }
            else if (_time >= CallIdle.WAIT_TIME)
            {
                _reactionManager?.detach();
                if (_meterValue() <= 0f)
                {
                    c.setTrigger("Standup");
                    _reactionManager?.hide();
                    _setFaze(Faze.BACK_READY);
                }
            }
            return null;
        }),
        Faze.TAPED => _row(WaitStep.atLeast(CallIdle.STROKE_TIME), (c, stroke) =>
        {
            c.heart(true);
            if (_run(stroke, c)) return _stroke(c);
            if (!c.hasOnMouse())
            {
                c.heart(false);
                _no_tap_time += Time.deltaTime;
                if (_no_tap_time >= CallIdle.STROKE_TIME) _setFaze(Faze.IDLE);
            }
            return null;
        }),
        Faze.ACTIONED_IDLE => _row(WaitStep.atLeast(CallIdle.ACTION_TIME, c =>
        {
            c.setTrigger("BIdle");
            _setFaze(Faze.IDLE);
        }), (c, pause) =>
        {
            c.heart(true);
            _run(pause, c);
            return null;
        }),
        Faze.HAPPY => WaitStep.atLeast(HAPPY_TIME, c =>
        {
            c.heartBig(false);
            c.heart(false);
            _reactionManager?.hide();
            c.setTrigger("Standup");
            _setFaze(Faze.BACK_READY);
        }),
        Faze.BACK_READY => _row(WaitStep.atLeast(CallIdle.BACK_READY_TIME), (c, wait) => _run(wait, c) ? new Stroll() : null),
        _ => null,
    };

    private IState? _stroke(PuppyController c)
    {
        _reactionManager?.attach();
        if (_meterValue() >= 1f)
        {
            DiaryRecord.noteToday(DiaryCount.FullHeart);
            c.heartBig(true);
            c.setTrigger("Sithigh");
            _setFaze(Faze.HAPPY);
            return null;
        }
        c.setTrigger(GameRandom.Range(0, 2) == 1 ? "BCry" : "BPaw");
        _setFaze(Faze.ACTIONED_IDLE);
        return null;
    }

    private float _meterValue() => _reactionManager?.getParam().value ?? 0f;

    protected override void _onSetFaze() => _no_tap_time = 0f;

    /// <summary>Whatever is still showing when the puppy is taken from this (picked up, fed): the meter and the hearts.</summary>
    public void close(PuppyController c)
    {
        if (_reactionManager?.reactionView?.activeSelf == true) _reactionManager.hide();
        c.heart(false);
        c.heartBig(false);
    }
}
