using System.Security.Cryptography;
using System.Text;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>A scratch data folder for one test, removed afterwards.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly List<FileSettingsStore> _opened = new();

    public StoreFolder()
    {
        root = Path.Combine(Path.GetTempPath(), "pawbloom-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        dir = Path.Combine(root, "data");
    }

    /// <summary>Removed with everything in it at the end.</summary>
    public string root { get; }

    /// <summary>The data folder (not created until a store opens it).</summary>
    public string dir { get; }

    public string current => Path.Combine(dir, FileSettingsStore.FILE_NAME);

    public string previous => current + ".bak";

    public string temp => current + ".tmp";

    public string damaged => current + ".damaged";

    public MemoryLog log { get; private set; } = new();

    /// <summary>Opens a store on the folder with a fresh log; it is closed at the end if the test did not.</summary>
    public FileSettingsStore Open(string? directory = null, Func<string, StoreValue, bool>? isPlausible = null)
    {
        log = new MemoryLog();
        var store = new FileSettingsStore(directory ?? dir, log, isPlausible);
        _opened.Add(store);
        return store;
    }

    /// <summary>Writes two generations through a real store: the previous one holds <c>generation</c> 1, the current one 2.</summary>
    public (byte[] previousBytes, byte[] currentBytes) WriteTwoGenerations()
    {
        FileSettingsStore store = Open();
        Fill(store, 1);
        store.Save();
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        Fill(store, 2);
        store.Close();
        return (File.ReadAllBytes(previous), File.ReadAllBytes(current));
    }

    public static void Fill(ISettingsStore store, int generation)
    {
        store.SetInt("generation", generation);
        store.SetFloat("volume", generation / 4f);
        store.SetString("grow_name", $"ころもち{generation}");
    }

    public static void AssertGeneration(ISettingsStore store, int generation)
    {
        Assert.Equal(generation, store.GetInt("generation"));
        Assert.Equal(generation / 4f, store.GetFloat("volume"));
        Assert.Equal($"ころもち{generation}", store.GetString("grow_name"));
    }

    /// <summary>What a file on disk holds, read with the store's own reader.</summary>
    public static Dictionary<string, StoreValue> ReadFile(string file)
    {
        var warnings = new List<string>();
        Assert.True(SettingsFile.TryParse(File.ReadAllBytes(file), out var entries, out string problem, warnings), problem);
        Assert.Empty(warnings);
        return entries.ToDictionary(e => e.Key, e => e.Value);
    }

    /// <summary>A settings file around <paramref name="dataJson"/> with a correct checksum, as if the game had written it.</summary>
    public static byte[] SignedFile(string dataJson)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dataJson)));
        return Encoding.UTF8.GetBytes($"{{\"format\":\"pawbloom-settings\",\"version\":1,\"sha256\":\"{hash}\",\"data\":{dataJson}}}\n");
    }

    public void Dispose()
    {
        foreach (FileSettingsStore s in _opened) s.Close();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
