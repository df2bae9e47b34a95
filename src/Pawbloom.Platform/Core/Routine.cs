using System.Collections;

namespace Pawbloom.Platform;

/// <summary>A running routine (a component's timed sequence). It ends with its owner's destruction or deactivation.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new();
    internal double _resumeAt;
    internal long _yieldFrame;
    internal bool _endOfFrame;
    internal Func<bool>? _waitUntil;
    internal Routine? _waitFor;

    internal Routine(Component owner) => this.owner = owner;

    public Component owner { get; }

    public bool isDone { get; internal set; }
}
