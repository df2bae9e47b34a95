// Writes a save for a puppy at a chosen point of its year, for screenshots and hand testing. The save is signed
// as the game writes it; an existing save in the folder is refused unless --force is given.
// Usage: dotnet run --project tools/Pawbloom.SaveSeed -- --data-dir DIR [--day N] [--fullness F] [--name TEXT]
//        [--hat ID] [--bandana ID] [--own ID,ID,...|all] [--new-player] [--force]
// A seeded puppy belongs to a player who has seen the opening and the first-time dialogs, unless --new-player.
using System.Globalization;
using System.Text.Json;
using Pawbloom.Platform;

string? dir = null;
int day = 1;
float fullness = 80f;
string name = "ポチ";
int hat = 0, bandana = 0;
string own = "";
bool force = false;
bool newPlayer = false;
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
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 64;
    }
}
if (dir == null || day < 1)
{
    Console.Error.WriteLine("usage: Pawbloom.SaveSeed --data-dir DIR [--day N>=1] [--fullness F] [--name TEXT] [--hat ID] [--bandana ID] [--own IDS|all] [--new-player] [--force]");
    return 64;
}
string file = Path.Combine(dir, "settings.json");
if (File.Exists(file) && !force)
{
    Console.Error.WriteLine($"{file} exists; give --force to replace it");
    return 1;
}

// Day N of raising began N-1 days (and a few minutes) ago; the stored form is DateTime.ToBinary of a local time.
string started = DateTime.Now.AddDays(-(day - 1)).AddMinutes(-5).ToBinary().ToString(CultureInfo.InvariantCulture);
string now = DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);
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
return 0;
