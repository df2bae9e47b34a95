/*
 * These tests ask ScreenShotService for whole-screen and rectangle photos, then check the path
 * given to the callback, its time and the files on disk. ShareFolders supplies the folders and the
 * host, and the host's scripted screen decides the colour of a photo or makes it fail. A request
 * only completes while frames run, so each test first sets up the screen, then asks, then runs the
 * host and looks at the results.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;
using Quob;

namespace Pawbloom.Tests;

/// <summary>Photos of the screen: where they land, when the caller hears of them, and what a failure leaves.</summary>
public sealed class ScreenShotServiceTests : IDisposable
{
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each has its
    /// own folders, disposed when it ends.
    /// </summary>
    private readonly ShareFolders _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The cast gives access to the scripted controls: the colour to return, a failure switch and
    /// the list of requested rectangles.
    /// </summary>
    private static ScriptedScreenCapture Screen(HeadlessHost host) => (ScriptedScreenCapture)host.runtime.screenCapture;

    [Fact]
    public void Take_reports_the_photo_in_the_data_folder_half_a_second_later()
    {
        HeadlessHost host = _f.Host();
        Screen(host).colour = (10, 200, 30);
        var heard = new List<(float at, string? path)>();
        float start = host.runtime.time;
        // The callback stores the time since the request along with the path, so one list shows
        // how often, when and with what it was called.
        ScreenShotService.Instance.Take(p => heard.Add((host.runtime.time - start, p)));
        ShareFolders.Run(host, 0.45);
        Assert.Empty(heard);
        // The two runs reach 0.65 s, either side of the half second: silence at 0.45 s, then
        // exactly one report.
        ShareFolders.Run(host, 0.2);

        (float at, string? path) = Assert.Single(heard);
        Assert.Equal(Path.Combine(_f.data, "screenShotNormal.png"), path);
        Assert.InRange(at, 0.5f - 0.001f, 0.5f + 2 * FRAME);
        TestPng png = TestPng.Load(path!);
        Assert.Equal((10, 200, 30, 255), ((int)png[0, 0].r, (int)png[0, 0].g, (int)png[0, 0].b, (int)png[0, 0].a));
        Assert.Empty(Directory.GetFiles(_f.data, "*.tmp"));
        // The photo must not also land in the working directory, where a bare file name would put
        // it.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "screenShotNormal.png")));
    }

    [Theory]
    [InlineData("screen")]
    [InlineData("folder")]
    public void A_photo_that_cannot_be_made_is_reported_as_none_and_the_previous_one_stays(string failure)
    {
        byte[] old = PngWriter.Solid(3, 3, 1, 2, 3);
        // An earlier photo is put in place first, so the test can tell that a failure leaves its
        // bytes untouched.
        File.WriteAllBytes(_f.normal, old);
        HeadlessHost host = _f.Host();
        // The two cases fail at different ends: the screen cannot be read, or the data folder is
        // locked against the write.
        if (failure == "screen") Screen(host).fail = true;
        else _f.Lock(_f.data);

        var heard = new List<string?>();
        bool called = false;
        ScreenShotService.Instance.Take(p =>
        {
            called = true;
            heard.Add(p);
        });
        ShareFolders.Run(host, 0.7);

        Assert.True(called);
        // A failure still calls back, exactly once and with null, so a caller is not left waiting.
        Assert.Equal(new string?[] { null }, heard);
        Assert.Equal(old, File.ReadAllBytes(_f.normal));
        Assert.Single(host.log.Messages, m => m.Contains("ScreenShotService", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_f.data, "*.tmp"));
    }

    [Fact]
    public void Presses_close_together_each_hear_the_path_and_leave_one_whole_photo()
    {
        HeadlessHost host = _f.Host();
        var heard = new List<string?>();
        // Two requests are made in each of five frames, so requests overlap both within a frame
        // and across frames. Red rises by 40 each round (0, 40, 80, 120, 160), which marks the
        // round a photo came from.
        for (int i = 0; i < 5; i++)
        {
            Screen(host).colour = ((byte)(40 * i), 100, 100);
            ScreenShotService.Instance.Take(heard.Add);
            ScreenShotService.Instance.Take(heard.Add);
            host.Step(FRAME);
        }
        ShareFolders.Run(host, 1.0);

        Assert.Equal(10, heard.Count);
        Assert.All(heard, p => Assert.Equal(_f.normal, p));
        // The last photo asked for, whole: every write went to a file of its own and was renamed into place.
        TestPng png = TestPng.Load(_f.normal);
        // 160 is 40 * 4, the red of the last round.
        Assert.Equal(160, png[0, 0].r);
        Assert.Empty(Directory.GetFiles(_f.data, "*.tmp"));
    }

    [Fact]
    public void A_second_rectangle_photo_replaces_the_first_and_logs_its_path()
    {
        HeadlessHost host = _f.Host();
        var heard = new List<string?>();
        // The fractions are cut off, not rounded: 5.9 becomes 5 and 4.7 becomes 4, giving a photo
        // of 4 by 3.
        ScreenShotService.Instance.TakeRect(new GuiRect(5.9f, 2f, 4.7f, 3.2f), heard.Add);
        // A rectangle photo that succeeds is reported within 0.2 s, without the half second that a
        // whole-screen photo takes.
        ShareFolders.Run(host, 0.2);
        Assert.Equal(new[] { _f.rect }, heard);
        Assert.Equal((4, 3), (TestPng.Load(_f.rect).width, TestPng.Load(_f.rect).height));
        // The rectangle went to the screen in whole pixels.
        Assert.Equal(new GuiRect(5f, 2f, 4f, 3f), Screen(host).requests.Single());

        // The second size differs from the first, so the dimensions read back prove that the file
        // was replaced.
        ScreenShotService.Instance.TakeRect(new GuiRect(0f, 0f, 7f, 5f), heard.Add);
        ShareFolders.Run(host, 0.2);
        Assert.Equal(new[] { _f.rect, _f.rect }, heard);
        Assert.Equal((7, 5), (TestPng.Load(_f.rect).width, TestPng.Load(_f.rect).height));
        Assert.Equal(2, host.log.Messages.Count(m => m == "path:" + _f.rect));
    }

    [Fact]
    public void A_rectangle_photo_that_cannot_be_read_is_none_after_half_a_second()
    {
        HeadlessHost host = _f.Host();
        Screen(host).fail = true;
        var heard = new List<(float at, string? path)>();
        float start = host.runtime.time;
        ScreenShotService.Instance.TakeRect(new GuiRect(0f, 0f, 4f, 4f), p => heard.Add((host.runtime.time - start, p)));
        ShareFolders.Run(host, 1.0);
        (float at, string? path) = Assert.Single(heard);
        Assert.Null(path);
        // Success is reported quickly, but a rectangle that cannot be read is given up only after
        // half a second.
        Assert.InRange(at, 0.5f, 0.6f);
        Assert.False(File.Exists(_f.rect));
    }
}
