/*
 * Runs ConsoleFileLog against real paths and checks what reaches the file and what reaches the
 * console writer. Log builds each logger on a clock moved by hand and, unless a test passes its
 * own writer, on the shared _console, so a test makes retries fall due by assigning _now. A test
 * puts its obstacle in place, writes lines, then reads the results. The obstacles are a path that
 * cannot be opened or written, a folder blocked for a while, a rotation with nowhere to go and a
 * closed console.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The host's log file failing in the ways a real machine makes it fail, without the game noticing.</summary>
public sealed class ConsoleFileLogTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("logfail");
    private readonly StringWriter _console = new();
    private DateTime _now = new(2026, 3, 4, 5, 6, 7);

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// The lambda reads the field at each call, so moving _now also moves the clock of a log
    /// already built.
    /// </summary>
    private ConsoleFileLog Log(string path, long maxBytes = 1024 * 1024, TextWriter? console = null) =>
        new(path, () => _now, maxBytes, console ?? _console);

    /// <summary>
    /// Counts matches that do not overlap, since the search resumes after the whole match: "aa" in
    /// "aaaa" gives 2. The part must not be empty, or the search would never move on.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public static TheoryData<string> Unwritable => new()
    {
        "folder",       // the log's path is a folder
        "under-a-file", // its folder cannot be made: a file stands in its place
        "full",         // opens, then every write fails with "no space left" (/dev/full)
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_every_line_still_reaches_standard_error(string kind)
    {
        string path = kind switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "pawbloom.log")).FullName,
            "under-a-file" => Path.Combine(_dir, "blocker", "pawbloom.log"),
            _ => "/dev/full",
        };
        if (kind == "under-a-file") File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        using (ConsoleFileLog log = Log(path))
        {
            for (int i = 0; i < 30; i++)
            {
                log.Write(LogLevel.Info, $"line {i}");
                _now = _now.AddSeconds(3); // retries fall due and fail again
            }
            Assert.True(log.isFileFailing);
        }
        string text = _console.ToString();
        Assert.Equal(1, Count(text, "cannot be written"));
        Assert.Contains($"The log file {path} cannot be written", text);
        Assert.Contains("[Info] line 0", text);
        Assert.Contains("[Info] line 29", text);
    }

    [Fact]
    public void The_log_file_comes_back_once_its_folder_can_be_made_again()
    {
        string blocker = Path.Combine(_dir, "data");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "pawbloom.log");
        using ConsoleFileLog log = Log(path);
        log.Write(LogLevel.Info, "while blocked");
        File.Delete(blocker);

        // Not tried again at once: a failing disk is not hit on every line.
        _now = _now.AddSeconds(ConsoleFileLog.RETRY_SECONDS - 1);
        log.Write(LogLevel.Info, "too soon");
        Assert.False(File.Exists(path));

        // This makes exactly RETRY_SECONDS since the failure: the retry is due at that very
        // second, and the line written a second earlier must not have restarted the wait.
        _now = _now.AddSeconds(1);
        log.Write(LogLevel.Info, "after the retry wait");
        log.Write(LogLevel.Info, "and on");
        Assert.False(log.isFileFailing);
        string[] lines = File.ReadAllLines(path);
        // Lines written during the outage are not added afterwards; they went to the console only.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[Info] after the retry wait", lines[0]);
        Assert.EndsWith("[Info] and on", lines[1]);
        Assert.Contains("can be written again", _console.ToString());
    }

    [Fact]
    public void A_rotation_that_cannot_keep_the_older_half_still_keeps_the_file_bounded()
    {
        string path = Path.Combine(_dir, "pawbloom.log");
        Directory.CreateDirectory(path + ".1"); // the older half has nowhere to go
        using (ConsoleFileLog log = Log(path, maxBytes: 2048))
        {
            // Each message is 49 characters, so 200 of them come to at least 9800 bytes, over four
            // times the limit: room has to be made again and again.
            for (int i = 0; i < 200; i++) log.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));
            Assert.False(log.isFileFailing);
        }
        Assert.InRange(new FileInfo(path).Length, 1, 2048);
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(path).Last());
        Assert.DoesNotContain("cannot be written", _console.ToString());
    }

    [Fact]
    public void A_broken_standard_error_leaves_the_file_written()
    {
        var closed = new StringWriter();
        // A disposed StringWriter throws on every write.
        closed.Dispose();
        string path = Path.Combine(_dir, "pawbloom.log");
        using (ConsoleFileLog log = Log(path, console: closed))
            log.Write(LogLevel.Error, "still in the file");
        Assert.EndsWith("[Error] still in the file", File.ReadAllText(path).TrimEnd('\n'));
    }
}
