namespace Pawbloom.Platform;

/// <summary>
/// The persisted key/value settings store: typed ints, floats and texts under text keys. A read of a missing
/// key, or of a key holding another type, gives the default. Writes land in memory at once and reach the
/// disk later (<see cref="Tick"/>, <see cref="Save"/>, <see cref="Close"/>).
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes what changed to disk now, off the frame thread.</summary>
    void Save();

    /// <summary>Called once a frame with the real time; writes behind at most about once a second.</summary>
    void Tick(double realtimeSeconds);

    /// <summary>Writes what changed and waits until it is on disk.</summary>
    void Close();
}
