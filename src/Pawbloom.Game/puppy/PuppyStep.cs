namespace Pawbloom.Game.Puppy;

/// <summary>
/// One small piece of a phase: a wait, a run to a point. <see cref="run"/> is called once per frame by the
/// phase that owns the step: <see cref="first"/> on the first frame, then <see cref="tick"/> every frame
/// until it reports done, and <see cref="last"/> in that same frame. A step is used once; a phase that
/// begins again gets a new one.
/// </summary>
public abstract class PuppyStep
{
    private bool _started;

    public bool isDone { get; private set; }

    /// <summary>One frame of the step; true in the frame it finishes (and every later call).</summary>
    public bool run(PuppyState s, PuppyController c)
    {
        if (isDone) return true;
        if (!_started)
        {
            _started = true;
            first(s, c);
        }
        if (!tick(s, c)) return false;
        isDone = true;
        last(s, c);
        return true;
    }

    protected virtual void first(PuppyState s, PuppyController c) { }

    /// <summary>The step's work for this frame; true once there is nothing left to do.</summary>
    protected abstract bool tick(PuppyState s, PuppyController c);

    protected virtual void last(PuppyState s, PuppyController c) { }
}
