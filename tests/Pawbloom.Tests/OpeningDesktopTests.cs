/*
 * Starts the built desktop game as a separate process and judges it by what it leaves behind: its
 * exit code, log, settings file and screenshot. The first two runs share a data folder, so the
 * second sees what the first saved and goes straight to the room. The third run uses another
 * folder and needs a real key press, so a shell script drives it under X.
 */
namespace Pawbloom.Tests;

/// <summary>The real program from an empty data folder: the opening first, then the room.</summary>
[Collection(SerialCollection.NAME)]
public sealed class OpeningDesktopTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("opening-smoke");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Reads the newest report of the texts on screen, so earlier screens in the same log do not
    /// count. A log without such a report makes Last throw, which fails the test.
    /// </summary>
    private static string LastTexts(string data) =>
        File.ReadAllText(Path.Combine(data, "pawbloom.log")).Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal));

    [Fact]
    public void A_fresh_data_folder_shows_the_opening_and_its_skip_reaches_the_room_with_the_welcome()
    {
        // Shown at once, with its skip button in the top-right corner; a later start goes straight to the room.
        string data = Path.Combine(_dir, "fresh");
        string shot = Path.Combine(_dir, "opening.png");
        (int code, string output) = DesktopSmokeTests.RunGame("--frames", "30", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string line = LastTexts(data);
        Assert.Contains("スキップ", line);
        Assert.DoesNotContain("ごはん", line);
        TestPng png = TestPng.Load(shot);
        Assert.True(png.CountDark(380, 15, 520, 65, 110) > 60, "no caption drawn on the skip button");
        // This key must be on disk after the first run, because the second run gets the same
        // folder and is expected to skip the opening.
        Assert.Contains("\"grow_opening_first_boot\"", File.ReadAllText(Path.Combine(data, "settings.json")));

        (code, output) = DesktopSmokeTests.RunGame("--frames", "10", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"second start: exit code {code}\n{output}");
        Assert.DoesNotContain("スキップ", LastTexts(data));
        Assert.Contains("ごはん", LastTexts(data));

        // From another empty folder, Esc in the running window skips to the room, where the welcome comes up.
        string other = Path.Combine(_dir, "skipped");
        Directory.CreateDirectory(other);
        string room = Path.Combine(_dir, "room.png");
        // The game runs in the background so that the script can wait until it is ready, find its
        // window and press Escape. The key is sent without naming a window, hence the pointer is
        // first moved into the game's. The final wait makes the script end with the game's exit
        // code, so the check below is about the game and not about xdotool.
        string script = $"dotnet '{DesktopSmokeTests.DesktopDll()}' --frames 240 --screenshot '{room}' --data-dir '{other}' --lang ja & game=$!; "
            + $"{DesktopSmokeTests.WaitUntilReady(other)}; win=$(xdotool search --name '^Pawbloom$' | head -1); xdotool mousemove --window \"$win\" 270 500; sleep 0.3; xdotool key Escape; wait $game";
        (code, output) = DesktopSmokeTests.RunShellUnderX(script);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string after = LastTexts(other);
        Assert.DoesNotContain("スキップ", after);
        Assert.Contains("ごはん", after);
        Assert.Contains("おめでとう！こいぬがあなたの家にやってきました！", after);
        string log = File.ReadAllText(Path.Combine(other, "pawbloom.log"));
        // Any line about the cut scene in this log would fail the run, even though the opening was
        // cut short.
        Assert.DoesNotContain("Cut scene", log);
    }
}
