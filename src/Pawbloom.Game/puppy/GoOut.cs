using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>The excited run-around while the room waits to switch to the park; the scene change ends it.</summary>
public sealed class GoOut : PhasedState<GoOut.Faze>, PrimaryState
{
    public enum Faze
    {
        PREPARE = 0,
        AROUND = 1,
        // Declared; no phase leads here.
        END = 2,
    }

    public Vector3 _centerPosition;

    public override void enter(PuppyController c)
    {
        c.setTrigger("Run");
        _centerPosition = PuppyRoomController.BACK_POSITION;
        _setFaze(Faze.PREPARE);
    }

    // No timer: the room's own wait ends the state.
    protected override PuppyStep? _stepOf(Faze f) => f switch
    {
        Faze.PREPARE => new RunToStep(_ => _centerPosition, _ => _setFaze(Faze.AROUND)),
        Faze.AROUND => _row(c =>
        {
            // 45 degrees right of the facing: a clockwise circle.
            c.runBy((c.transform.forward + c.transform.right) * 0.5f, false);
            return null;
        }),
        _ => null,
    };
}
