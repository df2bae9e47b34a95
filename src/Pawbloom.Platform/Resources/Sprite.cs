namespace Pawbloom.Platform;

/// <summary>A picture among the built-in resources: its resource path and the file that holds it.</summary>
public sealed class Sprite
{
    public Sprite(string path, string file)
    {
        this.path = path;
        this.file = file;
    }

    public string path { get; }

    public string file { get; }

    public override string ToString() => path;
}
