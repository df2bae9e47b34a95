using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The window's remembered size and position: the file, and whether today's monitors can show it.</summary>
public sealed class WindowStateTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pawbloom-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // A laptop screen with a larger monitor to its right.
    private static readonly ScreenRect[] Monitors = { new(0, 0, 1366, 768), new(1366, 0, 1920, 1080) };

    private const int MIN_W = 270, MIN_H = 480;

    [Fact]
    public void Size_and_position_round_trip_through_the_data_folder()
    {
        var log = new MemoryLog();
        var state = new WindowState(-1500, 40, 612, 1088);
        Assert.True(state.Save(_dir, log));
        Assert.True(File.Exists(Path.Combine(_dir, "window.json")));
        Assert.Equal(state, WindowState.Load(_dir, log));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void A_first_run_has_nothing_remembered_and_logs_nothing()
    {
        var log = new MemoryLog();
        Assert.Null(WindowState.Load(_dir, log));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [InlineData(100, 50)] // on the laptop
    [InlineData(2000, 100)] // on the second monitor
    [InlineData(1200, 100)] // across both
    [InlineData(3100, 100)] // mostly off the right of the second monitor, its left part still on it
    [InlineData(-400, 100)] // partly off the left of the laptop
    [InlineData(100, 700)] // the top edge low on the laptop, the rest below it
    public void A_window_wholly_or_partly_on_a_monitor_keeps_its_place(int x, int y)
    {
        var state = new WindowState(x, y, 540, 960);
        Assert.Same(state, WindowState.Choose(state, Monitors, MIN_W, MIN_H));
    }

    [Theory]
    [InlineData(4000, 100)] // right of every monitor (a monitor since unplugged)
    [InlineData(-3000, 100)] // left of every monitor
    [InlineData(100, 2000)] // below them
    [InlineData(100, -2000)] // above them
    [InlineData(1366 + 1920 - 20, 100)] // a 20 pixel sliver: nothing to grab
    [InlineData(100, -300)] // the title bar above the screen
    public void A_window_off_every_monitor_is_not_restored(int x, int y)
    {
        var state = new WindowState(x, y, 540, 960);
        Assert.Null(WindowState.Choose(state, Monitors, MIN_W, MIN_H));
    }

    [Theory]
    [InlineData(200, 960)]
    [InlineData(540, 300)]
    public void A_size_below_the_minimum_is_not_restored(int width, int height)
    {
        Assert.Null(WindowState.Choose(new WindowState(100, 50, width, height), Monitors, MIN_W, MIN_H));
    }

    [Fact]
    public void Without_any_monitor_reported_nothing_is_restored()
    {
        Assert.Null(WindowState.Choose(new WindowState(100, 50, 540, 960), Array.Empty<ScreenRect>(), MIN_W, MIN_H));
        Assert.Null(WindowState.Choose(null, Monitors, MIN_W, MIN_H));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2,3,4]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":\"960\"}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540.5,\"height\":960}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":-540,\"height\":960}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":960}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":99999999999}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":1e400}")]
    [InlineData("{\"x\":NaN,\"y\":2,\"width\":540,\"height\":960}")]
    [InlineData("{\"x\":\"NaN\",\"y\":2,\"width\":540,\"height\":960}")]
    [InlineData("{\"x\":2000000000,\"y\":2,\"width\":540,\"height\":960}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":100000,\"height\":960}")]
    public void A_damaged_file_is_ignored_with_one_log_line_and_written_anew(string text)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "window.json");
        File.WriteAllText(path, text);
        var log = new MemoryLog();

        Assert.Null(WindowState.Load(_dir, log));
        string line = Assert.Single(log.Messages);
        Assert.Contains("window.json", line);

        Assert.True(new WindowState(10, 20, 540, 960).Save(_dir, log));
        Assert.Equal(new WindowState(10, 20, 540, 960), WindowState.Load(_dir, log));
    }

    [Theory]
    [InlineData("window.json", "pipe")]
    [InlineData("window.json", "link to a pipe")]
    [InlineData("window.json", "link to a device")]
    [InlineData("window.json.tmp", "pipe")]
    public void A_pipe_or_a_device_in_the_window_files_place_is_ignored_without_opening_it_and_written_anew(string name, string kind)
    {
        Directory.CreateDirectory(_dir);
        string? pipe = StoreFolder.MakeSpecial(Path.Combine(_dir, name), kind);
        var log = new MemoryLog();

        WindowState? loaded = StoreFolder.WithinSeconds(() => WindowState.Load(_dir, log), pipe);
        Assert.Null(loaded);
        if (name == "window.json") Assert.Contains("window.json", Assert.Single(log.Messages));
        else Assert.Empty(log.Messages);

        // Written at closing over whatever stood there, and read back as a plain file.
        Assert.True(StoreFolder.WithinSeconds(() => new WindowState(10, 20, 540, 960).Save(_dir, log), pipe));
        Assert.Equal(new WindowState(10, 20, 540, 960), WindowState.Load(_dir, log));
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(Path.Combine(_dir, "window.json")) & ~FileAttributes.Archive);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_gives_one_log_line_and_no_half_file()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var log = new MemoryLog();
        // A folder path that runs through a file cannot be made.
        Assert.False(new WindowState(10, 20, 540, 960).Save(Path.Combine(blocker, "data"), log));
        Assert.Single(log.Messages);
    }
}
