/*
 * Checks titles from the catalogue text through to the screen that lists them. The parser tests
 * pass JSON text straight to the master service, while the others build a room, which loads the
 * scene, and then read the service, the log, the saved keys and the probe. Earning is driven by
 * what a player or the clock would do: steps of time, meals, a photograph notice. The outcome is
 * read as a saved flag, a post and a ticker message. The service is reached through a static
 * instance, so a test builds its room before asking for it. A room's probe sees only what happens
 * after its scene is loaded.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>Titles: the catalogue, how each kind is earned in the room, the list screen and a catalogue that cannot be read.</summary>
public sealed class TitlesTests
{
    /// <summary>
    /// Names the file in the parser's messages and also serves as the filter that picks the
    /// catalogue's own lines out of the room's log.
    /// </summary>
    private const string PATH = GrowMasterService.DEGREE_MASTER_PATH;

    /// <summary>
    /// The whole ticker message for a won title. The probe counts by comparing whole strings, so
    /// this must match the game's wording to the character, or the counts fall to zero.
    /// </summary>
    private static string Won(string title) => "称号「" + title + "」を獲得！";

    /// <summary>
    /// Reads the saved flag, not the announcement, so a test can tell a title that was earned from
    /// one that was announced.
    /// </summary>
    private static bool Earned(string id) => TitleRoom.Earned(id);

    // ---- the catalogue text ----

    public static TheoryData<string?, string> BadCatalogues => new()
    {
        // catalogue text, what the message says besides the file's name
        { null, "missing" },
        { "", "not valid JSON" },
        { "degree, master", "not valid JSON" },
        { "[ { \"id\": \"a\" ", "not valid JSON" },
        { "{ \"id\": \"d1\" }", "must be a JSON array" },
        { "\"days\"", "must be a JSON array" },
    };

    /// <summary>
    /// These faults concern the text as a whole: with no array to walk there is nothing to skip, so
    /// parsing throws instead of returning a shorter list.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_catalogue_that_cannot_be_read_is_refused_with_the_file_and_the_fault(string? json, string fault)
    {
        // The path is only quoted in the message here; the text under test is passed in directly
        // and no file is involved.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => GrowMasterService.parseDegreeMaster(json, PATH));
        Assert.Contains("\"" + PATH + "\"", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>A good title on either side of the entry under test, which sits at position 1.</summary>
    private static string Around(string entry) => $$"""
        [
          { "id": "d1", "type": "days", "value": 1, "title": "はじまり", "description": "1日目をむかえた" },
          {{entry}},
          { "id": "f1", "type": "food", "value": 1, "title": "はじめてのごはん", "description": "ごはんを1回あげた" }
        ]
        """;

    /// <summary>
    /// Keys of the wrong kind, as opposed to missing ones, which read as defaults. The id column is
    /// null where the report has no id to quote, as with the numeric id 2. The value 1e12 is a
    /// proper number but lies beyond the largest int, 2147483647, so it has a fault of its own.
    /// </summary>
    public static TheoryData<string, string?, string> BadEntries => new()
    {
        // the entry, its id when it has a readable one, what the report says is wrong with it
        { "7", null, "not an object" },
        { "\"d2\"", null, "not an object" },
        { "null", null, "not an object" },
        { "[ \"d2\", \"days\", 2 ]", null, "not an object" },
        { """{ "id": "d2", "type": "days", "value": "2", "title": "ふつかめ", "description": "2日目" }""", "d2", "\"value\"" },
        { """{ "id": "d2", "type": "days", "value": true, "title": "ふつかめ", "description": "2日目" }""", "d2", "\"value\"" },
        { """{ "id": "d2", "type": "days", "value": 1e12, "title": "ふつかめ", "description": "2日目" }""", "d2", "out of range" },
        { """{ "id": 2, "type": "days", "value": 2, "title": "ふつかめ", "description": "2日目" }""", null, "\"id\"" },
        { """{ "id": "d2", "type": ["days"], "value": 2, "title": "ふつかめ", "description": "2日目" }""", "d2", "\"type\"" },
        { """{ "id": "d2", "type": "days", "value": 2, "title": { "ja": "ふつかめ" }, "description": "2日目" }""", "d2", "\"title\"" },
        { """{ "id": "d2", "type": "days", "value": 2, "title": "ふつかめ", "description": false }""", "d2", "\"description\"" },
    };

    /// <summary>
    /// Calls the parser with a list for its reports. The bad entry goes into that list as one line
    /// of text, and its two neighbours still come back in order.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_cannot_be_read_is_skipped_and_reported_with_its_position(string entry, string? id, string fault)
    {
        var skipped = new List<string>();
        List<GrowMasterService.DegreeMaster> list = GrowMasterService.parseDegreeMaster(Around(entry), PATH, skipped);
        Assert.Equal(new[] { "d1", "f1" }, list.Select(m => m.id));
        string report = Assert.Single(skipped);
        Assert.Contains("\"" + PATH + "\"", report);
        // Positions count from zero: d1 is entry 0, so the entry between the two good ones is
        // entry 1.
        Assert.Contains("entry 1", report);
        Assert.Contains(fault, report);
        // A null id only drops this check; the position and the fault have already been required
        // above.
        if (id != null) Assert.Contains("\"" + id + "\"", report);
    }

    /// <summary>
    /// Runs the same entries through a real file and the loading of the room, where the report has
    /// to reach the log instead of a list handed in by the caller.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_leaves_the_other_titles_to_be_earned_in_the_room(string entry, string? id, string fault)
    {
        using TitleRoom r = TitleRoom.WithCatalogue(Around(entry));
        GrowMasterService service = GrowMasterService.Instance;
        // A skipped entry is no load error. That is kept for a catalogue which gives no titles at
        // all because it could not be read.
        Assert.Null(service.loadError);
        Assert.Equal(new[] { "d1", "f1" }, service.getDegreeMasterList().Select(m => m.id));
        (LogLevel _, string line) = Assert.Single(r.host.log.Lines, l => l.Message.Contains(PATH, StringComparison.Ordinal));
        Assert.Contains("entry 1", line);
        Assert.Contains(fault, line);
        if (id != null) Assert.Contains("\"" + id + "\"", line);

        // The day-one title is still earned and announced at the first recomputation.
        r.RunUntil(() => r.probe.recomputations.Count > 0, 0.5f);
        Assert.True(Earned("d1"));
        Assert.Equal(1, r.probe.Count(Won("はじまり")));

        r.Click(r.runtime.FindObject("Canvas/StatusView/DegreeButton")!);
        Assert.True(r.titles.isShown);
        Assert.False(r.titles.emptyLabel!.gameObject.activeSelf);
        // Only d1 has been earned, so f1 stands masked in its place. The skipped entry has no row,
        // which is why the total below is 2 and not 3.
        Assert.Equal(new[] { "はじまり", "???" }, r.titles.nodes.Select(n => n.titleText!.text));
        Assert.Equal("1 / 2", r.titles.countLabel!.text);
    }

    /// <summary>
    /// A key that is absent, or a value that is null, reads as an empty text, 0 or FOOD. Even an
    /// entry with no keys is kept, unlike one whose key holds the wrong kind of value.
    /// </summary>
    public static TheoryData<string, string, GrowMasterService.DegreeMaster.TYPE, int, string, string> EntriesWithMissingKeys => new()
    {
        // the entry; then what it reads as: id, type, value, title, description
        { """{ "type": "days", "value": 2, "title": "ふつかめ", "description": "2日目" }""", "", GrowMasterService.DegreeMaster.TYPE.DAYS, 2, "ふつかめ", "2日目" },
        { """{ "id": "d2", "value": 2, "title": "ふつかめ", "description": "2日目" }""", "d2", GrowMasterService.DegreeMaster.TYPE.FOOD, 2, "ふつかめ", "2日目" },
        { """{ "id": "d2", "type": "days", "title": "ふつかめ", "description": "2日目" }""", "d2", GrowMasterService.DegreeMaster.TYPE.DAYS, 0, "ふつかめ", "2日目" },
        { """{ "id": "d2", "type": "days", "value": null, "title": "ふつかめ", "description": "2日目" }""", "d2", GrowMasterService.DegreeMaster.TYPE.DAYS, 0, "ふつかめ", "2日目" },
        { """{ "id": "d2", "type": "days", "value": 2, "description": "2日目" }""", "d2", GrowMasterService.DegreeMaster.TYPE.DAYS, 2, "", "2日目" },
        { """{ "id": "d2", "type": "days", "value": 2, "title": "ふつかめ" }""", "d2", GrowMasterService.DegreeMaster.TYPE.DAYS, 2, "ふつかめ", "" },
        { "{}", "", GrowMasterService.DegreeMaster.TYPE.FOOD, 0, "", "" },
    };

    [Theory]
    [MemberData(nameof(EntriesWithMissingKeys))]
    public void A_missing_key_reads_as_its_default_and_the_entry_is_kept(string entry, string id, GrowMasterService.DegreeMaster.TYPE type, int value, string title, string description)
    {
        var skipped = new List<string>();
        List<GrowMasterService.DegreeMaster> list = GrowMasterService.parseDegreeMaster(Around(entry), PATH, skipped);
        Assert.Empty(skipped);
        Assert.Equal(3, list.Count);
        // With the neighbours at both ends, index 1 must be the entry under test.
        Assert.Equal(("d1", "f1"), (list[0].id, list[2].id));
        GrowMasterService.DegreeMaster m = list[1];
        Assert.Equal((id, type, value, title, description), (m.id, m.type, m.value, m.title, m.description));
    }

    /// <summary>
    /// Six entries use three ids: d1 at positions 0, 2 and 4, f1 at 1 and 3, d3 at 5. Three entries
    /// are dropped and three remain.
    /// </summary>
    [Fact]
    public void Ids_used_twice_are_reported_once_in_one_line_and_the_first_entry_of_each_wins()
    {
        const string catalogue = """
            [
              { "id": "d1", "type": "days", "value": 1, "title": "はじまり", "description": "1日目をむかえた" },
              { "id": "f1", "type": "food", "value": 1, "title": "はじめてのごはん", "description": "ごはんを1回あげた" },
              { "id": "d1", "type": "days", "value": 5, "title": "にせもの", "description": "5日目" },
              { "id": "f1", "type": "food", "value": 9, "title": "ごはん9回", "description": "ごはんを9回あげた" },
              { "id": "d1", "type": "size", "value": 1, "title": "にせもの2", "description": "1g" },
              { "id": "d3", "type": "days", "value": 3, "title": "みっかめ", "description": "3日目をむかえた" }
            ]
            """;
        using TitleRoom r = TitleRoom.WithCatalogue(catalogue);
        GrowMasterService service = GrowMasterService.Instance;
        Assert.Equal(new[] { "d1", "f1", "d3" }, service.getDegreeMasterList().Select(m => m.id));
        Assert.Equal("はじまり", service.getDegreeMasterFromId("d1")!.title);
        // The dropped f1 asks for 9 meals, so a value of 1 shows that the earlier entry was kept
        // whole.
        Assert.Equal(1, service.getDegreeMasterFromId("f1")!.value);

        string line = Assert.Single(r.host.log.Messages, m => m.Contains(PATH, StringComparison.Ordinal));
        Assert.Contains("used more than once", line);
        Assert.Contains("first entry of each is kept", line);
        // d1 is repeated twice, yet its id is quoted once: the line names ids, not repeats. The
        // repeats are what the count of 3 later entries adds up, two of d1 and one of f1.
        Assert.Equal(1, Occurrences(line, "\"d1\""));
        Assert.Equal(1, Occurrences(line, "\"f1\""));
        Assert.DoesNotContain("\"d3\"", line);
        Assert.Contains("3 later entries", line);

        // The first d1 is the one earned and announced, once.
        r.RunUntil(() => r.probe.recomputations.Count > 0, 0.5f);
        Assert.True(Earned("d1"));
        Assert.Equal(1, r.probe.Count(Won("はじまり")));
        // This dropped entry asks for a weight of 1, which a new puppy of about 1000 g has already
        // passed. Had it been kept, it would have been announced by now.
        Assert.Equal(0, r.probe.Count(Won("にせもの2")));
        r.Click(r.runtime.FindObject("Canvas/StatusView/DegreeButton")!);
        Assert.Equal(new[] { "はじまり", "???", "???" }, r.titles.nodes.Select(n => n.titleText!.text));
    }

    [Fact]
    public void Thousands_of_bad_titles_log_one_line_with_their_count_and_the_first_reasons()
    {
        // Even positions hold an entry whose value is text, odd ones a bare number, so both kinds
        // of report occur among the first reasons: one with an id and one without.
        IEnumerable<string> bad = Enumerable.Range(0, 3000).Select(i => i % 2 == 0
            ? $$"""{ "id": "x{{i}}", "type": "days", "value": "many", "title": "t", "description": "d" }"""
            : "42");
        // The single good title comes last, at position 3000, so it is found only if reading goes
        // on past all the bad ones.
        string catalogue = "[" + string.Join(",", bad.Append("""{ "id": "d1", "type": "days", "value": 1, "title": "はじまり", "description": "1日目をむかえた" }""")) + "]";
        using TitleRoom r = TitleRoom.WithCatalogue(catalogue);
        Assert.Equal(new[] { "d1" }, GrowMasterService.Instance.getDegreeMasterList().Select(m => m.id));

        string line = Assert.Single(r.host.log.Messages, m => m.Contains(PATH, StringComparison.Ordinal));
        Assert.Contains("3000 entries left out", line);
        Assert.Contains("entry 0 (\"x0\") skipped, \"value\" must be a number", line);
        Assert.Contains("entry 1 skipped, it is not an object", line);
        Assert.Contains("entry 2 (\"x2\")", line);
        // The first three reasons are spelled out and the rest counted, 3000 - 3 = 2997. Entry 3
        // is a bare number whose report would read "entry 3 skipped", hence the space at the end
        // of the text looked for.
        Assert.DoesNotContain("entry 3 ", line);
        Assert.Contains("2997 more", line);
        // The upper bound keeps the line from growing with the number of bad entries.
        Assert.InRange(line.Length, 100, 600);
    }

    /// <summary>
    /// Counts matches that do not overlap, since the search resumes after the whole match. The part
    /// must not be empty: the position would then never advance and the loop would not end. Callers
    /// pass ids with their quotes, so an id is not found inside a longer one.
    /// </summary>
    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void The_shipped_catalogue_loads_every_entry_under_an_id_of_its_own()
    {
        using TitleRoom r = TitleRoom.Game();
        GrowMasterService service = GrowMasterService.Instance;
        Assert.Null(service.loadError);
        // Skipped entries and repeated ids both leave a line that names the path, so finding none
        // means nothing was left out of the list.
        Assert.DoesNotContain(r.host.log.Lines, l => l.Message.Contains(PATH, StringComparison.Ordinal));
        List<string> ids = service.getDegreeMasterList().Select(m => m.id).ToList();
        Assert.NotEmpty(ids);
        // A missing id reads as empty text and is not reported, so it has to be looked for
        // separately.
        Assert.DoesNotContain("", ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// The entry has no type key, so it falls back to FOOD. The test follows that default from the
    /// parser to an actual meal.
    /// </summary>
    [Fact]
    public void A_title_without_a_type_is_a_meal_title_earned_by_serving_meals()
    {
        using TitleRoom r = TitleRoom.WithCatalogue(Around("""{ "id": "m1", "value": 1, "title": "いただきます", "description": "ごはんを1回あげた" }"""));
        Assert.Null(GrowMasterService.Instance.loadError);
        Assert.Equal(new[] { "d1", "m1", "f1" }, GrowMasterService.Instance.getDegreeMasterList().Select(m => m.id));
        r.Run(0.3f);
        // Time alone does not earn it: the room has been recomputing for 0.3 s, but no meal has
        // been served.
        Assert.False(Earned("m1"));

        r.Meal();
        Assert.True(Earned("m1"));
        // Both titles ask for one meal, so a single meal earns the two of them.
        Assert.True(Earned("f1"));
        Assert.Equal(1, r.probe.Count(Won("いただきます")));
    }

    [Fact]
    public void A_readable_catalogue_keeps_its_order_and_reads_every_field()
    {
        // Also covers an unknown key, which is ignored, and 2.0, which is accepted as the whole
        // number 2.
        const string json = """
            // comments and trailing commas are allowed
            [
              { "id": "b", "type": "size", "value": 1001, "title": "ちょっぴり", "description": "1g", "extra": true },
              { "id": "a", "type": "days", "value": 2.0, "title": "ふつか", "description": "", },
            ]
            """;
        List<GrowMasterService.DegreeMaster> list = GrowMasterService.parseDegreeMaster(json, PATH);
        Assert.Equal(new[] { "b", "a" }, list.Select(m => m.id));
        Assert.Equal((GrowMasterService.DegreeMaster.TYPE.SIZE, 1001, "ちょっぴり", "1g"), (list[0].type, list[0].value, list[0].title, list[0].description));
        Assert.Equal((GrowMasterService.DegreeMaster.TYPE.DAYS, 2, "ふつか", ""), (list[1].type, list[1].value, list[1].title, list[1].description));
        // An empty array is a readable catalogue with no titles, so it gives an empty list and
        // does not throw.
        Assert.Empty(GrowMasterService.parseDegreeMaster("[]", PATH));
    }

    /// <summary>
    /// The match is exact, including case: "Days" is not "days" and falls back to FOOD like any
    /// unknown word. Such an entry is kept, not skipped.
    /// </summary>
    [Theory]
    [InlineData("food", GrowMasterService.DegreeMaster.TYPE.FOOD)]
    [InlineData("capture", GrowMasterService.DegreeMaster.TYPE.CAPTURE)]
    [InlineData("continue", GrowMasterService.DegreeMaster.TYPE.CONTINUE)]
    [InlineData("size", GrowMasterService.DegreeMaster.TYPE.SIZE)]
    [InlineData("days", GrowMasterService.DegreeMaster.TYPE.DAYS)]
    [InlineData("Days", GrowMasterService.DegreeMaster.TYPE.FOOD)]
    [InlineData("photo", GrowMasterService.DegreeMaster.TYPE.FOOD)]
    [InlineData("", GrowMasterService.DegreeMaster.TYPE.FOOD)]
    public void The_kind_of_a_title_is_read_from_its_type_and_anything_unknown_counts_meals(string type, GrowMasterService.DegreeMaster.TYPE expected)
    {
        string json = $$"""[ { "id": "x", "type": "{{type}}", "value": 1, "title": "t", "description": "d" } ]""";
        Assert.Equal(expected, Assert.Single(GrowMasterService.parseDegreeMaster(json, PATH)).type);
    }

    [Fact]
    public void The_service_looks_titles_up_by_id_and_hands_out_copies_of_its_list()
    {
        using TitleRoom r = TitleRoom.Fixture();
        GrowMasterService service = GrowMasterService.Instance;
        Assert.Null(service.loadError);
        Assert.Equal(new[] { "d1", "f1", "m2", "c2", "d3", "s1001", "f3", "p1" }, service.getDegreeMasterList().Select(m => m.id));

        // Empty or null stands for no title chosen and gives null. An id that is not in the
        // catalogue throws instead, and "F3" shows that case matters.
        Assert.Null(service.getDegreeMasterFromId(""));
        Assert.Null(service.getDegreeMasterFromId(null));
        GrowMasterService.DegreeMaster f3 = service.getDegreeMasterFromId("f3")!;
        Assert.Equal(("ごはん係", GrowMasterService.DegreeMaster.TYPE.FOOD, 3), (f3.title, f3.type, f3.value));
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => service.getDegreeMasterFromId("F3"));
        Assert.Contains("F3", e.Message);
        Assert.Contains(PATH, e.Message);

        List<GrowMasterService.DegreeMaster> copy = service.getDegreeMasterList();
        // Emptying the returned list must leave the service's own 8 titles untouched for the next
        // caller.
        copy.Clear();
        Assert.Equal(8, service.getDegreeMasterList().Count);
    }

    // ---- earning ----

    [Fact]
    public void A_one_day_title_is_earned_once_at_the_first_recomputation_and_announced_at_the_tail()
    {
        using TitleRoom r = TitleRoom.Fixture();
        // The model computed once when it was made, before the titles were watched: nothing is earned yet.
        Assert.False(Earned("d1"));
        Assert.Empty(r.probe.degreePosts);
        // Two messages are queued before anything is earned, so that a title's ticker placed
        // anywhere but at the end would be noticed.
        GrowTickerManager.simpleMessage("さきのおしらせ");
        GrowTickerManager.simpleMessage("つぎのおしらせ");

        r.RunUntil(() => r.probe.recomputations.Count > 0, 0.5f);
        Assert.Equal(1, r.probe.recomputations[0].days);
        // The probe reads the saved flags inside its handler for the model's post, so d1 must have
        // been saved by the time that handler runs.
        Assert.Contains("d1", r.probe.recomputations[0].earned);
        Assert.Single(r.probe.degreePosts);
        Assert.Equal(1, r.store.GetInt(GrowSaveKey._DEGREE_ID_ + "d1", 0));
        Assert.Equal(Won("はじまり"), GrowTickerManager.Instance.tasks.Last().message);
        string[] ours = { "さきのおしらせ", "つぎのおしらせ", Won("はじまり") };
        // Other tickers may be about in the room, so only these three are compared, in the order
        // they turned up.
        Assert.Equal(ours, r.probe.messages.Where(m => ours.Contains(m)));

        // Many recomputations later, and after the ticker has been shown: still one announcement.
        r.Run(16f);
        // With the announcement gone from the queue, a repeat would be a new ticker object and the
        // probe would count it a second time.
        Assert.DoesNotContain(GrowTickerManager.Instance.tasks, t => t.message == Won("はじまり"));
        Assert.True(r.probe.recomputations.Count > 100);
        Assert.Single(r.probe.degreePosts);
        Assert.Equal(1, r.probe.Count(Won("はじまり")));
        Assert.False(Earned("d3"));
        Assert.False(Earned("s1001"));
    }

    [Fact]
    public void A_weight_title_waits_for_the_first_whole_gram_above()
    {
        using TitleRoom r = TitleRoom.Fixture();
        // 2000 g over 365 days: the 1001st gram is reached 15768 s after raising began.
        r.PassTime(TimeSpan.FromSeconds(15768 - 40));
        // Drops the readings made on the way, leaving those from about 40 s before the threshold.
        // The 80 steps of at least a second each then carry the clock across it.
        r.probe.recomputations.Clear();
        for (int i = 0; i < 80; i++) r.PassTime(TimeSpan.FromSeconds(1));

        var readings = r.probe.recomputations;
        // Readings on both sides of the threshold are required first; without them the checks
        // below could pass with nothing to look at.
        Assert.Contains(readings, x => (int)x.size == 1000);
        Assert.Contains(readings, x => (int)x.size == 1001);
        // The cast cuts off the fraction, so 1000.999 g still counts as 1000 and must not earn the
        // title, even where rounding would give 1001.
        foreach (var x in readings.Where(x => (int)x.size == 1000))
            Assert.False(x.earned.Contains("s1001"), $"earned at {x.size:F5} g");
        // The title must come with the very first reading of 1001 g, not one recomputation later.
        var first = readings.First(x => (int)x.size >= 1001);
        Assert.Equal(1001, (int)first.size);
        Assert.Contains("s1001", first.earned);
        Assert.Equal(1, r.probe.Count(Won("ちょっぴり成長")));
    }

    /// <summary>
    /// In the first row day 2 follows the assumed day 1, giving a run of 1, and day 3 makes it 2.
    /// The second meal on day 3 leaves it at 2, and day 5 starts over at 0 because day 4 was
    /// skipped. In the last row the first meal comes on day 3 with day 2 skipped, so the run starts
    /// at 0.
    /// </summary>
    public static TheoryData<int[], int[], int[]> FeedingRuns => new()
    {
        // the days of the meals; after each: the run stored, the last feeding day stored (-1: not stored)
        { new[] { 2, 3, 3, 5 }, new[] { 1, 2, 2, 0 }, new[] { 2, 3, 3, 5 } },
        // Raising begins on day 1 with "fed on day 1" assumed: a meal on day 1 changes nothing.
        { new[] { 1, 2 }, new[] { -1, 1 }, new[] { -1, 2 } },
        { new[] { 3, 4 }, new[] { 0, 1 }, new[] { 3, 4 } },
    };

    [Theory]
    [MemberData(nameof(FeedingRuns))]
    public void Meals_on_following_days_make_a_run_and_a_skipped_day_starts_it_over(int[] mealDays, int[] runs, int[] lastDays)
    {
        // Full at the start, so the two days before a first meal on day 3 do not starve it.
        using TitleRoom r = TitleRoom.Fixture(fullness: 100f);
        // The longest run so far decides the title, since an earned title stays when the run falls
        // back.
        int longest = 0;
        for (int i = 0; i < mealDays.Length; i++)
        {
            // The days are numbers of the puppy's age, so only the difference is waited. For a
            // second meal on the same day it is 0 and the clock is not moved.
            int wait = mealDays[i] - r.model.param.days;
            if (wait > 0) r.PassTime(TimeSpan.FromDays(wait));
            // Guards the table: if the meals before had carried the clock into another day, the
            // expected runs would mean nothing.
            Assert.Equal(mealDays[i], r.model.param.days);

            r.Meal();

            string at = $"meal {i + 1} on day {mealDays[i]}";
            // A run of -1 is turned into null, which is what StoredInt gives for a key that was
            // never written. A stored 0 is thus told apart from no entry at all.
            Assert.True(r.StoredInt(GrowSaveKey.CONTINUE_FOOD_DAYS_COUNT) == (runs[i] < 0 ? null : runs[i]), at + ": run " + r.StoredInt(GrowSaveKey.CONTINUE_FOOD_DAYS_COUNT));
            Assert.True(r.StoredInt(GrowSaveKey.LAST_FOOD_DAYS) == (lastDays[i] < 0 ? null : lastDays[i]), at + ": last day " + r.StoredInt(GrowSaveKey.LAST_FOOD_DAYS));
            Assert.True(r.StoredInt(GrowSaveKey.FOOD_COUNT) == i + 1, at + ": meals " + r.StoredInt(GrowSaveKey.FOOD_COUNT));
            longest = Math.Max(longest, runs[i]);
            // After the last meal of the first row the run is back to 0 while the longest is 2, so
            // the title must still be there.
            Assert.True(Earned("c2") == longest >= 2, at + ": the two-day title");
            // "m2" is of a kind the game does not know: it counts meals.
            Assert.True(Earned("f1") && Earned("m2") == i >= 1 && Earned("f3") == i >= 2, at + ": the meal titles");
        }
        // Only the first row reaches a run of 2; the other two stop at 1 and must announce
        // nothing.
        Assert.Equal(longest >= 2 ? 1 : 0, r.probe.Count(Won("ふつかつづけて")));
    }

    [Fact]
    public void The_first_bowl_earns_the_one_meal_title_at_once_and_every_bowl_is_counted()
    {
        using TitleRoom r = TitleRoom.Fixture(fullness: 50f);
        r.Run(0.5f);
        // The day-one title has been earned by now, so taking the count here leaves only the posts
        // caused by bowls to be compared.
        int posts = r.probe.degreePosts.Count;
        Assert.False(Earned("f1"));

        r.Click(r.Hud("FoodButton"));
        Assert.IsType<Eat>(r.state);
        Assert.Equal(1, r.bowls);
        Assert.Equal(1, r.StoredInt(GrowSaveKey.FOOD_COUNT));
        // Checked while the puppy is still eating: the title comes with the bowl, not with the end
        // of the meal. That is why the button is clicked directly and Meal, which waits for the
        // end, is not used.
        Assert.True(Earned("f1"));
        Assert.False(Earned("m2"));
        Assert.Equal(posts + 1, r.probe.degreePosts.Count);
        Assert.Equal(1, r.probe.Count(Won("はじめてのごはん")));

        // A second bowl put down while the puppy eats is a meal served too.
        r.food.createFood(null);
        Assert.Equal(2, r.StoredInt(GrowSaveKey.FOOD_COUNT));
        Assert.True(Earned("m2"));
        Assert.False(Earned("f3"));
        Assert.Equal(posts + 2, r.probe.degreePosts.Count);
        // The second bowl meets the one-meal threshold as well, but a title already earned is not
        // announced again.
        Assert.Equal(1, r.probe.Count(Won("はじめてのごはん")));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void A_photograph_checks_the_stored_photograph_count(int photos, bool earned)
    {
        using TitleRoom r = TitleRoom.Fixture();
        r.Run(0.3f);
        // Writes the count without any notice, as if photographs had been taken earlier. For 0 the
        // key is left out, so the check also meets a missing count.
        if (photos > 0) r.store.SetInt(GrowSaveKey.CAPTURE_COUNT, photos);
        // Nothing but a photograph checks it.
        r.Run(0.3f);
        Assert.False(Earned("p1"));

        // The notice carries no count; what is compared with the title's value of 1 is the stored
        // number. The last line shows that the notice does not raise that number either.
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onTakeCapture);
        Assert.Equal(earned, Earned("p1"));
        Assert.Equal(earned ? 1 : 0, r.probe.Count(Won("はじめての一枚")));
        Assert.Equal(photos, r.store.GetInt(GrowSaveKey.CAPTURE_COUNT, 0));
    }

    [Fact]
    public void Nothing_is_earned_while_the_puppy_has_run_away()
    {
        // Ten days in and starved: the first day, the third day and the 1001st gram are all due.
        using TitleRoom r = TitleRoom.Fixture(fullness: 0f, prepare: s => s.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(10 * GrowthWorld.Day)));
        Assert.True(r.model.param.isDead);
        r.Run(2f);
        // The model keeps posting while the puppy is gone, so the missing titles are held back and
        // not merely unchecked.
        Assert.True(r.probe.recomputations.Count > 10);
        Assert.Empty(r.probe.degreePosts);
        foreach (string id in new[] { "d1", "d3", "s1001" }) Assert.False(Earned(id), id);
        Assert.DoesNotContain(r.probe.messages, m => m != null && m.StartsWith("称号", StringComparison.Ordinal));

        // Fed again (before the runaway story starts): the next recomputation earns them.
        r.model.attachFullness(40f);
        r.RunUntil(() => Earned("d1"), 0.5f);
        Assert.True(Earned("d3") && Earned("s1001"));
        // One post for each title, though all three became due together.
        Assert.Equal(3, r.probe.degreePosts.Count);
    }

    [Fact]
    public void Earned_titles_outlive_a_restart_of_raising_and_are_not_announced_again()
    {
        using TitleRoom r = TitleRoom.Fixture(fullness: 50f);
        r.Run(0.3f);
        r.Click(r.Hud("FoodButton"));
        Assert.True(Earned("d1") && Earned("f1"));
        // Sets the chosen title directly in the store, so that the restart has a choice to clear.
        r.store.SetString(GrowSaveKey.DEGREE_SETTING, "f1");
        GrowMasterService service = GrowMasterService.Instance;

        // The restart wipes the meal count and the chosen title but leaves the earned flags, which
        // is what keeps old titles from being won twice.
        r.model.reset();
        Assert.True(Earned("d1") && Earned("f1"));
        Assert.False(r.store.HasKey(GrowSaveKey.FOOD_COUNT));
        Assert.False(r.store.HasKey(GrowSaveKey.DEGREE_SETTING));

        // The room again: day 1 and a first meal once more, nothing new to announce. (The restart also brings the
        // welcome of a new puppy back; it is not what this is about.)
        TutorialSeen.Mark(r.store);
        // Loading also makes a new probe, so the empty lists below speak only of the time after
        // the restart.
        r.Load();
        Assert.Same(service, GrowMasterService.Instance);
        r.Run(0.5f);
        r.Click(r.Hud("FoodButton"));
        Assert.IsType<Eat>(r.state);
        // Back at 1, the meal count meets f1's threshold a second time; only the saved flag stops
        // another announcement.
        Assert.Equal(1, r.StoredInt(GrowSaveKey.FOOD_COUNT));
        Assert.Empty(r.probe.degreePosts);
        Assert.DoesNotContain(r.probe.messages, m => m != null && m.StartsWith("称号", StringComparison.Ordinal));
        Assert.Equal("", r.ui.label(PuppyRoomUIManager.DEGREE_LABEL)!.text);
    }

    // ---- the titles screen ----

    private static int Checks(GrowDegreeListView v) => v.nodes.Count(n => n.check!.activeSelf);

    [Fact]
    public void The_titles_screen_lists_every_title_and_its_check_chooses_the_one_shown()
    {
        using TitleRoom r = TitleRoom.Fixture(fullness: 100f, prepare: s =>
        {
            // The flags are written before the room loads, so these three count as earned without
            // a meal or a run behind them, and no ticker is due for them.
            foreach (string id in new[] { "d1", "f1", "c2" }) s.SetInt(GrowSaveKey._DEGREE_ID_ + id, 1);
        });
        r.Run(0.3f);
        GrowDegreeListView v = r.titles;
        Text label = r.ui.label(PuppyRoomUIManager.DEGREE_LABEL)!;
        Assert.False(v.isShown);

        r.Click(r.runtime.FindObject("Canvas/StatusView/DegreeButton")!);
        Assert.True(v.isShown);
        Assert.Equal(8, v.nodes.Count);
        Assert.Equal("3 / 8", v.countLabel!.text);
        Assert.False(v.emptyLabel!.gameObject.activeSelf);
        string[] shown = { "はじまり", "はじめてのごはん", "???", "ふつかつづけて", "???", "???", "???", "???" };
        // Rows keep the catalogue's order whether earned or not. An unearned row hides its title
        // behind "???" and leaves its description blank.
        Assert.Equal(shown, v.nodes.Select(n => n.titleText!.text));
        Assert.Equal("(ごはんを1回あげた)", v.nodes[1].descriptionText!.text);
        Assert.Equal("", v.nodes[2].descriptionText!.text);
        Assert.Equal(new[] { true, true, false, true, false, false, false, false }, v.nodes.Select(n => n.toggle!.GetComponent<Button>()!.interactable));
        Assert.Equal(0, Checks(v));

        r.Click(v.nodes[1].toggle!);
        Assert.Equal("f1", r.store.GetString(GrowSaveKey.DEGREE_SETTING));
        Assert.True(v.nodes[1].check!.activeSelf);
        Assert.Equal(1, Checks(v));
        // The label in the room follows the choice at once, while the screen is still open.
        Assert.Equal("「はじめてのごはん」", label.text);

        // Choosing another moves the one check there.
        r.Click(v.nodes[0].toggle!);
        Assert.Equal("d1", r.store.GetString(GrowSaveKey.DEGREE_SETTING));
        Assert.True(v.nodes[0].check!.activeSelf);
        Assert.Equal(1, Checks(v));
        Assert.Equal("「はじまり」", label.text);

        // Closed and opened again, the list still shows the choice.
        GameObject close = v.gameObject.transform.Find("Container/Card/CloseButton")!.gameObject;
        r.Click(close);
        Assert.False(v.isShown);
        r.Click(r.runtime.FindObject("Canvas/StatusView/DegreeButton")!);
        Assert.True(v.isShown);
        Assert.True(v.nodes[0].check!.activeSelf);
        Assert.Equal(1, Checks(v));

        // A title not earned cannot be chosen.
        int posts = r.probe.degreePosts.Count;
        r.Click(v.nodes[2].toggle!);
        // The button of an unearned row cannot be pressed, so the click must leave the stored
        // choice, the checks and the posts as they were.
        Assert.Equal("d1", r.store.GetString(GrowSaveKey.DEGREE_SETTING));
        Assert.False(v.nodes[2].check!.activeSelf);
        Assert.Equal(posts, r.probe.degreePosts.Count);

        // The chosen one pressed again: none is shown.
        r.Click(v.nodes[0].toggle!);
        // Pressing the chosen title again removes the key itself; an empty id is not stored in its
        // place.
        Assert.False(r.store.HasKey(GrowSaveKey.DEGREE_SETTING));
        Assert.Equal(0, Checks(v));
        Assert.Equal("", label.text);

        // Titles earned while the screen is open show up in it at once: day 3 and some 11 g more.
        r.PassTime(TimeSpan.FromDays(2));
        // Two days are 172800 s, and at 15768 s a gram that is about 10.96 g, so the weight passes
        // 1001 and the day becomes 3. With the three given at the start that makes 5 of 8.
        Assert.Equal(new[] { "みっかめ", "ちょっぴり成長" }, new[] { v.nodes[4].titleText!.text, v.nodes[5].titleText!.text });
        Assert.True(v.nodes[4].toggle!.GetComponent<Button>()!.interactable);
        Assert.Equal("5 / 8", v.countLabel.text);

        r.Click(close);
        Assert.False(v.isShown);
    }

    // A returning player's first look on day 200 is the titles screen: the ten titles earned at the start wait under
    // it instead of sliding over the list one after the other, and are all announced once it is closed.
    [Fact]
    public void A_day_200_start_s_ten_titles_wait_while_the_titles_screen_is_open()
    {
        using TitleRoom r = TitleRoom.Game(fullness: 100f, prepare: s => s.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(199.5 * 86400)));
        r.Run(0.3f);
        // Days count from 1: 199 full days have passed and the 200th is half over.
        Assert.Equal(200, r.model.param.days);
        List<string?> won = r.probe.messages.Where(m => m != null && m.StartsWith("称号「", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, won.Count);

        r.Click(r.runtime.FindObject("Canvas/StatusView/DegreeButton")!);
        Assert.True(r.titles.isShown);
        GrowTickerManager tm = GrowTickerManager.Instance;
        GameObject banner = tm.tickerButton!;
        // A ticker may already be on screen when the list opens. It may finish, but no other may
        // take its place, so the loop accepts this one or none.
        GrowTickerManager.Ticker? under = tm.current;
        for (float end = r.now + 60f; r.now < end;)
        {
            r.Step();
            Assert.True(tm.current == null || tm.current == under, $"\"{tm.current?.message}\" came in over the titles screen");
            // Objects later among their siblings are drawn on top, so a lower index keeps the
            // banner under the list.
            if (banner.activeInHierarchy)
                Assert.True(banner.transform.GetSiblingIndex() < r.titles.transform.GetSiblingIndex(), "the banner is drawn over the titles list");
        }

        r.Click(r.titles.gameObject.transform.Find("Container/Card/CloseButton")!.gameObject);
        var shown = new List<string?>();
        for (float end = r.now + 80f; r.now < end;)
        {
            r.Step();
            // A ticker stays for many frames, so its message is added only when it differs from
            // the last one noted.
            if (tm.current != null && (shown.Count == 0 || shown[^1] != tm.current.message)) shown.Add(tm.current.message);
        }
        // Each of the ten must have been on screen after the close. Other tickers in between are
        // ignored, and the order is not checked.
        Assert.Empty(won.Except(shown));
    }

    // ---- a catalogue that cannot be read ----

    public static TheoryData<string?> BrokenFiles => new()
    {
        null,
        "not json at all",
        "{ \"titles\": [] }",
        "\"days\"",
    };

    /// <summary>
    /// The stored choice d1 names a title that no broken catalogue can supply, so the room must
    /// cope with an id it cannot look up as well as with the missing list.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void The_room_runs_without_titles_on_a_catalogue_that_cannot_be_read(string? file)
    {
        using TitleRoom r = TitleRoom.WithCatalogue(file, s => s.SetString(GrowSaveKey.DEGREE_SETTING, "d1"));
        GrowMasterService service = GrowMasterService.Instance;
        Assert.NotNull(service.loadError);
        Assert.Contains(PATH, service.loadError);
        // A catalogue refused as a whole is logged as an error, and the same path appears in the
        // load error kept by the service.
        Assert.Contains(r.host.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(PATH, StringComparison.Ordinal));
        Assert.Empty(service.getDegreeMasterList());
        Assert.Equal("", r.ui.label(PuppyRoomUIManager.DEGREE_LABEL)!.text);

        // A day passes, the puppy eats: raising goes on, with nothing to earn.
        r.PassTime(TimeSpan.FromDays(1));
        r.Meal();
        Assert.Equal(1, r.StoredInt(GrowSaveKey.FOOD_COUNT));
        // One day after day 1 reads as day 2, so the model has gone on recomputing and the
        // interface has followed it.
        Assert.Equal("2日目", r.ui.label("DaysValueLabel")!.text);
        Assert.Empty(r.probe.degreePosts);

        r.Click(r.runtime.FindObject("Canvas/StatusView/DegreeButton")!);
        Assert.True(r.titles.isShown);
        // The screen still opens; with no rows to show, it turns on the label that stays hidden
        // whenever there are titles.
        Assert.Empty(r.titles.nodes);
        Assert.True(r.titles.emptyLabel!.gameObject.activeSelf);
        Assert.Equal("0 / 0", r.titles.countLabel!.text);
    }
}
