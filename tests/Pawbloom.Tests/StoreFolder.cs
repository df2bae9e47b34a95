using System.Security.Cryptography;
using System.Text;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>A scratch data folder for one test, removed afterwards.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly List<FileSettingsStore> _opened = new();

    private readonly ScratchFolder _scratch = new("store-tests");

    public StoreFolder() => dir = Path.Combine(root, "data");

    /// <summary>Removed with everything in it at the end.</summary>
    public string root => _scratch.path;

    /// <summary>The data folder (not created until a store opens it).</summary>
    public string dir { get; }

    public string current => Path.Combine(dir, FileSettingsStore.FILE_NAME);

    public string previous => current + ".bak";

    public string temp => current + ".tmp";

    /// <summary>The one damaged copy kept of the current file.</summary>
    public string damaged => Assert.Single(KeptOf(current));

    /// <summary>The damaged copies kept of <paramref name="file"/>, each under a name of its own ("settings.json.damaged-" and a time stamp).</summary>
    public string[] KeptOf(string file) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, Path.GetFileName(file) + ".damaged-*").Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>Every damaged copy kept in the folder, of either generation.</summary>
    public string[] AllKept() =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "settings.json*.damaged-*").Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    public MemoryLog log { get; private set; } = new();

    /// <summary>Opens a store on the folder with a fresh log; it is closed at the end if the test did not.</summary>
    public FileSettingsStore Open(string? directory = null, Func<string, StoreValue, bool>? isPlausible = null, IClock? clock = null)
    {
        log = new MemoryLog();
        var store = new FileSettingsStore(directory ?? dir, log, isPlausible, clock: clock);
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

    /// <summary>The save <paramref name="signed"/> as written by the game, its checksum replaced by <paramref name="sum"/>.</summary>
    public static byte[] WithChecksum(byte[] signed, string sum)
    {
        string text = Encoding.UTF8.GetString(signed);
        string forged = System.Text.RegularExpressions.Regex.Replace(text, "\"sha256\":\"[0-9a-f]{64}\"", $"\"sha256\":\"{sum}\"");
        Assert.NotEqual(text, forged);
        return Encoding.UTF8.GetBytes(forged);
    }

    /// <summary>Makes a named pipe at <paramref name="path"/> with the system's own mkfifo.</summary>
    public static void MakePipe(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Puts a special file at <paramref name="path"/>: "pipe", "link to a pipe" (the pipe beside it) or "link to a
    /// device" (/dev/zero, which never ends). Returns the pipe, if any, so a reader stuck on it can be let go.
    /// </summary>
    public static string? MakeSpecial(string path, string kind)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "pipe":
                MakePipe(path);
                return path;
            case "link to a pipe":
                string pipe = path + ".pipe";
                MakePipe(pipe);
                File.CreateSymbolicLink(path, pipe);
                return pipe;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="open"/> on its own thread and fails unless it returns soon; a reader left stuck on <paramref name="pipe"/> is let go.</summary>
    public static T WithinSeconds<T>(Func<T> open, string? pipe, double seconds = 10)
    {
        Task<T> task = Task.Run(open);
        bool done = task.Wait(TimeSpan.FromSeconds(seconds));
        if (!done && pipe != null)
        {
            // Opening both ends at once never waits, and lets a reader or a writer stuck on the other end go.
            using var both = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite);
        }
        Assert.True(done, "opening it blocked");
        return task.Result;
    }

    public void Dispose()
    {
        foreach (FileSettingsStore s in _opened) s.Close();
        _scratch.Dispose();
    }
}
