using System.Collections.Concurrent;
using System.Reflection;

namespace Pawbloom.Platform;

/// <summary>
/// Receives named triggers like an engine's animator: a trigger stays set until the animation consumes it or
/// it is reset, and setting one that is already set does not queue it twice. What a trigger does to the model
/// is up to the component that consumes them (<see cref="TryConsumeTrigger"/>), in the order they were set.
/// The animation reports moments of its motion through <see cref="FireEvent(AnimationEvent)"/>, which calls the
/// method of that name on every component of this object.
/// </summary>
public sealed class Animator : Component
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> _receivers = new();

    private readonly List<string> _pending = new();
    private readonly HashSet<string> _missingReported = new();

    /// <summary>Playback rate of the animation that listens to this animator.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The most recently set trigger (none before the first).</summary>
    public string? lastTrigger { get; private set; }

    /// <summary>Triggers set and not yet consumed, oldest first.</summary>
    public IReadOnlyList<string> pendingTriggers => _pending;

    public void SetTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lastTrigger = name;
        if (!_pending.Contains(name)) _pending.Add(name);
    }

    public void ResetTrigger(string name) => _pending.Remove(name);

    public bool IsTriggerSet(string name) => _pending.Contains(name);

    /// <summary>Takes the oldest set trigger, clearing it; false when none is set.</summary>
    public bool TryConsumeTrigger(out string name)
    {
        if (_pending.Count == 0)
        {
            name = "";
            return false;
        }
        name = _pending[0];
        _pending.RemoveAt(0);
        return true;
    }

    public int FireEvent(string functionName) => FireEvent(new AnimationEvent(functionName));

    /// <summary>
    /// Calls the method named by the event on each component of this object that has one (with no parameters or
    /// one <see cref="AnimationEvent"/>); returns how many received it. An event nobody receives is logged once.
    /// </summary>
    public int FireEvent(AnimationEvent e)
    {
        int received = 0;
        foreach (Component c in gameObject.components.ToArray())
        {
            if (c.isDestroyed) continue;
            Action<Component, AnimationEvent>? call = _receivers.GetOrAdd((c.GetType(), e.functionName), static key => Compile(key.Item1, key.Item2));
            if (call == null) continue;
            received++;
            try
            {
                call(c, e);
            }
            catch (Exception ex) when (!runtime.rethrowExceptions)
            {
                runtime.ReportException(ex, c);
            }
        }
        if (received == 0 && _missingReported.Add(e.functionName))
            Debug.LogWarning($"'{name}' animation event '{e.functionName}' has no receiver.");
        return received;
    }

    // Resolved once per component type and name, then called without reflection.
    private static Action<Component, AnimationEvent>? Compile(Type type, string functionName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != functionName || m.IsGenericMethodDefinition) continue;
                ParameterInfo[] ps = m.GetParameters();
                // Only an exact AnimationEvent parameter receives the event.
                if (ps.Length == 1 && ps[0].ParameterType != typeof(AnimationEvent)) continue;
                Action<Component, AnimationEvent>? call = HandlerBinder.Bind<AnimationEvent>(m);
                if (call != null) return call;
            }
        }
        return null;
    }
}
