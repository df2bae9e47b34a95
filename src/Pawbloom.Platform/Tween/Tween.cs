using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// One running tween: it moves a value from where it was when the tween began to an end value over a
/// duration, eased, optionally looped. Made by the extension methods of <see cref="Tweens"/> and stepped by
/// the runtime after the frame's updates. A tween whose owner object is destroyed is dropped silently.
/// </summary>
public abstract class Tween
{
    private Ease _ease = DefaultEase;
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;
    private Action? _onComplete;
    private float _delay;
    private float _elapsed;
    private bool _begun;

    /// <summary>What a tween uses when no easing is chosen.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    protected Tween(object? target, GameObject? owner, float duration)
    {
        this.target = target;
        this.owner = owner;
        this.duration = Math.Max(0f, duration);
    }

    /// <summary>What the tween moves (a transform, an image…), for killing every tween of a target.</summary>
    public object? target { get; }

    /// <summary>The object whose destruction ends the tween.</summary>
    public GameObject? owner { get; }

    public float duration { get; }

    public bool isComplete { get; private set; }

    public bool isKilled { get; private set; }

    public bool isActive => !isComplete && !isKilled;

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops == 0 ? 1 : loops;
        _loopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops where it is; with <paramref name="complete"/> it first jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            EnsureBegun();
            Apply(Easing.Evaluate(_ease, EndProgress()));
            Finish();
            return;
        }
        isKilled = true;
    }

    /// <summary>Reads the start value (the tween starts from wherever the target is when its delay ends).</summary>
    protected abstract void Begin();

    /// <summary>Sets the target for an eased progress (may leave [0, 1] for the back easings).</summary>
    protected abstract void Apply(float easedProgress);

    internal bool Step(float dt, Runtime runtime)
    {
        if (!isActive) return false;
        if (owner != null && owner.isDestroyed)
        {
            isKilled = true;
            return false;
        }
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return true;
            dt = -_delay;
            _delay = 0f;
        }
        EnsureBegun();

        _elapsed += dt;
        if (duration <= 0f)
        {
            Apply(Easing.Evaluate(_ease, EndProgress()));
            Finish(runtime);
            return false;
        }
        int loop = (int)(_elapsed / duration);
        if (_loops > 0 && loop >= _loops)
        {
            Apply(Easing.Evaluate(_ease, EndProgress()));
            Finish(runtime);
            return false;
        }
        float t = (_elapsed - loop * duration) / duration;
        if (_loopType == LoopType.Yoyo && loop % 2 == 1) t = 1f - t;
        Apply(Easing.Evaluate(_ease, t));
        return true;
    }

    private float EndProgress() => _loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0 ? 0f : 1f;

    private void Finish(Runtime? runtime = null)
    {
        isComplete = true;
        Action? done = _onComplete;
        _onComplete = null;
        if (done == null) return;
        try
        {
            done();
        }
        catch (Exception e) when (runtime != null && !runtime.rethrowExceptions)
        {
            runtime.log.Write(LogLevel.Error, $"Exception in a tween's completion: {e}");
        }
    }

    private void EnsureBegun()
    {
        if (_begun) return;
        _begun = true;
        Begin();
    }
}
