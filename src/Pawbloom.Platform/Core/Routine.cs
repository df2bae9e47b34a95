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

/// <summary>Yield from a routine to resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Yield from a routine to resume at the end of the current frame, after every update.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a routine to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public Func<bool> condition { get; }
}
