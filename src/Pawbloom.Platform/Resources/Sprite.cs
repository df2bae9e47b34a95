namespace Pawbloom.Platform;

/// <summary>
/// A picture: its resource path and the file that holds it. <see cref="maxSide"/> bounds the size it is decoded at
/// (its longer side, in pixels), for a picture only ever drawn small, such as a photo's thumbnail; 0 keeps its own size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, string file, int maxSide = 0)
    {
        this.path = path;
        this.file = file;
        this.maxSide = Math.Max(0, maxSide);
    }

    public string path { get; }

    public string file { get; }

    public int maxSide { get; }

    public override string ToString() => path;
}
