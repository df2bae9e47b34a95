using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>How the store's contents were found at start.</summary>
public enum StoreLoadSource
{
    /// <summary>No save existed: a first start.</summary>
    Fresh,
    Current,
    /// <summary>The newest save had been written completely but not yet put in place when the game stopped.</summary>
    Interrupted,
    /// <summary>The newest save was damaged; the previous generation was loaded.</summary>
    PreviousGeneration,
    /// <summary>Every save on disk was damaged. They were kept aside; the game starts empty.</summary>
    AllDamaged,
}

/// <summary>
/// The settings store kept in a file of the data folder. Values live in memory; changes are written behind,
/// at most about once a second and at pause, scene load and quit, by a background writer so the frame never
/// waits for the disk. Every write goes to a temporary file that is flushed to disk, the current file becomes
/// the previous generation, and the temporary file is renamed over the current one: a process killed at any
/// moment leaves a loadable old or new generation, and a damaged file falls back to the previous one.
/// </summary>
// ISettingsStore is named again so that startProblems, isWriteFailing and location below answer through the
// interface instead of its defaults (the base class does not declare them).
public sealed class FileSettingsStore : MemorySettingsStore, ISettingsStore, IDisposable
{
    public const string FILE_NAME = "settings.json";
    public const string LOCK_FILE_NAME = "pawbloom.lock";

    /// <summary>Copies of damaged files kept in the data folder; the oldest go beyond this many.</summary>
    public const int MAX_DAMAGED_COPIES = 5;

    /// <summary>Put between a kept-aside file's own name and its time stamp: "settings.json.damaged-20260401-091500".</summary>
    public const string DAMAGED_MARK = ".damaged-";

    private readonly ILog _log;
    private readonly Func<string, StoreValue, bool>? _isPlausible;
    private readonly Action<string>? _flushFolder;
    private readonly IClock? _clock;
    private bool _previousBlockedLogged;

    // The good previous generation must not be rotated away by the first write after a start from a damaged or
    // unreadable file: that write replaces the current file only.
    private bool _keepPrevious;
    private readonly object _gate = new();
    private readonly Thread? _writer;
    private readonly FileStream? _lock;

    private KeyValuePair<string, StoreValue>[]? _pending;
    private bool _writing;
    private bool _stopping;
    private long _queuedVersion;
    private double _lastQueuedAt = double.NegativeInfinity;
    private volatile bool _retry;
    private bool _failureLogged;
    private int _diskWrites;
    private int _writeAttempts;
    private bool _closed;

    /// <param name="isPlausible">The game's judgement of a stored value (a date that cannot be one, say); values it
    /// refuses, and non-finite floats, are taken from the previous generation or read as missing.</param>
    /// <param name="flushFolder">Makes a folder's entries durable (fsync of the folder), so that a rename into it
    /// survives a power cut; the host gives the system's, headless runs none.</param>
    /// <param name="clock">Stamps the names of damaged files kept aside; without one, a file's own last write time does.</param>
    public FileSettingsStore(string directory, ILog log, Func<string, StoreValue, bool>? isPlausible = null, Action<string>? flushFolder = null, IClock? clock = null)
    {
        _log = log;
        _isPlausible = isPlausible;
        _flushFolder = flushFolder;
        _clock = clock;
        this.directory = Path.GetFullPath(directory);
        path = Path.Combine(this.directory, FILE_NAME);
        previousPath = path + ".bak";
        tempPath = path + ".tmp";
        damagedPath = KeptStem(path);

        string? writeProblem = PrepareFolder(out _lock, out StoreProblems folderProblem);
        startProblems |= folderProblem;
        isPersistent = writeProblem == null;
        LoadFromDisk();
        _queuedVersion = version;
        if (isPersistent && Directory.Exists(previousPath))
        {
            startProblems |= StoreProblems.PreviousGenerationBlocked;
            LogPreviousBlocked();
        }

        if (isPersistent)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
            _writer.Start();
        }
        else
        {
            loadMessage = string.IsNullOrEmpty(loadMessage) ? writeProblem! : loadMessage + " " + writeProblem;
            _log.Write(LogLevel.Error, writeProblem!);
        }
    }

    public string directory { get; }

    public string path { get; }

    public string previousPath { get; }

    public string tempPath { get; }

    /// <summary>The name damaged copies of the current file are kept under, each with its time stamp after <see cref="DAMAGED_MARK"/>.</summary>
    public string damagedPath { get; }

    /// <summary>False when the data folder cannot be written: the game then plays on in memory.</summary>
    public bool isPersistent { get; }

    public StoreLoadSource loadSource { get; private set; }

    /// <summary>What went wrong at start, for the player; empty when all was well.</summary>
    public string loadMessage { get; private set; } = "";

    /// <summary>Completed writes to disk since the store was opened.</summary>
    public int diskWrites => Volatile.Read(ref _diskWrites);

    /// <summary>Writes tried since the store was opened, failed ones included.</summary>
    public int writeAttempts => Volatile.Read(ref _writeAttempts);

    /// <summary>Seconds between two writes behind.</summary>
    public double writeInterval { get; set; } = 1.0;

    /// <summary>True from a failed write until the next one that succeeds.</summary>
    public bool isWriteFailing => Volatile.Read(ref _failures) > 0;

    public StoreProblems startProblems { get; private set; }

    public string? location => directory;

    // Writes failed in a row: each failure doubles the wait before the next try, up to a minute.
    private int _failures;
    public const double MAX_RETRY_INTERVAL = 60;

    private double _currentInterval
    {
        get
        {
            int failures = Volatile.Read(ref _failures);
            return failures == 0 ? writeInterval : Math.Min(MAX_RETRY_INTERVAL, writeInterval * Math.Pow(2, Math.Min(failures, 16)));
        }
    }

    public override void Tick(double realtimeSeconds)
    {
        AssertThread();
        if (!isPersistent || _closed) return;
        bool changed = version != _queuedVersion || _retry;
        if (!changed || realtimeSeconds - _lastQueuedAt < _currentInterval) return;
        _lastQueuedAt = realtimeSeconds;
        Queue();
    }

    public override void Save()
    {
        AssertThread();
        if (!isPersistent || _closed) return;
        if (version != _queuedVersion || _retry) Queue();
    }

    /// <summary>Waits until nothing is waiting to be written or being written.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        long giveUp = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_pending != null || _writing)
            {
                long left = giveUp - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    public override void Close()
    {
        AssertThread();
        if (_closed) return;
        Save();
        _closed = true;
        if (_writer != null)
        {
            if (!WaitForIdle(TimeSpan.FromSeconds(15)))
                _log.Write(LogLevel.Error, $"Settings: the last write to {path} did not finish in time.");
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _writer.Join(TimeSpan.FromSeconds(5));
        }
        _lock?.Dispose();
    }

    public void Dispose() => Close();

    private void Queue()
    {
        KeyValuePair<string, StoreValue>[] snapshot = Snapshot();
        _queuedVersion = version;
        _retry = false;
        lock (_gate)
        {
            _pending = snapshot; // a newer snapshot replaces one not yet written
            Monitor.PulseAll(_gate);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            KeyValuePair<string, StoreValue>[] snapshot;
            lock (_gate)
            {
                while (_pending == null && !_stopping) Monitor.Wait(_gate);
                if (_pending == null) return;
                snapshot = _pending;
                _pending = null;
                _writing = true;
            }
            // Woken by the frame thread, the writer is often put on that thread's CPU and would run the whole
            // serialisation before it: step aside first, so a Save() returns at once.
            Thread.Yield();
            try
            {
                Interlocked.Increment(ref _writeAttempts);
                byte[] bytes = SettingsFile.Serialize(snapshot);
                // The reader refuses a file this large as damaged: writing it would cost both generations.
                if (bytes.Length > SettingsFile.MAX_FILE_BYTES)
                {
                    RefuseOversize(snapshot, bytes.Length);
                    continue;
                }
                WriteGeneration(bytes);
                Interlocked.Increment(ref _diskWrites);
                Volatile.Write(ref _failures, 0);
                if (_failureLogged)
                {
                    _failureLogged = false;
                    _log.Write(LogLevel.Info, $"Settings: writing to {path} works again.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Interlocked.Increment(ref _failures);
                _retry = true;
                DiscardTemp();
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    _log.Write(LogLevel.Error, $"Settings: could not write {path} ({e.Message}); the values are kept in memory and the write will be tried again.");
                }
            }
            finally
            {
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    // Nothing is replaced: the file on disk stays as it was, the values stay in memory, the strip says saving fails
    // until a write that fits succeeds. Trying the same values again would only fail again, so nothing is retried
    // before they change (and the game changes some every tenth of a second).
    private void RefuseOversize(KeyValuePair<string, StoreValue>[] snapshot, int length)
    {
        Interlocked.Increment(ref _failures);
        if (_failureLogged) return;
        _failureLogged = true;
        KeyValuePair<string, StoreValue> largest = snapshot.Where(e => e.Value.kind == StoreValueKind.Text).MaxBy(e => e.Value.textValue?.Length ?? 0);
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        string culprit = largest.Key == null ? "" : string.Create(invariant, $" (the largest value is \"{largest.Key}\", {largest.Value.textValue?.Length ?? 0:N0} characters)");
        _log.Write(LogLevel.Error, string.Create(invariant, $"Settings: not writing {path}: the save would be {length:N0} bytes, more than the {SettingsFile.MAX_FILE_BYTES:N0} a save may have{culprit}; ")
            + "the file on disk is kept as it was and the values are kept in memory.");
    }

    private void LogPreviousBlocked()
    {
        if (_previousBlockedLogged) return;
        _previousBlockedLogged = true;
        _log.Write(LogLevel.Error, $"Settings: a folder stands where the previous generation of the save is kept ({previousPath}); the save is written without one until the folder is moved away.");
    }

    // A write that failed half way (a full disk) leaves no partial temporary file behind, nor anything that is not
    // a file (a pipe there would hold the writer until something read from it).
    private void DiscardTemp()
    {
        try
        {
            if (File.Exists(tempPath) || new FileInfo(tempPath).LinkTarget != null) File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void WriteGeneration(byte[] bytes)
    {
        // Made anew, never opened where it stands: whatever is there (what a killed write left, or a pipe) goes first.
        DiscardTemp();
        using (var fs = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (!_keepPrevious && File.Exists(path))
        {
            // A folder in the previous generation's place: the current file is replaced without being kept, rather
            // than not saving at all.
            if (Directory.Exists(previousPath)) LogPreviousBlocked();
            else File.Move(path, previousPath, overwrite: true);
        }
        File.Move(tempPath, path, overwrite: true);
        _keepPrevious = false;
        // The renames live in the folder: until it is flushed too, a power cut may undo them.
        _flushFolder?.Invoke(directory);
    }

    private string? PrepareFolder(out FileStream? lockFile, out StoreProblems problem)
    {
        lockFile = null;
        problem = StoreProblems.None;
        try
        {
            Directory.CreateDirectory(directory);
            string probe = Path.Combine(directory, ".write-probe");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = StoreProblems.FolderUnwritable;
            return $"The data folder {directory} cannot be written ({e.Message}): the game runs, but nothing will be saved.";
        }
        string lockPath = Path.Combine(directory, LOCK_FILE_NAME);
        try
        {
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            // Left by a run with other rights (or a folder in its place): no lock, so no saving either.
            problem = StoreProblems.LockUnavailable;
            return $"The lock file {lockPath} cannot be opened ({e.Message}): the game runs, but nothing will be saved.";
        }
        catch (IOException e) when (Directory.Exists(lockPath))
        {
            problem = StoreProblems.LockUnavailable;
            return $"The lock file {lockPath} cannot be opened ({e.Message}): the game runs, but nothing will be saved.";
        }
        catch (IOException)
        {
            problem = StoreProblems.InUseByAnother;
            return $"Another Pawbloom is already using the data folder {directory}: this one runs, but nothing will be saved.";
        }
        return null;
    }

    private void LoadFromDisk()
    {
        var problems = new List<string>();
        bool currentExists = Stands(path);
        List<KeyValuePair<string, StoreValue>>? entries;
        string? loadedFrom = null;

        if (currentExists && (entries = TryLoad(path, problems)) != null)
        {
            loadSource = StoreLoadSource.Current;
            loadedFrom = path;
        }
        else if (!currentExists && (entries = TryLoad(tempPath, problems)) != null)
        {
            loadSource = StoreLoadSource.Interrupted;
            loadedFrom = tempPath;
            _log.Write(LogLevel.Warning, $"Settings: the last save was interrupted before it was put in place; loaded it from {tempPath}.");
        }
        else if ((entries = TryLoad(previousPath, problems)) != null)
        {
            loadedFrom = previousPath;
            if (currentExists)
            {
                loadSource = StoreLoadSource.PreviousGeneration;
                startProblems |= StoreProblems.RestoredFromPrevious;
                string? kept = KeepAside(path);
                if (kept == null) _keepPrevious = true;
                loadMessage = "セーブデータの一部が壊れていたため、ひとつ前のセーブから再開しました。";
                _log.Write(LogLevel.Error, $"Settings: {path} is damaged ({string.Join("; ", problems)}); started from the previous generation {previousPath}."
                    + (kept != null ? $" The damaged file was kept as {kept}." : ""));
            }
            else
            {
                loadSource = StoreLoadSource.Interrupted;
                _log.Write(LogLevel.Warning, $"Settings: {path} was missing; started from the previous generation {previousPath}.");
            }
        }
        else if (currentExists || (Stands(previousPath) && !Directory.Exists(previousPath)))
        {
            loadSource = StoreLoadSource.AllDamaged;
            startProblems |= StoreProblems.AllDamaged;
            var kept = new List<string>();
            if (currentExists && KeepAside(path) is { } keptCurrent) kept.Add(keptCurrent);
            // The damaged previous generation is kept too, before the second write would rotate over it.
            if (Stands(previousPath) && KeepAside(previousPath) is { } keptPrevious) kept.Add(keptPrevious);
            loadMessage = "セーブデータが壊れていて読み込めませんでした。壊れたファイルは保管してあります。";
            _log.Write(LogLevel.Error, $"Settings: every save in {directory} is damaged ({string.Join("; ", problems)}); starting with empty settings."
                + (kept.Count > 0 ? $" The damaged files were kept as {string.Join(" and ", kept)}." : ""));
        }
        else
        {
            loadSource = StoreLoadSource.Fresh;
        }

        if (entries != null && loadedFrom != null) entries = Repair(entries, loadedFrom);
        if (entries != null) Load(entries);
        if (loadSource == StoreLoadSource.Interrupted && loadedFrom == tempPath) PromoteTemp();
    }

    private bool IsUsable(string key, StoreValue value)
    {
        if (value.kind == StoreValueKind.Float && !float.IsFinite(value.floatValue)) return false;
        if (_isPlausible == null) return true;
        try
        {
            return _isPlausible(key, value);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidOperationException)
        {
            return false;
        }
    }

    // Values that make no sense are taken from the previous generation where it holds a usable one, else dropped
    // (read as missing). The file as it was is kept aside, and the player is told.
    private List<KeyValuePair<string, StoreValue>> Repair(List<KeyValuePair<string, StoreValue>> entries, string loadedFrom)
    {
        List<string> bad = entries.Where(e => !IsUsable(e.Key, e.Value)).Select(e => e.Key).ToList();
        if (bad.Count == 0) return entries;

        Dictionary<string, StoreValue>? older = null;
        if (loadedFrom != previousPath)
        {
            var ignored = new List<string>();
            older = TryLoad(previousPath, ignored)?.Where(e => IsUsable(e.Key, e.Value)).ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        }
        var repaired = new List<KeyValuePair<string, StoreValue>>(entries.Count);
        var fromOlder = new List<string>();
        var dropped = new List<string>();
        var badSet = new HashSet<string>(bad, StringComparer.Ordinal);
        foreach (KeyValuePair<string, StoreValue> e in entries)
        {
            if (!badSet.Contains(e.Key))
            {
                repaired.Add(e);
            }
            else if (older != null && older.TryGetValue(e.Key, out StoreValue v))
            {
                repaired.Add(new(e.Key, v));
                fromOlder.Add(e.Key);
            }
            else
            {
                dropped.Add(e.Key);
            }
        }
        startProblems |= StoreProblems.ValuesRepaired;
        string kept = KeepCopy(loadedFrom);
        if (loadedFrom != previousPath) _keepPrevious = true;
        if (loadMessage.Length == 0) loadMessage = "セーブデータに読めない値があったため、ひとつ前のセーブの値などで直しました。";
        _log.Write(LogLevel.Error, $"Settings: {loadedFrom} holds values that cannot be used ({string.Join(", ", bad.Select(k => $"\"{k}\""))}); "
            + (fromOlder.Count > 0 ? $"taken from the previous generation: {string.Join(", ", fromOlder)}; " : "")
            + (dropped.Count > 0 ? $"read as missing: {string.Join(", ", dropped)}; " : "")
            + $"the file as it was is kept as {kept}.");
        return repaired;
    }

    private List<KeyValuePair<string, StoreValue>>? TryLoad(string file, List<string> problems)
    {
        // A pipe, a device or a link to one is damage like any other, found without opening it.
        byte[]? bytes = PlainFile.TryRead(file, SettingsFile.MAX_FILE_BYTES, out string problem, out bool missing);
        if (bytes == null)
        {
            if (!missing) problems.Add($"{Path.GetFileName(file)}: {problem}");
            return null;
        }
        var warnings = new List<string>();
        if (!SettingsFile.TryParse(bytes, out var entries, out problem, warnings))
        {
            problems.Add($"{Path.GetFileName(file)}: {problem}");
            return null;
        }
        foreach (string w in warnings) _log.Write(LogLevel.Warning, $"Settings: {Path.GetFileName(file)}: {w}.");
        return entries;
    }

    // Anything at the name, a folder, a pipe or a link to nothing included.
    private static bool Stands(string file) => File.Exists(file) || Directory.Exists(file) || new FileInfo(file).LinkTarget != null;

    // A damaged file must not become the "previous generation" at the next write: it is moved aside under a name of
    // its own. Returns that name, or null when it stays where it is.
    private string? KeepAside(string file)
    {
        if (!isPersistent) return null;
        try
        {
            if (Directory.Exists(file)) return null;
            string target = KeptName(file);
            // Never over another copy: a name taken since it was chosen makes the move fail, and the file stays.
            File.Move(file, target, overwrite: false);
            PruneKept();
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Settings: could not move the damaged {file} aside ({e.Message}).");
            return null;
        }
    }

    // A file whose values were repaired stays where it is until the next write; a copy of it as it was is kept, once:
    // a start that finds the same file again (the write did not happen) does not keep it twice.
    private string KeepCopy(string file)
    {
        string source = file == tempPath ? path : file;
        if (!isPersistent) return KeptStem(source);
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            foreach (string kept in KeptCopies())
            {
                if (Path.GetFileName(kept).StartsWith(Path.GetFileName(source) + DAMAGED_MARK, StringComparison.Ordinal)
                    && PlainFile.TryRead(kept, bytes.Length, out _, out _) is { } earlier && earlier.AsSpan().SequenceEqual(bytes))
                {
                    return kept;
                }
            }
            string target = KeptName(source, file);
            File.Copy(file, target, overwrite: false);
            PruneKept();
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Settings: could not keep a copy of {file} ({e.Message}).");
            return KeptStem(source);
        }
    }

    private static string KeptStem(string file) => file + DAMAGED_MARK.TrimEnd('-');

    // "settings.json.damaged-20260401-091500", in the player's local time, and "-2", "-3" after it when taken.
    private string KeptName(string name, string? stampedFrom = null)
    {
        DateTime local = _clock != null
            ? TimeZoneInfo.ConvertTimeFromUtc(_clock.UtcNow, _clock.LocalZone)
            : File.GetLastWriteTime(stampedFrom ?? name);
        string stem = name + DAMAGED_MARK + local.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 2; Stands(target); n++) target = $"{stem}-{n}";
        return target;
    }

    /// <summary>The damaged copies kept in the data folder (of the save and of its previous generation), oldest first.</summary>
    public IReadOnlyList<string> KeptCopies()
    {
        string prefix = FILE_NAME;
        var found = new List<(string stamp, int n, string file)>();
        foreach (string file in Directory.EnumerateFiles(directory, prefix + "*" + DAMAGED_MARK + "*"))
        {
            string name = Path.GetFileName(file);
            int mark = name.LastIndexOf(DAMAGED_MARK, StringComparison.Ordinal);
            string rest = name[(mark + DAMAGED_MARK.Length)..];
            // "yyyyMMdd-HHmmss" and perhaps "-N".
            if (rest.Length < 15) continue;
            int n = 1;
            if (rest.Length > 15 && (rest[15] != '-' || !int.TryParse(rest.AsSpan(16), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n))) continue;
            found.Add((rest[..15], n, file));
        }
        return found.OrderBy(f => f.stamp, StringComparer.Ordinal).ThenBy(f => f.n).ThenBy(f => f.file, StringComparer.Ordinal).Select(f => f.file).ToList();
    }

    private void PruneKept()
    {
        IReadOnlyList<string> kept = KeptCopies();
        for (int i = 0; i < kept.Count - MAX_DAMAGED_COPIES; i++)
        {
            try
            {
                File.Delete(kept[i]);
                _log.Write(LogLevel.Info, $"Settings: removed the oldest damaged copy {kept[i]}; the newest {MAX_DAMAGED_COPIES} are kept.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write(LogLevel.Warning, $"Settings: could not remove the old damaged copy {kept[i]} ({e.Message}).");
            }
        }
    }

    private void PromoteTemp()
    {
        if (!isPersistent) return;
        try
        {
            File.Move(tempPath, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"Settings: could not put {tempPath} in place ({e.Message}).");
        }
    }
}
