/*
 * Runs the built game as a separate process on a virtual X display and judges it from outside, by
 * screen pixels, window properties, shapes, log lines and the calls a fake systemd-run has
 * recorded. Each test writes a signed save first, because the game picks its way of opening from
 * it. Start leaves a program running and lists it for Dispose, while Run waits for the end and
 * returns the output; both take their environment from Info. Geometry and Dump read the live
 * screen, so what they return is stale as soon as the puppy walks on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>
/// The real game with its puppy on a virtual desktop: a white window of another program under the puppy's strip
/// of screen, with and without a compositor. What another program sees there, where clicks go, and what the quit
/// leaves behind.
/// </summary>
[Collection(SerialCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopFigureWindowTests : IDisposable
{
    /// <summary>
    /// Shared by the test's helpers: Info hands this display's name to the children, and _x
    /// inspects the same display.
    /// </summary>
    private readonly XvfbDisplay _display = new();
    private readonly XTestClient _x;
    private readonly ReminderFakeScheduler _fake = new();
    private readonly List<Process> _started = new();

    // The other program's window: the lower part of the screen, where the puppy walks along the bottom edge.
    private const int UNDER_Y = 560;

    /// <summary>
    /// The client is made in the constructor body because a field initializer cannot read another
    /// instance field; _display is already built by then.
    /// </summary>
    public DesktopFigureWindowTests() => _x = new XTestClient(_display.name);

    /// <summary>
    /// The children go first, while the display they draw on still exists, then the client, then
    /// the display itself. The fake, whose folder holds the save and xev's output, goes last.
    /// </summary>
    public void Dispose()
    {
        foreach (Process p in _started)
        {
            // A process that has ended by itself, as the game does after SIGTERM, is skipped. The
            // exception is swallowed so that the remaining processes and the display are still
            // released.
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        _x.Dispose();
        _display.Dispose();
        _fake.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_puppy_stands_on_the_desktop_without_a_box_clicks_beside_it_reach_the_window_under_it_and_the_quit_saves(bool compositor)
    {
        // The compositor has to run before the game starts, so that the game meets the screen in
        // the state the row asks for.
        if (compositor) _display.StartCompositor(_x);
        string data = _fake.data;
        var entries = TutorialSeen.Entries.ToList();
        entries.Add(new("grow_last_fullness_value", StoreValue.Of(90f)));
        entries.Add(new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture))));
        SignedSave.Write(data, entries);
        // xev reports its events as text in this file, which makes the clicks that reach the other
        // window countable. The exec replaces the shell, so the process kept in _started is xev
        // itself.
        string xevOut = Path.Combine(_fake.folder, "xev.out");
        Start("sh", "-c", $"exec xev -geometry {XvfbDisplay.WIDTH}x{XvfbDisplay.HEIGHT - UNDER_Y}+0+{UNDER_Y} -name under > '{xevOut}' 2>&1");
        WaitFor(() => File.Exists(xevOut) && File.ReadAllText(xevOut).Contains("MapNotify", StringComparison.Ordinal), "the other program's window");

        Process game = Start("dotnet", DesktopSmokeTests.DesktopDll(), "--desktop", "--data-dir", data, "--lang", "ja", "--mute", "--seed", "7");
        string log = Path.Combine(data, "pawbloom.log");
        WaitFor(() => Read(log).Contains("The puppy is on the desktop.", StringComparison.Ordinal), "the puppy on the desktop", game);
        // The log line does not prove that the pixels have reached the screen; the pause leaves
        // time for that before the picture is taken.
        Thread.Sleep(1500);

        ulong figure = FigureWindow();
        ScreenRect at = Geometry(figure);
        // A missing property gives an empty list here, so it fails as an assertion and not as a
        // null reference.
        Assert.Contains("_NET_WM_STATE_ABOVE", _x.AtomNames(figure, "_NET_WM_STATE") ?? Array.Empty<string>());
        // It stands on the bottom edge of the screen (no panels here), inside it.
        Assert.InRange(at.y + at.height, XvfbDisplay.HEIGHT - 40, XvfbDisplay.HEIGHT);
        Assert.True(at.x >= 0 && at.x + at.width <= XvfbDisplay.WIDTH, $"the figure at {at} leaves the screen");

        // What another program sees: the white window all round the puppy, the puppy's fur where it stands.
        ScreenPicture shot = Dump();
        int white = 0, puppy = 0;
        (int x, int y)? empty = null, fur = null;
        for (int y = at.y; y < at.y + at.height; y++)
        {
            for (int x = at.x; x < at.x + at.width; x++)
            {
                (byte r, byte g, byte b) = shot[x, y];
                // Only pure white counts as the window below, so blended pixels along the puppy's
                // outline are left out of this count.
                if (r == 255 && g == 255 && b == 255)
                {
                    // The first match in row order is kept. It must lie below UNDER_Y, since xev's
                    // window starts there and a click higher up would never be reported.
                    white++;
                    // A see-through pixel well inside the figure's window, away from the puppy's outline.
                    if (empty == null && x > at.x + 4 && y > at.y + 4 && y > UNDER_Y) empty = (x, y);
                }
                else if (r > 200 && g > 150 && b < 190 && r > b + 40)
                {
                    // Fur is a light, warm tone: (230, 180, 120) passes because 230 > 120 + 40,
                    // while (220, 200, 185) fails because 220 is not above 225.
                    puppy++;
                    fur ??= (x, y);
                }
            }
        }
        int area = at.width * at.height;
        // For a figure window of 200 x 200 the area is 40000, so more than 13333 pixels must be
        // white. An opaque box would leave next to none.
        Assert.True(white > area / 3, $"only {white} of {area} pixels of the figure's window show the window under it ({(compositor ? "compositor" : "shaped")})\n{Read(log)}");
        Assert.True(puppy > 400, $"only {puppy} pixels of fur in the figure's window");
        // Without a compositor the window itself is cut to the puppy; with one, only where clicks land.
        ScreenRect[] bounding = _x.Shape(figure, input: false), input = _x.Shape(figure, input: true);
        // One rectangle would be a plain box; several are needed to follow an outline.
        Assert.True(input.Length > 1, "the input shape is the whole window");
        if (compositor) Assert.Single(bounding);
        else Assert.True(bounding.Length > 1, "without a compositor the window is not cut to the puppy");

        // A click beside the puppy reaches the window under it; one on the puppy does not.
        Assert.NotNull(empty);
        Click(empty!.Value.x, empty.Value.y);
        WaitFor(() => Count(Read(xevOut), "ButtonPress") == 1, "the click beside the puppy to reach the window under it");
        // The puppy walks: its fur is found again just before the click.
        (int fx, int fy) = FindFur(FigureWindow());
        Click(fx, fy);
        // An event that must not come cannot be waited for, so a fixed pause gives a stray press
        // time to reach xev's file. The count then has to stand at the 1 left by the first click.
        Thread.Sleep(800);
        Assert.Equal(1, Count(Read(xevOut), "ButtonPress"));

        // A quit signal (as a logout sends) saves and hands the reminders to the user's systemd.
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end on SIGTERM");
        // Zero shows that the game handled the signal and ended in order; a .NET process that
        // SIGTERM simply ends reports 143 (128 + 15).
        Assert.Equal(0, game.ExitCode);
        string written = Read(log);
        Assert.Contains("Desktop figure: drawn ", written);
        Assert.NotEmpty(_fake.Calls("systemd-run"));
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(data, "settings.json")) > DateTime.UtcNow.AddMinutes(-1), "the save was not written at the quit");
    }

    /// <summary>
    /// The rows fix the precedence: an argument beats the stored mode in both directions, and with
    /// no argument an empty bowl turns a stored desktop into the room.
    /// </summary>
    [Theory]
    [InlineData("desktop", 90f, new string[0], "The puppy is on the desktop.")]
    [InlineData("desktop", 90f, new[] { "--room" }, "The first frame is on screen.")]
    [InlineData("room", 90f, new string[0], "The first frame is on screen.")]
    [InlineData("room", 90f, new[] { "--desktop" }, "The puppy is on the desktop.")]
    // A puppy whose bowl ran out while the game was closed hears its story in the room.
    [InlineData("desktop", 0f, new string[0], "The first frame is on screen.")]
    public void A_start_opens_the_way_of_playing_left_last_unless_the_command_line_or_an_empty_bowl_says_otherwise(string stored, float fullness, string[] args, string expected)
    {
        string data = _fake.data;
        var entries = TutorialSeen.Entries.ToList();
        entries.Add(new("grow_play_mode", StoreValue.Of(stored)));
        entries.Add(new("grow_last_fullness_value", StoreValue.Of(fullness)));
        entries.Add(new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.AddHours(-1).ToBinary().ToString(CultureInfo.InvariantCulture))));
        SignedSave.Write(data, entries);
        (int code, string output) = Run("dotnet", new[] { DesktopSmokeTests.DesktopDll(), "--data-dir", data, "--lang", "ja", "--mute", "--frames", "40" }.Concat(args).ToArray());
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string log = Read(Path.Combine(data, "pawbloom.log"));
        Assert.Contains(expected, log);
        // Both messages are checked, the expected one for presence and the other for absence, so a
        // start that opened one way and then switched would fail too.
        string other = expected == "The puppy is on the desktop." ? "The first frame is on screen." : "The puppy is on the desktop.";
        Assert.DoesNotContain(other, log);
    }

    [Fact]
    public void A_save_found_damaged_at_start_opens_the_room_whose_card_tells_of_it_though_the_puppy_was_left_on_the_desktop()
    {
        string data = _fake.data;
        var entries = TutorialSeen.Entries.ToList();
        entries.Add(new("grow_play_mode", StoreValue.Of("desktop")));
        entries.Add(new("grow_last_fullness_value", StoreValue.Of(90f)));
        entries.Add(new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture))));
        SignedSave.Write(data, entries);
        // The newest generation is cut short; the one before it is whole.
        string save = Path.Combine(data, "settings.json");
        // The copy has to come before the cut below, or the previous generation would be just as
        // damaged and there would be nothing whole to restore.
        File.Copy(save, save + ".bak", overwrite: true);
        File.WriteAllText(save, "{\"grow_last");
        (int code, string output) = Run("dotnet", DesktopSmokeTests.DesktopDll(), "--data-dir", data, "--lang", "ja", "--mute", "--frames", "40", "--screenshot", Path.Combine(_fake.folder, "room.png"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string log = Read(Path.Combine(data, "pawbloom.log"));
        Assert.Contains("The save needed care at start (RestoredFromPrevious): the room opens so that its notice can be read.", log);
        Assert.Contains("The first frame is on screen.", log);
        Assert.DoesNotContain("The puppy is on the desktop.", log);
        // The log can list the screen's texts more than once, so the last listing is used. The
        // Japanese notice says that part of the save data was broken and play resumes from the
        // save before it.
        Assert.Contains("セーブデータの一部が壊れていたため、ひとつ前のセーブから再開しました。", log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Takes a fresh picture and returns the fur pixel nearest to the average of them all. The
    /// average itself may fall on an eye or a gap: for fur at x = 10, 11 and 30 in one row it is
    /// 17, and the pixel returned is at 11.
    /// </summary>
    private (int x, int y) FindFur(ulong figure)
    {
        ScreenRect at = Geometry(figure);
        ScreenPicture shot = Dump();
        // The middle of the fur, not its edge: the puppy's body, where the outline surely holds.
        var found = new List<(int x, int y)>();
        for (int y = at.y; y < at.y + at.height; y++)
        {
            for (int x = at.x; x < at.x + at.width; x++)
            {
                (byte r, byte g, byte b) = shot[x, y];
                if (r > 200 && g > 150 && b < 190 && r > b + 40) found.Add((x, y));
            }
        }
        // Checked before the averages, which throw on an empty list.
        Assert.True(found.Count > 400, $"only {found.Count} pixels of fur in the figure's window");
        int mx = (int)found.Average(p => p.x), my = (int)found.Average(p => p.y);
        return found.OrderBy(p => Math.Abs(p.x - mx) + Math.Abs(p.y - my)).First();
    }

    /// <summary>
    /// The anchors demand the exact title. Run puts standard output before standard error, so the
    /// first line is a window id even if xdotool also prints a warning.
    /// </summary>
    private ulong FigureWindow()
    {
        (int code, string output) = Run("xdotool", "search", "--onlyvisible", "--name", "^Pawbloom$");
        Assert.True(code == 0, $"no figure window: {output}");
        return ulong.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
    }

    private ScreenRect Geometry(ulong window)
    {
        (int code, string output) = Run("xwininfo", "-id", window.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        // Reads the number after a label, as 12 from "Width: 12", and allows a minus for a window
        // past the left or top edge. A label that is not found leaves an empty group, on which
        // int.Parse throws.
        int Field(string name) => int.Parse(Regex.Match(output, name + @":\s+(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return new ScreenRect(Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    private ScreenPicture Dump()
    {
        // Raw rgb at depth 8 is three bytes a pixel with no header, so the size has to come from
        // the display's constants. The same file is overwritten at each call.
        string file = Path.Combine(_fake.folder, "screen.rgb");
        (int code, string output) = Run("import", "-window", "root", "-depth", "8", "rgb:" + file);
        Assert.True(code == 0, $"import failed: {output}");
        return new ScreenPicture(File.ReadAllBytes(file), XvfbDisplay.WIDTH, XvfbDisplay.HEIGHT);
    }

    /// <summary>
    /// The coordinates are those of the whole screen, as Geometry and Dump give them, so a pixel
    /// found in a picture can be clicked unchanged.
    /// </summary>
    private void Click(int x, int y)
    {
        (int code, string output) = Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// The word boundaries keep a longer name that merely contains the word from being counted.
    /// </summary>
    private static int Count(string text, string word) => Regex.Matches(text, @"\b" + word + @"\b").Count;

    /// <summary>
    /// The sharing flags allow reading while the game or xev still has the file open for writing. A
    /// file or folder that does not exist yet reads as empty text, so a polling WaitFor simply
    /// tries again.
    /// </summary>
    private static string Read(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }

    private ProcessStartInfo Info(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.name;
        psi.Environment["PAWBLOOM_DATA_DIR"] = "";
        // The fakes come first on the path, so the game finds them before the machine's own
        // systemd-run, while other programs are still found behind them. The bus address below
        // names no real socket, which keeps the children off the user's session bus.
        psi.Environment["PATH"] = _fake.bin + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/bus";
        return psi;
    }

    private Process Start(string program, params string[] args)
    {
        Process p = Process.Start(Info(program, args))!;
        // Both pipes are drained though nobody looks at the text: a full pipe would block the
        // child in the middle of a write.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        _started.Add(p);
        return p;
    }

    private (int code, string output) Run(string program, params string[] args)
    {
        using Process p = Process.Start(Info(program, args))!;
        // Both reads start before the wait, since a child that fills a pipe would otherwise never
        // exit. A program still running after 30 seconds is killed with its children.
        Task<string> o = p.StandardOutput.ReadToEndAsync(), e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill(entireProcessTree: true);
        return (p.ExitCode, o.Result + e.Result);
    }

    /// <summary>
    /// Polls every 50 ms for up to a minute and returns at once if the condition already holds.
    /// Passing the game makes its early end fail with its exit code instead of as a late timeout.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what, Process? game = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (game is { HasExited: true }) throw new InvalidOperationException($"the game ended (exit {game.ExitCode}) while waiting for {what}");
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"waited a minute for {what}");
            Thread.Sleep(50);
        }
    }
}
