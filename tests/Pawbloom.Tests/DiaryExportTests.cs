using System.Diagnostics;
using System.Text;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Platform;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The diary as a CSV table in the player's documents folder: its rows, where it goes, and a folder that refuses it.</summary>
public sealed class DiaryExportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pawbloom-diary-export-tests", Guid.NewGuid().ToString("N"));
    private readonly RefusingFolders _refusing = new();

    public DiaryExportTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _refusing.Dispose();
        try
        {
            foreach (string dir in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories))
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Days 1–2 before the diary was kept, day 3 played (two readings, a few events, two moments), day 4 away,
    // day 5 opened but not read yet.
    private static DiaryBook Fixture()
    {
        var book = new DiaryBook();
        book.today(3);
        book.sample(3, 2.5 * GrowthWorld.Day, 40f, 1010f);
        book.sample(3, 2.6 * GrowthWorld.Day, 70f, 1010.5f);
        book.note(3, DiaryCount.Meal);
        book.note(3, DiaryCount.Meal);
        book.note(3, DiaryCount.Call);
        book.note(3, DiaryCount.Walk);
        book.note(3, DiaryCount.Photo);
        book.addMinute(3);
        book.find(3)!.moments = DiaryMoment.FirstMeal | DiaryMoment.FirstWalk;
        book.today(5);
        return book;
    }

    private const string FIXTURE_CSV =
        "day,date,kind,weight_g,lowest_fullness,average_fullness,meals,calls,full_hearts,walks,photos,titles,items,minutes_open,moments\r\n"
        + "1,2027-01-01,unknown,,,,,,,,,,,,\r\n"
        + "2,2027-01-02,unknown,,,,,,,,,,,,\r\n"
        + "3,2027-01-03,played,1010.5,40.0,55.0,2,1,0,1,1,0,0,1,\"first meal, first walk\"\r\n"
        + "4,2027-01-04,away,1021.9,35.0,47.5,0,0,0,0,0,0,0,0,\r\n"
        + "5,2027-01-05,played,1021.9,,,0,0,0,0,0,0,0,0,\r\n";

    [Fact]
    public void A_book_becomes_one_row_a_day_with_unknown_days_left_empty_and_moments_quoted()
    {
        string csv = DiaryExport.toCsv(Fixture(), new DateTime(2027, 1, 1, 8, 30, 0, DateTimeKind.Local));
        Assert.Equal(FIXTURE_CSV, csv);
    }

    [Fact]
    public void A_day_starts_on_the_date_the_raising_s_day_began_and_a_start_that_is_no_date_leaves_dates_empty()
    {
        var book = new DiaryBook();
        book.today(3);
        string[] lines = DiaryExport.toCsv(book, new DateTime(2026, 12, 31, 23, 50, 0, DateTimeKind.Local)).Split("\r\n");
        Assert.Equal(new[] { "1,2026-12-31", "2,2027-01-01", "3,2027-01-02" }, lines[1..4].Select(l => string.Join(',', l.Split(',')[..2])));

        lines = DiaryExport.toCsv(book, null).Split("\r\n");
        Assert.Equal("3,,played,1011.0,,,0,0,0,0,0,0,0,0,", lines[3]);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\r\nlines", "\"two\r\nlines\"")]
    [InlineData("line\nfeed", "\"line\nfeed\"")]
    public void A_cell_is_quoted_as_rfc_4180_says(string value, string written)
    {
        Assert.Equal(written, DiaryExport.field(value));
    }

    [Fact]
    public void Exporting_writes_the_table_with_a_byte_order_mark_into_the_documents_folder_named_after_today()
    {
        HeadlessHost host = GrowthWorld.NewHost();
        string documents = Path.Combine(_dir, "Dokumente");
        ((FixedDocumentsFolder)host.runtime.documentsFolder).path = documents;
        // The start two and a half days before now (2026-04-01 18:00 at +09), so today is day 3.
        DiaryBook book = Fixture();
        book.start = GrowthWorld.Ago(2.5 * GrowthWorld.Day);

        DiaryExportResult result = Export(book);

        string path = Path.Combine(documents, "pawbloom-diary-20260401.csv");
        Assert.True(result.ok, result.message);
        Assert.Equal(path, result.path);
        Assert.Equal("日記を書き出しました\npawbloom-diary-20260401.csv\n" + documents, result.message);
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        string text = Encoding.UTF8.GetString(bytes[3..]);
        Assert.StartsWith("day,date,kind,", text);
        Assert.Contains("\r\n1,2026-03-30,unknown,,", text);
        Assert.Contains("\r\n3,2026-04-01,played,1010.5,", text);
        Assert.Equal(new[] { "pawbloom-diary-20260401.csv" }, Directory.GetFiles(documents).Select(Path.GetFileName));

        // Again the same day: the newer copy replaces the file, no second one is made.
        book.note(5, DiaryCount.Meal);
        Assert.True(Export(book).ok);
        Assert.Single(Directory.GetFiles(documents));
        Assert.Contains("\r\n5,2026-04-03,played,1021.9,,,1,", File.ReadAllText(path));
    }

    public static TheoryData<string> Refusing() => new() { "a file in its place", "under a file", "locked", "full" };

    [Theory]
    [MemberData(nameof(Refusing))]
    public void A_folder_that_cannot_take_the_file_gives_a_clear_message_and_leaves_no_part_of_it(string kind)
    {
        string folder = Path.Combine(_dir, "Documents");
        string name = "pawbloom-diary-20260401.csv";
        string? earlier = null;
        switch (kind)
        {
            case "a file in its place":
                File.WriteAllText(folder, "not a folder");
                break;
            case "under a file":
                File.WriteAllText(Path.Combine(_dir, "blocker"), "");
                folder = Path.Combine(_dir, "blocker", "Documents");
                break;
            case "locked":
                Directory.CreateDirectory(folder);
                earlier = Path.Combine(folder, name);
                File.WriteAllText(earlier, "an earlier export");
                Lock(folder);
                break;
            case "full":
                Directory.CreateDirectory(folder);
                Fill(folder);
                earlier = Path.Combine(folder, name);
                File.WriteAllText(earlier, "an earlier export");
                break;
        }
        var log = new MemoryLog();
        DiaryBook year = YearBook();

        DiaryExportResult result = DiaryExport.writeInto(new FixedDocumentsFolder(folder), name, DiaryExport.toCsv(year, null), log);

        Assert.False(result.ok);
        Assert.Null(result.path);
        string expected = kind switch
        {
            "a file in its place" or "under a file" => "日記を書き出せませんでした。書き出し先と同じ名前のファイルがあります\n",
            "full" => "日記を書き出せませんでした。書き出し先の空きがたりません\n",
            _ => "日記を書き出せませんでした。書き出し先に書きこめません\n",
        };
        Assert.Equal(expected + folder, result.message);
        Assert.Contains(log.Lines, l => l.Message.Contains("DiaryExport: the diary could not be written into " + folder, StringComparison.Ordinal));
        if (earlier != null)
        {
            Assert.Equal("an earlier export", File.ReadAllText(earlier));
            Assert.Equal(new[] { name }, Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n != "filler"));
        }
        else
        {
            Assert.False(Directory.Exists(folder));
        }
    }

    [Fact]
    public void A_documents_folder_that_throws_gives_the_message_and_no_exception()
    {
        var log = new MemoryLog();
        DiaryExportResult result = DiaryExport.writeInto(new ThrowingFolder(), "pawbloom-diary-20260401.csv", "day\r\n", log);
        Assert.False(result.ok);
        Assert.StartsWith("日記を書き出せませんでした。", result.message);
    }

    private sealed class ThrowingFolder : IDocumentsFolder
    {
        public string Resolve() => throw new InvalidOperationException("no desktop");
    }

    // The export's text is made on the frame thread (this one); the test then waits for the worker's write.
    private static DiaryExportResult Export(DiaryBook book) => DiaryExport.exportAsync(book).GetAwaiter().GetResult();

    private static DiaryBook YearBook()
    {
        var book = new DiaryBook();
        for (int d = 1; d <= 365; d++) book.sample(d, (d - 0.5) * GrowthWorld.Day, 60f, DiaryBook.weightAtEndOfDay(d));
        return book;
    }

    // ---- where the documents folder is ----

    public static TheoryData<string, string?, string?, string?, string> Folders() => new()
    {
        // what xdg-user-dir answers, user-dirs.dirs in ~/.config, XDG_CONFIG_HOME (its file), the folder expected
        { "the tool names one", "/srv/Dokumente\n", null, null, "/srv/Dokumente" },
        { "the tool answers home: none set up", "{home}\n", null, null, "{home}/Documents" },
        { "the tool is missing: the file says", null, "XDG_DOCUMENTS_DIR=\"$HOME/Papiere\"\n", null, "{home}/Papiere" },
        { "the tool is missing: a config home of its own", null, "XDG_DOCUMENTS_DIR=\"$HOME/wrong\"\n", "# made by hand\nXDG_DOCUMENTS_DIR=\"/data/docs\"\n", "/data/docs" },
        { "the tool is missing: the file sets it to home", null, "XDG_DOCUMENTS_DIR=\"$HOME/\"\n", null, "{home}/Documents" },
        { "the tool answers a relative path", "docs\n", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n", null, "{home}/Documents" },
        { "nothing at all", null, null, null, "{home}/Documents" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_documents_folder_is_the_desktop_s_own_else_the_user_dirs_file_s_else_documents_in_home(
        string why, string? tool, string? userDirs, string? configHomeDirs, string expected)
    {
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        if (userDirs != null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
        string? configHome = null;
        if (configHomeDirs != null)
        {
            configHome = Path.Combine(_dir, "config");
            Directory.CreateDirectory(configHome);
            File.WriteAllText(Path.Combine(configHome, "user-dirs.dirs"), configHomeDirs);
        }
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = configHome };
        var asked = new List<string>();
        var folder = new XdgDocumentsFolder(new MemoryLog(), k => env.GetValueOrDefault(k), kind =>
        {
            asked.Add(kind);
            return tool?.Replace("{home}", home, StringComparison.Ordinal);
        });

        Assert.True(expected.Replace("{home}", home, StringComparison.Ordinal) == folder.Resolve(), why);
        Assert.Equal(new[] { "DOCUMENTS" }, asked);
        folder.Resolve();
        Assert.Single(asked);
    }

    [Fact]
    public void The_desktop_s_tool_is_run_with_the_kind_as_one_argument_and_no_shell()
    {
        string tool = Path.Combine(_dir, "xdg-user-dir");
        File.WriteAllText(tool, "#!/bin/sh\necho \"$#:$1\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal("1:DOCUMENTS; echo $HOME\n", XdgDocumentsFolder.RunTool(tool, "DOCUMENTS; echo $HOME", new MemoryLog()));
        Assert.Null(XdgDocumentsFolder.RunTool(Path.Combine(_dir, "no-such-tool"), "DOCUMENTS", new MemoryLog()));
    }

    private void Lock(string dir) => _refusing.Lock(dir);

    private void Fill(string dir) => _refusing.Fill(dir);
}
