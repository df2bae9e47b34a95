using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class DiaryFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pawbloom-diary-tests", Guid.NewGuid().ToString("N"));
    private static readonly DateTime Stamp = new(2026, 4, 1, 9, 15, 0, DateTimeKind.Utc);

    public DiaryFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string P(string name) => Path.Combine(_folder, name);

    private static DiaryBook BookOf(int days, int mealsOnLast)
    {
        var book = new DiaryBook();
        for (int d = 1; d <= days; d++) book.sample(d, (d - 0.5) * GrowDefine.ONEDAY_TIME, 60f, DiaryBook.weightAtEndOfDay(d));
        for (int i = 0; i < mealsOnLast; i++) book.note(days, DiaryCount.Meal);
        return book;
    }

    [Fact]
    public void A_year_of_busy_days_stays_under_64_KiB_and_reads_back_the_same()
    {
        var book = new DiaryBook();
        for (int d = 1; d <= 365; d++)
        {
            for (int m = 0; m < 1440; m += 7) book.sample(d, (d - 1) * GrowDefine.ONEDAY_TIME + m * 60, 33.33f + m % 50, 1234.56f + d);
            foreach (DiaryCount what in Enum.GetValues<DiaryCount>())
                for (int i = 0; i < 12; i++) book.note(d, what);
            for (int i = 0; i < 1440; i++) book.addMinute(d);
        }
        string text = book.toJson();
        Assert.True(Encoding.UTF8.GetByteCount(text) < 64 * 1024, $"{Encoding.UTF8.GetByteCount(text)} bytes");

        DiaryBook back = DiaryBook.fromJson(text, 365, out string? problem)!;
        Assert.Null(problem);
        Assert.Equal(text, back.toJson());
        DiaryDay last = back.find(365)!;
        Assert.Equal(12, last.items);
        Assert.Equal(1440, last.openMinutes);
        Assert.Equal(1599.6f, last.weight, 0.05f);
    }

    [Fact]
    public void The_text_handed_to_the_writer_is_of_the_moment_it_was_taken_whatever_the_book_does_meanwhile()
    {
        DiaryBook book = BookOf(3, mealsOnLast: 2);
        book.start = "638400000000000000";
        string then = book.toJson();
        Func<string> later = book.textOfNow();

        book.note(3, DiaryCount.Meal);
        book.find(2)!.moments = DiaryMoment.FirstWalk;
        book.sample(5, 4.5 * GrowDefine.ONEDAY_TIME, 10f, 1020f);
        book.start = "1";

        Assert.Equal(then, later());
        Assert.NotEqual(then, book.toJson());
    }

    [Fact]
    public void A_clock_set_back_a_day_neither_duplicates_nor_erases_a_day()
    {
        DiaryBook book = BookOf(3, mealsOnLast: 2);
        book.note(2, DiaryCount.Meal);
        book.today(2);

        Assert.Equal(new[] { 1, 2, 3 }, book.days.Select(d => d.day));
        Assert.Equal(2, book.find(3)!.meals);
        Assert.Equal(1, book.find(2)!.meals);
        Assert.Equal(DiaryKind.Played, book.find(2)!.kind);
    }

    [Fact]
    public void A_session_with_the_clock_set_back_a_day_goes_on_in_the_same_day()
    {
        var store = new MemorySettingsStore();
        var host = new HeadlessHost(store: store, startUtc: HeadlessHost.DefaultStartUtc, zone: GrowthWorld.Zone);
        host.runtime.rethrowExceptions = true;
        store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(2.5 * GrowDefine.ONEDAY_TIME));
        DiaryRecord first = Record(host);
        first.note(DiaryCount.Meal);
        host.runtime.SetApplicationPaused(true);
        host.Step();
        first.flush();

        var back = new HeadlessHost(store: store, startUtc: HeadlessHost.DefaultStartUtc.AddDays(-1), zone: GrowthWorld.Zone);
        back.runtime.rethrowExceptions = true;
        DiaryRecord second = Record(back);
        second.note(DiaryCount.Meal);

        Assert.Equal(new[] { 1, 2, 3 }, second.book.days.Select(d => d.day));
        Assert.Equal(2, second.book.find(3)!.meals);
        Assert.Equal(DiaryKind.Unknown, second.book.find(2)!.kind);
    }

    private DiaryRecord Record(HeadlessHost host)
    {
        var go = new GameObject("GrowModel");
        DiaryRecord record = go.AddComponent<DiaryRecord>();
        record.growModel = go.AddComponent<GrowModel>();
        record.folder = _folder;
        host.Step();
        return record;
    }

    [Fact]
    public void Each_write_keeps_the_previous_generation_beside_the_newest()
    {
        var file = new DiaryFile(_folder);
        file.write(BookOf(2, 1).toJson());
        file.write(BookOf(2, 5).toJson());

        Assert.Equal(5, file.read(10, Stamp)!.find(2)!.meals);
        Assert.Equal(1, DiaryBook.fromJson(File.ReadAllText(P("diary.json.bak")), 10, out _)!.find(2)!.meals);
        Assert.False(File.Exists(P("diary.json.tmp")));
    }

    public static TheoryData<string, int, bool> Kills => new()
    {
        // how the write was stopped, the meals then read, whether the current file is kept aside as damaged
        { "temp written whole, not renamed", 7, false },
        { "temp cut short, not renamed", 5, false },
        { "current cut short, previous whole", 1, true },
        { "current empty, previous whole", 1, true },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_write_stopped_at_any_moment_leaves_the_newest_or_the_previous_generation(string how, int meals, bool keptAside)
    {
        string older = BookOf(2, 1).toJson(), current = BookOf(2, 5).toJson(), newest = BookOf(2, 7).toJson();
        File.WriteAllText(P("diary.json.bak"), older);
        File.WriteAllText(P("diary.json"), current);
        switch (how)
        {
            case "temp written whole, not renamed": File.WriteAllText(P("diary.json.tmp"), newest); break;
            case "temp cut short, not renamed": File.WriteAllText(P("diary.json.tmp"), newest[..(newest.Length / 2)]); break;
            case "current cut short, previous whole": File.WriteAllText(P("diary.json"), current[..(current.Length - 3)]); break;
            case "current empty, previous whole": File.WriteAllText(P("diary.json"), ""); break;
        }

        var file = new DiaryFile(_folder);
        DiaryBook? book = file.read(10, Stamp);

        Assert.NotNull(book);
        Assert.Equal(meals, book.find(2)!.meals);
        Assert.Equal(keptAside, File.Exists(P("diary.json.damaged-20260401-091500")));
    }

    [Fact]
    public void Unreadable_json_is_kept_aside_logged_once_and_the_record_rebuilt()
    {
        File.WriteAllText(P("diary.json"), "{\"v\":1,\"days\":[{\"d\":1,");
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(1.2 * GrowDefine.ONEDAY_TIME));

        DiaryRecord record = Record(host);
        record.note(DiaryCount.Photo);
        host.Run(61, frame: 0.25f);
        record.flush();

        Assert.Equal("{\"v\":1,\"days\":[{\"d\":1,", File.ReadAllText(Directory.GetFiles(_folder, "diary.json.damaged-*").Single()));
        Assert.Single(host.log.Messages, m => m.Contains("DiaryRecord: diary.json: the text is not readable JSON"));
        Assert.Equal(DiaryKind.Unknown, record.book.find(1)!.kind);
        Assert.Equal(1, record.book.find(2)!.photos);
        Assert.Equal(1, DiaryBook.fromJson(File.ReadAllText(P("diary.json")), 2, out _)!.find(2)!.photos);
    }

    [Fact]
    public void A_file_past_the_size_cap_is_not_read_but_kept_aside()
    {
        using (var stream = new FileStream(P("diary.json"), FileMode.Create))
            stream.SetLength(100L * 1024 * 1024);
        File.WriteAllText(P("diary.json.bak"), BookOf(2, 3).toJson());

        var file = new DiaryFile(_folder);
        DiaryBook? book = file.read(10, Stamp);

        Assert.Equal(3, book!.find(2)!.meals);
        Assert.Contains("diary.json: the file is 104857600 bytes, more than a diary can be (1048576); not read", file.problem);
        Assert.True(File.Exists(P("diary.json.damaged-20260401-091500")));
    }

    public static TheoryData<string, string> Impossible => new()
    {
        // the damaged day (day 2 of three), what is wrong with it
        { "{\"d\":2,\"k\":\"P\",\"w\":1100,\"lo\":40,\"av\":50,\"m\":-1}", "a negative count" },
        { "{\"d\":2,\"k\":\"P\",\"w\":99999,\"lo\":40,\"av\":50}", "a weight the model cannot give" },
        { "{\"d\":2,\"k\":\"P\",\"w\":500,\"lo\":40,\"av\":50}", "a weight under the smallest" },
        { "{\"d\":2,\"k\":\"P\",\"w\":1100,\"lo\":-3,\"av\":50}", "fullness under zero" },
        { "{\"d\":2,\"k\":\"P\",\"w\":1100,\"lo\":40,\"av\":\"NaN\"}", "not a number" },
        { "{\"d\":2,\"k\":\"P\",\"w\":1100,\"lo\":40,\"av\":50,\"o\":99999}", "more minutes than a day has" },
        { "{\"d\":2,\"k\":\"X\",\"w\":1100,\"lo\":40,\"av\":50}", "no kind of day" },
        { "{\"d\":1,\"k\":\"P\",\"w\":1100,\"lo\":40,\"av\":50}", "a second entry for day 1" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_day_with_impossible_values_is_left_out_and_named_the_rest_kept(string damaged, string why)
    {
        string text = "{\"v\":1,\"days\":[{\"d\":1,\"k\":\"P\",\"w\":1050,\"lo\":40,\"av\":50,\"m\":2}," + damaged
            + ",{\"d\":3,\"k\":\"P\",\"w\":1150,\"lo\":40,\"av\":50,\"m\":4}]}";

        DiaryBook book = DiaryBook.fromJson(text, 3, out string? problem)!;

        Assert.True(book != null, why);
        Assert.Equal(2, book.find(1)!.meals);
        Assert.Equal(4, book.find(3)!.meals);
        if (damaged.StartsWith("{\"d\":2")) Assert.Null(book.find(2));
        Assert.Matches(@"^1 entry with impossible values left out \(days [12]\)$", problem!);
    }

    [Fact]
    public void Days_dated_after_today_are_left_out()
    {
        string text = "{\"v\":1,\"days\":[{\"d\":1,\"k\":\"P\",\"w\":1050,\"lo\":40,\"av\":50},{\"d\":9,\"k\":\"P\",\"w\":1150,\"lo\":40,\"av\":50}]}";

        DiaryBook book = DiaryBook.fromJson(text, 4, out string? problem)!;

        Assert.Equal(new[] { 1 }, book.days.Select(d => d.day));
        Assert.Equal("1 entry with impossible values left out (days 9)", problem);
    }
}
