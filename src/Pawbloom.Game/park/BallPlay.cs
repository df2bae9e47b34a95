using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Game.Park;

/// <summary>
/// The park's fetch: the puppy runs to the ball, bites it, brings it to 1 unit in front of the camera and drops
/// it there; the camera watches, then comes close, and stays close afterwards. A ball that is gone, or has
/// left the lawn, makes the puppy give up and stand again.
/// </summary>
public sealed class BallPlay : PhasedState<BallPlay.Faze>
{
    public enum Faze
    {
        FOLLOW = 0,
        BITE = 1,
        BACK = 2,
        RELEASE = 3,
    }

    /// <summary>Seconds the ball is held in the mouth before the run back, and after arrival before the drop.</summary>
    public const float HOLD_TIME = 1f;

    /// <summary>A run that takes longer than this is stuck (the ball lies where the mouth cannot reach it).</summary>
    public const float GIVE_UP_TIME = 10f;

    /// <summary>How far beyond the lawn's box the ball may be before it counts as lost.</summary>
    public const float LOST_MARGIN = 0.5f;

    /// <summary>The current phase.</summary>
    public Faze faze => _faze;

    public GameObject? ballObject;
    public Vector3 backToPosition;

    /// <summary>The phase timer, seconds.</summary>
    public float time => _time;

    private bool _bitten;

    public override void enter(PuppyController c)
    {
        ballObject = (c as PuppyParkController)?.getBallObject();
        c.setTrigger("Run");
        c.getCamera()?.setState(PuppyCamera.State.WATCHING);
        _setFaze(Faze.FOLLOW);
    }

    protected override IState? _everyFrame(PuppyController c) => _isLost(c) ? _giveUp(c) : null;

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        // The runs count their own time, to notice a ball out of reach.
        Faze.FOLLOW => _row(new RunToStep(_ => ballObject!.transform.position, c =>
        {
            c.setTrigger("Eat");
            _setFaze(Faze.BITE);
        }), (c, run) =>
        {
            _advance();
            if (_time > GIVE_UP_TIME) return _giveUp(c);
            _run(run, c);
            return null;
        }),
        Faze.BITE => WaitStep.moreThan(HOLD_TIME, c =>
        {
            c.biteObject(ballObject!);
            _bitten = true;
            c.setTrigger("Run");
            Transform? view = c.getCamera()?.transform;
            backToPosition = view != null ? _inLawn(c, _makeBackPosition(view)) : c.transform.position;
            _setFaze(Faze.BACK);
        }),
        Faze.BACK => _row(new RunToStep(_ => backToPosition, _arriveBack), (c, run) =>
        {
            _advance();
            // Held up by a tree or the lawn's edge: the ball is dropped where the puppy is.
            if (_time > GIVE_UP_TIME) _arriveBack(c);
            else _run(run, c);
            return null;
        }),
        Faze.RELEASE => WaitStep.moreThan(HOLD_TIME, c =>
        {
            c.releaseObject(ballObject!);
            _bitten = false;
            _leaveTo(new global::Puppy.Park.Idle());
        }),
        _ => null,
    };

    private void _arriveBack(PuppyController c)
    {
        c.setTrigger("Eat");
        c.getCamera()?.setState(PuppyCamera.State.SHORT);
        _setFaze(Faze.RELEASE);
    }

    /// <summary>A point 1 unit in front of the camera.</summary>
    public Vector3 _makeBackPosition(Transform camera) => camera.position + camera.forward;

    // The camera may stand beyond the lawn's edge behind the puppy: the point is brought onto the lawn, with the
    // height kept (only the ground position matters for the run).
    private static Vector3 _inLawn(PuppyController c, Vector3 p)
    {
        GrowAreaManager area = c.getAreaManager() ?? GrowAreaManager.Instance;
        Vector3 min = area.getAreaMin(), max = area.getAreaMax();
        if (min == max) return p;
        const float inset = 0.3f;
        return new Vector3(Math.Clamp(p.X, min.X + inset, max.X - inset), p.Y, Math.Clamp(p.Z, min.Z + inset, max.Z - inset));
    }

    private bool _isLost(PuppyController c)
    {
        if (ballObject == null || ballObject.isDestroyed) return true;
        if (_bitten) return false;
        GrowAreaManager area = c.getAreaManager() ?? GrowAreaManager.Instance;
        Vector3 min = area.getAreaMin(), max = area.getAreaMax(), p = ballObject.transform.position;
        if (min == max) return false;
        return p.Y < -1f || p.X < min.X - LOST_MARGIN || p.X > max.X + LOST_MARGIN || p.Z < min.Z - LOST_MARGIN || p.Z > max.Z + LOST_MARGIN;
    }

    // The ball is let go if it is still held; the camera follows again, since nothing else in the park would.
    private IState _giveUp(PuppyController c)
    {
        if (_bitten && ballObject != null && !ballObject.isDestroyed) c.releaseObject(ballObject);
        _bitten = false;
        c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
        return new global::Puppy.Park.Idle();
    }
}
