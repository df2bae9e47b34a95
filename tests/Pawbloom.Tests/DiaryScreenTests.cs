/*
 * Plays the diary panel as a user would, by pressing buttons, tapping the curve and hitting Esc in
 * the loaded room scene. Room writes the save values, the diary file and any photos into a
 * temporary data folder before the scene is entered, and Open then presses the HUD button. After
 * an input, the tests run some frames so that the panel can react, and use Until where listing
 * photos or exporting goes on off the frame thread. Part, TextOf and CellOf look things up by
 * object name or shown text, so renaming an object in the panel breaks them.
 */
using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The diary screen in the real room, on a diary file written beforehand.</summary>
public sealed class DiaryScreenTests : IDisposable
{
    /// <summary>
    /// The host's whole data folder: the diary, the photo album and the exported CSV files live
    /// under it, separately for each test case.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pawbloom-diary-screen-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The fixture's last day and the start time set in Room both come from this, so the file and
    /// the clock agree on which day it is.
    /// </summary>
    private const int TODAY = 20;

    // Twenty days: 1–2 unknown, 3–8 played, 9–10 away, 11 lost, 12–20 played. In the last 14 (7–20) the lowest
    // fullness falls under half on days 8, 10 (away), 13 and 19 — and on 15 it touches 50, which is not under.
    private static string Fixture(string? extraDay = null)
    {
        var days = new List<string> { "{\"d\":1,\"k\":\"U\"}", "{\"d\":2,\"k\":\"U\"}" };
        // Days not listed here get 70. Day 10 is away and gets its 20 in the loop instead.
        var lowest = new Dictionary<int, int> { [8] = 30, [13] = 12, [15] = 50, [19] = 49 };
        for (int d = 3; d <= TODAY; d++)
        {
            // The weights follow the model's own curve, so that a damage notice can only come from
            // what a test adds.
            float w = DiaryBook.weightAtEndOfDay(d);
            // A decimal comma from the machine's culture would break the JSON.
            string weight = w.ToString("0.0", CultureInfo.InvariantCulture);
            if (d is 9 or 10)
            {
                days.Add($"{{\"d\":{d},\"k\":\"A\",\"w\":{weight},\"lo\":{(d == 10 ? 20 : 60)},\"av\":{(d == 10 ? 35 : 70)}}}");
                continue;
            }
            if (d == 11)
            {
                days.Add("{\"d\":11,\"k\":\"U\"}");
                continue;
            }
            int lo = lowest.GetValueOrDefault(d, 70);
            // Day 12 alone carries counts, so the tap test can tell its figures from those of
            // another day. The 64 under "mo" is the first walk.
            string counts = d == 12 ? ",\"m\":3,\"c\":5,\"h\":2,\"p\":1,\"ph\":4,\"t\":1,\"i\":6,\"o\":42,\"mo\":64" : "";
            // The average lies 10 above the lowest, so day 13 has 12 and 22.
            days.Add($"{{\"d\":{d},\"k\":\"P\",\"w\":{weight},\"lo\":{lo},\"av\":{lo + 10},\"n\":20{counts}}}");
        }
        // Comes after day 20, so an extra entry for day 5 or 6 is also the second one for its day.
        if (extraDay != null) days.Add(extraDay);
        return "{\"v\":1,\"days\":[" + string.Join(",", days) + "]}";
    }

    /// <summary>
    /// Everything is put in place before the scene is entered, so the room finds it on starting. A
    /// null diary means the plain fixture.
    /// </summary>
    private HeadlessHost Room(string? diary = null, params string[] photos)
    {
        Directory.CreateDirectory(_data);
        var host = new HeadlessHost(dataFolder: _data);
        // An age of 19.5 days is the middle of day 20, far enough from midnight that the seconds a
        // test runs do not change the day.
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago((TODAY - 0.5) * GrowDefine.ONEDAY_TIME));
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 80f);
        // Fullness is stamped as of now, so no time has passed that would lower the 80.
        host.store.SetString(GrowSaveKey.FULLNESS_MODIFIED, GrowthWorld.Ago(0));
        // Meals before the diary's first days (1–2 are unknown): day 12's are not the first meal.
        host.store.SetInt(GrowSaveKey.FOOD_COUNT, 5);
        File.WriteAllText(Path.Combine(_data, DiaryFile.FILE_NAME), diary ?? Fixture());
        string album = Path.Combine(_data, "Pictures", "Pawbloom");
        Directory.CreateDirectory(album);
        // One picture serves for all photos, since these tests look at nothing but the file names.
        foreach (string photo in photos) File.Copy(Path.Combine(ResourceStore.DefaultAssetsRoot(), "HatSprites", "bandana_bell.png"), Path.Combine(album, photo));
        SceneKit.Enter(host, seconds: 0.5);
        return host;
    }

    /// <summary>
    /// Panels that are not open may be inactive, so inactive objects are searched too.
    /// </summary>
    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    private static GrowDiaryView Open(HeadlessHost host)
    {
        Button hud = GameObject.FindObjectsOfType<Button>().First(b => b.gameObject.name == "DiaryButton");
        hud.Press();
        host.Run(0.3);
        GrowDiaryView view = Find<GrowDiaryView>();
        Assert.True(view.isShown);
        return view;
    }

    // Work off the frame thread: frames go on, with the wall clock's time for the worker, up to a few seconds on a loaded machine.
    private static void Until(HeadlessHost host, Func<bool> done)
    {
        // 1000 rounds of at least 5 ms give the worker 5 seconds or more. The sleep gives it real
        // time, and the step lets the frame thread take up its result.
        for (int i = 0; i < 1000 && !done(); i++)
        {
            Thread.Sleep(5);
            host.Step();
        }
        Assert.True(done(), "the work off the frame thread did not end");
    }

    /// <summary>
    /// Names the missing path in the failure, where a null would say nothing about which part was
    /// not there.
    /// </summary>
    private static Transform Part(GrowDiaryView view, string path) => view.content!.transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    private static string TextOf(GrowDiaryView view, string path) => Part(view, path).gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Cells are found by the number they show, compared as a whole so that day 1 does not match
    /// 12; their object names only share the start "Cell".
    /// </summary>
    private static Button CellOf(GrowDiaryView view, int day) =>
        view.content!.gameObject.GetComponentsInChildren<Button>().First(b =>
            b.gameObject.name.StartsWith("Cell", StringComparison.Ordinal) && b.transform.Find("Number")!.gameObject.GetComponent<Text>()!.text == day.ToString(CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("close button")]
    [InlineData("Esc")]
    public void The_HUD_button_opens_the_diary_over_the_room_and_its_close_button_or_Esc_closes_it(string how)
    {
        HeadlessHost host = Room();
        GrowDiaryView view = Open(host);
        Assert.True(GrowCoveringPanels.find().anyShown);
        Assert.Equal("にっき", view.transform.Find("Container/Card/Heading")!.gameObject.GetComponent<Text>()!.text);

        if (how == "Esc")
        {
            // The key press is seen in the next frame, so a step follows before the time allowed
            // for closing.
            host.runtime.input.SetKeyDown(KeyCode.Escape);
            host.Step();
        }
        else
        {
            view.transform.Find("Container/Card/CloseButton")!.gameObject.GetComponent<Button>()!.Press();
        }
        host.Run(1.0);
        Assert.False(view.isShown);
        Assert.False(GrowCoveringPanels.find().anyShown);
    }

    [Fact]
    public void The_last_14_days_are_bars_and_the_days_under_half_carry_a_mark()
    {
        HeadlessHost host = Room();
        GrowDiaryView view = Open(host);

        Transform bars = Part(view, "FullnessSection/Bars");
        // The day is read from the object's name: "Day7" without its first three letters is 7.
        // Range(7, 14) runs from 7 to 20.
        int[] shown = bars.children.Select(c => c.gameObject.name).Where(n => n.StartsWith("Day", StringComparison.Ordinal))
            .Select(n => int.Parse(n[3..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(7, 14), shown);
        int[] marked = shown.Where(d => bars.Find("Day" + d)!.Find("UnderHalf") != null).ToArray();
        // Day 15, with a lowest of exactly 50, stays unmarked and fixes the limit as under, not
        // at, half; day 19 with 49 is just below it.
        Assert.Equal(new[] { 8, 10, 13, 19 }, marked);
        // Each marked bar is also drawn in the warning colour; the lost day has no bar but a "?".
        foreach (int d in marked) Assert.Equal(GrowDiaryView.UNDER_HALF_COLOR.X, bars.Find($"Day{d}/Average")!.gameObject.GetComponent<Image>()!.color.X);
        // Day 11 still takes its place in the row, so the dates stay evenly spaced.
        Assert.Null(bars.Find("Day11/Average"));
        Assert.Equal("?", bars.Find("Day11/Unknown")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("はんぶんより下の日は4日", TextOf(view, "FullnessSection/UnderHalfDays"));
    }

    [Fact]
    public void Tapping_a_day_shows_its_counts_and_moments_and_today_moves_while_the_diary_is_open()
    {
        HeadlessHost host = Room();
        GrowDiaryView view = Open(host);
        // With nothing chosen yet, the panel starts on today.
        Assert.Equal("きょうのきろく（20日目）", TextOf(view, "DaySection/Heading"));

        CellOf(view, 12).Press();
        host.Run(0.6);
        Assert.Equal("12日目のきろく", TextOf(view, "DaySection/Heading"));
        string[] values = Enumerable.Range(0, 8).Select(i => TextOf(view, $"DaySection/Count{i}/Value")).ToArray();
        // In the fixture's order m, c, h, p, ph, t, i, o; the last is in minutes and carries its
        // unit.
        Assert.Equal(new[] { "3", "5", "2", "1", "4", "1", "6", "42分" }, values);
        Assert.Equal("たべた回数", TextOf(view, "DaySection/Count0/Label"));
        Assert.Equal("★ はじめてのさんぽ", TextOf(view, "DaySection/Moments/Moment0/Text"));

        // A day away says its figures are the model's; a lost day has none.
        CellOf(view, 9).Press();
        host.Run(0.6);
        Assert.Equal("るすの日：たいじゅうとまんぷくは めやすです", TextOf(view, "DaySection/DayNote"));
        CellOf(view, 11).Press();
        host.Run(0.6);
        Assert.Equal("この日のきろくはありません", TextOf(view, "DaySection/DayNote"));
        // A dash and not 0, since nothing is known of that day.
        Assert.Equal("—", TextOf(view, "DaySection/Count0/Value"));

        Part(view, "DaySection/TodayButton").gameObject.GetComponent<Button>()!.Press();
        host.Run(0.6);
        // The count is read first and the new one compared with it, so the test does not depend on
        // what today already holds.
        string meals = TextOf(view, "DaySection/Count0/Value");
        DiaryRecord.noteToday(DiaryCount.Meal);
        host.Run(0.6);
        Assert.Equal((int.Parse(meals, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture), TextOf(view, "DaySection/Count0/Value"));
    }

    [Theory]
    [InlineData(12, 12)]
    [InlineData(5, 5)]
    // A day past today on the model's part of the axis picks today.
    [InlineData(200, TODAY)]
    public void A_tap_on_the_curve_chooses_the_day_under_it(int tapped, int chosen)
    {
        HeadlessHost host = Room();
        GrowDiaryView view = Open(host);
        // The plot spans 365 days, so day 12 lies at 12/365 of its width. The tap goes to
        // mid-height, away from the edges.
        RectTransform plot = Part(view, "WeightSection/DiaryCurve/Plot").gameObject.GetComponent<RectTransform>()!;
        (System.Numerics.Vector2 min, System.Numerics.Vector2 max) = plot.canvasRect;
        // From another day, so that a tap that chose nothing would show.
        view.select(3);

        host.ClickCanvas(new System.Numerics.Vector2(min.X + (max.X - min.X) * tapped / 365f, (min.Y + max.Y) / 2f));
        host.Run(0.2);

        Assert.Equal(chosen, view.selectedDay);
        Assert.Equal(chosen == TODAY ? "きょうのきろく（20日目）" : $"{chosen}日目のきろく", TextOf(view, "DaySection/Heading"));
        RectTransform cursor = plot.transform.Find("Cursor")!.gameObject.GetComponent<RectTransform>()!;
        Assert.True(cursor.gameObject.activeSelf);
        // The cursor stands at the chosen day, not under the finger: a tap at 200 leaves it at
        // 20/365 of the width.
        Assert.Equal(plot.size.X * chosen / 365f, cursor.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_day_with_photos_is_marked_in_the_calendar_and_a_tap_opens_its_photos_in_the_album()
    {
        // The day is carried in the name as day012 or day015: two photos for day 12, one for day
        // 15 and none for day 13.
        HeadlessHost host = Room(null, "pawbloom-2026-04-12-day012-1060.00g.png", "pawbloom-2026-04-12-day012-1061.00g-2.png", "pawbloom-2026-04-15-day015-1070.00g.png");
        GrowDiaryView view = Open(host);
        // The marks depend on the photo listing, which runs off the frame thread, so they are
        // looked at once it has ended.
        Until(host, () => !view.isListing);

        Assert.True(CellOf(view, 12).transform.Find("Photo")!.gameObject.activeSelf);
        Assert.True(CellOf(view, 15).transform.Find("Photo")!.gameObject.activeSelf);
        Assert.False(CellOf(view, 13).transform.Find("Photo")!.gameObject.activeSelf);

        CellOf(view, 12).Press();
        GrowPhotoAlbumView album = Find<GrowPhotoAlbumView>();
        Until(host, () => !album.isListing);
        Assert.True(album.isShown);
        // Two of the three photos: day 15's is left out. Sorting makes the check independent of
        // the order the album lists them in.
        Assert.Equal(new[] { "pawbloom-2026-04-12-day012-1060.00g.png", "pawbloom-2026-04-12-day012-1061.00g-2.png" },
            album.entries.Select(e => Path.GetFileName(e.path)).Order(StringComparer.Ordinal));

        // Esc goes back from the album to the diary, then closes the diary.
        host.runtime.input.SetKeyDown(KeyCode.Escape);
        // One Esc must close one panel only, so the diary is checked to be still open before the
        // second.
        host.Step();
        host.Run(1.0);
        Assert.False(album.isShown);
        Assert.True(view.isShown);
        host.runtime.input.SetKeyDown(KeyCode.Escape);
        host.Step();
        host.Run(1.0);
        Assert.False(view.isShown);
    }

    public static TheoryData<string, bool> Records => new()
    {
        // the diary file, whether the panel says part of it could not be read
        { Fixture(), false },
        { Fixture("{\"d\":5,\"k\":\"P\",\"w\":99999,\"lo\":10,\"av\":20}"), true },
        { Fixture("{\"d\":6,\"k\":\"P\",\"w\":1010,\"lo\":10,\"av\":20,\"m\":-3}"), true },
        { "not a diary at all", true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_with_damage_says_so_in_the_panel_and_shows_what_it_has(string diary, bool damaged)
    {
        HeadlessHost host = Room(diary);
        GrowDiaryView view = Open(host);

        Transform? notice = view.content!.transform.Find("DamageNotice");
        // Checked both ways: a sound diary must not show the notice.
        Assert.Equal(damaged, notice != null);
        if (notice != null) Assert.Equal("日記の一部が読めなかったため、その日をのぞいて表示しています", notice.Find("Back/Message")!.gameObject.GetComponent<Text>()!.text);
        // Whatever was lost, today is there and the curve is drawn.
        Assert.Equal("きょうのきろく（20日目）", TextOf(view, "DaySection/Heading"));
        Assert.NotNull(view.content.transform.Find("WeightSection/DiaryCurve/Plot/Weight"));
    }

    [Theory]
    [InlineData(false, "日記を書き出しました\npawbloom-diary-")]
    [InlineData(true, "日記を書き出せませんでした。書き出し先と同じ名前のファイルがあります\n")]
    public void The_export_greys_its_button_while_it_runs_and_shows_its_outcome(bool documentsIsAFile, string message)
    {
        HeadlessHost host = Room();
        string documents = Path.Combine(_data, "Documents");
        // A plain file by the name of the folder stops the folder from being made, which forces
        // the failure.
        if (documentsIsAFile) File.WriteAllText(documents, "in the way");
        GrowDiaryView view = Open(host);
        Button export = view.exportButton!;
        Assert.Equal("CSVに書き出す", export.transform.Find("Caption")!.gameObject.GetComponent<Text>()!.text);

        export.Press();
        // No frame has run since the press, so the export must show itself as running at once; the
        // greyed button keeps a second one from starting meanwhile.
        Assert.True(view.isExporting);
        Assert.False(export.isInteractable);
        Assert.Equal("書き出しています…", view.exportMessage!.text);
        Until(host, () => !view.isExporting);
        Assert.True(export.isInteractable);
        // Just the start is compared, because the rest of the text varies with the file name or
        // place.
        Assert.StartsWith(message, view.exportMessage.text);
        // When Documents is a file, Directory.Exists is false and the listing, which would throw,
        // is not reached.
        Assert.Equal(!documentsIsAFile, Directory.Exists(documents) && Directory.EnumerateFiles(documents, "pawbloom-diary-*.csv").Any());
    }
}
