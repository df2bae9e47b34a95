using System.Globalization;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The real game in a window: three fetches thrown by floor taps, and every drawn frame's picture measured against the puppy.</summary>
[Collection(SerialCollection.NAME)]
public sealed class CameraDesktopTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("camera");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData("--seed", "two", "--seed takes a whole number")]
    [InlineData("--seed", "", "--seed takes a whole number")]
    [InlineData("--camera-log", "", "--camera-log needs a file")]
    public void The_test_options_refuse_a_missing_or_wrong_value_with_the_usage(string option, string value, string message)
    {
        string data = Path.Combine(_dir, "untouched");
        (int code, string output) = DesktopSmokeTests.Run(null, "dotnet", DesktopSmokeTests.DesktopDll(), "--data-dir", data, option, value);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
        Assert.Contains("Usage: Pawbloom.Desktop", output);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Through_three_fetches_no_drawn_frame_cuts_into_the_puppy_or_its_hat_or_sees_the_floor_from_below()
    {
        // A day-old puppy (the smallest) in a top hat and a scarf, not full enough to be found asleep.
        string data = Path.Combine(_dir, "data");
        SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(50f)),
            new("grow_name", StoreValue.Of("ポチ")),
            new("grow_start_time", StoreValue.Of(DateTime.Now.AddHours(-2).ToBinary().ToString(CultureInfo.InvariantCulture))),
            new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture))),
            new("decoration_hat_master_id", StoreValue.Of(105)),
            new("decoration_bandana_master_id", StoreValue.Of(203)),
            .. TutorialSeen.Entries,
        ]);
        string log = Path.Combine(_dir, "camera.log");

        // On this seed the puppy starts near the front of the room, where the camera stands low at its nearest; a tap
        // on the floor between the first two care buttons throws the toy to just before the camera, and the puppy
        // fetches it from under it. Each next toy is thrown once the puppy strolls again, until three were brought.
        string state = $"tail -n 1 '{log}' 2>/dev/null | awk '{{print $3}}'";
        string brought = $"awk '$3==\"ItemPlay\" && $4==\"SHORT\" && p!=\"ItemPlay SHORT\" {{n++}} {{p=$3\" \"$4}} END {{print n+0}}' '{log}'";
        string script =
            $"dotnet '{DesktopSmokeTests.DesktopDll()}' --data-dir '{data}' --lang ja --mute --scene room --seed 4 --camera-log '{log}' & game=$!; " +
            $"{DesktopSmokeTests.WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); sleep 1; t=0; " +
            $"while [ \"$({brought})\" -lt 3 ] && [ $t -lt 750 ]; do s=$({state}); " +
            "if [ \"$s\" = Drift ] || [ \"$s\" = Idle ]; then xdotool mousemove --window \"$win\" 143 760 click 1; sleep 1.5; t=$((t+15)); else sleep 0.1; t=$((t+1)); fi; done; " +
            $"until [ \"$({state})\" != ItemPlay ] || [ $t -ge 950 ]; do sleep 0.1; t=$((t+1)); done; kill -TERM $game; wait $game";
        (int code, string output) = DesktopSmokeTests.RunShellUnderX(script);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var frames = File.ReadAllLines(log).Select(l => l.Split(' ')).ToList();
        Assert.All(frames, f => Assert.Equal("room_for_release", f[1]));
        int fetches = frames.Zip(frames.Skip(1)).Count(p => !(p.First[2] == "ItemPlay" && p.First[3] == "SHORT") && p.Second[2] == "ItemPlay" && p.Second[3] == "SHORT");
        Assert.True(fetches >= 3, $"only {fetches} toys were brought back in {frames.Count} frames");
        Assert.True(frames.Count(f => f[2] == "ItemPlay") > 150, "too few frames drawn during the fetches to tell");
        // Each line: frame, scene, state, camera mode, the near plane's gap to the puppy, its height above the floor.
        var inside = frames.Where(f => float.Parse(f[4], CultureInfo.InvariantCulture) <= 0f).ToList();
        Assert.True(inside.Count == 0, $"{inside.Count} of {frames.Count} drawn frames cut into the puppy, the first: {string.Join(' ', inside.FirstOrDefault() ?? Array.Empty<string>())}");
        var under = frames.Where(f => float.Parse(f[5], CultureInfo.InvariantCulture) < 0f).ToList();
        Assert.True(under.Count == 0, $"{under.Count} of {frames.Count} drawn frames saw the floor from below, the first: {string.Join(' ', under.FirstOrDefault() ?? Array.Empty<string>())}");
    }
}
