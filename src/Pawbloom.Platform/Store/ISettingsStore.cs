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

    /// <summary>What was wrong with the save or its folder when the store was opened, for the player's notice.</summary>
    StoreProblems startProblems => StoreProblems.None;

    /// <summary>True while writes to disk keep failing (the store keeps the values and keeps trying).</summary>
    bool isWriteFailing => false;

    /// <summary>The folder the save lives in, or none for a store that is not on disk.</summary>
    string? location => null;
}

/// <summary>What the player should be told about the save when the game starts.</summary>
[Flags]
public enum StoreProblems
{
    None = 0,

    /// <summary>The newest save was damaged or unreadable; the previous generation was loaded. The damaged file was kept aside.</summary>
    RestoredFromPrevious = 1 << 0,

    /// <summary>Every save on disk was damaged; the game starts empty. The damaged files were kept aside.</summary>
    AllDamaged = 1 << 1,

    /// <summary>Some values of the save could not be used; they were taken from the previous generation or read as missing.</summary>
    ValuesRepaired = 1 << 2,

    /// <summary>The data folder cannot be written: the game runs, but nothing is saved.</summary>
    FolderUnwritable = 1 << 3,

    /// <summary>Another copy of the game holds the data folder: this one runs, but saves nothing.</summary>
    InUseByAnother = 1 << 4,

    /// <summary>The lock file of the data folder cannot be opened (made by another user): the game runs, but saves nothing.</summary>
    LockUnavailable = 1 << 5,

    /// <summary>A folder stands where the previous generation of the save is kept: the save is written, but without one.</summary>
    PreviousGenerationBlocked = 1 << 6,
}
