using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// A timed wait on the state's phase timer <c>_time</c>, with what the phase does as it ends (usually ending
/// with the go to the next phase). Each bound says whether reaching it is enough (at least) or it must be
/// passed (more than): a frame that lands exactly on the bound goes one way or the other.
/// </summary>
public sealed class WaitStep : PuppyStep
{
    private readonly float _seconds;
    private readonly bool _orMore;
    private readonly bool _advance;
    private readonly Action<PuppyController>? _then;

    private WaitStep(float seconds, bool orMore, bool advance, Action<PuppyController>? then)
    {
        _seconds = seconds;
        _orMore = orMore;
        _advance = advance;
        _then = then;
    }

    /// <summary>Done on the first frame the timer is at <paramref name="seconds"/> or more.</summary>
    public static WaitStep atLeast(float seconds, Action<PuppyController>? then = null) => new(seconds, true, true, then);

    /// <summary>Done on the first frame the timer is above <paramref name="seconds"/>.</summary>
    public static WaitStep moreThan(float seconds, Action<PuppyController>? then = null) => new(seconds, false, true, then);

    /// <summary>
    /// For a state that advances its timer itself at the top of every frame: the wait only reads it, since
    /// advancing it here too would count the frame twice.
    /// </summary>
    public static WaitStep readingAtLeast(float seconds, Action<PuppyController>? then = null) => new(seconds, true, false, then);

    /// <summary>The first reaction to a call, food or a toy: the reaction effect shows, then off it goes running.</summary>
    public static WaitStep notice(float seconds, bool orMore, Action<PuppyController> then) => new(seconds, orMore, true, c =>
    {
        c.reaction(false);
        c.setTrigger("Run");
        then(c);
    });

    protected override bool tick(PuppyState s, PuppyController c)
    {
        if (_advance) s._time += Time.deltaTime;
        return _orMore ? s._time >= _seconds : s._time > _seconds;
    }

    protected override void last(PuppyState s, PuppyController c) => _then?.Invoke(c);
}
