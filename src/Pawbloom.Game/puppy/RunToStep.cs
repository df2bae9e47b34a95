using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// A fast run that brings the mouth to a point, asked for afresh every frame (a toy may still be rolling),
/// with what the phase does on arrival (usually ending with the go to the next phase). The phase timer is not touched.
/// </summary>
public sealed class RunToStep : PuppyStep
{
    private readonly Func<PuppyController, Vector3> _target;
    private readonly Action<PuppyController>? _then;

    public RunToStep(Func<PuppyController, Vector3> target, Action<PuppyController>? then = null)
    {
        _target = target;
        _then = then;
    }

    /// <summary>Back to the middle of the room.</summary>
    public static RunToStep back(Action<PuppyController>? then = null) => new(PuppyState._backPosition, then);

    protected override bool tick(PuppyState s, PuppyController c) => !c.runTo(_target(c), true);

    protected override void last(PuppyState s, PuppyController c) => _then?.Invoke(c);
}
