/*
 * Checks what the diary counts and how it fills its days. NewRecord builds a record beside a
 * GrowModel on a temporary folder, and the tests then feed it through posted notifications,
 * through the static noteToday, or by letting time run. Destroying one record, stepping, and
 * making another on the same store and folder plays a change of scene or a restart. The start time
 * in the store decides which day is today, and a different one means another raising. Results are
 * read from the book in memory, from its JSON text or, after a flush, from diary.json.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>A plain poster of events, standing in for the game's senders that the diary does not tell apart.</summary>
public sealed class DiaryPoster : Component
{
}

public sealed class DiaryRecordTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pawbloom-diary-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Holds destroyed records too, since their last write may still be running when the test ends.
    /// </summary>
    private readonly List<DiaryRecord> _made = new();

    // A record's last write runs on a worker: wait for it before the folder goes.
    public void Dispose()
    {
        foreach (DiaryRecord r in _made) r.flush();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static double D => GrowDefine.ONEDAY_TIME;

    private DiaryRecord NewRecord(HeadlessHost host, bool walk = false)
    {
        var go = new GameObject("GrowModel");
        GrowModel model = go.AddComponent<GrowModel>();
        DiaryRecord record = go.AddComponent<DiaryRecord>();
        record.growModel = model;
        record.folder = _folder;
        record.isWalk = walk;
        // Listed before the step, so that Dispose waits for this record even if the step throws.
        _made.Add(record);
        host.Step();
        return record;
    }

    public static TheoryData<string, string> Events => new()
    {
        // what happens, the key its count is written under
        { "onFinishEat", "m" },
        { "onTakeCapture", "ph" },
        { "onChangeDegree", "t" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_posted_event_is_counted_once_on_today_and_written_under_its_key(string eventName, string key)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        // An age of 2.5 days makes today day 3, the day looked up below.
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(2.5 * D));
        DiaryRecord record = NewRecord(host);
        var poster = new GameObject("poster").AddComponent<DiaryPoster>();

        NotificationCenter.DefaultCenter.PostNotification(poster, eventName);
        NotificationCenter.DefaultCenter.PostNotification(poster, eventName);

        DiaryDay today = record.book.find(3)!;
        Assert.Equal(DiaryKind.Played, today.kind);
        // A sum of 2 over the three counters shows that neither post was lost, doubled or counted
        // under a second one; the key in the JSON then tells which counter took them.
        int counted = new[] { today.meals, today.photos, today.titles }.Sum();
        Assert.Equal(2, counted);
        Assert.Contains($"\"{key}\":2", record.book.toJson());
    }

    [Theory]
    [InlineData(DiaryCount.Call, "c")]
    [InlineData(DiaryCount.FullHeart, "h")]
    [InlineData(DiaryCount.Item, "i")]
    public void Events_without_a_notification_are_counted_in_the_scene_that_keeps_the_diary(DiaryCount what, string key)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        DiaryRecord record = NewRecord(host);

        // The call is static and names no record, so it has to reach the one made above by itself.
        DiaryRecord.noteToday(what);

        DiaryDay today = record.book.find(1)!;
        // The chosen counter is 1 and the loop finds all the others at 0, so a count landing in
        // two places would fail.
        Assert.Equal(1, today.count(what));
        foreach (DiaryCount other in Enum.GetValues<DiaryCount>())
            if (other != what) Assert.Equal(0, today.count(other));
        Assert.Contains($"\"{key}\":1", record.book.toJson());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_gacha_draw_counts_an_item_only_when_it_is_won(bool alreadyOwned, int items)
    {
        // The catalogue holds a single item, so the draw can land on nothing else and owning it
        // beforehand decides the outcome.
        using var r = new DressupRoom(DressupRoom.Catalogue(DressupRoom.Item(1, "item1", "h_1", 1)));
        var go = new GameObject("GrowModel");
        DiaryRecord record = go.AddComponent<DiaryRecord>();
        record.growModel = go.AddComponent<GrowModel>();
        record.folder = _folder;
        // The record is put together by hand because DressupRoom brings its own host to step; as
        // in NewRecord, the fields are set and the record listed before the first step.
        _made.Add(record);
        r.Step();
        if (alreadyOwned) r.wardrobe.setHasItem(1, true);

        // Values queued for the random source fix the course of the draw.
        r.random.Push(0);
        r.random.Push(0);
        r.gacha.doGacha(null);

        Assert.Equal(items, record.book.find(1)!.items);
    }

    [Fact]
    public void Choosing_the_shown_title_is_not_a_title_earned()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        DiaryRecord record = NewRecord(host);
        var node = new GameObject("node").AddComponent<GrowDegreeNode>();

        // The same event from a DiaryPoster does count as a title, so it is the sender, a
        // GrowDegreeNode, that makes the record pass this one over.
        NotificationCenter.DefaultCenter.PostNotification(node, GrowEventName.onChangeDegree);

        Assert.Equal(0, record.book.find(1)!.titles);
    }

    [Fact]
    public void The_park_counts_one_walk_and_the_room_none()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        DiaryRecord room = NewRecord(host);
        Assert.Equal(0, room.book.find(1)!.walks);
        GameObject.Destroy(room.gameObject);
        // The step carries out the destruction, so the room's record is gone before the park's is
        // made and the two do not keep the diary at once.
        host.Step();

        DiaryRecord park = NewRecord(host, walk: true);
        Assert.Equal(1, park.book.find(1)!.walks);
    }

    [Fact]
    public void What_the_room_counted_goes_on_in_the_next_scene()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        DiaryRecord room = NewRecord(host);
        room.note(DiaryCount.Meal);
        room.note(DiaryCount.Photo);
        GameObject.Destroy(room.gameObject);
        host.Step();

        // No flush is called in between, so the room's counts must reach the park even if their
        // write is still under way. The park adds its one walk by itself on opening.
        DiaryRecord park = NewRecord(host, walk: true);

        DiaryDay today = park.book.find(1)!;
        Assert.Equal((1, 1, 1), (today.meals, today.photos, today.walks));
    }

    [Fact]
    public void A_new_raising_starts_a_new_diary_and_the_same_raising_goes_on()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(1.5 * D));
        DiaryRecord first = NewRecord(host);
        first.note(DiaryCount.Meal);
        GameObject.Destroy(first.gameObject);
        host.Step();
        DiaryRecord same = NewRecord(host);
        // The start time is unchanged, so the second record takes the diary up again with the meal
        // on day 2.
        Assert.Equal(1, same.book.find(2)!.meals);
        GameObject.Destroy(same.gameObject);
        host.Step();

        // A start time only 0.2 days back belongs to another raising and makes today day 1; the
        // old day 2 and its meal must not carry over.
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(0.2 * D));
        DiaryRecord anew = NewRecord(host);

        Assert.Equal(new[] { 1 }, anew.book.days.Select(d => d.day));
        Assert.Equal(0, anew.book.find(1)!.meals);
        Assert.Contains("DiaryRecord: raising began anew; the diary starts again.", host.log.Messages);
    }

    [Fact]
    public void Open_minutes_and_fullness_are_read_each_minute_and_written_to_diary_json()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 80f);
        DiaryRecord record = NewRecord(host);

        // 125 seconds hold two whole minutes and 5 seconds over, so two minutes are counted. At
        // 100 points in 345600 seconds, fullness drops by about 0.04 in that time, well inside the
        // range checked below.
        host.Run(125, frame: 0.25f);
        record.flush();

        DiaryDay today = record.book.find(1)!;
        Assert.Equal(2, today.openMinutes);
        Assert.InRange(today.lowestFullness, 79f, 80f);
        Assert.InRange(today.averageFullness, today.lowestFullness, 80f);
        string text = File.ReadAllText(Path.Combine(_folder, "diary.json"));
        Assert.Contains("\"o\":2", text);
    }

    [Fact]
    public void Days_the_game_was_not_opened_are_away_with_the_models_weight_and_the_decayed_fullness()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(1.5 * D));
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 90f);
        DiaryRecord first = NewRecord(host);
        first.note(DiaryCount.Meal);
        host.runtime.SetApplicationPaused(true);
        host.Step();
        host.runtime.SetApplicationPaused(false);
        first.flush();
        GameObject.Destroy(first.gameObject);
        host.Step();

        // The age goes from 1.5 to 5.5 days, from day 2 to day 6, which leaves days 3 to 5 without
        // a visit.
        host.PassWallTime(TimeSpan.FromSeconds(4 * D));
        DiaryRecord second = NewRecord(host);

        Assert.Equal(6, second.currentDay);
        Assert.Equal(DiaryKind.Played, second.book.find(2)!.kind);
        Assert.Equal(1, second.book.find(2)!.meals);
        Assert.Equal(DiaryKind.Played, second.book.find(6)!.kind);
        for (int day = 3; day <= 5; day++)
        {
            DiaryDay away = second.book.find(day)!;
            Assert.Equal(DiaryKind.Away, away.kind);
            Assert.Equal(0, away.meals);
            // The model's own weight at the end of that day.
            HeadlessHost then = GrowthWorld.NewHost();
            // NewModel takes no host, so it relies on the one just made; a start time of exactly
            // that many days ago gives the size at the day's end.
            then.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(day * D));
            Assert.Equal(GrowthWorld.NewModel().param.size, away.weight, 0.5f);
            // Fullness falls steadily from 90 at age 1.5 days, so a day's lowest value is the one
            // at its end. With days of 86400 seconds, the end of day 3 is 129600 seconds on: 90 -
            // 37.5 = 52.5. Day 5 comes to 2.5, and the Max stops the figure at 0 for longer
            // absences.
            float expectedLowest = (float)Math.Max(0, 90 - 100.0 / 345600 * (day * D - 1.5 * D));
            Assert.Equal(expectedLowest, away.lowestFullness, 0.2f);
            Assert.True(away.averageFullness > away.lowestFullness);
        }
    }

    [Fact]
    public void Days_before_the_diary_was_kept_are_unknown_and_invent_nothing()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        // An age of 3.2 days makes today day 4, the first day this diary sees.
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(3.2 * D));
        DiaryRecord record = NewRecord(host);

        for (int day = 1; day <= 3; day++)
        {
            DiaryDay d = record.book.find(day)!;
            Assert.Equal(DiaryKind.Unknown, d.kind);
            Assert.Equal(0f, d.weight);
            Assert.Equal(0, d.samples);
        }
        Assert.Equal(DiaryKind.Played, record.book.find(4)!.kind);
        // An unknown day is written with its number and kind alone, with no zero that could be
        // taken for a reading.
        Assert.Contains("{\"d\":1,\"k\":\"U\"}", record.book.toJson());
    }
}
