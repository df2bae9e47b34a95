/*
 * Renders each sound to samples in memory, saves it as a WAV file, then prints its length and
 * peak. A table of effects runs first, followed by the two music tracks. An exception stops the
 * run but leaves the files already written.
 */
using Pawbloom.SoundGen;

// Writes the game's music and effects into assets/Audio (or the folder given as the only argument).
string assets = args.Length > 0 ? args[0] : FindAssets();
// Audio is appended to a passed folder too, so "out" gives out/Audio/BGM.
string bgm = Path.Combine(assets, "Audio", "BGM");
string se = Path.Combine(assets, "Audio", "SE");

// Each name becomes a file name, and its delegate renders only when the loop calls it. All entries
// are written at Effects.RATE, so OpeningTune.Chime must produce samples for that rate.
var effects = new (string name, Func<double[]> make)[]
{
    ("DM-CGS-21", Effects.Confirm),
    ("DM-CGS-32", Effects.Cancel),
    ("camera", Effects.Camera),
    ("call", Effects.Call),
    ("ball", Effects.Ball),
    ("kuchibue_se0005", Effects.Whistle),
    ("SELabo_walk_01", () => Effects.Footstep(420, 0.012, 0.5, seed: 101)),
    ("SELabo_walk_02", () => Effects.Footstep(520, 0.018, 0.35, seed: 202)),
    ("SELabo_dog1", Effects.Bark),
    ("koukaonlabo_sweet", Effects.Sweet),
    ("gacha_hit", Effects.GachaHit),
    ("gacha_miss", Effects.GachaMiss),
    ("opening_chime", OpeningTune.Chime),
};

foreach ((string name, Func<double[]> make) in effects)
{
    string file = Path.Combine(se, name + ".wav");
    double[] x = make();
    WavFile.Write(file, x, Effects.RATE);
    Console.WriteLine($"{file}: {x.Length / (double)Effects.RATE:0.000} s, peak {Dsp.Peak(x):0.000}");
}

double[] room = RoomTune.Render();
string roomFile = Path.Combine(bgm, "dova5422_room.wav");
WavFile.Write(roomFile, room, RoomTune.RATE);
// The seam step is the jump between last and first sample; a large one would click on looping.
Console.WriteLine($"{roomFile}: {room.Length / (double)RoomTune.RATE:0.000} s, peak {Dsp.Peak(room):0.000}, seam step {Math.Abs(room[0] - room[^1]):0.0000}");

double[] opening = OpeningTune.Render();
string openingFile = Path.Combine(bgm, "opening_arrival.wav");
WavFile.Write(openingFile, opening, OpeningTune.RATE);
Console.WriteLine($"{openingFile}: {opening.Length / (double)OpeningTune.RATE:0.000} s, peak {Dsp.Peak(opening):0.000}, seam step {Math.Abs(opening[0] - opening[^1]):0.0000}");
return 0;

static string FindAssets()
{
    // Climbs from the program's own folder, not the working directory, until the solution file
    // appears or the root's null parent ends the search.
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("Run from inside the repository, or pass the assets folder.");
}
