/*
 * Starts the real program under conditions that should stop it from playing or saving, and checks
 * its exit code, its messages and the bytes of the save. Each test works in its own place below
 * one scratch folder, and most plant a save with WriteSave first. The game is launched through the
 * helpers of DesktopSmokeTests, whereas Command only runs system tools such as mount. The exit
 * codes told apart are 0 for a normal end, 2 for a refused argument and 3 for no display.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The real program on a machine that works against it: a full disk, a lock in the way, quit signals, no display.</summary>
[Collection(SerialCollection.NAME)]
public sealed class DesktopHostileTests : IDisposable
{
    /// <summary>
    /// Compared as a whole sentence with both the output and the log, so the program's wording and
    /// this one must change together.
    /// </summary>
    private const string NO_DISPLAY = "No display could be opened: Pawbloom needs a desktop session (or run it under xvfb-run). The save was not touched.";

    private readonly ScratchFolder _scratch = new("hostile");
    /// <summary>
    /// Stays null unless the full-disk test has really mounted something; Dispose relies on that.
    /// </summary>
    private string? _mounted;

    private string _dir => _scratch.path;

    /// <summary>
    /// The unmount comes before the scratch folder is given up, because a folder cannot be removed
    /// while a filesystem is mounted on it.
    /// </summary>
    public void Dispose()
    {
        if (_mounted != null) Command("umount", _mounted);
        _scratch.Dispose();
    }

    [Fact]
    public void On_a_full_disk_the_game_starts_runs_its_frames_and_says_once_that_the_log_cannot_be_written()
    {
        (_, string uid) = Command("id", "-u");
        Assert.True(uid.Trim() == "0", "this test mounts a small full filesystem and needs root (CI runs as root); run the suite as root");
        string full = Path.Combine(_dir, "full");
        Directory.CreateDirectory(full);
        (int mounted, string mountOutput) = Command("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", full);
        Assert.True(mounted == 0, $"could not mount a 256 KiB tmpfs at {full}: {mountOutput}");
        // Set only after the mount is known to have worked, so a failed mount is not unmounted
        // later.
        _mounted = full;
        string data = Path.Combine(full, "data");
        // The data folder is made while there is still room; only then is the rest of the disk
        // used up.
        Directory.CreateDirectory(data);
        FillUp(Path.Combine(full, "filler"));

        // The picture goes outside the full disk: it shows that all the frames ran.
        string shot = Path.Combine(_dir, "full.png");
        (int code, string output) = DesktopSmokeTests.RunGame("--frames", "30", "--screenshot", shot, "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        // Exactly one match is demanded although 30 frames run, so a warning repeated at each
        // failed write would fail. The path is escaped because its dots would otherwise match any
        // character.
        Assert.Single(Regex.Matches(output, Regex.Escape($"The log file {Path.Combine(data, "pawbloom.log")} cannot be written")));
        Assert.Contains("Screenshot saved to", output);
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void A_lock_that_cannot_be_opened_runs_the_game_without_saving_and_leaves_the_save_alone()
    {
        string data = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(data);
        // A folder with the lock file's name cannot be opened as a file even by root, whom
        // permission bits would not stop.
        Directory.CreateDirectory(Path.Combine(data, "pawbloom.lock"));
        string save = WriteSave(data);
        byte[] before = File.ReadAllBytes(save);

        (int code, string output) = DesktopSmokeTests.RunGame("--frames", "30", "--data-dir", data, "--lang", "ja");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        Assert.Contains("pawbloom.lock", log);
        Assert.Contains("nothing will be saved", log);
        Assert.Equal(before, File.ReadAllBytes(save));
        // Equal bytes alone would not reveal a save that was begun beside the old one, so its side
        // files must be absent too.
        Assert.False(File.Exists(save + ".bak"));
        Assert.False(File.Exists(save + ".tmp"));
    }

    /// <summary>
    /// The script looks for the room's log line up to 600 times, 0.1 s apart, then waits one more
    /// second and times the span from kill to the end of wait. The clock counts nanoseconds: a
    /// difference of 750000000 is printed as ms=750.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_during_play_saves_like_closing_the_window_and_exits_0_within_2_s(string signal)
    {
        string data = Path.Combine(_dir, "signal-" + signal);
        Directory.CreateDirectory(data);
        // Past the opening, so the room is up in about a second instead of after the 25 s cut scene.
        string save = WriteSave(data, openingSeen: true);
        // The key must be missing before the run, or finding it afterwards would not prove that
        // the quit wrote it.
        Assert.DoesNotContain("grow_last_size_value", File.ReadAllText(save));
        string log = Path.Combine(data, "pawbloom.log");

        // A shell runs background commands with SIGINT ignored; env puts it back as a terminal's Ctrl+C finds it.
        string script =
            $"env --default-signal=INT dotnet '{DesktopSmokeTests.DesktopDll()}' --data-dir '{data}' --lang ja --mute & game=$!; " +
            $"i=0; until grep -q 'ServerSwitchModel: init' '{log}' 2>/dev/null || [ $i -ge 600 ]; do sleep 0.1; i=$((i+1)); done; sleep 1; " +
            $"t0=$(date +%s%N); kill -{signal} $game; wait $game; rc=$?; t1=$(date +%s%N); " +
            "echo \"quit: rc=$rc ms=$(( (t1 - t0) / 1000000 ))\"";
        (int code, string output) = DesktopSmokeTests.RunShellUnderX(script);
        // This is the code of the script, whose last command is an echo; the game's own code is
        // the rc in the printed line.
        Assert.True(code == 0, $"script exit code {code}\n{output}");
        Match quit = Regex.Match(output, @"quit: rc=(\d+) ms=(\d+)");
        Assert.True(quit.Success, output);
        string logText = File.ReadAllText(log);
        // The script's loop also gives up after its 600 tries and sends the signal anyway, so the
        // log has to confirm that the room was reached.
        Assert.Contains("ServerSwitchModel: init", logText); // the room was up when the signal came
        Assert.True(quit.Groups[1].Value == "0", $"exit code {quit.Groups[1].Value} after SIG{signal}\n{output}");
        Assert.True(int.Parse(quit.Groups[2].Value, CultureInfo.InvariantCulture) < 2000, $"SIG{signal} took {quit.Groups[2].Value} ms to quit");
        Assert.Contains($"SIG{signal} received", logText);

        // The pause work saved the weight, and the puppy is still the one from before.
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(save));
        JsonElement stored = saved.RootElement.GetProperty("data");
        Assert.InRange(stored.GetProperty("floats").GetProperty("grow_last_size_value").GetSingle(), 1000f, 3000f);
        // ToBinary sets the top bit for a local time, which makes the number negative; a time
        // stored as UTC would have no minus sign.
        Assert.StartsWith("-", stored.GetProperty("texts").GetProperty("grow_last_size_modified").GetString());
        Assert.Equal("ポチ", stored.GetProperty("texts").GetProperty("grow_name").GetString());
    }

    /// <summary>
    /// "free" is only a marker: the test swaps it for a number that FreeDisplay looks up at run
    /// time.
    /// </summary>
    public static TheoryData<string?, string?> NoDisplays => new()
    {
        { null, null },          // no session at all
        { "free", null },        // an X display number where nothing listens
        { null, "wayland-0" },    // a Wayland socket that answers, but no X server for raylib's X11-only GLFW
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_game_says_so_and_exits_3_leaving_the_save_as_it_was(string? display, string? wayland)
    {
        string data = Path.Combine(_dir, "nodisplay");
        Directory.CreateDirectory(data);
        string save = WriteSave(data);
        byte[] before = File.ReadAllBytes(save);
        // Created for each row but bound only for the Wayland one. Listening is enough for a
        // connection to succeed, even though nobody accepts it; XDG_RUNTIME_DIR below points to
        // the folder where the socket lies.
        using var compositor = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        if (wayland != null)
        {
            compositor.Bind(new UnixDomainSocketEndPoint(Path.Combine(_dir, wayland)));
            compositor.Listen();
        }
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display == "free" ? FreeDisplay() : display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = _dir,
        };

        (int code, string output) = DesktopSmokeTests.Run(null, env, "dotnet", DesktopSmokeTests.DesktopDll(), "--frames", "5", "--data-dir", data);
        Assert.True(code == 3, $"exit code {code}\n{output}");
        Assert.Contains(NO_DISPLAY, output);
        Assert.Contains(NO_DISPLAY, File.ReadAllText(Path.Combine(data, "pawbloom.log")));
        Assert.Equal(before, File.ReadAllBytes(save));
        // The full list is compared, so a leftover lock, backup or temporary file fails as well.
        // It is sorted because GetFiles promises no order.
        Assert.Equal(new[] { "pawbloom.log", "settings.json" }, Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void Without_a_display_a_first_start_creates_no_save()
    {
        // The folder is deliberately not created here, as on a machine where the game has never
        // run.
        string data = Path.Combine(_dir, "first");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        (int code, string output) = DesktopSmokeTests.Run(null, env, "dotnet", DesktopSmokeTests.DesktopDll(), "--data-dir", data);
        Assert.True(code == 3, $"exit code {code}\n{output}");
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "pawbloom.lock")));
    }

    /// <summary>
    /// The second value is a piece of the message expected, which shows that each path is refused
    /// for its own reason.
    /// </summary>
    public static TheoryData<string, string> UnwritableShots => new()
    {
        { "folder", "is a folder" },
        { "under-a-file", "its folder" },
        { "not-png", "does not end in .png" },
    };

    [Theory]
    [MemberData(nameof(UnwritableShots))]
    public void A_screenshot_path_that_cannot_be_written_is_refused_at_start_with_exit_2(string kind, string message)
    {
        string blocker = Path.Combine(_dir, "blocker");
        // A plain file in the middle of a path keeps folders from being created below it, for root
        // too.
        File.WriteAllText(blocker, "");
        // The folder is itself named shot.png, so it passes the check of the ending and can only
        // be refused for being a folder.
        string shot = kind switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "shot.png")).FullName,
            "under-a-file" => Path.Combine(blocker, "pictures", "shot.png"),
            _ => Path.Combine(_dir, "shot.jpg"),
        };
        string data = Path.Combine(_dir, "untouched");
        // No display is given: the refusal must come before any window is tried.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        (int code, string output) = DesktopSmokeTests.Run(null, env, "dotnet", DesktopSmokeTests.DesktopDll(), "--frames", "5", "--screenshot", shot, "--data-dir", data);
        // With no display a later check would end in 3, so 2 shows that the path was judged first.
        // The missing data folder below shows the same for the save.
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains("Pawbloom: --screenshot", output);
        Assert.Contains(message, output);
        Assert.Contains("Usage: Pawbloom.Desktop [options]", output);
        Assert.False(Directory.Exists(data));
        Assert.False(File.Exists(Path.Combine(_dir, "shot.jpg")));
    }

    // A save as a player's machine would hold one, without the size key that only the pause work writes.
    private static string WriteSave(string data, bool openingSeen = false)
    {
        // Play began two days ago and the bowl was filled to 70 just now, so the puppy is neither
        // new nor hungry. The path returned is that of the save file.
        long started = DateTime.Now.AddDays(-2).ToBinary();
        string fedAt = DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        return SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(70f)),
            new("grow_name", StoreValue.Of("ポチ")),
            new("grow_start_time", StoreValue.Of(started.ToString(CultureInfo.InvariantCulture))),
            new("grow_last_fullness_modified", StoreValue.Of(fedAt)),
            .. (openingSeen ? new KeyValuePair<string, StoreValue>[] { new("grow_opening_first_boot", StoreValue.Of(1)) } : []),
        ]);
    }

    // Until the filesystem says no more.
    private static void FillUp(string file)
    {
        var block = new byte[4096];
        try
        {
            // A buffer size of 1 turns off FileStream's own buffering, so each block goes straight
            // to the filesystem and a full disk shows at the write. The limit of 1024 blocks of
            // 4096 bytes is 4 MiB, 16 times the 256 KiB mounted.
            using var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            for (int i = 0; i < 1024; i++) fs.Write(block);
        }
        catch (IOException)
        {
            // Running out of space is the success here; getting past the loop is the failure.
            return;
        }
        Assert.Fail($"{file} filled 4 MiB without the disk running full");
    }

    // An X display number that no server listens on (xvfb-run -a takes numbers from 99 up).
    private static string FreeDisplay()
    {
        // Tries 71 down to 11 and wants both the socket and the lock file absent, since either one
        // can mark a number as taken.
        for (int n = 71; n > 10; n--)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
        throw new InvalidOperationException("no free X display number below 72");
    }

    /// <summary>
    /// A failing tool is reported through its exit code and not by an exception: the mount is
    /// asserted on, while Dispose ignores the result of umount.
    /// </summary>
    private static (int code, string output) Command(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
