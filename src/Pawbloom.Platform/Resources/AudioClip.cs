/*
 * Pairs the resource path a caller asked for with the file it resolved to; no sound data is loaded
 * here.
 */
namespace Pawbloom.Platform;

/// <summary>A sound among the built-in resources.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string file)
    {
        this.path = path;
        this.file = file;
        name = System.IO.Path.GetFileNameWithoutExtension(file);
    }

    public string path { get; }

    public string name { get; }

    public string file { get; }

    public override string ToString() => path;
}
