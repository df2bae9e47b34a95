// Writes a save for a puppy at a chosen point of its year, for screenshots and hand testing. The save is signed
// as the game writes it; an existing save in the folder is refused unless --force is given.
// Usage: dotnet run --project tools/Pawbloom.SaveSeed -- --data-dir DIR [--day N] [--fullness F] [--name TEXT]
//        [--hat ID] [--bandana ID] [--own ID,ID,...|all] [--new-player] [--seed N] [--pictures-dir DIR] [--force]
// A seeded puppy belongs to a player who has seen the opening and the first-time dialogs, unless --new-player.
// Beside the save goes a diary of the days so far with a plausible past, the same for the same --seed; with
// --pictures-dir, the photos counted in it are written into DIR/Pawbloom, named and dated as the game names them.
using System.Globalization;
using System.Text.Json;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;
using Pawbloom.Platform;
using Pawbloom.SaveSeed;

string? dir = null;
int day = 1;
float fullness = 80f;
string name = "ポチ";
int hat = 0, bandana = 0;
string own = "";
bool force = false;
bool newPlayer = false;
int seed = 1;
string? pictures = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--data-dir": dir = Next(); break;
        case "--day": day = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--fullness": fullness = float.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--name": name = Next(); break;
        case "--hat": hat = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--bandana": bandana = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--own": own = Next(); break;
        case "--force": force = true; break;
        case "--new-player": newPlayer = true; break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--pictures-dir": pictures = Next(); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 64;
    }
}
if (dir == null || day < 1)
{
    Console.Error.WriteLine("usage: Pawbloom.SaveSeed --data-dir DIR [--day N>=1] [--fullness F] [--name TEXT] [--hat ID] [--bandana ID] [--own IDS|all] [--new-player] [--seed N] [--pictures-dir DIR] [--force]");
    return 64;
}
string file = Path.Combine(dir, "settings.json");
foreach (string kept in new[] { file, Path.Combine(dir, DiaryFile.FILE_NAME) })
{
    if (File.Exists(kept) && !force)
    {
        Console.Error.WriteLine($"{kept} exists; give --force to replace it");
        return 1;
    }
}

// Day N of raising began N-1 days (and a few minutes) ago; the stored form is DateTime.ToBinary of a local time.
DateTime nowLocal = DateTime.Now;
DateTime startedAt = nowLocal.AddDays(-(day - 1)).AddMinutes(-5);
string started = startedAt.ToBinary().ToString(CultureInfo.InvariantCulture);
string now = nowLocal.ToBinary().ToString(CultureInfo.InvariantCulture);
var values = new List<KeyValuePair<string, StoreValue>>
{
    new("grow_name", StoreValue.Of(name)),
    new("grow_start_time", StoreValue.Of(started)),
    new("grow_last_fullness_value", StoreValue.Of(fullness)),
    new("grow_last_fullness_modified", StoreValue.Of(now)),
    new("decoration_hat_master_id", StoreValue.Of(hat)),
    new("decoration_bandana_master_id", StoreValue.Of(bandana)),
};
if (!newPlayer)
{
    foreach (string seen in new[] { "grow_opening_first_boot", "grow_tuto_first_desc", "grow_tuto_first_full", "grow_tuto_first_decoration_menu", "grow_tutorial_first_adapp" })
        values.Add(new(seen, StoreValue.Of(1)));
}
// The past's diary first: the save's counts and titles follow from it, so the game opens on a puppy whose
// titles were earned on the way rather than all at once today.
var photos = new List<DiaryPast.Photo>();
double lifeNow = (nowLocal - startedAt).TotalSeconds;
DiaryBook book = DiaryPast.make(day, lifeNow, fullness, seed, started, photos);
int pastMeals = book.days.Sum(d => d.meals), pastPhotos = book.days.Sum(d => d.photos);
if (pastMeals > 0) values.Add(new("grow_food_count", StoreValue.Of(pastMeals)));
if (pastPhotos > 0) values.Add(new("grow_capture_count", StoreValue.Of(pastPhotos)));
string degrees = Path.Combine(ResourceStore.DefaultAssetsRoot(), "Jsons", "degree_master.json");
foreach (GrowMasterService.DegreeMaster m in GrowMasterService.parseDegreeMaster(File.ReadAllText(degrees), degrees))
{
    // Reached before today; today's are left for the game to earn when it opens.
    int reached = m.type switch
    {
        GrowMasterService.DegreeMaster.TYPE.DAYS => day - 1,
        GrowMasterService.DegreeMaster.TYPE.SIZE => (int)DiaryBook.weightAtEndOfDay(day - 1),
        GrowMasterService.DegreeMaster.TYPE.FOOD => pastMeals,
        GrowMasterService.DegreeMaster.TYPE.CAPTURE => pastPhotos,
        _ => 0,
    };
    if (day > 1 && reached >= m.value) values.Add(new("grow_degree_id_" + m.id, StoreValue.Of(1)));
}
var owned = new SortedSet<int>();
if (own == "all")
{
    string catalogue = Path.Combine(ResourceStore.DefaultAssetsRoot(), "Jsons", "decoration_item_master.json");
    using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(catalogue));
    foreach (JsonElement e in doc.RootElement.EnumerateArray()) owned.Add(e.GetProperty("master_id").GetInt32());
}
else
{
    foreach (string id in own.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) owned.Add(int.Parse(id, CultureInfo.InvariantCulture));
}
if (hat != 0) owned.Add(hat);
if (bandana != 0) owned.Add(bandana);
foreach (int id in owned) values.Add(new("decoration_has_master_id_" + id.ToString(CultureInfo.InvariantCulture), StoreValue.Of(1)));
Directory.CreateDirectory(dir);
File.WriteAllBytes(file, SettingsFile.Serialize(values));
Console.Out.WriteLine($"wrote {file}: day {day}, fullness {fullness}, hat {hat}, bandana {bandana}, owned [{string.Join(",", owned)}]");

var diary = new DiaryFile(dir);
diary.write(book.toJson());
Console.Out.WriteLine($"wrote {diary.path}: {book.days.Count} days, {book.days.Count(d => d.kind == DiaryKind.Away)} away, seed {seed}");
if (pictures != null)
{
    string album = GrowPhotoFile.folderIn(pictures);
    Directory.CreateDirectory(album);
    for (int i = 0; i < photos.Count; i++)
    {
        DiaryPast.Photo p = photos[i];
        DateTime taken = startedAt.AddSeconds(p.life);
        string photoName = GrowPhotoFile.baseName(taken, p.day, p.weight);
        // Two photos of one minute share a name: the second gets "-2", as the game names it.
        string path = Path.Combine(album, photoName + GrowPhotoFile.EXTENSION);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(album, $"{photoName}-{n}{GrowPhotoFile.EXTENSION}");
        File.WriteAllBytes(path, PastPhoto.png(seed * 7919 + i, p.weight));
        // The album orders photos by when they were written.
        File.SetLastWriteTime(path, taken);
    }
    Console.Out.WriteLine($"wrote {photos.Count} photos into {album}");
}
return 0;
