using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The puppy answers a tap or a call: it pricks up, runs to the spot under the camera, sits, and the camera
/// closes in; then it waits to be stroked.
/// </summary>
public sealed class Call : PhasedState<Call.Faze>, PrimaryState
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

    public Vector3 _targetPosition;

    public override void enter(PuppyController c)
    {
        _targetPosition = c is PuppyRoomController r ? r.getCallPosition() : c.transform.position;
        _notice(c);
        _setFaze(Faze.READY);
    }

    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.READY => WaitStep.notice(READY_TIME, orMore: false, _ => _setFaze(Faze.FOllOWING)),
        // The timer is not reset on arrival.
        Faze.FOllOWING => new RunToStep(_ => _targetPosition, _ => _keepTimeFaze(Faze.CAMEARA_START)),
        Faze.CAMEARA_START => _row(c =>
        {
            c.setTrigger("Sit");
            c.getCamera()?.setState(PuppyCamera.State.SHORT);
            _setFaze(Faze.FINISH);
            return null;
        }),
        Faze.FINISH => _row(_ => new CallIdle()),
        _ => null,
    };
}
