namespace Pawbloom.Tests;

/// <summary>A folder of its own under the system's temporary folder, made at once and removed with everything in it at the end.</summary>
internal sealed class ScratchFolder : IDisposable
{
    /// <param name="purpose">Names the folder ("pawbloom-PURPOSE-…"), so a folder left behind says whose it was.</param>
    public ScratchFolder(string purpose)
    {
        path = Path.Combine(Path.GetTempPath(), $"pawbloom-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    /// <summary>A path inside the folder (nothing is made there).</summary>
    public string this[string name] => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
