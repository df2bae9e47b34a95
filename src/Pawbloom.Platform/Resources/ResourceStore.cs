namespace Pawbloom.Platform;

/// <summary>
/// Built-in resources by path, relative to the assets folder and without the file extension
/// ("Jsons/degree_master", "Audio/SE/DM-CGS-21"); object templates are registered in code under their paths.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".json", ".txt" };
    private static readonly string[] PictureExtensions = { ".png", ".jpg" };
    private static readonly string[] AudioExtensions = { ".wav", ".ogg", ".mp3" };

    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);

    public ResourceStore(string assetsRoot) => this.assetsRoot = Path.GetFullPath(assetsRoot);

    public string assetsRoot { get; }

    /// <summary>The assets folder beside the program, or the repository's while running from a build folder.</summary>
    public static string DefaultAssetsRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return candidate;
        }
        return beside;
    }

    public void RegisterTemplate(string path, Func<GameObject> build) => _templates[path] = new Prefab(path, build);

    public Prefab? LoadTemplate(string path) => _templates.TryGetValue(path, out Prefab? p) ? p : null;

    public string? LoadText(string path)
    {
        string? file = Resolve(path, TextExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    public Sprite? LoadSprite(string path)
    {
        string? file = Resolve(path, PictureExtensions);
        return file == null ? null : new Sprite(path, file);
    }

    public AudioClip? LoadAudioClip(string path)
    {
        string? file = Resolve(path, AudioExtensions);
        return file == null ? null : new AudioClip(path, file);
    }

    private string? Resolve(string path, string[] extensions)
    {
        string? full = Inside(path);
        if (full == null) return null;
        foreach (string ext in extensions)
        {
            string candidate = full + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists(full) && extensions.Contains(Path.GetExtension(full), StringComparer.OrdinalIgnoreCase) ? full : null;
    }

    // Paths come from catalogues too; one that climbs out of the assets folder finds nothing.
    private string? Inside(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        string full = Path.GetFullPath(Path.Combine(assetsRoot, path));
        string root = assetsRoot.EndsWith(Path.DirectorySeparatorChar) ? assetsRoot : assetsRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
