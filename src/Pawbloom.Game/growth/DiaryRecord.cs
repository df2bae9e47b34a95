using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// Keeps the diary while the room, the park or the desktop puppy is on: counts the day's meals, calls, full hearts,
/// walks, photos, titles and won items from the game's events, reads the fullness once a minute with the minutes
/// the game is open, and writes "diary.json" once a minute and when the game goes to the background. The frame
/// thread only copies the days (some tens of microseconds for a year); making the text (about half a millisecond for a
/// year of busy days) and the disk work run on a worker.
/// </summary>
public sealed class DiaryRecord : Component
{
    public const float SAMPLE_INTERVAL = 60f;

    /// <summary>Makes a folder's renames durable; the desktop host gives the system's, headless runs none.</summary>
    public static Action<string>? flushFolder;

    /// <summary>The scene's growth model, handed in by the scene builder beside which it is made.</summary>
    public GrowModel? growModel;

    /// <summary>True in the park: the scene itself is the day's walk.</summary>
    public bool isWalk;

    /// <summary>Where the file goes; the runtime's data folder unless set before the first frame.</summary>
    public string? folder;

    public DiaryBook book { get; private set; } = new();
    public DiaryFile? file { get; private set; }

    private float _elapsed;
    private bool _opened;
    private Task _writing = Task.CompletedTask;
    private int _writeFailureLogged;

    protected override void Awake()
    {
        Runtime.Require().Local<Keeper>().current = this;
        NotificationCenter center = NotificationCenter.DefaultCenter;
        center.AddObserver(this, GrowEventName.onFinishEat);
        center.AddObserver(this, GrowEventName.onTakeCapture);
        center.AddObserver(this, GrowEventName.onChangeDegree);
    }

    protected override void Start() => _open();

    protected override void Update()
    {
        _open();
        _elapsed += Time.deltaTime;
        if (_elapsed < SAMPLE_INTERVAL) return;
        _elapsed -= SAMPLE_INTERVAL;
        book.addMinute(currentDay);
        _sample();
        _write();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !_opened) return;
        _sample();
        _write();
    }

    // The next scene's diary reads the file: what this one counted since its last write must be on disk by then.
    protected override void OnDestroy()
    {
        Keeper keeper = Runtime.Require().Local<Keeper>();
        if (keeper.current == this) keeper.current = null;
        if (!_opened) return;
        _sample();
        _write();
        flush();
    }

    protected override void OnApplicationQuit()
    {
        if (!_opened) return;
        _sample();
        _write();
        flush();
    }

    /// <summary>Waits for the write under way, if any.</summary>
    public void flush() => _writing.Wait();

    /// <summary>Counts one event of today.</summary>
    public void note(DiaryCount what)
    {
        _open();
        book.note(currentDay, what);
    }

    /// <summary>Counts an event that posts no notification (a call, a full heart, an item won) in whichever scene keeps the diary.</summary>
    public static void noteToday(DiaryCount what) => Runtime.Require().Local<Keeper>().current?.note(what);

    /// <summary>
    /// Whether a diary file was found damaged and kept aside in this runtime and the player has not been told yet;
    /// the save's notice card asks each frame and <see cref="takeKeptAside"/>s the names to tell them once.
    /// </summary>
    public static bool hasKeptAside(Runtime runtime) => runtime.Local<Keeper>().keptAside.Count > 0;

    /// <summary>The names the damaged diary files were kept aside under, newest first; taking them empties the list.</summary>
    public static IReadOnlyList<string> takeKeptAside(Runtime runtime)
    {
        List<string> kept = runtime.Local<Keeper>().keptAside;
        string[] taken = kept.ToArray();
        kept.Clear();
        return taken;
    }

    // The scene's diary, found without a lookup in the frame, and what is still to be told about its file.
    private sealed class Keeper
    {
        public DiaryRecord? current;
        public readonly List<string> keptAside = new();
    }

    /// <summary>The day of raising, counted as the growth model counts it.</summary>
    public int currentDay => Math.Max((int)Math.Floor(currentLife / GrowDefine.ONEDAY_TIME) + 1, 1);

    /// <summary>Seconds of the puppy's time since raising began.</summary>
    public static double currentLife =>
        DateUtil.tryParseFromBinaryStr(SaveWrapper.getString(GrowSaveKey.START_TIME), out DateTime from) ? Math.Max(GrowClock.passedSince(from), 0) : 0;

    [Observes(GrowEventName.onFinishEat)]
    public void onFinishEat() => note(DiaryCount.Meal);

    [Observes(GrowEventName.onTakeCapture)]
    public void onTakeCapture() => note(DiaryCount.Photo);

    // The title list posts the same event when the shown title is chosen; only the earning counts.
    [Observes(GrowEventName.onChangeDegree)]
    public void onChangeDegree(Notification n)
    {
        if (n.sender is not GrowDegreeNode) note(DiaryCount.Title);
    }

    private void _open()
    {
        if (_opened) return;
        _opened = true;
        file = new DiaryFile(folder ?? Runtime.Require().dataFolder, flushFolder);
        int day = currentDay;
        DiaryBook? read = file.read(day, Runtime.Require().clock.UtcNow);
        if (file.problem != null)
            Debug.LogWarning($"DiaryRecord: {file.problem}; the diary goes on from what could be read.");
        Runtime.Require().Local<Keeper>().keptAside.AddRange(file.keptAside);
        string start = SaveWrapper.getString(GrowSaveKey.START_TIME);
        if (read != null && read.start.Length > 0 && read.start != start)
        {
            // Raising began anew: the old puppy's days are not this one's (the old diary stays as the previous generation).
            Debug.Log("DiaryRecord: raising began anew; the diary starts again.");
            read = null;
        }
        book = read ?? new DiaryBook();
        book.start = start;
        book.today(day);
        if (isWalk) book.note(day, DiaryCount.Walk);
        _sample();
        // Once the damage is written over it is not found (nor logged) again at the next scene.
        if (file.problem != null) _write();
    }

    private void _sample()
    {
        if (growModel == null) return;
        book.sample(currentDay, currentLife, growModel.param.fullness, growModel.param.size);
    }

    private void _write()
    {
        DiaryFile target = file!;
        Func<string> text = book.textOfNow();
        ILog log = Runtime.Require().log;
        Task previous = _writing;
        _writing = Task.Run(() =>
        {
            previous.Wait();
            try
            {
                target.write(text());
            }
            // Whatever stops the write, the diary stays in memory and the game goes on.
            catch (Exception e)
            {
                if (Interlocked.Exchange(ref _writeFailureLogged, 1) == 0)
                    log.Write(LogLevel.Warning, $"DiaryRecord: the diary could not be written to {target.path} ({e.Message}); it is kept in memory.");
            }
        });
    }
}
