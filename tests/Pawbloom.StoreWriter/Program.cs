// Writes generations to a settings store in a loop until killed; used by the crash-safety test.
// Usage: Pawbloom.StoreWriter <data-dir>
using Pawbloom.Platform;

string dir = args.Length > 0 ? args[0] : throw new ArgumentException("usage: Pawbloom.StoreWriter <data-dir>");
var store = new FileSettingsStore(dir, new MemoryLog());
int generation = store.GetInt("generation", 0);
while (true)
{
    generation++;
    store.SetInt("generation", generation);
    for (int i = 0; i < 200; i++) store.SetString($"key_{i:000}", $"g{generation}-{i}-{new string('x', i % 37)}");
    store.SetFloat("float_gen", generation * 0.5f);
    store.Save();
    store.WaitForIdle(TimeSpan.FromSeconds(10));
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}
