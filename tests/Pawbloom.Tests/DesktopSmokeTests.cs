using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The real program in a real window under a virtual X server.</summary>
[Collection(SerialCollection.NAME)]
public sealed class DesktopSmokeTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("smoke");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void Window_renders_the_stored_puppy_and_keeps_it_across_runs()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // A puppy three days into raising, in a save as the game writes it.
        long started = DateTime.Now.AddDays(-3).AddMinutes(-5).ToBinary();
        string fedAt = DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(80f)),
            new("grow_name", StoreValue.Of("ポチ")),
            new("grow_start_time", StoreValue.Of(started.ToString(CultureInfo.InvariantCulture))),
            new("grow_last_fullness_modified", StoreValue.Of(fedAt)),
            // An advert shown a moment ago: none may come at this start (one in five would at day 4, and a slow
            // machine reaches frame 20 late enough for its curtain to be on the picture).
            new("ad_interstitial_last_date", StoreValue.Of(fedAt)),
            .. TutorialSeen.Entries,
        ]);

        string shot = Path.Combine(_dir, "shot.png");
        (int code, string output) = RunGame("--frames", "20", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");

        // The status texts the growth model produced from the store.
        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        string line = log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal));
        Assert.Contains("ポチ", line);
        Assert.Contains("4日目", line);
        Assert.Contains("80%", line);

        // And they are really on the picture: dark glyph pixels in the card, none in the empty lower half.
        TestPng png = TestPng.Load(shot);
        Assert.Equal(540, png.width);
        Assert.Equal(960, png.height);
        Assert.True(png.CountDark(180, 110, 520, 310, 110) > 400, "no value texts drawn in the status card");
        Assert.True(png.CountDark(30, 110, 170, 310, 200) > 200, "no header texts drawn in the status card");
        // Below the card is the lit room: a blank or black frame fails, a roaming puppy's dark eyes and nose do not.
        Assert.True(png.CountDark(0, 500, 540, 960, 110) < 540 * 460 / 20, "the room below the card is not drawn");

        // The store was written in its own format on the way out, and the same puppy comes back.
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))))
        {
            JsonElement texts = saved.RootElement.GetProperty("data").GetProperty("texts");
            Assert.Equal("ポチ", texts.GetProperty("grow_name").GetString());
            Assert.Equal(started.ToString(CultureInfo.InvariantCulture), texts.GetProperty("grow_start_time").GetString());
            Assert.True(saved.RootElement.TryGetProperty("sha256", out _));
        }
        (code, output) = RunGame("--frames", "5", "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"second run: exit code {code}\n{output}");
        using (JsonDocument again = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))))
            Assert.Equal(started.ToString(CultureInfo.InvariantCulture), again.RootElement.GetProperty("data").GetProperty("texts").GetProperty("grow_start_time").GetString());
    }

    [Fact]
    public void The_very_first_frame_already_shows_the_filled_status_card()
    {
        string data = Path.Combine(_dir, "data");
        SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(80f)),
            new("grow_name", StoreValue.Of("ポチ")),
            .. TutorialSeen.Entries,
        ]);
        string shot = Path.Combine(_dir, "first.png");
        (int code, string output) = RunGame("--frames", "1", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");

        // The first frame used to be drawn before any step and before the model's first news: an empty card.
        TestPng png = TestPng.Load(shot);
        // The row of values inside the card (days, weight, fullness), nothing around it.
        int valueInk = png.CountDark(40, 128, 520, 168, 110);
        Assert.True(valueInk > 300, $"no value texts drawn in the status card ({valueInk} dark pixels)");
    }

    [Fact]
    public void A_queued_dialog_is_drawn_over_the_room()
    {
        string data = Path.Combine(_dir, "dialog");
        TutorialSeen.WriteSave(data);
        string shot = Path.Combine(_dir, "dialog.png");
        (int code, string output) = RunGame("--frames", "60", "--showcase", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");

        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        string line = log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal));
        Assert.Contains("こんにちは！\\nこいぬのおへやへようこそ。 | OK", line);

        // The card is light over a room darkened by the overlay, and its button is the warm orange.
        TestPng png = TestPng.Load(shot);
        var (r, g, b, _) = png[270, 360];
        Assert.True(r > 240 && g > 235 && b > 220, $"no dialog card at its place: {r},{g},{b}");
        var (rr, rg, rb, _) = png[30, 700];
        Assert.True(rr < 200 && rg < 160, $"the room is not dimmed behind the dialog: {rr},{rg},{rb}");
        int orange = 0;
        for (int y = 550; y < 610; y++)
        {
            for (int x = 90; x < 450; x++)
            {
                var (pr, pg, pb, _) = png[x, y];
                if (pr > 220 && pg > 140 && pg < 190 && pb < 130) orange++;
            }
        }

        Assert.True(orange > 5000, $"the OK button is not drawn ({orange} orange pixels)");
    }

    [Fact]
    public void A_click_that_comes_and_goes_between_two_frames_still_presses_a_button()
    {
        // xdotool's click goes down and up at once, like a touchpad tap: the titles button (440, 60 in the 540x960
        // window) must still open its screen.
        string data = Path.Combine(_dir, "click");
        TutorialSeen.WriteSave(data);
        string dll = DesktopDll();
        string shot = Path.Combine(_dir, "click.png");
        string script = $"dotnet '{dll}' --frames 180 --screenshot '{shot}' --data-dir '{data}' --lang ja & game=$!; {WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); xdotool mousemove --window \"$win\" 440 60 click 1; wait $game";
        (int code, string output) = RunShellUnderX(script);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        Assert.DoesNotContain("a click shorter than a frame may be missed", log);
        string line = log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal));
        // The titles screen is up: its count (the first title is earned on opening the room) and its close button.
        Assert.Matches(@" 1 / \d+ ", line);
        Assert.Contains("とじる", line);
    }

    [Fact]
    public void Keys_the_readme_lists_work_when_tapped_in_the_running_window()
    {
        // xdotool's key goes down and up at once: F1 must still open the audio debug panel and F2 queue the samples.
        string data = Path.Combine(_dir, "keys");
        TutorialSeen.WriteSave(data);
        string shot = Path.Combine(_dir, "keys.png");
        string script = $"dotnet '{DesktopDll()}' --frames 180 --screenshot '{shot}' --data-dir '{data}' --lang ja & game=$!; {WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); xdotool mousemove --window \"$win\" 270 500; xdotool key F1; sleep 0.3; xdotool key F2; wait $game";
        (int code, string output) = RunShellUnderX(script);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        // The window binds what the game offers, and says which key ran which.
        Assert.Contains("Debug keys: F1 audio panel, F2 showcase.", log);
        Assert.Contains("F1: debug command \"audio panel\".", log);
        Assert.Contains("F2: debug command \"showcase\".", log);
        string line = log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal));
        Assert.Contains("こんにちは！\\nこいぬのおへやへようこそ。", line);
        // The panel is a dark box in the top-left corner, over the light status card.
        TestPng png = TestPng.Load(shot);
        Assert.True(png.CountDark(12, 12, 205, 100, 90) > 193 * 88 / 2, "no audio debug panel in the top-left corner");
    }

    [Fact]
    public void On_a_small_laptop_screen_the_window_opens_in_portrait_inside_the_screen()
    {
        string data = Path.Combine(_dir, "laptop");
        TutorialSeen.WriteSave(data);
        string shot = Path.Combine(_dir, "laptop.png");
        (int code, string output) = Run("1366x768", "dotnet", DesktopDll(), "--frames", "10", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        TestPng png = TestPng.Load(shot);
        Assert.InRange(png.height, 600, 768 * 9 / 10);
        Assert.InRange(png.width / (double)png.height, 9 / 16.0 - 0.01, 9 / 16.0 + 0.01);
        // The care buttons are on the picture, not below the screen's edge.
        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        Assert.Contains("ごはん", log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal)));
    }

    /// <summary>A shell loop that returns once the game has drawn its first frame (or after a minute).</summary>
    internal static string WaitUntilReady(string dataDir) =>
        $"i=0; until grep -q 'The first frame is on screen.' '{Path.Combine(dataDir, "pawbloom.log")}' 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done";

    [Fact]
    public void Bad_command_line_is_refused_with_usage_and_touches_nothing()
    {
        string data = Path.Combine(_dir, "untouched");
        (int code, string output) = RunGame(false, "--lang", "fr", "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("--lang takes ja or en", output);
        Assert.False(Directory.Exists(data));
    }

    internal static (int code, string output) RunGame(params string[] args) => RunGame(true, args);

    /// <summary>A shell script under a virtual X server (its DISPLAY set for everything the script starts).</summary>
    internal static (int code, string output) RunShellUnderX(string script) => Run(true, "sh", "-c", script);

    // A screen tall enough that the window opens at its full 540x960.
    private const string SCREEN = "1280x1100";

    private static (int code, string output) RunGame(bool underX, params string[] args) =>
        Run(underX, new[] { "dotnet", DesktopDll() }.Concat(args).ToArray());

    // A command (the program first), under a virtual X server or not, with the output of both streams.
    private static (int code, string output) Run(bool underX, params string[] command) => Run(underX ? SCREEN : null, command);

    internal static (int code, string output) Run(string? screen, params string[] command) =>
        Run(screen, new Dictionary<string, string?>(), command);

    /// <summary>As above, with environment variables set (or, given null, removed) for the program.</summary>
    internal static (int code, string output) Run(string? screen, IReadOnlyDictionary<string, string?> env, params string[] command)
    {
        bool underX = screen != null;
        var psi = new ProcessStartInfo
        {
            FileName = underX ? "xvfb-run" : command[0],
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (underX)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {screen}x24");
        }
        foreach (string a in underX ? command : command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["PAWBLOOM_DATA_DIR"] = "";
        foreach ((string name, string? value) in env)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xvfb-run is needed for the desktop smoke test: apt-get install xvfb (the test script installs it).", e);
        }
        using (p)
        {
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{command[0]} did not exit within 2 minutes");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
    }

    internal static string DesktopDll()
    {
        // tests/Pawbloom.Tests/bin/<Configuration>/net10.0/ → src/Pawbloom.Desktop/bin/<Configuration>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        DirectoryInfo? root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Pawbloom.sln"))) root = root.Parent;
        Assert.NotNull(root);
        string dll = Path.Combine(root!.FullName, "src", "Pawbloom.Desktop", "bin", configuration, framework, "Pawbloom.Desktop.dll");
        Assert.True(File.Exists(dll), $"the game is not built at {dll}");
        return dll;
    }
}
