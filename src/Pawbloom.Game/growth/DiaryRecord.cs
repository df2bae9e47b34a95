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

    /// <summary>The days of raising whose coming is a moment of the year.</summary>
    public static readonly (int day, DiaryMoment moment)[] DAY_MOMENTS =
    {
        (7, DiaryMoment.Day7), (30, DiaryMoment.Day30), (100, DiaryMoment.Day100), (200, DiaryMoment.Day200), (365, DiaryMoment.Day365),
    };

    /// <summary>The firsts of the year and the count each is the first of.</summary>
    public static readonly (DiaryCount count, DiaryMoment moment)[] FIRSTS =
    {
        (DiaryCount.Meal, DiaryMoment.FirstMeal), (DiaryCount.Walk, DiaryMoment.FirstWalk),
        (DiaryCount.Photo, DiaryMoment.FirstPhoto), (DiaryCount.FullHeart, DiaryMoment.FirstFullHeart),
    };

    /// <summary>Seconds between looks at whether a day of the year has come while the game is open.</summary>
    public const float MOMENT_INTERVAL = 1f;

    private float _elapsed;
    private float _momentElapsed;
    // Meals and photos the save counted that the diary never saw (it began late, or lost a day): then no first is the first.
    private bool _mealsBefore;
    private bool _photosBefore;
    // The moments marked on some day already: once all are, there is nothing left to look for.
    private DiaryMoment _marked;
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
        _momentElapsed += Time.deltaTime;
        if (_momentElapsed >= MOMENT_INTERVAL)
        {
            _momentElapsed = 0f;
            _markMoments();
        }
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
        _markMoments();
    }

    /// <summary>The moments marked on today that the player has not been shown yet.</summary>
    public DiaryMoment untoldToday => _opened ? (book.find(currentDay)?.moments ?? DiaryMoment.None) & ~book.told : DiaryMoment.None;

    /// <summary>
    /// Notes that the player has been shown <paramref name="moment"/>: it is never shown again in this raising. Written at
    /// once, so a stop right after it cannot bring it back; the marks themselves follow from the record and go with it.
    /// </summary>
    public void tell(DiaryMoment moment)
    {
        if ((book.told & moment) == moment) return;
        book.tell(moment);
        _write();
    }

    /// <summary>The diary of the running scene, if it keeps one.</summary>
    public static DiaryRecord? keeping => Runtime.Require().Local<Keeper>().current;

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
        if (read != null && read.start.Length > 0 && read.start != start && _movedBack(read.start, start))
        {
            // A clock set back and taken as right moves every stamp of the save back by the gap, the start too: the
            // same raising, its days as they were.
            Debug.Log("DiaryRecord: the start of raising moved back with the clock; the diary goes on.");
        }
        else if (read != null && read.start.Length > 0 && read.start != start)
        {
            // Raising began anew: the old puppy's days are not this one's (the old diary stays as the previous generation).
            Debug.Log("DiaryRecord: raising began anew; the diary starts again.");
            read = null;
        }
        book = read ?? new DiaryBook();
        book.start = start;
        book.today(day);
        _mealsBefore = SaveWrapper.getInt(GrowSaveKey.FOOD_COUNT, 0) > book.total(DiaryCount.Meal);
        _photosBefore = SaveWrapper.getInt(GrowSaveKey.CAPTURE_COUNT, 0) > book.total(DiaryCount.Photo);
        _marked = DiaryMoment.None;
        foreach (DiaryDay d in book.days) _marked |= d.moments;
        if (isWalk) book.note(day, DiaryCount.Walk);
        _sample();
        _markMoments();
        // Once the damage is written over it is not found (nor logged) again at the next scene.
        if (file.problem != null) _write();
    }

    /// <summary>
    /// Marks each moment of the year on the day it happened, once. A day of the year is marked when it has come, on
    /// that day, whether the game was open then or not. A first is marked on the first day the diary counted it, unless
    /// something says it was not the first: for meals and photos the save's own counts of this raising (a count above
    /// the diary's means some came before the diary saw them); walks and full hearts the save does not count, so where
    /// the diary has unknown days before, the first it saw is not taken for the first. The photo album is not asked: it
    /// outlives raisings (older puppies' photos stay in it), and every photo of this raising in it went through the
    /// save's count. A puppy that has run away marks nothing.
    /// </summary>
    private void _markMoments()
    {
        if (!_opened || _marked == DiaryMoment.All || growModel?.param.isDead == true) return;
        int today = currentDay;
        // A day that began while the game is open is in the diary from its first second.
        book.today(today);
        foreach ((int day, DiaryMoment moment) in DAY_MOMENTS)
            if (day <= today && (_marked & moment) == 0 && book.mark(day, moment)) _marked |= moment;
        foreach ((DiaryCount count, DiaryMoment moment) in FIRSTS)
        {
            if ((_marked & moment) != 0) continue;
            DiaryDay? first = book.days.FirstOrDefault(d => d.count(count) > 0);
            if (first == null) continue;
            bool earlier = count switch
            {
                DiaryCount.Meal => _mealsBefore,
                DiaryCount.Photo => _photosBefore,
                _ => book.unknownBefore(first.day),
            };
            if (!earlier && book.mark(first.day, moment)) _marked |= moment;
        }
    }

    // A new raising starts at the newest moment the puppy's clock has reached, never before the start it replaces.
    private static bool _movedBack(string kept, string now) =>
        DateUtil.tryParseFromBinaryStr(kept, out DateTime was) && DateUtil.tryParseFromBinaryStr(now, out DateTime @is) && @is < was;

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
