/*
 * Runs the built save tool as a separate process and reads what it writes with the game's own
 * diary, photo and save readers, so a format the game could not load fails here. Seed starts the
 * tool and returns its exit code and output, Read loads the diary through DiaryFile, and Days
 * takes out the raw day list for comparing runs. One test checks that a 200-day past is plausible
 * and agrees with its photos, the other that seeds repeat and that an existing diary is protected.
 */
using System.Diagnostics;
using System.Text.Json;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The save tool's diary: a plausible past for the days so far, the same for the same seed, read back as the game reads it.</summary>
public sealed class SaveSeedDiaryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own, and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pawbloom-saveseed-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static string ToolDll()
    {
        // tests/Pawbloom.Tests/bin/<Configuration>/net10.0/ → tools/Pawbloom.SaveSeed/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        DirectoryInfo? root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Pawbloom.sln"))) root = root.Parent;
        Assert.NotNull(root);
        // The configuration and framework folders are copied from the tests' own path: tests run
        // from bin/Debug/net10.0 look for the tool in its bin/Debug/net10.0. The tool must
        // therefore be built in the same configuration first.
        string dll = Path.Combine(root!.FullName, "tools", "Pawbloom.SaveSeed", "bin", here.Parent!.Name, here.Name, "Pawbloom.SaveSeed.dll");
        Assert.True(File.Exists(dll), $"the save tool is not built at {dll}");
        return dll;
    }

    private static (int code, string output) Seed(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ToolDll());
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Both pipes are read while the tool runs. Waiting for the exit first could hang, since a
        // full pipe blocks the tool until someone reads it.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), "the save tool did not finish");
        return (p.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    private static DiaryBook Read(string data, int day)
    {
        var file = new DiaryFile(data);
        DiaryBook? book = file.read(day, new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc));
        // A book alone is not enough: a reported problem fails too, and its text becomes the
        // failure message.
        Assert.True(book != null && file.problem == null, file.problem);
        return book!;
    }

    /// <summary>
    /// Only the day list is compared, as written, so other fields of the file cannot make two runs
    /// differ.
    /// </summary>
    private static string Days(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "diary.json"))).RootElement.GetProperty("days").GetRawText();

    [Fact]
    public void A_day_200_puppy_gets_a_diary_of_played_and_away_days_with_its_marks_and_dated_photos()
    {
        string data = Path.Combine(_dir, "data"), pictures = Path.Combine(_dir, "Pictures");
        (int code, string output) = Seed("--data-dir", data, "--day", "200", "--seed", "5", "--pictures-dir", pictures);
        Assert.True(code == 0, output);

        DiaryBook book = Read(data, 200);
        Assert.Equal(Enumerable.Range(1, 200), book.days.Select(d => d.day));
        // The diary belongs to the save's raising, or the game would start it again.
        Assert.Equal(StoreFolder.ReadFile(Path.Combine(data, "settings.json"))["grow_start_time"].textValue, book.start);

        DiaryDay[] played = book.days.Where(d => d.kind == DiaryKind.Played).ToArray();
        DiaryDay[] away = book.days.Where(d => d.kind == DiaryKind.Away).ToArray();
        Assert.InRange(away.Length, 3, 40);
        Assert.DoesNotContain(book.days, d => d.kind == DiaryKind.Unknown);
        Assert.True(played.Select(d => d.meals).Distinct().Count() >= 3, "meals do not vary");
        Assert.True(played.Select(d => d.calls).Distinct().Count() >= 3, "calls do not vary");
        Assert.Contains(played, d => d.walks > 0);
        Assert.Contains(played, d => d.walks == 0);
        foreach (DiaryDay d in away)
        {
            // Filled from the model, as the game fills days away.
            Assert.Equal(DiaryBook.weightAtEndOfDay(d.day), d.weight, 0.1f);
            Assert.Equal(0, d.meals + d.calls + d.openMinutes);
        }
        int hungry = book.days.Count(d => d.lowestFullness < 50f);
        Assert.True(hungry >= 3 && hungry < 100, $"{hungry} days under half");
        // Days 187 to 200, so the last fourteen days must include a hungry one as well.
        Assert.Contains(book.days, d => d.day > 186 && d.lowestFullness < 50f);
        Assert.All(book.days, d => Assert.InRange(d.weight, 1000f, 3000f));

        Assert.Equal((7, 30, 100), (book.dayOf(DiaryMoment.Day7), book.dayOf(DiaryMoment.Day30), book.dayOf(DiaryMoment.Day100)));
        // Today's marks are the game's to set, with their tickers.
        Assert.Equal(0, book.dayOf(DiaryMoment.Day200));
        // dayOf answers 0 for a mark not set, and day 365 still lies ahead of a 200-day puppy.
        Assert.Equal(0, book.dayOf(DiaryMoment.Day365));
        // Each "first" mark must name the earliest day whose own count is above zero; First throws
        // if the past has no such day.
        foreach ((DiaryCount count, DiaryMoment moment) in new[] { (DiaryCount.Meal, DiaryMoment.FirstMeal), (DiaryCount.Walk, DiaryMoment.FirstWalk), (DiaryCount.Photo, DiaryMoment.FirstPhoto), (DiaryCount.FullHeart, DiaryMoment.FirstFullHeart) })
            Assert.Equal(book.days.First(d => d.count(count) > 0).day, book.dayOf(moment));

        // Each photo counted is in the album, named with its day, and dated on that day of the raising.
        List<GrowPhotoFile.Entry> photos = GrowPhotoFile.list(Path.Combine(pictures, "Pawbloom"));
        Assert.Equal(book.days.Sum(d => d.photos), photos.Count);
        Assert.True(photos.Count >= 10, $"{photos.Count} photos");
        // Grouped by the day in the file name. A photo without a day would fail at Key.Value, and
        // a day with too many or too few photos at the count.
        foreach (IGrouping<int?, GrowPhotoFile.Entry> day in photos.GroupBy(p => p.days))
            Assert.Equal(book.find(day.Key!.Value)!.photos, day.Count());
        DateTime[] dates = photos.Select(p => p.date).Distinct().Order().ToArray();
        Assert.True(dates.Length >= 10);
    }

    [Fact]
    public void The_same_seed_writes_the_same_past_another_seed_another_and_a_diary_is_not_replaced_without_force()
    {
        string a = Path.Combine(_dir, "a"), b = Path.Combine(_dir, "b"), c = Path.Combine(_dir, "c");
        Assert.Equal(0, Seed("--data-dir", a, "--day", "40", "--seed", "9").code);
        Assert.Equal(0, Seed("--data-dir", b, "--day", "40", "--seed", "9").code);
        Assert.Equal(0, Seed("--data-dir", c, "--day", "40", "--seed", "10").code);
        Assert.Equal(Days(a), Days(b));
        Assert.NotEqual(Days(a), Days(c));

        // With the save gone only the diary is left, so the refusal below must come from the diary
        // itself.
        File.Delete(Path.Combine(a, "settings.json"));
        (int code, string output) = Seed("--data-dir", a, "--day", "40", "--seed", "10");
        Assert.Equal(1, code);
        Assert.Contains("diary.json exists; give --force to replace it", output);
        // Folder b still holds the seed 9 days, so equality shows that the refused run with seed
        // 10 changed nothing. After --force the days match c, which was made with seed 10.
        Assert.Equal(Days(b), Days(a));
        Assert.Equal(0, Seed("--data-dir", a, "--day", "40", "--seed", "10", "--force").code);
        Assert.Equal(Days(c), Days(a));
    }
}
