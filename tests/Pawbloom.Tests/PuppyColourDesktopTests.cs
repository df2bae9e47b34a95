using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>
/// The puppy's face in the real window of a day-200 puppy, photographed with the photo button while the game plays:
/// in the begging close-up, while it brings a toy back, and waiting at its bowl for a meal it came to from the front
/// of the room, where the close camera sees it from the side away from the sun.
/// </summary>
[Collection(SerialCollection.NAME)]
public sealed class PuppyColourDesktopTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("colour");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>A signed save of a puppy on its 200th day, hungry enough to be awake and to eat, optionally hearing the microphone.</summary>
    private string Save(string name, bool voice)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        string started = DateTime.Now.AddDays(-199).AddMinutes(-5).ToBinary().ToString(CultureInfo.InvariantCulture);
        string fedAt = DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
        SignedSave.Write(data,
        [
            new("grow_name", StoreValue.Of("ポチ")),
            new("grow_start_time", StoreValue.Of(started)),
            new("grow_last_fullness_value", StoreValue.Of(40f)),
            new("grow_last_fullness_modified", StoreValue.Of(fedAt)),
            new("grow_mic", StoreValue.Of(voice ? 1 : 0)),
            .. TutorialSeen.Entries,
        ]);
        return data;
    }

    /// <summary>Where the care buttons are in a 540x960 window (xdotool counts from the top), worked out in a headless room.</summary>
    private static Dictionary<string, string> Buttons()
    {
        using TitleRoom r = TitleRoom.Game();
        var at = new Dictionary<string, string>();
        foreach (string name in new[] { "FoodButton", "PlayItemButton", "PictureButton" })
        {
            Vector2 p = r.host.CanvasToScreen(TitleRoom.Centre(r.Hud(name)));
            at[name] = string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {960 - (int)p.Y}");
        }
        return at;
    }

    /// <summary>
    /// Shell lines that take <paramref name="count"/> photos <paramref name="every"/> seconds apart, each copied out of the
    /// data folder and its share panel closed with Esc.
    /// </summary>
    private static string Photos(string data, string shots, string prefix, int count, double every, string photoButton) =>
        string.Create(CultureInfo.InvariantCulture,
            $"for i in $(seq 1 {count}); do xdotool mousemove --window \"$win\" {photoButton} click 1; sleep 0.6; "
            + $"cp '{Path.Combine(data, "screenShotNormal.png")}' '{shots}/{prefix}-'$i.png 2>/dev/null; "
            + $"xdotool mousemove --window \"$win\" 270 500 key Escape; sleep {every - 0.6}; done; ");

    /// <summary>Runs the game on a save until the script has done its part, then ends it as a logout would.</summary>
    private static void Play(string data, string script, params string[] options)
    {
        string args = string.Join(' ', options.Select(o => $"'{o}'"));
        string all = $"dotnet '{DesktopSmokeTests.DesktopDll()}' --data-dir '{data}' --lang ja --mute {args} & game=$!; "
            + $"{DesktopSmokeTests.WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); "
            + script + "kill -TERM $game; wait $game";
        (int code, string output) = DesktopSmokeTests.Run("1280x1100", "sh", "-c", all);
        Assert.True(code == 0, $"exit code {code}\n{output}");
    }

    private static List<PuppyFace> Faces(string shots, string prefix) =>
        Directory.GetFiles(shots, prefix + "-*.png").Select(f => PuppyFace.Find(TestPng.Load(f), f)).OfType<PuppyFace>().ToList();

    [Fact]
    public void The_face_keeps_its_close_up_colour_bringing_the_toy_back_and_at_the_day_200_meal()
    {
        Dictionary<string, string> at = Buttons();
        string shots = Path.Combine(_dir, "shots");
        Directory.CreateDirectory(shots);

        // Called and stroked by voice until it begs in close-up: the colour its face should keep.
        string called = Save("called", voice: true);
        string log = Path.Combine(called, "pawbloom.log");
        Play(called,
            $"i=0; until grep -q 'the puppy heard the call' '{log}' 2>/dev/null || [ $i -ge 300 ]; do sleep 0.1; i=$((i+1)); done; sleep 8; "
            + Photos(called, shots, "closeup", 8, 1.5, at["PictureButton"]),
            "--mic-wav", VoiceRoomTests.SpeechPath);
        List<PuppyFace> closeUps = Faces(shots, "closeup");
        Assert.True(closeUps.Count > 0, "no photo shows the puppy's face\n" + File.ReadAllText(log));
        PuppyFace closeUp = closeUps.Where(f => f.facesCamera).MaxBy(f => f.eyeDistance) ?? closeUps[0];
        Assert.True(closeUp.eyeDistance > 120, $"the closest face is not a close-up: {closeUp}");

        // A toy thrown and brought back, then a meal as soon as the fetch is over (the food button does nothing until
        // then): the puppy is back in the middle of the room, in front of the bowl, and comes to it from the front.
        // Photos then cover the meal from the bowl's filling to the thanks, whenever the fetch ended.
        string played = Save("played", voice: false);
        Play(played,
            $"xdotool mousemove --window \"$win\" {at["PlayItemButton"]} click 1; sleep 3.5; "
            + Photos(played, shots, "toy", 3, 1.5, at["PictureButton"])
            + $"for i in $(seq 1 17); do xdotool mousemove --window \"$win\" {at["FoodButton"]} click 1; sleep 0.5; done; "
            + Photos(played, shots, "meal", 16, 1.5, at["PictureButton"]));
        // Only photos in which a close camera has the face turned to it: the ones of it running off, behind the ad after
        // the meal, with its head down in the bowl or at the toy on the floor, or turned aside as it runs past the
        // camera show no face to measure.
        List<PuppyFace> meal = Faces(shots, "meal").Where(f => f.eyeDistance > 50 && f.facesCamera).ToList();
        List<PuppyFace> toy = Faces(shots, "toy").Where(f => f.eyeDistance > 50 && f.facesCamera).ToList();
        Assert.True(meal.Count > 0, "no photo shows the face at the meal");

        foreach (PuppyFace f in meal.Concat(toy))
        {
            Assert.True(f.Near(closeUp, 0.10f), $"{f} is more than 10 % lighter or darker than the close-up's {closeUp}");
        }
    }
}
