/*
 * Checks which moments the diary marks, on which day, and which of them are still left to tell. A
 * test writes the start time and fullness into the host's store, then Open puts a GrowModel and a
 * DiaryRecord on one object. Close destroys that object and waits for its last write, so the next
 * Open reads the same diary.json back. Wall time passed between a Close and an Open stands for
 * days with the game shut. Happen plays out one event and returns the record that keeps the diary
 * after it.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>
/// The moments of the year in the diary: each marked once, on the day it happened, whether the game was open that
/// day or not; a first not taken for one where the save shows earlier ones; the marks and what was shown kept in
/// diary.json across restarts and a clock set back.
/// </summary>
public sealed class DiaryMomentsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case its own
    /// diary.json, while repeated Opens within one case share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pawbloom-moments-tests", Guid.NewGuid().ToString("N"));
    private readonly List<DiaryRecord> _records = new();

    public void Dispose()
    {
        // Flushing comes first, because a write still running could hold or recreate a file in the
        // folder while it is being deleted.
        foreach (DiaryRecord r in _records) r.flush();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static double D => GrowDefine.ONEDAY_TIME;

    /// <summary>
    /// The model, folder and scene kind are set before the step, so they are in place when the
    /// record first runs; the tests read currentDay and book after it.
    /// </summary>
    private DiaryRecord Open(HeadlessHost host, bool walk = false)
    {
        var go = new GameObject("GrowModel");
        GrowModel model = go.AddComponent<GrowModel>();
        DiaryRecord record = go.AddComponent<DiaryRecord>();
        record.growModel = model;
        record.folder = _folder;
        record.isWalk = walk;
        host.Step();
        _records.Add(record);
        return record;
    }

    private static void Close(HeadlessHost host, DiaryRecord record)
    {
        GameObject.Destroy(record.gameObject);
        host.Step();
        // The flush works on the destroyed record and waits for its last write, so that a
        // following Open or DiaryText sees the finished file.
        record.flush();
    }

    private string DiaryText() => File.ReadAllText(Path.Combine(_folder, "diary.json"));

    [Theory]
    [InlineData(7, DiaryMoment.Day7)]
    [InlineData(30, DiaryMoment.Day30)]
    [InlineData(100, DiaryMoment.Day100)]
    [InlineData(200, DiaryMoment.Day200)]
    [InlineData(365, DiaryMoment.Day365)]
    public void A_day_of_the_year_is_marked_on_that_day_once_it_has_come_with_the_game_open(int day, DiaryMoment moment)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        // The last seconds of the day before.
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago((day - 1) * D - 3));
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        DiaryRecord record = Open(host);
        // For day 7 the puppy's age is 6 days less 3 seconds, which is still day 6; the 6 seconds
        // run below bring it 3 seconds into day 7.
        Assert.Equal(day - 1, record.currentDay);
        Assert.Equal(0, record.book.dayOf(moment));

        // Within a few seconds of the day's start, not at the next minute's reading.
        host.Run(6, frame: 0.25f);

        Assert.Equal(day, record.currentDay);
        Assert.Equal(day, record.book.dayOf(moment));
        // Moments are flags and a day may hold several, so the one under test is masked out before
        // comparing.
        Assert.Equal(moment, record.book.find(day)!.moments & moment);
        Assert.Equal(moment, record.untoldToday & moment);
        Assert.Single(record.book.days, d => (d.moments & moment) != 0);
    }

    public static TheoryData<string, DiaryMoment> Firsts => new()
    {
        // what happens on day 3 of a diary kept from day 1, the moment it is the first of
        { "meal", DiaryMoment.FirstMeal },
        { "photo", DiaryMoment.FirstPhoto },
        { "walk", DiaryMoment.FirstWalk },
        { "heart", DiaryMoment.FirstFullHeart },
    };

    /// <summary>
    /// Callers must go on with the returned record: a walk closes the room's record and opens a new
    /// one for the park, while the other events leave the room's record in place.
    /// </summary>
    private DiaryRecord Happen(HeadlessHost host, string what, DiaryRecord? room)
    {
        switch (what)
        {
            case "meal":
                // The save's count is raised before the event is posted, so a listener already
                // finds this meal in it: 0 before gives 1, a first meal, and 4 before gives 5,
                // which is not.
                host.store.SetInt(GrowSaveKey.FOOD_COUNT, host.store.GetInt(GrowSaveKey.FOOD_COUNT, 0) + 1);
                NotificationCenter.DefaultCenter.PostNotification(new GameObject("poster").AddComponent<DiaryPoster>(), GrowEventName.onFinishEat);
                return room!;
            case "photo":
                host.store.SetInt(GrowSaveKey.CAPTURE_COUNT, host.store.GetInt(GrowSaveKey.CAPTURE_COUNT, 0) + 1);
                NotificationCenter.DefaultCenter.PostNotification(new GameObject("poster").AddComponent<DiaryPoster>(), GrowEventName.onTakeCapture);
                return room!;
            case "walk":
                Close(host, room!);
                return Open(host, walk: true);
            default:
                DiaryRecord.noteToday(DiaryCount.FullHeart);
                return room!;
        }
    }

    [Theory]
    [MemberData(nameof(Firsts))]
    public void A_first_is_marked_on_the_day_of_its_event_and_a_later_one_marks_nothing(string what, DiaryMoment moment)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        // Opening and closing once on day 1 starts the diary there, so that it covers the whole
        // raising and can tell a first from a later one.
        Close(host, Open(host));
        // An age of 2.5 days falls in the middle of day 3; one more day below makes it 3.5, in day
        // 4.
        host.PassWallTime(TimeSpan.FromSeconds(2.5 * D));
        DiaryRecord room = Open(host);
        Assert.Equal(3, room.currentDay);
        Assert.Equal(0, room.book.dayOf(moment));

        DiaryRecord after = Happen(host, what, room);

        Assert.Equal(3, after.book.dayOf(moment));
        Close(host, after);
        host.PassWallTime(TimeSpan.FromSeconds(D));
        DiaryRecord next = Open(host);
        Happen(host, what, next);
        // For a walk, Happen has closed next and opened another record, so the one now keeping the
        // diary is asked for instead.
        DiaryRecord last = DiaryRecord.keeping!;
        Assert.Equal(4, last.currentDay);
        Assert.Equal(3, last.book.dayOf(moment));
        Assert.Equal(DiaryMoment.None, last.book.find(4)!.moments & moment);
    }

    [Theory]
    // the event, the save's count of it before the diary began, whether the diary takes it for the first
    [InlineData("meal", 0, true)]
    [InlineData("meal", 4, false)]
    [InlineData("photo", 0, true)]
    [InlineData("photo", 2, false)]
    [InlineData("walk", 0, false)]
    [InlineData("heart", 0, false)]
    public void A_diary_begun_late_takes_no_first_for_one_that_the_save_shows_or_that_it_cannot_know(string what, int before, bool marked)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(4.5 * D));
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        // The walk and heart cases also write their 0 to CAPTURE_COUNT; nothing in the save set up
        // here speaks of earlier walks or hearts.
        host.store.SetInt(what == "meal" ? GrowSaveKey.FOOD_COUNT : GrowSaveKey.CAPTURE_COUNT, before);
        DiaryRecord room = Open(host);
        // Makes sure of the precondition: day 1 lies before the diary began, on day 5.
        Assert.Equal(DiaryKind.Unknown, room.book.find(1)!.kind);

        DiaryRecord after = Happen(host, what, room);

        DiaryMoment moment = what switch
        {
            "meal" => DiaryMoment.FirstMeal,
            "photo" => DiaryMoment.FirstPhoto,
            "walk" => DiaryMoment.FirstWalk,
            _ => DiaryMoment.FirstFullHeart,
        };
        // dayOf gives 0 for a moment that has not been marked.
        Assert.Equal(marked ? 5 : 0, after.book.dayOf(moment));
    }

    [Theory]
    // the day the game is opened again after day 5, whether day 7 is then today
    [InlineData(7, DiaryKind.Played)]
    [InlineData(8, DiaryKind.Away)]
    public void A_day_reached_while_the_game_was_closed_is_marked_on_its_day_and_left_to_tell_only_on_that_day(int openedOn, DiaryKind kind)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(4.5 * D));
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        Close(host, Open(host));

        // From an age of 4.5 days, opening on day 7 adds 2 days and gives 6.5; opening on day 8
        // adds 3 and gives 7.5, so day 7 passes with the game shut.
        host.PassWallTime(TimeSpan.FromSeconds((openedOn - 5) * D));
        DiaryRecord record = Open(host);

        Assert.Equal(openedOn, record.currentDay);
        Assert.Equal(7, record.book.dayOf(DiaryMoment.Day7));
        Assert.Equal(kind, record.book.find(7)!.kind);
        Assert.Equal(openedOn == 7 ? DiaryMoment.Day7 : DiaryMoment.None, record.untoldToday & DiaryMoment.Day7);
    }

    [Fact]
    public void A_moment_told_stays_told_across_restarts_and_a_clock_set_back_and_its_mark_is_made_once()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(6.5 * D));
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        DiaryRecord first = Open(host);
        Assert.Equal(DiaryMoment.Day7, first.untoldToday);
        first.tell(DiaryMoment.Day7);
        first.flush();
        // Day7 has the flag value 1, so the told set holding just that moment is written as 1.
        Assert.Contains("\"told\":1", DiaryText());
        Close(host, first);

        DiaryRecord again = Open(host);
        Assert.Equal(DiaryMoment.None, again.untoldToday);
        Close(host, again);

        // The next start with the clock two days back, taken as right by the player: the puppy's stamps move back
        // with it, so it is still day 7, and nothing comes again.
        var back = new HeadlessHost(store: host.store, startUtc: host.clock.UtcNow.AddDays(-2), zone: GrowthWorld.Zone);
        back.runtime.rethrowExceptions = true;
        back.Step();
        // The step lets the clock notice that time went back; the question is answered before a
        // record is opened, so the record starts on the accepted time.
        Assert.True(GrowClock.needsAnswer);
        GrowClock.answer(true);
        DiaryRecord later = Open(back);
        back.Run(2, frame: 0.25f);
        // And set back again while open.
        back.PassWallTime(TimeSpan.FromHours(-3));
        back.Run(2, frame: 0.25f);

        Assert.Equal(7, later.currentDay);
        Assert.Equal(7, later.book.dayOf(DiaryMoment.Day7));
        Assert.Equal(DiaryMoment.None, later.untoldToday);
        Close(back, later);
        // The closing character class keeps values such as 16 from matching, so this counts the
        // days whose moments are exactly Day7. The file is read after Close, when the last write
        // is done.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(DiaryText(), "\"mo\":1[,}]"));
        Assert.Contains("\"told\":1", DiaryText());
    }

    [Fact]
    public void A_puppy_that_has_run_away_marks_nothing()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(6.5 * D));
        // The age is the one that marks Day7 at fullness 100 in the test above, so the empty
        // fullness alone makes the difference.
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 0f);

        DiaryRecord record = Open(host);

        Assert.Equal(0, record.book.dayOf(DiaryMoment.Day7));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("1024")]
    [InlineData("\"x\"")]
    public void What_was_shown_when_unreadable_is_left_out_and_named(string told)
    {
        // Only the told value is bad here, so the book must still load, with nothing told and the
        // problem named.
        string text = "{\"v\":1,\"told\":" + told + ",\"days\":[{\"d\":1,\"k\":\"U\"}]}";

        DiaryBook? book = DiaryBook.fromJson(text, 5, out string? problem);

        Assert.NotNull(book);
        Assert.Equal(DiaryMoment.None, book!.told);
        Assert.Contains("the moments already shown are not readable", problem);
        // The good value for comparison: 33 is 32 for FirstMeal plus 1 for Day7.
        Assert.Equal(DiaryMoment.FirstMeal | DiaryMoment.Day7, DiaryBook.fromJson("{\"v\":1,\"told\":33,\"days\":[]}", 5, out _)!.told);
    }
}
