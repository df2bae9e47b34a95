namespace Pawbloom.Platform;

/// <summary>
/// The store's values in memory. On its own it is the headless store of tests and the fallback when the
/// data folder cannot be written; <see cref="FileSettingsStore"/> adds the disk behind it.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);

    // The store belongs to the thread that made it, the game's frame thread; the disk writer only ever sees copies.
    private readonly int _thread = Environment.CurrentManagedThreadId;

    /// <summary>Throws when called from another thread than the one that made the store.</summary>
    protected void AssertThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException($"The settings store belongs to thread {_thread}; it was called from thread {Environment.CurrentManagedThreadId}.");
    }

    /// <summary>Bumped by every change; a writer compares it to know whether there is something new.</summary>
    protected long version { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key)
    {
        AssertThread();
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out StoreValue v) && v.kind == StoreValueKind.Int ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out StoreValue v) && v.kind == StoreValueKind.Float ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out StoreValue v) && v.kind == StoreValueKind.Text ? v.textValue ?? "" : defaultValue;

    public bool TryGet(string key, out StoreValue value)
    {
        AssertThread();
        return _values.TryGetValue(key, out value);
    }

    public void SetInt(string key, int value) => Put(key, StoreValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, StoreValue.Of(value));

    public void SetString(string key, string value) => Put(key, StoreValue.Of(value ?? ""));

    private void Put(string key, StoreValue value)
    {
        AssertThread();
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out StoreValue old) && old == value) return;
        _values[key] = value;
        version++;
    }

    public void DeleteKey(string key)
    {
        AssertThread();
        if (_values.Remove(key)) version++;
    }

    public void DeleteAll()
    {
        AssertThread();
        if (_values.Count == 0) return;
        _values.Clear();
        version++;
    }

    public virtual void Save() { }

    public virtual void Tick(double realtimeSeconds) { }

    public virtual void Close() { }

    /// <summary>A copy of every entry, cheap enough to take on the frame thread.</summary>
    protected KeyValuePair<string, StoreValue>[] Snapshot()
    {
        var copy = new KeyValuePair<string, StoreValue>[_values.Count];
        int i = 0;
        foreach (KeyValuePair<string, StoreValue> kv in _values) copy[i++] = kv;
        return copy;
    }

    /// <summary>Replaces the contents without counting as a change (loading from disk).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, StoreValue>> entries)
    {
        _values.Clear();
        foreach (KeyValuePair<string, StoreValue> kv in entries) _values[kv.Key] = kv.Value;
    }
}
