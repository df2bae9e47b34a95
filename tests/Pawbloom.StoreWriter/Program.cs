// Writes generations to a settings store in a loop until it is killed; the crash-safety test drives it.
// Each generation rewrites every key with the generation's number, asks for a write, waits until it is on
// disk and only then prints the generation on its own line.
// Usage: dotnet Pawbloom.StoreWriter.dll <data-dir>
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Pawbloom.StoreWriter <data-dir>");
    return 64;
}
var log = new MemoryLog { Echo = true };
var store = new FileSettingsStore(args[0], log);
if (!store.isPersistent)
{
    Console.Error.WriteLine($"the store is not persistent: {store.loadMessage}");
    return 3;
}
if (store.loadSource is StoreLoadSource.AllDamaged or StoreLoadSource.PreviousGeneration)
{
    Console.Error.WriteLine($"the store was found damaged at start ({store.loadSource})");
    return 4;
}
int generation = store.GetInt("generation", 0);
while (true)
{
    generation++;
    store.SetInt("generation", generation);
    for (int i = 0; i < 200; i++) store.SetString(KeyOf(i), ValueOf(generation, i));
    store.SetFloat("float_gen", generation * 0.5f);
    store.Save();
    if (!store.WaitForIdle(TimeSpan.FromSeconds(10)))
    {
        Console.Error.WriteLine($"generation {generation} did not reach the disk in time");
        return 2;
    }
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}

static string KeyOf(int i) => $"key_{i:000}";

static string ValueOf(int generation, int i) => $"g{generation}-{i}-{new string('x', i % 37)}";
