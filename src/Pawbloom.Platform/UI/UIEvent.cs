/*
 * Keeps a list of delegates and calls them one after another, with a version for listeners that
 * take no value and one for listeners that take one. Invoke works on a copy of the list, so a
 * listener may add or remove listeners while it runs, and the change counts from the next Invoke.
 * A failure is logged and passed over only while a current Runtime has rethrowExceptions off;
 * otherwise it leaves Invoke and the later listeners are not called.
 */
namespace Pawbloom.Platform.UI;

/// <summary>A list of listeners called in the order they were added; one that throws does not stop the others.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (Action a in _listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception e) when (Runtime.Current is { rethrowExceptions: false })
            {
                Debug.LogError($"Exception in a click listener: {e}");
            }
        }
    }
}

/// <summary>A list of listeners that take a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// Takes out the first equal entry only, so a listener added twice is still called once after
    /// one removal.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (Action<T> a in _listeners.ToArray())
        {
            try
            {
                a(value);
            }
            catch (Exception e) when (Runtime.Current is { rethrowExceptions: false })
            {
                Debug.LogError($"Exception in a listener: {e}");
            }
        }
    }
}
