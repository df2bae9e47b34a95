/*
 * Holds the running tweens in the order added and steps them by index. Finished or killed tweens
 * stay in the list, and in the count, until the end of the next step removes them.
 */
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>Steps every running tween once a frame, after the updates.</summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    public int count => _tweens.Count;

    public T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Iterates a copy because completing a tween runs its callback, which may add tweens to
        // the list.
        foreach (Tween t in _tweens.ToArray())
        {
            if (!ReferenceEquals(t.target, target) || !t.isActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal void Step(float dt)
    {
        // The count is fixed up front, so tweens added by a callback during this pass first move
        // in the next one.
        int n = _tweens.Count;
        bool finished = false;
        for (int i = 0; i < n; i++)
        {
            Tween t = _tweens[i];
            if (t.isActive)
            {
                try
                {
                    t.Step(dt, _runtime);
                }
                catch (Exception e) when (!_runtime.rethrowExceptions)
                {
                    // Killed without completing, so a throwing tween isn't stepped again while the
                    // rest carry on.
                    t.Kill();
                    _runtime.log.Write(LogLevel.Error, $"Exception in a tween: {e}");
                }
            }
            if (!t.isActive) finished = true;
        }
        if (finished) _tweens.RemoveAll(static t => !t.isActive);
    }
}
