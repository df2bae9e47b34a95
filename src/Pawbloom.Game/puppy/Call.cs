using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy answers a tap or a call: it pricks up, runs to the spot under the camera, sits, and the camera
/// closes in; then it waits to be stroked.
/// </summary>
public sealed class Call : PrimaryState
{
    public enum Faze
    {
        READY = 0,
        FOllOWING = 1,
        CAMEARA_START = 2,
        // Declared; no phase leads here.
        CAMERA = 3,
        FINISH = 4,
    }

    public const float READY_TIME = 0.5f;

    public Faze _faze;
    public Vector3 _targetPosition;

    public override void enter(PuppyController c)
    {
        _targetPosition = c is PuppyRoomController r ? r.getCallPosition() : c.transform.position;
        _notice(c);
        _setFaze(Faze.READY);
    }

    public override IState? update(PuppyController c)
    {
        switch (_faze)
        {
            case Faze.CAMEARA_START:
                c.setTrigger("Sit");
                c.getCamera()?.setState(PuppyCamera.State.SHORT);
                _setFaze(Faze.FINISH);
                break;
            case Faze.FINISH:
                return new CallIdle();
            default:
                _runStep(c);
                break;
        }
        return null;
    }

    private PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.READY => WaitStep.notice(READY_TIME, orMore: false, _ => _setFaze(Faze.FOllOWING)),
        // The timer is not reset on arrival.
        Faze.FOllOWING => new RunToStep(_ => _targetPosition, _ =>
        {
            _faze = Faze.CAMEARA_START;
            _begin(null, resetTimer: false);
        }),
        _ => null,
    };

    private void _setFaze(Faze f)
    {
        _faze = f;
        _begin(_stepOf(f));
    }
}
