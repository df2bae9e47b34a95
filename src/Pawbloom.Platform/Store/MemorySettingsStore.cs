namespace Pawbloom.Platform;

/// <summary>
/// The store's values in memory. On its own it is the headless store of tests and the fallback when the
/// data folder cannot be written; <see cref="FileSettingsStore"/> adds the disk behind it.
/// </summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);

    /// <summary>Bumped by every change; a writer compares it to know whether there is something new.</summary>
    protected long version { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out StoreValue v) && v.kind == StoreValueKind.Int ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out StoreValue v) && v.kind == StoreValueKind.Float ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out StoreValue v) && v.kind == StoreValueKind.Text ? v.textValue ?? "" : defaultValue;

    public bool TryGet(string key, out StoreValue value) => _values.TryGetValue(key, out value);

    public void SetInt(string key, int value) => Put(key, StoreValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, StoreValue.Of(value));

    public void SetString(string key, string value) => Put(key, StoreValue.Of(value ?? ""));

    private void Put(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out StoreValue old) && old == value) return;
        _values[key] = value;
        version++;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) version++;
    }

    public void DeleteAll()
    {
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
